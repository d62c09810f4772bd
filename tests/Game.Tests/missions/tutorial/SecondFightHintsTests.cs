/*
 * Drives the hint controller against a live LineFight and checks which hint objects are lit and
 * which inputs the fight blocks. The tests enter the fight first, then build the controller
 * through Hints in scripted or automatic mode. After that they act on the fight by tapping,
 * killing or swiping, and step a few frames before reading the result, because the controller
 * answers while frames run.
 */
using Engine;
using Game.Tests.Cover;

namespace Game.Tests.Tutorial;

/// <summary>The second fight's hint overlay on the real line fight, the player walked in and behind his first cover.</summary>
public class SecondFightHintsTests
{
    private static Tutor2ndPartGraphicsController Hints(LineFight f, bool scripted)
    {
        var root = new SceneObject("Hints");
        // The root stays inactive until the mode, the fight and the hint parts are assigned, so
        // the component does not start on half-filled fields.
        root.SetActive(false);
        var h = root.AddComponent<Tutor2ndPartGraphicsController>();
        h.scripted = scripted;
        h.CS2 = f.Fight;
        SceneObject Part(string name) { var o = new SceneObject(name); o.Transform.SetParent(root.Transform, false); return o; }
        (h.tapText, h.shootText, h.moveText, h.textForShooting, h.textForMovement) = (Part("tap"), Part("shoot"), Part("move"), Part("shootAuto"), Part("moveAuto"));
        (h.moveLeftImg, h.moveRightImg, h.shootLeftImg, h.shootRightImg, h.shootUpImg) = (Part("left"), Part("right"), Part("shootLeft"), Part("shootRight"), Part("up"));
        root.SetActive(true);
        h.Enabled = true;
        return h;
    }

    [Fact]
    public void Scripted_at_the_first_line_it_asks_for_a_tap_on_enemy_0_then_a_swipe_up_and_after_two_deaths_a_move_left()
    {
        using var f = new LineFight();
        f.Enter();
        var h = Hints(f, scripted: true);
        Assert.Equal((0, 1), (f.Fight.currentLineIndex, f.Fight.currentCoverIndex));
        f.Frames(2);
        Assert.True(h.tapText!.ActiveSelf);
        Assert.False(h.shootText!.ActiveSelf);
        // Read as left, right, up, tap: the tap is the one input left open, so the player can do
        // nothing but what the hint asks.
        Assert.Equal((true, true, true, false), (f.Fight.blockSwipeLeft, f.Fight.blockSwipeRight, f.Fight.blockSwipeUp, f.Fight.blockTap));
        Assert.True(f.Fight.selectHighlighted);
        Assert.True(f.Enemies(0)[0].highlighted);

        f.TapEnemy(f.Enemies(0)[0]);
        f.Frames(2);
        Assert.NotNull(f.Fight.selectedEnemy);
        Assert.False(h.tapText.ActiveSelf);
        Assert.True(h.shootText.ActiveSelf && h.shootUpImg!.ActiveSelf);
        Assert.Equal((true, false, true), (f.Fight.blockSwipeLeft, f.Fight.blockSwipeUp, f.Fight.blockTap));

        LineFight.Kill(f.Enemies(0)[0]);
        f.Frames(3);
        // Entry 0 goes false for the dead enemy, and the tap hint and the highlight move on to
        // enemy 1.
        Assert.Equal([false, true, true, true, true], h.enemyDudes);
        Assert.True(h.tapText.ActiveSelf);
        Assert.True(f.Enemies(0)[1].highlighted);
        Assert.False(f.Fight.blockTap);
        // A second death counted (the counter does not ask whose): the move on is asked for.
        h.DyingDudes();
        f.Frames(2);
        Assert.True(h.moveText!.ActiveSelf && h.moveLeftImg!.ActiveSelf);
        Assert.False(h.tapText.ActiveSelf);
        Assert.Equal((false, true), (f.Fight.blockSwipeLeft, f.Fight.blockTap));
    }

    [Fact]
    public void Automatic_it_shows_the_move_hints_the_cover_allows_and_never_the_tap_text()
    {
        using var f = new LineFight();
        f.Enter();
        var h = Hints(f, scripted: false);
        f.Frames(2);
        // The middle cover of three: both ways.
        Assert.True(h.moveLeftImg!.ActiveSelf && h.moveRightImg!.ActiveSelf && h.textForMovement!.ActiveSelf);
        Assert.False(h.tapText!.ActiveSelf);
        Assert.False(h.moveText!.ActiveSelf);
        f.Swipe(KeyCode.RightArrow);
        f.Frames(2);
        // The index is read back, not assumed. In a line of three, index 2 gives left shown (2 >
        // 0) and right hidden (2 < 2 is false).
        int index = f.Fight.currentCoverIndex;
        Assert.Equal(index > 0, h.moveLeftImg.ActiveSelf);
        Assert.Equal(index < f.Fight.GetCoverLineLength() - 1, h.moveRightImg.ActiveSelf);
        Assert.False(h.tapText.ActiveSelf);
    }
}
