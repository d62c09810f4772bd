/*
 * Checks the multi-target pointer, the target mark and the tutorial controller against a bare
 * world, with the parts each one needs made by hand. A test opens a TestWorld first, because the
 * helpers and the host work on the current world. The pointer tests then go through two helpers,
 * one that builds a pointer around a base and one that builds a target, and a host frame has to
 * pass before a change of targets can be read from the arrows. The mark and the controller's
 * switch are read straight after the call.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Cover;

/// <summary>The multi-target pointer, the target mark and the tutorial controller's one-of, in a small world (no scene places the marks).</summary>
public class MarksTests
{
    /// <summary>
    /// Needs an open TestWorld, since World.Current is taken as present. The base is left where a
    /// new object stands, so the tests' target coordinates double as offsets from it.
    /// </summary>
    private static (HeadlessHost Host, MultitargetPointer Pointer, Transform Base) Pointer()
    {
        new SceneObject("ObjectPool").AddComponent<ObjPoolScrN>();
        var arrow = new SceneObject("Arrow");
        arrow.SetActive(false);
        var basePos = new SceneObject("Base").Transform;
        var go = new SceneObject("Pointer");
        // Kept inactive until the arrow template and the base are assigned, so the pointer never
        // becomes active without them.
        go.SetActive(false);
        var pointer = go.AddComponent<MultitargetPointer>();
        pointer.templateArrow = arrow;
        pointer.basePos = basePos;
        go.SetActive(true);
        var host = new HeadlessHost(World.Current!);
        host.Frame();
        return (host, pointer, basePos);
    }

    /// <summary>
    /// With a height, the target gets a child box centred at half that height, so it stands on the
    /// ground: height 2 gives a body from 0 to 2. With height 0 there is no renderer at all, which
    /// is the case where an arrow has only the target's point to go by.
    /// </summary>
    private static Transform Target(float x, float z, float height = 0f)
    {
        var t = new SceneObject("Target");
        t.Transform.Position = new Vector3(x, 0f, z);
        if (height > 0f)
        {
            var body = new SceneObject("Body");
            body.Transform.SetParent(t.Transform, false);
            body.Transform.LocalPosition = new Vector3(0f, height / 2f, 0f);
            body.AddComponent<MeshFilter>().Mesh = Primitives.Box(new Vector3(0.5f, height, 0.5f), Vector3.Zero);
            body.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.White);
        }
        return t.Transform;
    }

    /// <summary>
    /// The second case lies just inside the limit: 3 and 3.99 give a distance of about 4.99.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, false)]     // exactly 5 units off: the test is strictly under
    [InlineData(3f, 3.99f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(6f, 0f, false)]
    public void An_arrow_shows_over_a_target_only_strictly_within_five_units_of_the_base(float x, float z, bool shown)
    {
        using var w = new TestWorld();
        var (host, pointer, _) = Pointer();
        pointer.AddTarget(Target(x, z, 2f));
        host.Frame();
        // An arrow exists even for a target out of range; distance only decides whether it is
        // active. Its height is therefore checked in the hidden cases too.
        Assert.Single(pointer.arrows);
        Assert.Equal(shown, pointer.arrows[0].SceneObject.ActiveSelf);
        // Above the body: its top (2 m) plus a fifth of its half-height plus the margin.
        Assert.Equal(1f + 1.2f * 1f + MultitargetPointer.Margin, pointer.arrows[0].Position.Y, 3);
    }

    [Fact]
    public void Removed_targets_keep_their_arrows_hidden_and_gone_targets_drop_out_and_clearing_gives_the_arrows_back()
    {
        using var w = new TestWorld();
        var (host, pointer, _) = Pointer();
        var (a, b, c) = (Target(1, 0), Target(0, 1), Target(1, 1));
        pointer.AddTargets([a, b, c]);
        host.Frame();
        Assert.Equal(3, pointer.arrows.Count);
        Assert.All(pointer.arrows, t => Assert.True(t.SceneObject.ActiveSelf));
        // A target without a renderer that counts: the margin above its point.
        Assert.Equal(MultitargetPointer.Margin, pointer.arrows[0].Position.Y, 3);

        // Only b, the second target added, is left, yet it is the first arrow that stays lit:
        // arrows go by place in the list and are not tied to a target.
        pointer.RemoveTargets([a, c]);
        host.Frame();
        Assert.Equal(3, pointer.arrows.Count);
        Assert.True(pointer.arrows[0].SceneObject.ActiveSelf);
        Assert.False(pointer.arrows[1].SceneObject.ActiveSelf);
        Assert.False(pointer.arrows[2].SceneObject.ActiveSelf);

        // Two frames pass so that both the destruction and the pointer's dropping of the dead
        // target are over before the check.
        EngineObject.Destroy(b.SceneObject);
        host.Frame();
        host.Frame();
        Assert.Empty(pointer.targets);
        Assert.All(pointer.arrows, t => Assert.False(t.SceneObject.ActiveSelf));

        // A copy is needed because ClearTargets empties the pointer's own list, and the arrows
        // must still be reachable to see that they were hidden.
        var kept = pointer.arrows.ToList();
        pointer.ClearTargets();
        Assert.Empty(pointer.arrows);
        Assert.All(kept, t => Assert.False(t.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_mark_sits_five_units_above_its_target_until_cleared()
    {
        using var w = new TestWorld();
        var mark = new SceneObject("Mark").AddComponent<TargetMark>();
        var host = new HeadlessHost(World.Current!);
        host.Frame();
        Assert.False(mark.SceneObject.ActiveSelf);
        var target = Target(4, 2);
        mark.SetMark(target.SceneObject);
        Assert.True(mark.SceneObject.ActiveSelf);
        // The mark becomes a child of its target, so clearing has to detach it as well as hide it.
        Assert.Same(target, mark.Transform.Parent);
        Assert.Equal(new Vector3(4, 5, 2), mark.Transform.Position);
        mark.Clear();
        Assert.Null(mark.Transform.Parent);
        Assert.False(mark.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_first_tutorial_controller_stays_the_one_and_its_arrow_switch_takes_and_gives_back_the_checkpoint()
    {
        using var w = new TestWorld();
        var first = new SceneObject("Tutorial").AddComponent<TutorialMissionController>();
        new SceneObject("Second").AddComponent<TutorialMissionController>();
        Assert.Same(first, TutorialMissionController.Instance);
        // No arrow: the switch does nothing.
        first.ActiveArrow(false);
        var arrow = new SceneObject("Arrows").AddComponent<CheckPointArrow>();
        var other = new SceneObject("MissionTarget").Transform;
        // A target the switch did not add; it must still be there after every switch below.
        arrow.AddTarget(other);
        first.arrow = arrow;
        first.activeCheckPoint = new SceneObject("Checkpoint").Transform;
        first.ActiveArrow(true);
        first.ActiveArrow(false);
        Assert.Equal([other], arrow.Targets.Select(t => t.Target));
        // Switching on twice must add the checkpoint once, so the list ends with two entries and
        // not three.
        first.ActiveArrow(true);
        first.ActiveArrow(true);
        Assert.Equal([other, first.activeCheckPoint], arrow.Targets.Select(t => t.Target));
    }
}
