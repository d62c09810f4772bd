/*
 * Moves a gate with CrDoorLrp between a closed and an open pose, without booting the game. Rig
 * builds the gate, the two poses and the time manager, and makes each frame a quarter second long,
 * so that a two-second door needs eight frames. The tests start a movement, run a counted number
 * of frames and compare the gate with a pose worked out by hand. Each Rig owns its GameRun and
 * must be disposed before another is made.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Shops;

/// <summary>The garage gate's mover on a bare world: a door that rises, tips over and flattens between its two poses.</summary>
public sealed class GarageDoorTests
{
    /// <summary>
    /// A quarter turn about the X axis, the rotation of the open pose in these tests.
    /// </summary>
    private static readonly Quaternion Tipped = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    private sealed class Rig : IDisposable
    {
        public GameRun Run { get; } = new(boot: false);
        public CrDoorLrp Door { get; }
        public Transform Gate { get; }

        public Rig(Vector3 openAt, Quaternion openRot, Vector3 openScale)
        {
            // A quarter second a frame: the tests jump through the movement rather than play it.
            Run.Host.FrameSeconds = 0.25;
            new SceneObject("TmngrScr").AddComponent<TmngrScr>();
            Gate = new SceneObject("Gate").Transform;
            // Left at its default pose: position zero, no rotation and scale one. That is what the
            // gate must return to.
            var closed = new SceneObject("Closed").Transform;
            var opened = new SceneObject("Opened").Transform;
            opened.SetPositionAndRotation(openAt, openRot);
            opened.LocalScale = openScale;
            Door = Gate.SceneObject.AddComponent<CrDoorLrp>();
            Door.doorTime = 2f;
            Door.doorObj = Gate;
            Door.doorClosed = closed;
            Door.doorOpened = opened;
            // One frame lets the new components start before a test gives the door an order.
            Run.Frames(1);
        }

        public void Dispose() => Run.Dispose();
    }

    private static void AssertPose(Transform t, Vector3 pos, Quaternion rot, Vector3 scale)
    {
        Assert.Equal(0f, Vector3.Distance(pos, t.Position), 3);
        Assert.Equal(0f, MathX.AngleBetween(rot, t.Rotation), 1);
        Assert.Equal(0f, Vector3.Distance(scale, t.LocalScale), 3);
    }

    [Fact]
    public void The_gate_blends_position_rotation_and_scale_and_a_reversal_takes_only_the_time_left()
    {
        using var rig = new Rig(new Vector3(0, 4, 0), Tipped, new Vector3(1, 0.5f, 1));
        var half = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f);
        rig.Door.OpenDoor();
        rig.Run.Frames(4); // 1 s of the 2
        Assert.Equal(CrDoorLrp.State.Opening, rig.Door.state);
        // Half of the way in each part: height 2 of 4, 45 of 90 degrees, and a Y scale of 0.75
        // between 1 and 0.5.
        AssertPose(rig.Gate, new Vector3(0, 2, 0), half, new Vector3(1, 0.75f, 1));

        // Sent back half way: half the door's time to close, from where it stands.
        rig.Door.CloseDoor();
        rig.Run.Frames(2);
        Assert.Equal(CrDoorLrp.State.Closing, rig.Door.state);
        // One second is left for the way back, and two frames use half of it. The height goes from
        // 2 to 1, the angle from 45 to 22.5 degrees and the Y scale from 0.75 to 0.875. With the
        // full two seconds the gate would still be at 1.5.
        AssertPose(rig.Gate, new Vector3(0, 1, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 8f), new Vector3(1, 0.875f, 1));
        rig.Run.Frames(2);
        Assert.Equal(CrDoorLrp.State.Close, rig.Door.state);
        AssertPose(rig.Gate, Vector3.Zero, Quaternion.Identity, Vector3.One);

        // From fully closed the whole time again, ending exactly on the open pose.
        rig.Door.OpenDoor();
        // Seven frames make 1.75 seconds, just short of the two, so the door must still be moving;
        // the eighth frame finishes it.
        rig.Run.Frames(7);
        Assert.Equal(CrDoorLrp.State.Opening, rig.Door.state);
        rig.Run.Frames(1);
        Assert.True(rig.Door.isOpen);
        AssertPose(rig.Gate, new Vector3(0, 4, 0), Tipped, new Vector3(1, 0.5f, 1));
    }

    [Fact]
    public void A_gate_that_differs_only_in_rotation_is_there_at_once_and_stopped_time_holds_a_moving_one()
    {
        // Position and scale equal the closed pose, so there is no distance to travel. The door
        // must be open right after the call, with no frame run.
        using (var rig = new Rig(Vector3.Zero, Tipped, Vector3.One))
        {
            rig.Door.OpenDoor();
            Assert.True(rig.Door.isOpen);
            AssertPose(rig.Gate, Vector3.Zero, Tipped, Vector3.One);
        }
        using (var rig = new Rig(new Vector3(0, 4, 0), Tipped, Vector3.One))
        {
            rig.Door.OpenDoor();
            rig.Run.Frames(2);
            var at = rig.Gate.Position;
            TmngrScr.SetScaleTime(0f);
            // Twenty frames would be five seconds of running time, more than enough to finish, so
            // a gate that ignored the time scale would be seen to move.
            rig.Run.Frames(20);
            Assert.Equal(at, rig.Gate.Position);
            Assert.Equal(CrDoorLrp.State.Opening, rig.Door.state);
        }
    }
}
