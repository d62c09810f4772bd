/*
 * Drives a PickingCrane built from its template by Move, Reset, MagnetInteraction, Drop and the
 * arrow keys, and checks the arm's angle, the magnet's height and the held load. Time passes only
 * through the headless host, so each step has to be followed by frames, and a test may change
 * FrameSeconds to imitate a low frame rate. A load goes through a fixed course: it is pulled in
 * while control is blocked, then hangs on a joint, and after a drop the magnet ignores loads for a
 * second.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Missions.Story.Crane;

/// <summary>The magnet crane from its template: moving, the automatic return, picking up and dropping a load.</summary>
public class PickingCraneTests : IDisposable
{
    private readonly TestWorld w = new();
    private readonly HeadlessHost host;
    private readonly PickingCrane crane;

    public PickingCraneTests()
    {
        host = w.Harness.Host;
        crane = TemplateLoader.Build("Prefab/MagnetCrane").GetComponent<PickingCrane>()!;
        host.Frame();
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Sets the arm's rotation about Y directly, measured from the angle it started at, so a test
    /// can begin a return anywhere without driving there.
    /// </summary>
    private void TurnTo(float degrees)
    {
        crane.shoulder!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (crane.startAngle + degrees) * MathX.Deg2Rad);
        host.Frame();
    }

    /// <summary>Frames of <paramref name="dt"/> until the return ends, at most <paramref name="seconds"/>; the deviations seen.</summary>
    private List<float> Return(double dt, double seconds)
    {
        var seen = new List<float>();
        crane.Reset();
        // Time is counted in simulated seconds. A return that never ends leaves the loop with
        // isResetting still true, which the callers assert on instead of hanging.
        for (double t = 0; t < seconds && crane.isResetting; t += dt)
        {
            host.FrameSeconds = dt;
            host.Frame();
            seen.Add(crane.GetArrowDeviation());
        }
        // The host is shared by the rest of the test, so the normal frame length is put back.
        host.FrameSeconds = 1.0 / 60;
        return seen;
    }

    /// <summary>
    /// From 270 the short way is 90 degrees up to 360, from 90 and 100 it is down to 0. At three
    /// frames a second a single step is large enough to jump past home, which the return must also
    /// survive.
    /// </summary>
    [Theory]
    [InlineData(270f, 1.0 / 60, true)]
    [InlineData(90f, 1.0 / 60, false)]
    [InlineData(270f, 1.0 / 3, true)] // a low frame rate
    [InlineData(100f, 1.0 / 3, false)]
    [InlineData(0.3f, 1.0 / 60, false)] // home already: only the magnet goes on rising
    public void The_return_takes_the_shorter_way_and_ends_with_the_arm_home_and_the_magnet_up(float from, double dt, bool forward)
    {
        crane.Move(-1f, 0f);
        host.Run(120);
        // Makes sure the magnet really came down; otherwise the height check at the end would
        // prove nothing.
        Assert.True(crane.MagnetHeight < crane.upPos - 1f);
        TurnTo(from);
        var seen = Return(dt, 60);
        Assert.False(crane.isResetting, "the return never ended");
        // The deviation is read as 0 to 360, so 359.995 is as near home as 0.005; the smaller of
        // the two distances is compared.
        Assert.InRange(MathF.Min(crane.GetArrowDeviation(), 360f - crane.GetArrowDeviation()), 0f, 0.01f);
        Assert.Equal(crane.upPos, crane.MagnetHeight, 0.01f);
        // Forward runs up through 360 and back runs down through 0, never passing the other way.
        var turning = seen.Where(d => d > 1f && d < 359f).ToList();
        // Readings within a degree of home are left out because a wrap from 360 to 0 would look
        // like a huge step backwards. The start at 0.3 leaves none, and a single reading has no
        // step to check.
        if (turning.Count > 1)
        {
            // Pairs each reading with the next: 300, 320, 340 would give steps of 20 and 20.
            var steps = turning.Zip(turning.Skip(1), (a, b) => b - a);
            Assert.All(steps, s => Assert.True(forward ? s >= 0f : s <= 0f, $"a step of {s} degrees the wrong way"));
        }
    }

    [Fact]
    public void A_return_that_reaches_the_angle_before_the_magnet_is_up_still_ends()
    {
        crane.vertSpeed = 0.2f; // the magnet far slower than the arm
        crane.Move(-1f, 0f);
        host.Run(600);
        // Only two degrees to turn against a long, slow rise, so the arm is home well before the
        // magnet.
        TurnTo(2f);
        Return(1.0 / 60, 120);
        Assert.False(crane.isResetting);
        Assert.Equal(crane.upPos, crane.MagnetHeight, 0.01f);
    }

    [Theory]
    [InlineData(-1f, -13f, -1f, -13f)]
    [InlineData(1f, -13f, -1f, -1f)]
    [InlineData(-1f, 2f, 1f, 2f)]  // upPos below downPos: every draw ends at downPos
    [InlineData(1f, 2f, 1f, 2f)]
    public void A_draw_is_held_between_the_limits(float draw, float down, float up, float expected)
    {
        (crane.downPos, crane.upPos) = (down, up);
        // Ten seconds of drawing, far longer than the way to a limit, so the result is the limit
        // and not a point on the way.
        for (int i = 0; i < 600; i++) { crane.Move(draw, 0f); host.Frame(); }
        Assert.Equal(expected, crane.MagnetHeight, 3);
        // The rope runs from the arm's end to the magnet.
        Assert.Equal(expected * 0.5f, crane.rope!.LocalPosition.Y, 3);
        Assert.Equal(MathF.Abs(expected * 0.5f / PickingCrane.RopeLength), crane.rope.LocalScale.Y, 3);
    }

    /// <summary>
    /// Puts the load five units under the magnet's present position, so a held load has to have
    /// been moved to end within four.
    /// </summary>
    private Rigidbody Load()
    {
        var box = TemplateLoader.Build("Prefab/ShippingContainer");
        box.Transform.Position = crane.magnet!.Position - new Vector3(0, 5, 0);
        return box.GetComponent<Rigidbody>()!;
    }

    [Fact]
    public void A_load_is_pulled_in_for_a_quarter_second_held_by_a_joint_and_a_second_load_is_ignored()
    {
        var load = Load();
        int picked = 0;
        crane.OnPickedUp += () => picked++;
        crane.MagnetInteraction(load);
        crane.MagnetInteraction(Load().GetComponent<Rigidbody>());
        Assert.True(crane.blockControl);
        // While it is pulled in, the load is kinematic, moved by the crane and not by physics;
        // once the joint holds it, that is undone.
        Assert.True(load.IsKinematic);
        host.RunSeconds(0.3);
        Assert.Equal(1, picked);
        Assert.Same(load, crane.currCargo);
        Assert.False(crane.blockControl);
        Assert.False(load.IsKinematic);
        Assert.True(crane.link.IsAlive());
        // The joint's strength grows with the load's mass, so a heavy load does not tear off by
        // its weight alone.
        Assert.Equal(load.Mass * PickingCrane.BreakForcePerMass, crane.link!.BreakForce);
        Assert.True(Vector3.Distance(load.Transform.Position, crane.magnet!.Position) < 4f);
    }

    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 8)]
    [InlineData(1.0 / 3)]
    public void A_held_load_rises_and_turns_with_the_magnet_at_any_frame_rate(double frame)
    {
        var load = Load();
        crane.MagnetInteraction(load);
        host.RunSeconds(0.3);
        Assert.True(crane.link.IsAlive());
        host.FrameSeconds = frame;
        // The pull-in is finished at the normal rate first, so only the carrying is tested at the
        // slow one: three simulated seconds of rising and turning together.
        for (double t = 0; t < 3; t += frame) { crane.Move(2f, 0.2f); host.Frame(); }
        host.FrameSeconds = 1.0 / 60;
        Assert.True(crane.link.IsAlive(), "the joint broke");
        Assert.True(Vector3.Distance(load.Transform.Position, crane.magnet!.Position) < 4f, $"the load is {Vector3.Distance(load.Transform.Position, crane.magnet.Position):F1} m from the magnet");
    }

    [Fact]
    public void After_a_drop_a_touching_load_is_ignored_for_a_second_and_a_drop_with_nothing_held_does_nothing()
    {
        crane.Drop();
        Assert.False(crane.blockTracking);
        var load = Load();
        crane.MagnetInteraction(load);
        host.RunSeconds(0.3);
        crane.Drop();
        Assert.Null(crane.currCargo);
        Assert.True(crane.blockTracking);
        host.RunSeconds(0.5);
        // Half a second after the drop the touch is ignored; the further 0.6 makes 1.1 seconds and
        // the same load is taken again. currCargo is set by the touch itself, before the pull-in
        // has ended.
        crane.MagnetInteraction(load);
        Assert.Null(crane.currCargo);
        host.RunSeconds(0.6);
        crane.MagnetInteraction(load);
        Assert.Same(load, crane.currCargo);
    }

    [Fact]
    public void The_keys_move_the_crane_only_with_its_switch_on()
    {
        float h = crane.MagnetHeight;
        // Half a second of held keys with KeyControl off must leave the height exactly as it was.
        // The same loop below, with the switch on, then shows that the keys do reach the crane.
        for (int i = 0; i < 30; i++) { Input.BeginFrame(); Input.SetKey(KeyCode.DownArrow, true); Input.SetKey(KeyCode.RightArrow, true); host.Frame(); }
        Assert.Equal(h, crane.MagnetHeight);
        Assert.InRange(crane.GetArrowDeviation(), 0f, 0.01f);
        crane.KeyControl = true;
        for (int i = 0; i < 30; i++) { Input.BeginFrame(); Input.SetKey(KeyCode.DownArrow, true); Input.SetKey(KeyCode.RightArrow, true); host.Frame(); }
        Input.BeginFrame();
        Assert.True(crane.MagnetHeight < h - 1f);
        Assert.InRange(crane.GetArrowDeviation(), 50f, 70f); // half a second at 120 degrees a second
    }
}
