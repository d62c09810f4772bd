/*
 * Tests the free-look camera on a small hand-built hierarchy instead of the game scene. Rig
 * assembles root, pivot and camera, hands the component a fake pad and makes a bare object the
 * controlled player. A test then sets the pad, the mode or the player's motion, advances whole
 * frames, and reads back the wanted yaw in new_ThisEulers, the rig's actual yaw or the camera's
 * local position. The last test puts CameraSwitcher on top and follows the modes it announces.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Player;

public class CameraRigTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Field initialisers run from top to bottom, so the run exists before Player's SceneObject
        /// is created. The rig owns the run and ends it in Dispose.
        /// </summary>
        public readonly GameRun Run = new(boot: false);
        public readonly FreeLookCam Cam;
        public readonly FakePad Pad = new();
        public readonly Transform Player = new SceneObject("Player").Transform;

        public Rig(bool smooth = false)
        {
            new SceneObject("TmngrScr").AddComponent<TmngrScr>();
            var root = new SceneObject("FreeLookCam");
            // Kept inactive while pivot, camera, Smooth and pad are put in place, so the component
            // first wakes with them set.
            root.SetActive(false);
            var pivot = new SceneObject("Pivot");
            pivot.Transform.SetParent(root.Transform, false);
            var camGo = new SceneObject("MainCamera");
            camGo.Transform.SetParent(pivot.Transform, false);
            // Six units behind the pivot is the rest distance that the shake and framing tests
            // compare with.
            camGo.Transform.LocalPosition = new Vector3(0, 0, -6);
            camGo.AddComponent<Camera>();
            Cam = root.AddComponent<FreeLookCam>();
            Cam.Smooth = smooth;
            Cam.TPad = Pad;
            root.SetActive(true);
            // A static hook: each new Rig points it at its own player.
            PlayerLink.ControlledObject = () => Player;
            Run.Frames(1);
        }

        public Transform CamTrans => Cam.camTrans!;
        public float Yaw => Cam.Transform.EulerAngles.Y;
        public void Dispose() => Run.Dispose();
    }

    [Theory]
    [InlineData(CameraState.HANDLE, CameraState.HANDLE, "")]
    [InlineData(CameraState.HANDLE, CameraState.FixedDirection, "active False,active False")]
    [InlineData(CameraState.FixedDirection, CameraState.HANDLE, "active True,area 0,active True")]
    [InlineData(CameraState.HANDLE, CameraState.AUTO_CAR, "area 1,active True")]
    [InlineData(CameraState.HANDLE, CameraState.FixedDirection_HANDLE, "area 1,active True")]
    [InlineData(CameraState.HANDLE, CameraState.AUTO, "active True")]
    [InlineData(CameraState.FixedDirection, CameraState.LOCK, "active True,active True")]
    public void Modes_switch_the_look_pad_and_remember_the_previous_state(CameraState from, CameraState to, string calls)
    {
        using var r = new Rig();
        // Written directly, not through SetMode, so the pad logs only what the tested change does.
        // PrevState is set to NONE so that a change to the same mode shows as an untouched value.
        r.Cam.CurrentState = from;
        r.Cam.PrevState = CameraState.NONE;
        r.Cam.SetMode(to);
        Assert.Equal(calls, string.Join(",", r.Pad.Calls));
        Assert.Equal(to, r.Cam.CurrentState);
        Assert.Equal(from == to ? CameraState.NONE : from, r.Cam.PrevState);
    }

    [Fact]
    public void The_pad_turns_per_frame_and_the_rig_stands_on_the_controlled_object()
    {
        using var r = new Rig();
        r.Player.Position = new Vector3(3, 0, 4);
        // Two units of motion turn 90 degrees in one frame, 45 per unit. The later -3 takes off
        // 135: 90 - 135 = -45, stored as 315.
        r.Pad.PublicMotionPoint = new Vector2(2, 0);
        r.Run.Frames(1);
        Assert.Equal(90f, r.Cam.new_ThisEulers.Y, 3);
        Assert.Equal(90f, r.Yaw, 2);
        Assert.Equal(new Vector3(3, 0, 4), r.Cam.Transform.Position);
        r.Pad.PublicMotionPoint = new Vector2(-3, 0);
        r.Run.Frames(1);
        Assert.Equal(315f, r.Cam.new_ThisEulers.Y, 3);
    }

    [Fact]
    public void Smooth_turning_follows_the_wanted_yaw_by_interpolation()
    {
        using var r = new Rig(smooth: true);
        r.Cam.m_TurnSmoothing = 6f;
        r.Pad.PublicMotionPoint = new Vector2(2, 0);
        r.Run.Frames(1);
        // Cleared after one frame; left at 2, the wanted yaw would keep growing and the rig would
        // never settle at 90.
        r.Pad.PublicMotionPoint = Vector2.Zero;
        float first = r.Yaw;
        Assert.InRange(first, 1f, 89f);
        r.Run.Frames(120);
        Assert.Equal(90f, r.Yaw, 0);
    }

    [Fact]
    public void A_shake_waits_while_the_game_is_paused()
    {
        using var r = new Rig();
        r.Cam.ShakeIt(0.1f, 0.1f);
        TmngrScr.SetScaleTime(0f);
        r.Run.Frames(5);
        // At time scale 0 the camera stays at rest and the duration is not used up, so the whole
        // shake is still to come.
        Assert.Equal(new Vector3(0, 0, -6), r.CamTrans.LocalPosition);
        Assert.Equal(0.1f, r.Cam.shakeDuration);
        TmngrScr.SetScaleTime(1f);
        r.Run.Frames(1);
        // A running shake moves the camera by exactly its strength, 0.1, in whatever direction.
        Assert.Equal(0.1f, Vector3.Distance(new Vector3(0, 0, -6), r.CamTrans.LocalPosition), 3);
        r.Run.Frames(10);
        Assert.Equal(new Vector3(0, 0, -6), r.CamTrans.LocalPosition);
    }

    [Theory]
    [InlineData(-4f, 210f)]
    [InlineData(-3f, 30f)]
    [InlineData(5f, 30f)]
    public void A_reversing_car_turns_the_rig_to_its_rear(float speed, float yaw)
    {
        using var r = new Rig();
        r.Player.EulerAngles = new Vector3(0, 30, 0);
        var body = r.Player.SceneObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Velocity = r.Player.Forward * speed;
        r.Cam.SetMode(CameraState.AUTO_CAR);
        r.Run.Frames(1);
        Assert.Equal(yaw, r.Yaw, 1);
    }

    [Fact]
    public void Cars_are_framed_by_their_size_and_a_zero_fixed_direction_keeps_the_facing()
    {
        using var r = new Rig();
        r.Cam.PositionCameraToCar(2f, 1.6f, 4.5f);
        Assert.Equal(1.1f, r.Cam.pivotTrans!.LocalPosition.Y, 4);
        Assert.Equal(-8.25f, r.CamTrans.LocalPosition.Z, 4);
        // A further frame shows that the per-frame update keeps the car framing instead of pulling
        // the camera back to -6.
        r.Run.Frames(1);
        Assert.Equal(-8.25f, r.CamTrans.LocalPosition.Z, 4);
        r.Cam.SetMode(CameraState.HANDLE);
        // SetMode with the mode already in force changes nothing, so AUTO is entered first to make
        // the return to HANDLE a real change.
        r.Cam.SetMode(CameraState.AUTO);
        r.Cam.SetMode(CameraState.HANDLE); // back on foot: framed on the character again
        Assert.Equal(-6f, r.CamTrans.LocalPosition.Z, 4);

        r.Cam.Transform.EulerAngles = new Vector3(0, 70, 0);
        // A zero vector has no heading to turn to, so both the rig and its stored yaw must stay at
        // 70.
        r.Cam.LookAtDirection = Vector3.Zero;
        r.Cam.SetMode(CameraState.FixedDirection_HANDLE);
        r.Run.Frames(3);
        Assert.Equal(70f, r.Yaw, 1);
        Assert.Equal(70f, r.Cam.new_ThisEulers.Y, 1);
    }

    [Fact]
    public void The_switch_follows_the_vehicle_use()
    {
        using var r = new Rig();
        var modes = new List<CameraMode>();
        var sw = new SceneObject("Switch").AddComponent<CameraSwitcher>();
        sw.MainCamera = r.Cam;
        // Subscribed before the first frame, because the expected list opens with a THIRD_PERSON
        // that no car call asks for.
        sw.ChangeMode += modes.Add;
        r.Run.Frames(1);
        sw.OnActivityCar(true);
        Assert.Equal(CameraState.AUTO_CAR, r.Cam.CurrentState);
        // Repeating the same state must not announce CAR_MODE a second time.
        sw.OnActivityCar(true);
        sw.OnActivityCar(false);
        Assert.Equal(CameraState.HANDLE, r.Cam.CurrentState);
        Assert.Equal(new[] { CameraMode.THIRD_PERSON, CameraMode.CAR_MODE, CameraMode.THIRD_PERSON }, modes);
        Assert.True(r.Cam.Enabled);
    }
}
