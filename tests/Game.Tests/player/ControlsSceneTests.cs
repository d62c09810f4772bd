/*
 * Feeds mouse, key and stick input into the running game scene and measures the resulting camera
 * or player motion. Play sets the window size, runs to the game and offers Frame, which opens an
 * input frame, applies the feed and advances the game once, in that order. Drags are made with the
 * virtual finger, placed where Input.RightDragAnchor says, moved in ten steps and released.
 * Results are read from the live rig, character and joystick after enough frames for smoothing to
 * finish.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Player;

/// <summary>The desktop controls on the real game scene: the mouse look, the keys, the stick and the camera.</summary>
public class ControlsSceneTests
{
    private sealed class Play : IDisposable
    {
        public readonly GameRun Run = new(freshDevices: true);

        public Play(int width = 1280, int height = 720)
        {
            // Set before the game is reached, so the scene starts at the tested size.
            Window(width, height);
            Run.RunToGame();
        }

        /// <summary>The window's size as the desktop host reports it.</summary>
        public static void Window(int width, int height)
        {
            // Reset comes first so the values below stand. Dpi follows from the height, which is
            // how look and stick can scale with the window.
            Screen.Reset();
            Screen.Width = width;
            Screen.Height = height;
            Screen.Dpi = Screen.WindowDpi(height);
        }

        public void Frame(Action? feed = null)
        {
            // The feed has to come between BeginFrame and the game frame, so that the game sees it
            // as this frame's input.
            Input.BeginFrame();
            feed?.Invoke();
            Run.Frames(1);
        }

        public void Dispose() => Run.Dispose();
    }

    private static float Yaw() => FreeLookCam.I!.Transform.EulerAngles.Y;

    /// <summary>
    /// At 720 pixels high, 100 pixels * 0.25 = 25 degrees. At 1080 the drag counts for 720/1080 of
    /// its length: 150 acts as 100 and gives 25, while 100 acts as 66.67 and gives 16.67.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 100, 25f)]
    [InlineData(1920, 1080, 150, 25f)]
    [InlineData(1920, 1080, 100, 16.67f)]
    public void A_right_button_drag_turns_a_quarter_degree_per_pixel_of_a_720_pixel_window(int w, int h, int pixels, float degrees)
    {
        using var p = new Play(w, h);
        p.Frame();
        float before = Yaw();
        var at = Input.RightDragAnchor!()!.Value;
        // The finger first goes down without moving, so the press itself turns nothing.
        p.Frame(() => Input.SetFinger(Input.VirtualFingerId, at));
        for (int i = 1; i <= 10; i++)
        {
            var pos = at + new Vector2(pixels * i / 10f, 0);
            p.Frame(() => Input.SetFinger(Input.VirtualFingerId, pos));
        }
        p.Frame(() => Input.ReleaseFinger(Input.VirtualFingerId));
        // Rest frames let a smoothed turn reach its end before it is measured.
        for (int i = 0; i < 120; i++) p.Frame();
        // DeltaAngle takes the short way round, so a turn from 350 to 15 reads as 25. The sign is
        // dropped; left or right is not tested here.
        float turned = MathX.DeltaAngle(before, Yaw());
        Assert.InRange(MathF.Abs(turned), degrees * 0.95f, degrees * 1.05f);
    }

    /// <summary>A right-button drag across the look pad, in window pixels (y down, as the mouse moves), then a rest.</summary>
    private static void Drag(Play p, Vector2 pixels)
    {
        var at = Input.RightDragAnchor!()!.Value;
        p.Frame(() => Input.SetFinger(Input.VirtualFingerId, at));
        for (int i = 1; i <= 10; i++)
        {
            // Y is negated because finger positions grow upwards while the given pixels grow
            // downwards.
            var pos = at + new Vector2(pixels.X, -pixels.Y) * (i / 10f);
            p.Frame(() => Input.SetFinger(Input.VirtualFingerId, pos));
        }
        p.Frame(() => Input.ReleaseFinger(Input.VirtualFingerId));
        for (int i = 0; i < 30; i++) p.Frame();
    }

    /// <summary>
    /// Forward has length one, so its height is the sine of the pitch: a Y of -0.5 gives 30 degrees
    /// down.
    /// </summary>
    private static float LookDown() => MathF.Asin(-FreeLookCam.I!.camTrans!.Forward.Y) * MathX.Rad2Deg;

    /// <summary>
    /// Rest is 15 degrees and 100 pixels are worth 25. Down 100 gives 15 + 25 = 40, down 400 would
    /// give 115 and stops at 60, and up 100 would give -10 and stops at 15.
    /// </summary>
    [Theory]
    [InlineData(false, -100f, 15f)]
    [InlineData(false, 100f, 40f)]
    [InlineData(false, 400f, 60f)]
    [InlineData(true, -100f, 15f)]
    [InlineData(true, 100f, 40f)]
    [InlineData(true, 400f, 60f)]
    public void A_vertical_drag_tilts_the_view_down_from_rest_within_its_limits(bool inCar, float down, float pitch)
    {
        using var p = new Play();
        if (inCar)
        {
            var player = PlScrN.Info!.TF;
            // Four metres to the side keeps the new car clear of the player.
            var car = StaticDataObjects.Cars.CreateGameCarByIDAtPosition((int)CarsKinds.Solo, player.Position + player.Right * 4f + Vector3.UnitY * 0.6f, player.Rotation, Color.White)!;
            p.Frame();
            PlCtrl.I!.CarControl.ForceSeatInVehicle(car);
            // Time for seating and for the camera to change to its car mode, which the next
            // assertion requires.
            for (int i = 0; i < 30; i++) p.Frame();
            Assert.Equal(CameraState.AUTO_CAR, FreeLookCam.I!.CurrentState);
        }
        p.Frame();
        Assert.Equal(15f, LookDown(), 1);
        Drag(p, new Vector2(0, down));
        // The pivot's own tilt and the camera's real view direction must agree; the latter would
        // show a tilt added elsewhere in the rig.
        Assert.Equal(pitch, MathX.DeltaAngle(0f, FreeLookCam.I!.pivotTrans!.LocalEulerAngles.X), 1);
        Assert.Equal(pitch, LookDown(), 1);
    }

    [Theory]
    [InlineData(false, MovementType.Walk)]
    [InlineData(true, MovementType.Run)]
    public void The_keys_walk_and_shift_held_runs(bool shift, MovementType expected)
    {
        using var p = new Play();
        var body = PlScrN.Info!.TF.SceneObject.GetComponent<ThirdPersonCharacter>()!;
        var start = PlScrN.Info.TF.Position;
        // The keys are fed anew in every frame, and shift is set explicitly in both cases, so
        // false means released.
        for (int i = 0; i < 60; i++)
            p.Frame(() =>
            {
                Input.SetKey(KeyCode.W, true);
                Input.SetKey(KeyCode.LeftShift, shift);
            });
        Assert.Equal(expected, body.Info.TypeMove);
        // The movement type alone could change without a step being taken, so real travel is
        // required too.
        Assert.True(Vector3.Distance(start, PlScrN.Info.TF.Position) > 0.5f);
    }

    [Fact]
    public void The_stick_travel_follows_the_window_size()
    {
        using var p = new Play();
        var stick = MobileJoystick.I!;
        float travel = stick.clampRadius;
        Play.Window(1920, 1080);
        p.Frame();
        // 1080 / 720 = 1.5. The frame before lets the joystick pick up the new size.
        Assert.Equal(travel * 1.5f, stick.clampRadius, 2);
    }

    [Fact]
    public void A_wall_behind_the_player_pulls_the_camera_in_front_of_it()
    {
        using var p = new Play();
        p.Frame();
        var rig = FreeLookCam.I!;
        var pivot = rig.pivotTrans!.Position;
        // The free camera must stand well beyond the wall's place, or the result below would prove
        // nothing.
        Assert.True(Vector3.Distance(pivot, rig.camTrans!.Position) > 4.5f);
        var back = -rig.Transform.Forward;
        var wall = new SceneObject("Wall");
        // The box is 1 deep and centred 2.5 behind the pivot, so its near face is at 2.0. The
        // camera has to stop short of that but no closer than 1.5.
        wall.Transform.Position = pivot + back * 2.5f;
        wall.Transform.Rotation = rig.Transform.Rotation;
        wall.AddComponent<BoxCollider>().Size = new Vector3(20, 20, 1);
        p.Frame();
        p.Frame();
        float d = Vector3.Distance(pivot, rig.camTrans.Position);
        Assert.InRange(d, 1.5f, 2.0f);
    }
}
