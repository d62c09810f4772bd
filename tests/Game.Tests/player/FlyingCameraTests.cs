/*
 * Flies a FlyingCamImproved on a hand-built rig, root over pivot over camera, and checks where the
 * parts end up and which events and actions fire. The root carries position and yaw, the pivot
 * pitch, and the camera its distance along local Z. Rig logs the start and end events in Events,
 * so a test can tell a finished flight (start, end) from an aborted one (start only).
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Player;

public class FlyingCameraTests
{
    private sealed class Rig : IDisposable
    {
        public readonly GameRun Run = new(boot: false);
        public readonly FlyingCamImproved Fly;
        public readonly List<string> Events = [];

        public Rig()
        {
            var root = new SceneObject("FlyingCam");
            // The root stays inactive until pivot, cam and curve are assigned, so the component is
            // not activated without them.
            root.SetActive(false);
            var pivot = new SceneObject("Pivot");
            pivot.Transform.SetParent(root.Transform, false);
            var cam = new SceneObject("Cam");
            cam.Transform.SetParent(pivot.Transform, false);
            cam.Transform.LocalPosition = new Vector3(0, 0, -4);
            cam.AddComponent<Camera>();
            Fly = root.AddComponent<FlyingCamImproved>();
            Fly.pivot = pivot.Transform;
            Fly.cam = cam.Transform;
            // With a straight curve the share of the way flown equals the share of the time, which
            // the position check in mid-flight relies on.
            Fly._curve = AnimationCurve.Linear(0, 0, 1, 1);
            root.SetActive(true);
            Fly.OnFlyStart += () => Events.Add("start");
            Fly.OnFlyEnd += () => Events.Add("end");
            Run.Frames(1);
        }

        public void Dispose() => Run.Dispose();
    }

    private static readonly Quaternion Turned = MathX.Euler(20f, 90f, 0f);

    /// <summary>
    /// Speed 0.4 means 1 / 0.4 = 2.5 s, or 150 frames at 60 a second: after 60 frames X is 4 of 10,
    /// after 148 the flight still runs, after 151 it is over.
    /// </summary>
    [Fact]
    public void A_flight_at_speed_0_4_lasts_two_and_a_half_seconds_and_refuses_others()
    {
        using var r = new Rig();
        int done = 0, other = 0;
        r.Fly.FlyFromToDist(new Vector3(10, 0, 0), Turned, -2f, 0.4f, () => done++);
        r.Run.Frames(60);
        Assert.True(r.Fly.IsFlying);
        Assert.Equal(4f, r.Fly.Transform.LocalPosition.X, 1);
        r.Fly.FlyFromTo(Vector3.Zero, Quaternion.Identity, 5f, () => other++); // refused; its action is not stored
        r.Run.Frames(88);
        Assert.True(r.Fly.IsFlying);
        Assert.Equal(0, done);
        r.Run.Frames(3);
        Assert.False(r.Fly.IsFlying);
        Assert.Equal(1, done);
        Assert.Equal(0, other);
        Assert.Equal(new[] { "start", "end" }, r.Events);
        Assert.InRange(r.Fly.Transform.LocalPosition.X, 9.8f, 10f);
        Assert.Equal(90f, r.Fly.Transform.LocalEulerAngles.Y, 0);
        Assert.Equal(20f, r.Fly.pivot!.LocalEulerAngles.X, 0);
        Assert.Equal(-2f, r.Fly.cam!.LocalPosition.Z, 1);
        Assert.Equal(1f, r.Fly.FlySpeed); // the override lasted one flight
    }

    /// <summary>
    /// Unlike the overload with a speed, this one keeps the action of a refused request. At the
    /// default speed of 1 the running flight takes 1 s, so 1.1 s covers it.
    /// </summary>
    [Fact]
    public void An_action_given_with_a_refused_request_runs_at_the_end_of_the_running_flight()
    {
        using var r = new Rig();
        int late = 0;
        r.Fly.FlyFromTo(new Vector3(0, 0, 5), Quaternion.Identity);
        r.Fly.FlyFromTo(Vector3.Zero, Quaternion.Identity, () => late++);
        r.Run.Host.RunSeconds(1.1);
        Assert.Equal(1, late);
        Assert.Equal(new[] { "start", "end" }, r.Events);
    }

    [Fact]
    public void Abort_returns_the_root_to_the_start_and_drops_the_action()
    {
        using var r = new Rig();
        // Aborting with no flight under way must not disturb the flight that follows or add an
        // event.
        r.Fly.AbortFlight();
        int done = 0;
        r.Fly.Transform.LocalPosition = new Vector3(1, 2, 3);
        r.Fly.FlyFromTo(new Vector3(9, 9, 9), Turned, () => done++);
        r.Run.Frames(20);
        r.Fly.AbortFlight();
        Assert.Equal(new Vector3(1, 2, 3), r.Fly.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, r.Fly.Transform.LocalRotation);
        // Two seconds outlast the 1 s flight, so a late action or end event would show up.
        r.Run.Frames(120);
        Assert.Equal(0, done);
        Assert.Equal(new[] { "start" }, r.Events);
        Assert.False(r.Fly.HasPendingAction);
    }

    /// <summary>
    /// Of the angles (30, 45, 60) the root takes the yaw 45 and the pivot the pitch 30; the roll 60
    /// is dropped, and the distance 7 becomes the camera's Z as given.
    /// </summary>
    [Fact]
    public void Relocate_keeps_only_yaw_on_the_root_and_pitch_on_the_pivot()
    {
        using var r = new Rig();
        r.Fly.Relocate(new Vector3(4, 5, 6), MathX.Euler(30f, 45f, 60f), 7f);
        Assert.Equal(new Vector3(4, 5, 6), r.Fly.Transform.Position);
        var root = r.Fly.Transform.LocalEulerAngles;
        Assert.Equal(45f, root.Y, 2);
        Assert.Equal(0f, root.X, 2);
        Assert.Equal(0f, root.Z, 2);
        var pivot = r.Fly.pivot!.LocalEulerAngles;
        Assert.Equal(30f, pivot.X, 2);
        Assert.Equal(0f, pivot.Z, 2);
        Assert.Equal(new Vector3(0, 0, 7), r.Fly.cam!.LocalPosition);
    }
}
