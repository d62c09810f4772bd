/*
 * Exercises the target lock, c.Aim, in a small CombatScene: how people and cars are chosen, and
 * the ways a lock ends. Tests place figures, run a frame or two, arm the player, then act through
 * Tap, FindNextTarget or SetTarget and read TARGET. Screen2 turns a world point into the pixel
 * that Tap presses. Screen density and the object under the player's control are static state that
 * some tests change.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Combat;

/// <summary>The target lock: taps through the fingers, the automatic pick, facing and dropping.</summary>
public class AimTests
{
    private static Vector2 Screen2(CombatScene c, Vector3 world)
    {
        var p = c.Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Takes three frames: press, release, then one without a finger. Giving up moves the finger in
    /// the same frame that lifts it, which makes a swipe.
    /// </summary>
    private static void Tap(CombatScene c, Vector2 down, Vector2? up = null)
    {
        Input.BeginFrame();
        Input.SetFinger(0, down);
        c.Frames(1);
        Input.BeginFrame();
        if (up is { } u) Input.SetFinger(0, u);
        Input.ReleaseFinger(0);
        c.Frames(1);
        Input.BeginFrame();
        c.Frames(1);
    }

    [Fact]
    public void A_tap_locks_the_nearest_person_under_the_finger_and_the_player_turns_to_him()
    {
        using var c = new CombatScene(WeaponsKinds.DefaultPistol);
        var near = c.Humanoid(new Vector3(2, 0, 8), "Near");
        c.Humanoid(new Vector3(2.5f, 0, 14), "Far");
        c.Frames(1);
        c.Arm(WeaponsSubTypes.PISTOLS);
        // The query lists all hits in no order: whatever it returns, the nearer body is the one touched.
        for (int i = 0; i < 3; i++)
        {
            Tap(c, Screen2(c, near.Transform.Position + new Vector3(0, 1.2f, 0)));
            Assert.Same(near.Transform, c.Aim.TARGET);
        }
        Assert.True(c.Aim.Crosshair!.ParentForTargets!.ActiveSelf);
        c.Seconds(1f);
        // Height is left out of the comparison below, because the player turns to face him on the
        // level.
        var toTarget = near.Transform.Position - c.Player.Transform.Position;
        Assert.True(MathX.Angle(c.Player.Transform.Forward, new Vector3(toTarget.X, 0, toTarget.Z)) < 3f);
    }

    [Fact]
    public void A_swipe_a_tap_outside_the_zone_and_a_tap_on_fists_lock_nothing()
    {
        using var c = new CombatScene(WeaponsKinds.DefaultPistol);
        var man = c.Humanoid(new Vector3(0, 0, 8));
        c.Frames(1);
        c.Arm(WeaponsSubTypes.PISTOLS);
        var at = Screen2(c, man.Transform.Position + new Vector3(0, 1.2f, 0));
        // The finger lifts right on the man, so it is the distance moved that prevents the lock.
        Tap(c, at + new Vector2(-60, 0), at); // moved about 60 pixels: 96 dpi x 60^2 / 96 is no tap
        Assert.Null(c.Aim.TARGET);
        Tap(c, new Vector2(at.X, 0.75f * 720));
        Assert.Null(c.Aim.TARGET);
        Tap(c, at);
        Assert.NotNull(c.Aim.TARGET);
        // The right button's short click lands the view-drag finger on the look pad: no tap, the lock stays.
        Input.BeginFrame(); Input.SetFinger(Input.VirtualFingerId, new Vector2(200, 200)); c.Frames(1);
        Input.BeginFrame(); Input.ReleaseFinger(Input.VirtualFingerId); c.Frames(1);
        Input.BeginFrame();
        Assert.NotNull(c.Aim.TARGET);
        c.Weapons.ChooseWeapon(WeaponsSubTypes.FISTS);
        // The lock from the last good tap was still held before the switch to fists, so null here
        // also shows that it was dropped.
        Tap(c, at);
        Assert.Null(c.Aim.TARGET);
    }

    [Fact]
    public void The_automatic_pick_takes_the_nearest_visible_person_but_not_one_behind_a_wall()
    {
        using var c = new CombatScene(WeaponsKinds.DefaultPistol);
        c.Arm(WeaponsSubTypes.PISTOLS);
        // From the origin Hidden is 6.3 m away, Behind 6 m and Seen 9.2 m, so distance alone would
        // choose wrongly. The wall covers x -2.5 to -0.5 at z 4, where the line from the origin to
        // Hidden passes x -1.33.
        var hidden = c.Humanoid(new Vector3(-2, 0, 6), "Hidden");
        CombatScene.Box("Wall", new Vector3(-1.5f, 1.5f, 4), new Vector3(2, 3, 0.3f));
        var seen = c.Humanoid(new Vector3(2, 0, 9), "Seen");
        var behind = c.Humanoid(new Vector3(0, 0, -6), "Behind");
        c.Frames(2);
        Assert.True(c.Aim.FindNextTarget());
        Assert.Same(seen.Transform, c.Aim.TARGET);
        Assert.Equal(CameraState.HANDLE, FreeLookCam.I.IsAlive() ? FreeLookCam.I!.CurrentState : CameraState.HANDLE);
        seen.TakeDamage(1000, true, (SceneObject?)null);
        c.Frames(1);
        Assert.Same(seen.Transform, c.Aim.TARGET); // the body keeps the lock, the frame hides
        Assert.False(c.Aim.Crosshair!.ParentForTargets!.ActiveSelf);
        // With Seen dead, Hidden covered and Behind out of view nobody qualifies: the search
        // returns false and clears the lock the body still held.
        Assert.False(c.Aim.FindNextTarget());
        Assert.Null(c.Aim.TARGET);
        _ = hidden; _ = behind;
    }

    [Fact]
    public void Equal_distances_go_to_the_person_registered_first()
    {
        using var c = new CombatScene(WeaponsKinds.DefaultPistol);
        c.Arm(WeaponsSubTypes.PISTOLS);
        // Both stand sqrt(68) = 8.25 m from the origin; a scan that replaced its best on equality
        // would return Second.
        var first = c.Humanoid(new Vector3(-2, 0, 8), "First");
        c.Humanoid(new Vector3(2, 0, 8), "Second");
        c.Frames(2);
        Assert.True(c.Aim.FindNextTarget());
        Assert.Same(first.Transform, c.Aim.TARGET);
    }

    [Fact]
    public void Entering_a_car_drops_the_lock_and_leaves_the_car_camera_alone()
    {
        using var c = new CombatScene(WeaponsKinds.DefaultPistol);
        var rig = WalkBuilder.BuildCameraRig(c.Player.Transform);
        c.Frames(1);
        c.Arm(WeaponsSubTypes.PISTOLS);
        var man = c.Humanoid(new Vector3(0, 0, 8));
        c.Aim.Cam = rig;
        c.Aim.MotionCamera = c.Camera;
        c.Aim.SetTarget(man.Transform, false);
        Assert.Equal(CameraState.AUTO, rig.CurrentState);
        var car = new SceneObject("Car").Transform;
        PlScrN.CurrentObjectPlayerControl = car;
        rig.SetMode(CameraState.AUTO_CAR);
        c.Frames(2);
        Assert.Null(c.Aim.TARGET);
        Assert.Equal(CameraState.AUTO_CAR, rig.CurrentState);
        // Called again with no lock left: on foot a drop hands the camera to HANDLE, which here
        // would take it from the car.
        c.Aim.DisableTarget();
        Assert.Equal(CameraState.AUTO_CAR, rig.CurrentState);
    }

    [Fact]
    public void An_unknown_screen_density_keeps_the_tap_test_finite()
    {
        // Set before and after the scene is built, so neither a density read during setup nor one
        // written by it decides the result. DPI holds a reciprocal, which 0 would make infinite;
        // 96 takes its place.
        Screen.Dpi = 0f;
        using var c = new CombatScene(WeaponsKinds.DefaultPistol);
        Screen.Dpi = 0f;
        Assert.Equal(1f / 96f, c.Aim.DPI);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_tap_on_a_car_locks_it_in_the_wide_frame_unless_its_details_forbid_it(bool blocked, bool locked)
    {
        using var c = new CombatScene(WeaponsKinds.DefaultPistol);
        var body = CombatScene.Box("Car", new Vector3(0, 0.8f, 9), new Vector3(2, 1.6f, 4), tag: "TrafficCar");
        body.SceneObject.AddComponent<FakeCarLife>().BlockHowTarget = blocked;
        body.SceneObject.AddComponent<MeshFilter>().Mesh = Primitives.Box(new Vector3(2, 1.6f, 4), Vector3.Zero);
        body.SceneObject.AddComponent<MeshRenderer>();
        c.Frames(2);
        c.Arm(WeaponsSubTypes.PISTOLS);
        // The box reaches from z 7 to 11 and from y 0 to 1.6, so this point is the middle of its
        // near face.
        Tap(c, Screen2(c, new Vector3(0, 0.8f, 7)));
        Assert.Equal(locked, c.Aim.TARGET == body.Transform);
        if (!locked) return;
        var cross = c.Aim.Crosshair!;
        // Corners on opposite sides move apart with opposite signs, hence the absolute values:
        // each must sit WidenX further out than its start.
        Assert.All(cross.crosshairCorners.Zip(cross.cornersStartPos), p =>
            Assert.Equal(MathF.Abs(p.Second.X) + TargetCrosshair.WidenX, MathF.Abs(p.First.LocalPosition.X), 3));
    }
}
