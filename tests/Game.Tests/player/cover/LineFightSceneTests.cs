/*
 * Plays the line fight from the player's side with simulated keys, mouse and fingers, and reads
 * the outcome from CoverSysScr, the touch pad and the game's panels. Each test builds its own
 * LineFight and calls Enter, which leaves the player in cover at index 1 of the first line. From
 * there a left swipe raises the index and a right swipe lowers it, a tap picks an enemy, and F
 * held steps out and shoots. Swipe waits for the walk it starts, while Key does not, so tests that
 * look at the player in mid-walk use Key.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Cover;

/// <summary>The line fight of the tutorial's second part, played on the real game scene through keys, mouse and touches.</summary>
public class LineFightSceneTests
{
    [Fact]
    public void The_fight_is_played_from_the_trigger_to_the_last_enemy_and_gives_the_controls_back()
    {
        using var f = new LineFight();
        // The tutorial's arrow is set up by hand on a checkpoint made for the test, so that the
        // fight has an arrow to take down at its start and put back at its end.
        var tutorial = TutorialMissionController.Instance!;
        var checkpoint = new SceneObject("Checkpoint").Transform;
        tutorial.arrow = CheckPointArrow.Instance;
        tutorial.activeCheckPoint = checkpoint;
        tutorial.ActiveArrow(true);
        int starts = 0, ends = 0, deaths = 0, rights = 0;
        f.Fight.OnCombatStart += () => starts++;
        f.Fight.OnCombatEnd += () => ends++;
        f.Fight.OnEnemyDeath += () => deaths++;
        f.Fight.OnCoverRight += () => rights++;
        // Searches the arrow's targets afresh on each call, so the same question can be asked
        // during the fight and after it.
        bool Arrowed() => CheckPointArrow.Instance!.Targets.Any(t => t.Target == checkpoint);

        f.Enter();
        // The swipes count from the point the player was sent to, not from 0.
        Assert.Equal(TutorialLevelBuilder.StartingPoint, f.Index);
        Assert.Same(f.Fight.combatLines[0].linePoints[TutorialLevelBuilder.StartingPoint], f.Fight.currentCoverPoint);
        Assert.Equal(1, starts);
        // The starting point is a low one: the player crouches behind it.
        var anim = f.Player.SceneObject.GetComponent<Animator>()!;
        // The crouch flag and the animator state are separate checks: the frames give the animator
        // time to pass through its transition into the crouching state.
        f.Frames(30);
        Assert.True(anim.GetBool("Crouch"));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Crouching"), "the player stands behind the low cover");
        Assert.True(f.Fight.joystick == UIGamePanel.I!.Char, "joystick is " + (f.Fight.joystick is null ? "none" : f.Fight.joystick.Name));
        // While the fight runs, the walking stick and the look pad are hidden and the shoot button
        // takes their place. The end of the test checks the reverse.
        Assert.False(UIGamePanel.I!.Char!.ActiveSelf);
        Assert.False(UIGamePanel.I.LookTouchPad!.SceneObject.ActiveSelf);
        Assert.True(f.Fight.ShootButton!.ActiveSelf);
        Assert.False(Arrowed());

        f.Swipe(KeyCode.LeftArrow);
        // The left swipe moves from index 1 to index 2, a TALL_R point, and by now OnCoverRight
        // has been raised once.
        Assert.Equal(2, f.Index);
        Assert.Equal(CoverType.TALL_R, f.Fight.GetCoverType());
        Assert.Equal(1, rights);
        Assert.True(f.Player.SceneObject.GetComponent<Animator>()!.GetBool("CoverR"));

        // Each enemy of the first line picked with a tap and shot down with F held.
        foreach (var enemy in f.Enemies(0))
        {
            // The tap is repeated for each enemy because a death clears the pick.
            f.TapEnemy(enemy);
            Assert.Same(enemy.SceneObject, f.Fight.selectedEnemy);
            Assert.Same(enemy.targetPos!.SceneObject, f.Fight.targeter!.target);
            // F is fed on every frame of the wait, so stepping out, shooting and any reload all
            // follow from one held key.
            f.Until("the picked enemy falls to the player's shots", enemy.IsDead, 15, () => Input.SetKey(KeyCode.F, true));
            Assert.Equal(0, enemy.GetComponent<HealScr>()!.HP);
            Assert.Equal(GunfireScrN.DeadLineEnemyLayer, enemy.SceneObject.Layer);
        }
        f.Frame(() => Input.SetKey(KeyCode.F, false));
        Assert.Equal(2, deaths);
        // The second line is shorter: the player takes its last point.
        Assert.Equal(1, f.Fight.GetCurrentLine());
        // The player stood at index 2, but the new line ends at index 1, so the index is brought
        // down to the last point that exists.
        Assert.Equal(1, f.Index);
        f.InCover();
        Assert.Same(f.Fight.combatLines[1].linePoints[1], f.Fight.currentCoverPoint);

        foreach (var enemy in f.Enemies(1)) LineFight.Kill(enemy);
        // These frames let the fight notice that its last line is empty and hand the controls
        // back.
        f.Frames(2);
        Assert.Equal(1, ends);
        Assert.False(f.Fight.inCombat);
        Assert.False(f.Fight.Enabled);
        Assert.False(f.Pad.SceneObject.ActiveSelf);
        Assert.False(f.Pad.ModeRunning);
        Assert.False(f.Fight.ShootButton.ActiveSelf);
        Assert.True(UIGamePanel.I.Char.ActiveSelf);
        Assert.True(UIGamePanel.I.LookTouchPad.SceneObject.ActiveSelf);
        Assert.Equal(CameraState.HANDLE, FreeLookCam.I!.CurrentState);
        Assert.False(f.Player.SceneObject.GetComponent<ImprovedAICharacterControl>()!.IsActive);
        Assert.True(Arrowed());
        // The trigger is spent: walking through it again starts nothing.
        Assert.False(f.Fight.GetComponent<BoxCollider>()!.Enabled);
        CoverLineDemo.WarpTo(f.Player, f.Fight.Transform.Parent!.Find("WarpPoint")!);
        // This is the same walk from the same warp point that began the fight in Enter, so only
        // the disabled trigger keeps it from starting again. The starts counter confirms it.
        f.Frames(90, () => Input.SetKey(KeyCode.W, true));
        Assert.False(f.Fight.combatStarted);
        Assert.Equal(1, starts);
    }

    // Which input each of the six modes locks: right swipe, left swipe, stepping out at a low cover, taps.
    [Theory]
    [InlineData("SetNormalMode", false, false, false, false)]
    [InlineData("SetOnlyTapMode", true, true, true, false)]
    [InlineData("SetOnlySwipeRightMode", false, true, true, true)]
    [InlineData("SetOnlySwipeHorizontalMode", false, false, true, true)]
    [InlineData("SetOnlySwipeLeftMode", true, false, true, true)]
    [InlineData("SetOnlySwipeUpMode", true, true, false, true)]
    public void Each_mode_locks_its_inputs(string mode, bool right, bool left, bool up, bool tap)
    {
        // The four flags say what is locked, not what is allowed. SetOnlySwipeRightMode, for
        // example, leaves right free and locks left, stepping out at a low cover, and taps.
        using var f = new LineFight();
        f.Enter();
        // The mode is called by its name through reflection, so renaming one of these methods in
        // CoverSysScr breaks this test when it runs, not when it is built.
        void Mode() => typeof(CoverSysScr).GetMethod(mode)!.Invoke(f.Fight, null);
        var enemy = f.Enemies(0)[0];

        // Taps are tried first, while nothing is picked yet, so a selected enemy can only come
        // from this tap.
        Mode();
        f.TapEnemy(enemy);
        Assert.Equal(!tap, f.Fight.IsEnemySelected());

        // Stepping out, at every kind of point, with an enemy picked.
        f.Fight.SetNormalMode();
        // The pick is made in normal mode because most of the modes tried here lock taps. The mode
        // under test is then set again, with the pick in place.
        f.TapEnemy(enemy);
        Mode();
        var point = f.Fight.currentCoverPoint!;
        var kind = point.type;
        // Stepping out at a tall point follows the lock of the swipe to the same side, and at a
        // low point the lock of the upward one. TALL_B and NONE stay closed in every mode. In
        // SetOnlySwipeRightMode, for example, only TALL_R opens.
        foreach (var (type, open) in new[] { (CoverType.LOW, !up), (CoverType.TALL_L, !left), (CoverType.TALL_R, !right), (CoverType.TALL_B, false), (CoverType.NONE, false) })
        {
            // The type of the point the player already stands at is overwritten, so every kind is
            // tried without walking. HoldShoot releases F before the next round, and the real type
            // is put back after the loop.
            point.type = type;
            Assert.True(open == f.HoldShoot(), $"{type}: stepping out should be {(open ? "open" : "locked")}");
        }
        point.type = kind;

        // Swipes, with nothing picked (a tap on the sky clears the pick).
        f.Fight.SetNormalMode();
        f.Tap(f.Sky);
        Assert.False(f.Fight.IsEnemySelected());
        Mode();
        f.Swipe(KeyCode.LeftArrow);
        // The index starts at 1. With both ways free it goes to 2 and back to 1; with left locked
        // it stays at 1 and then drops to 0; with right locked it goes to 2 and stays there; with
        // both locked it never leaves 1.
        Assert.Equal(left ? 1 : 2, f.Index);
        f.Swipe(KeyCode.RightArrow);
        Assert.Equal(left ? (right ? 1 : 0) : (right ? 2 : 1), f.Index);
    }

    [Fact]
    public void A_pick_holds_the_swipes_taps_elsewhere_keep_or_clear_it_and_every_death_clears_it()
    {
        using var f = new LineFight();
        f.Enter();
        var (first, second) = (f.Enemies(0)[0], f.Enemies(0)[1]);
        var selection = f.Fight.targeter!;

        f.TapEnemy(first);
        Assert.Same(first.SceneObject, f.Fight.selectedEnemy);
        // The swipe is ignored because an enemy is picked: no walk begins and the index stays at
        // 1.
        f.Key(KeyCode.LeftArrow);
        Assert.False(f.Fight.running);
        Assert.Equal(1, f.Index);
        // An enemy of the next line is no pick yet.
        f.TapEnemy(f.Enemies(1)[2]);
        // A tap on an enemy of a later line leaves the pick alone, while a tap that meets nothing
        // clears it.
        Assert.Same(first.SceneObject, f.Fight.selectedEnemy);
        f.Tap(f.Sky);
        Assert.Null(f.Fight.selectedEnemy);
        Assert.Null(selection.target);

        f.TapEnemy(first);
        LineFight.Kill(second);
        f.Frame();
        // The enemy that died was not the picked one, yet the pick is dropped all the same, and
        // the bracket's target with it.
        Assert.Null(f.Fight.selectedEnemy);
        Assert.Null(selection.target);
        Assert.False(first.IsDead());

        // Only the highlighted one, once the tutorial asks for it; the pick takes the highlight off.
        f.Fight.SetSelectOnlyHighlightedMode();
        // In this mode a tap on a living enemy of the current line is refused until that enemy is
        // highlighted.
        f.TapEnemy(first);
        Assert.Null(f.Fight.selectedEnemy);
        f.Fight.HighLightLineEnemy(0);
        // The highlight is set on the enemy and reaches its marker on the next frame, so the
        // marker is read only after one has run.
        f.Frame();
        Assert.True(first.selfTargeter!.highlighted);
        f.TapEnemy(first);
        Assert.Same(first.SceneObject, f.Fight.selectedEnemy);
        Assert.False(first.highlighted);
        Assert.False(first.selfTargeter.highlighted);
    }

    [Fact]
    public void Swipes_stop_at_the_line_ends_and_while_walking_a_tap_picks_but_nothing_else_moves()
    {
        using var f = new LineFight();
        f.Enter();
        // From index 1 the first swipe reaches 2 and the second finds no further point. The three
        // swipes back go to 1, to 0, and then nowhere.
        f.Swipe(KeyCode.LeftArrow);
        f.Swipe(KeyCode.LeftArrow);
        Assert.Equal(2, f.Index);
        Assert.False(f.Fight.running);
        f.Swipe(KeyCode.RightArrow);
        f.Swipe(KeyCode.RightArrow);
        f.Swipe(KeyCode.RightArrow);
        Assert.Equal(0, f.Index);
        Assert.False(f.Fight.running);

        // Key is used here in place of Swipe so that the test goes on while the player is still
        // walking.
        f.Key(KeyCode.LeftArrow);
        Assert.True(f.Fight.running);
        f.TapEnemy(f.Enemies(0)[0]);
        Assert.True(f.Fight.IsEnemySelected());
        f.Frames(10, () => Input.SetKey(KeyCode.F, true));
        Assert.True(f.Fight.running);
        Assert.False(f.Fight.outOfCover);
        // The index already names the point he is walking to, before he arrives.
        Assert.Equal(1, f.Index);
        f.Until("the player arrives and steps out with F still held", () => f.Fight.outOfCover, 6, () => Input.SetKey(KeyCode.F, true));
        f.Frame(() => Input.SetKey(KeyCode.F, false));
    }

    [Fact]
    public void The_mouse_drags_to_swipe_clicks_to_pick_and_held_shoots_while_the_arrows_walk_no_one()
    {
        using var f = new LineFight();
        // Tells whether the keyboard stick is holding its own finger down, which is how arrow keys
        // turn into walking.
        var stickFinger = () => Input.IsFingerDown(KeyboardStick.FingerId);
        Assert.False(f.Pad.KeysHint!.ActiveSelf);
        f.Enter();
        Assert.True(f.Pad.KeysHint.ActiveSelf);

        // A left-button drag to the left is a swipe to the left.
        var from = new Vector2(640, 300);
        // A mouse press is fed as three inputs at once, the button, the pointer and finger 0, so
        // that code reading any of them sees the same gesture.
        f.Frame(() => { Input.SetKey(KeyCode.Mouse0, true); Input.SetMouse(from); Input.SetFinger(0, from); });
        // Six steps of 30 pixels make a drag of 180 pixels to the left.
        for (int i = 1; i <= 6; i++) f.Frame(() => { Input.SetMouse(from - new Vector2(30 * i, 0)); Input.SetFinger(0, from - new Vector2(30 * i, 0)); });
        f.Frame(() => { Input.SetKey(KeyCode.Mouse0, false); Input.ReleaseFinger(0); });
        Assert.True(f.Fight.running);
        Assert.Equal(2, f.Index);
        f.InCover();

        // A click picks.
        var enemy = f.Enemies(0)[1];
        var at = f.OnScreen(enemy.targetPos!.Position);
        // The button goes down and up on consecutive frames at one place, which makes it a click
        // and neither a drag nor a hold.
        f.Frame(() => { Input.SetKey(KeyCode.Mouse0, true); Input.SetMouse(at); Input.SetFinger(0, at); });
        f.Frame(() => { Input.SetKey(KeyCode.Mouse0, false); Input.ReleaseFinger(0); });
        f.Frame();
        Assert.Same(enemy.SceneObject, f.Fight.selectedEnemy);

        // Held over the sky it is the shoot button, and letting go is no tap: the pick stays.
        var sky = f.Sky;
        f.Frame(() => { Input.SetKey(KeyCode.Mouse0, true); Input.SetMouse(sky); Input.SetFinger(0, sky); });
        // Only the time held sets this apart from a click, as the pointer does not move. After 30
        // frames it counts as shooting, and its release must not clear the pick as a short tap on
        // the sky would.
        f.Frames(30, () => { Input.SetKey(KeyCode.Mouse0, true); Input.SetFinger(0, sky); });
        Assert.True(f.Fight.pressed);
        Assert.True(f.Fight.outOfCover);
        f.Frame(() => { Input.SetKey(KeyCode.Mouse0, false); Input.ReleaseFinger(0); });
        f.Frames(3);
        Assert.False(f.Fight.pressed);
        Assert.Same(enemy.SceneObject, f.Fight.selectedEnemy);

        // The down arrow is a swipe back (the hallway fight's), which the line fight ignores.
        f.Frame(() => Input.SetKey(KeyCode.DownArrow, true));
        f.Frame(() => Input.SetKey(KeyCode.DownArrow, false));
        // The pad does report the swipe, as 4, so it is the fight that ignores it. A few frames
        // later the pad is back to -1, no swipe, and the player has not moved.
        Assert.Equal(4, f.Pad.CheckRelativeSwipeLength(CoverSysScr.SwipeDistance));
        f.Frames(4);
        Assert.Equal(-1, f.Pad.CheckRelativeSwipeLength(CoverSysScr.SwipeDistance));
        Assert.Equal(2, f.Index);
        Assert.False(f.Fight.running);

        // The arrows belong to the pad while the fight runs, and walk the player again after it.
        f.Frames(10, () => Input.SetKey(KeyCode.UpArrow, true));
        // The up arrow has been held for ten frames, yet the keyboard stick has put no finger
        // down.
        Assert.False(stickFinger());
        f.Frame(() => Input.SetKey(KeyCode.UpArrow, false));
        foreach (var line in f.Fight.combatLines) foreach (var e in line.lineEnemies) LineFight.Kill(e);
        f.Frames(2);
        Assert.False(f.Pad.KeysHint.ActiveSelf);
        // With every enemy dead and the fight over, the same key drives the stick again.
        f.Frames(5, () => Input.SetKey(KeyCode.UpArrow, true));
        Assert.True(stickFinger());
        f.Frame(() => Input.SetKey(KeyCode.UpArrow, false));
    }

    [Fact]
    public void A_line_already_cleared_is_passed_over_and_after_the_last_the_fight_ends()
    {
        using var f = new LineFight();
        int ends = 0;
        f.Fight.OnCombatEnd += () => ends++;
        f.Enter();
        // The second line is killed out of turn, while the first is still current and alive, so
        // neither the line index nor the fight may change yet.
        foreach (var e in f.Enemies(1)) LineFight.Kill(e);
        f.Frame();
        Assert.True(f.Fight.inCombat);
        Assert.Equal(0, f.Fight.GetCurrentLine());
        foreach (var e in f.Enemies(0)) LineFight.Kill(e);
        f.Frame();
        Assert.Equal(1, ends);
        Assert.False(f.Fight.inCombat);
        // Once the first line falls, the empty second one is skipped within the same frame. The
        // index ends at 2, one past the last line, and the end event is raised once.
        Assert.Equal(2, f.Fight.GetCurrentLine());
    }
}
