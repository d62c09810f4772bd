/*
 * Plays the tutorial level in a whole game run by feeding it desktop input frame by frame, and
 * checks the lessons, checkpoints, camera, arrow, stored value and scene loads along the way. The
 * nested fixture starts the run and passes its calls on to a TutorialPlaythrough. The steps must
 * come in level order, because a step such as the walk lesson takes for granted the state the one
 * before it left. The level's controller, handler and player are reached through static
 * references, which lead to new objects once the game scene loads again.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Tutorial;

using T = AnalyticsTexts.TutorialLevel;

/// <summary>The tutorial level on the real game scene, a new player's save, played through the desktop input.</summary>
public class TutorialLevelSceneTests
{
    /// <summary>
    /// Owns one game run and the scripted player acting on it; disposing it disposes the run, so
    /// the tests hold it in a using. The static properties read their singleton at every access:
    /// after a reload they give the new scene's object, while a local taken earlier still holds the
    /// old one.
    /// </summary>
    private sealed class Play : IDisposable
    {
        public readonly GameRun Run;
        public readonly TutorialPlaythrough P;

        /// <param name="story">the city after the level starts story mission 1, as in the game</param>
        public Play(bool story = false)
        {
            Run = new(freshDevices: true, tutorial: true, story: story);
            // The same size PlayToCity sets. Taps are given in window pixels, so a test that goes
            // on with PlayToCity halfway keeps the same screen.
            Screen.Width = 1280;
            Screen.Height = 720;
            P = new TutorialPlaythrough(Run);
            Run.RunToGame();
            Frame();
        }

        /// <summary>
        /// Inactive objects are searched too, and finding none or more than one throws. Inside this
        /// method T is the type parameter and hides the file's alias T for the analytics texts.
        /// </summary>
        public T Scene<T>() where T : Component => P.Scene<T>();
        public static TutorialMissionController Ctrl => TutorialMissionController.Instance!;
        public static TutHandlerScr Handler => TutHandlerScr.I!;
        public static Transform Player => PlScrN.Info!.TF;
        /// <summary>
        /// The feed runs after the input's new frame has begun and before the game steps, so what
        /// it presses is seen in that same frame.
        /// </summary>
        public void Frame(Action? feed = null) => P.Frame(feed);
        public void Frames(int n, Action? feed = null) => P.Frames(n, feed);
        /// <summary>
        /// Jumps game time 0.1 s at a time without feeding input, which suits cutscenes; 40 seconds
        /// means about 400 jumps. Until steps ordinary frames instead and can hold keys.
        /// </summary>
        public void Through(string what, Func<bool> condition, double seconds) => P.Through(what, condition, seconds);
        public void Until(string what, Func<bool> condition, double seconds, Action? feed = null) => P.Until(what, condition, seconds, feed);
        public void WalkTo(string what, Func<Vector3> target, Func<bool> done, double seconds = 20) => P.WalkTo(what, target, done, seconds);
        public void Release() => P.Release();
        public void IntroPart1() => P.IntroPart1();
        public void LookLesson() => P.LookLesson();
        public void WalkLesson() => P.WalkLesson();
        public void ReachActive() => P.ReachActive();
        public void Press(KeyCode key) => P.Press(key);
        public void TapAt(Vector3 world) => P.TapAt(world);
        /// <summary>
        /// F is still held when this returns, so the caller has to let it go in a frame of its own.
        /// </summary>
        public void ShootDown(TutorialEnemyDude enemy) => P.ShootDown(enemy.IsDead);
        public void ToTheFight() => P.ToTheFight();

        /// <summary>
        /// Clicks a pause screen button found by its object's name, which has to equal the
        /// localized label. Press and release go into two frames, so that the game sees the finger
        /// down before it goes up.
        /// </summary>
        public void Tap(string label)
        {
            // The layout is brought up to date first, because the click lands at the centre of the
            // button's world rectangle.
            Canvas.LayoutAll();
            var button = UIPausePanel.I!.SceneObject.GetComponentsInChildren<Button>(true).First(b => b.SceneObject.Name == label);
            var at = button.SceneObject.RectTransform!.WorldRect.Center;
            Frame(() => Input.SetFinger(0, at));
            Frame(() => Input.ReleaseFinger(0));
        }

        public void Dispose() => Run.Dispose();
    }

    [Fact]
    public void A_scripted_player_plays_the_whole_tutorial_into_the_city_where_the_tutorial_is_stored_done()
    {
        using var p = new Play(story: true);
        int ends = 0;
        Play.Ctrl.ENDENDEND += () => ends++;
        // The scene objects are looked up and subscribed to before play starts: afterwards the
        // city is the active scene and the lookup would search that one.
        var intro = p.Scene<CtSc_1>();
        var line = p.Scene<CoverSysScr>();
        var second = p.Scene<CtSc_2>();
        var final = p.Scene<CtSc_3>();
        int saves = p.Run.Counting.Saves;
        var steps = new List<string>();
        intro.EndPart1 += () => steps.Add("intro part 1");
        intro.EndCutScene += () => steps.Add("intro");
        second.EndCutScene += () => steps.Add("second");
        line.OnCombatEnd += () => steps.Add("line fight");
        Play.Handler.OnMovetutorialComplete += () => steps.Add("walk");
        TutorialCoverSystem.I!.OnCombatEnd += () => steps.Add("fight");
        Play.Ctrl.ePart2 += () => steps.Add("part 2");
        Play.Ctrl.OnLevelEnd += () => steps.Add("end");

        // Starts at the intro's first part, so no step of the level may have been played on this
        // run before.
        TutorialPlaythrough.PlayToCity(p.Run);

        Assert.Equal(["intro part 1", "intro", "walk", "fight", "part 2", "second", "line fight", "end"], steps);
        // The final cutscene may already have been destroyed by the load of the city, so either
        // state passes.
        Assert.True(final.Ended || !final.IsAlive());
        Assert.Equal(1, ends);
        // The default of -1 tells a value that was not stored from a stored 0.
        Assert.Equal(1, p.Run.Store.GetInt("Tutorial", -1));
        Assert.True(p.Run.Counting.Saves > saves);
        // One load for the tutorial level and one for the city.
        Assert.Equal(2, p.Run.GameSceneLoads);
        Assert.False(TutorialMissionController.Instance.IsAlive());
        Assert.False(GameController.Instance!.IsTutorial);
        Assert.NotNull(QuestKosiliCtrl.I);
        p.Until("story mission 1 starts in the city", () => SceneObject.FindObjectOfType<QuestTutorMainN>() is not null && QuestKosiliCtrl.I!.haveMission, 5);
        Assert.Contains(AnalyticsTexts.TutorialToGame, p.Run.Analytics.Events);
        // The level's texts in the order the player met them; the fight's input only between the cover move and the second cop.
        string[] expected =
        [
            T.LookStart, T.LookDone, T.MoveDone, T.Door, T.CombatReached, T.TargetDone, T.FirstCop, T.CoverMoveDone,
            T.ChooseCop(true), T.ButtonFire(true, true), T.HoldFire(true), T.SecondCop, T.ButtonFire(false, true),
            T.ParkingReached, T.FirstCoverRun, T.ParkingCleared, T.From100, T.ToGame,
        ];
        // The filter keeps the order of the events, so a missing, repeated or swapped text fails
        // the comparison.
        Assert.Equal(expected, p.Run.Analytics.Events.Where(e => e.StartsWith(AnalyticsTexts.TutorialPrefix, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_new_player_starts_in_the_tutorial_level_without_the_story_and_with_the_row_of_checkpoints_off()
    {
        using var p = new Play();
        var ctrl = Play.Ctrl;
        Assert.Null(QuestKosiliCtrl.I);
        Assert.True(GameController.Instance!.IsTutorial);
        // Index is not the place in the list: 2 and 5 are left out, so CheckPoints[2] has Index 3
        // and CheckPoints[3] has Index 4.
        Assert.Equal([0, 1, 3, 4, 6, 7], ctrl.CheckPoints.Select(c => c.Index));
        Assert.Equal(CheckPointType.END, ctrl.CheckPoints[^1].type);
        Assert.All(ctrl.CheckPoints, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.Null(ctrl.activeCheckPoint);
        Assert.True(ctrl.part1!.ActiveSelf);
        Assert.False(ctrl.part2!.ActiveSelf);
        Assert.True(Vector3.Distance(ctrl.part1.Transform.Find("Start")!.Position, Play.Player.Position) < 0.5f);
        // The level opens on the intro's security camera; the look lesson waits for its first part.
        var intro = p.Scene<CtSc_1>();
        Assert.True(intro.SceneObject.ActiveSelf && FlyingCamImproved.I!.Enabled);
        Assert.True(intro.Rec!.ActiveInHierarchy);
        Assert.False(UIGamePanel.I!.SceneObject.ActiveSelf);
        Assert.False(Play.Handler.isLook);
        // The door is fetched before the intro plays, so the same object can be checked before and
        // after.
        var door = ctrl.part1.Transform.Find("Door")!.SceneObject;
        Assert.True(door.ActiveSelf);
        p.IntroPart1();
        // The explosion blew the door away: the robbers came in through the opening.
        Assert.False(door.ActiveSelf);
        Assert.False(FlyingCamImproved.I.Enabled);
        Assert.True(Play.Handler.isLook);
        Assert.Equal("look around in search of the door", DialogViewer.I!.CurrentLine);
        // The city's quest givers are far off: no screen arrow leads to them from the level.
        p.Frames(10);
        Assert.Empty(CheckPointArrow.Instance!.targets);
    }

    [Fact]
    public void The_look_and_walk_lessons_lead_to_the_door_and_the_row_guides_the_arrow_to_the_warp()
    {
        using var p = new Play();
        var events = new List<string>();
        Play.Handler.OnLooktutorialComplete += () => events.Add("look");
        Play.Handler.OnMovetutorialComplete += () => events.Add("walk");
        Play.Ctrl.eDoor += () => events.Add("door");
        // Adds a text naming the parts active at the moment the event fires. The comparison
        // further down has no such text, which shows that the warp has not happened yet.
        Play.Ctrl.ePart2 += () => events.Add("part2:" + (Play.Ctrl.part1!.ActiveSelf ? "1" : "") + (Play.Ctrl.part2!.ActiveSelf ? "2" : ""));
        p.IntroPart1();
        p.Frames(5);
        // Five frames without a drag must not complete the lesson.
        Assert.False(Play.Handler.looktutorialComplete);
        p.LookLesson();
        Assert.Equal(CameraState.FixedDirection, FreeLookCam.I!.CurrentState);
        Assert.Same(Play.Ctrl.CheckPoints[0], Play.Ctrl.activeCheckPoint);
        Assert.True(Play.Ctrl.CheckPoints[0].SceneObject.ActiveSelf);
        Assert.Contains(CheckPointArrow.Instance!.targets, n => n.Target == Play.Ctrl.CheckPoints[0].Transform);
        Assert.True(ImgViewScr.I!.IsShowing);

        p.WalkLesson();
        Assert.Equal(CameraState.HANDLE, FreeLookCam.I.CurrentState);
        Assert.False(ImgViewScr.I.IsShowing);
        // The walk helper leaves its last movement keys down, so they are let go here.
        p.Release();

        p.ReachActive();
        Assert.Same(Play.Ctrl.CheckPoints[1], Play.Ctrl.activeCheckPoint);
        Assert.False(Play.Ctrl.CheckPoints[0].SceneObject.ActiveSelf);
        p.ReachActive();
        p.ReachActive();
        Assert.Equal(CameraState.FixedDirection, FreeLookCam.I.CurrentState);
        Assert.Equal(TutorialMissionController.LookBack, FreeLookCam.I.LookAtDirection);
        Assert.Equal(["look", "walk", "door"], events);
        // Three checkpoints reached from CheckPoints[0] lead to CheckPoints[3], whose Index is 4.
        Assert.Equal(4, Play.Ctrl.activeCheckPoint!.Index);
    }

    [Fact]
    public void The_scripted_fight_teaches_selecting_the_second_enemy_shooting_it_and_moving_on_then_gives_the_controls_back()
    {
        using var p = new Play();
        p.ToTheFight();
        var fight = TutorialCoverSystem.I!;
        var enemies = fight.combatLines[0].lineEnemies;
        var events = new List<string>();
        fight.KillOneCop += () => events.Add("one");
        fight.KillTwoCop += () => events.Add("two");
        fight.OnCombatEnd += () => events.Add("end");
        Play.Handler.OnTargetTutComplete += () => events.Add("target");
        Play.Handler.OnMoveTutComplete += () => events.Add("move");
        Assert.True(Play.Handler.combatTutorialStart);
        // Zed ran off after the intro to his cover beside the player's, and fights beside him.
        var zed = Play.Ctrl.ZedGO!.GetComponent<ZtutorScrN>()!;
        Assert.True(zed.combatReady && zed.combatStart);
        Assert.True(Vector3.Distance(zed.waypoints[0]!.Transform.Position, zed.Transform.Position) < 1f);
        Assert.DoesNotContain(CheckPointArrow.Instance!.targets, n => n.Target == Play.Ctrl.activeCheckPoint!.Transform);

        // The lesson asks for the second enemy, so a click on the first must select nothing and
        // leave the shoot button hidden.
        p.TapAt(enemies[0].targetPos!.Position);
        Assert.Null(fight.selectedEnemy);
        Assert.False(fight.ShootButton!.ActiveSelf);
        p.TapAt(enemies[1].targetPos!.Position);
        Assert.Same(enemies[1].SceneObject, fight.selectedEnemy);
        Assert.True(fight.ShootButton.ActiveSelf);
        // The selection cannot change until the shoot and move lessons are done.
        p.TapAt(enemies[0].targetPos!.Position);
        Assert.Same(enemies[1].SceneObject, fight.selectedEnemy);

        p.ShootDown(enemies[1]);
        p.Frame(() => Input.SetKey(KeyCode.F, false));
        p.Frames(3);
        Assert.True(fight.MoveToLeftShelvingTutor!.ActiveSelf);
        // The lesson wants a move to the left: the right arrow must leave the cover index at 0,
        // and the left arrow then makes it 1.
        p.Press(KeyCode.RightArrow);
        p.Frames(3);
        Assert.Equal(0, fight.currentCoverIndex);
        p.Press(KeyCode.LeftArrow);
        Assert.Equal(1, fight.currentCoverIndex);
        Assert.True(enemies[0].highlighted);
        Assert.False(fight.MoveToLeftShelvingTutor.ActiveSelf);
        p.Until("the player is behind his next cover", () => !fight.running, 10);

        p.TapAt(enemies[0].targetPos!.Position);
        Assert.Same(enemies[0].SceneObject, fight.selectedEnemy);
        p.ShootDown(enemies[0]);
        p.Frame(() => Input.SetKey(KeyCode.F, false));
        // The second kill raises the end of the fight before the event for two kills, so "end"
        // stands ahead of "two".
        Assert.Equal(["target", "one", "move", "end", "two"], events);
        Assert.Contains(CheckPointArrow.Instance.targets, n => n.Target == Play.Ctrl.activeCheckPoint!.Transform);
        // The events are checked right after the kill, the returned controls only after this 2.1 s
        // jump and two more frames.
        p.Run.Host.Jump(2.1);
        p.Frames(2);
        Assert.False(fight.inCombat);
        Assert.Equal(CameraState.HANDLE, FreeLookCam.I!.CurrentState);
        Assert.True(Play.Handler.combatTutorialEnd);
        Assert.True(Play.Handler.joy!.ActiveSelf);
        Assert.True(zed.combatEnd);
        Assert.False(zed.Firing);

        var parts = new List<string>();
        // "2" means the first part was already off and the second on when the event fired; "12"
        // would mean both were on.
        Play.Ctrl.ePart2 += () => parts.Add((Play.Ctrl.part1!.ActiveSelf ? "1" : "") + (Play.Ctrl.part2!.ActiveSelf ? "2" : ""));
        // From Index 4 the two walks pass Index 4 and 6, which leaves 7, the END checkpoint,
        // active.
        p.ReachActive();
        p.ReachActive();
        p.Release();
        var warp = Play.Ctrl.WarpGO!.Transform;
        Assert.True(Vector3.Distance(warp.Position, Play.Player.Position) < 0.3f);
        Assert.Equal(["2"], parts);
        Assert.Equal(CheckPointType.END, Play.Ctrl.activeCheckPoint!.type);
        Assert.Contains(CheckPointArrow.Instance.targets, n => n.Target == Play.Ctrl.activeCheckPoint.Transform);

        // The second part's cutscene plays where the warp set him down: the arrow goes with the HUD, and comes back after.
        var second = p.Scene<CtSc_2>();
        // The entry is kept from before the cutscene, so hiding and showing are checked on the
        // same arrow object.
        var end = CheckPointArrow.Instance.targets.Single(n => n.Target == Play.Ctrl.activeCheckPoint.Transform);
        p.Until("the second cutscene takes the view", () => FlyingCamImproved.I!.Enabled, 2);
        p.Frames(2);
        Assert.False(end.Obj.SceneObject.ActiveInHierarchy);
        p.Through("the second part's cutscene has played", () => second.Done, 40);
        p.Frames(2);
        Assert.True(end.Obj.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Restart_from_the_pause_screen_in_the_middle_brings_the_level_back_from_its_intro_with_a_live_controller_in_Instance()
    {
        using var p = new Play();
        p.ToTheFight();
        p.P.FightThrough();
        p.ReachActive();
        // Kept to prove that this controller dies with its scene and that Instance holds another
        // one afterwards.
        var old = Play.Ctrl;
        int saves = p.Run.Counting.Saves;
        p.Press(KeyCode.Escape);
        p.Tap(GameText.Get("tutorial.restart"));
        p.Until("the game scene loads again", () => p.Run.GameSceneLoads == 2 && p.Run.InGameScene, 10);
        p.Frames(3);
        Assert.True(p.Run.Counting.Saves > saves);
        // A real 0 has been stored: with nothing stored the result would be -1.
        Assert.Equal(0, p.Run.Store.GetInt("Tutorial", -1));
        Assert.False(old.IsAlive());
        Assert.True(Play.Ctrl.IsAlive());
        Assert.NotSame(old, TutorialMissionController.Instance);
        Assert.False(Play.Handler.looktutorialComplete);
        Assert.True(p.Scene<CtSc_1>().SceneObject.ActiveSelf, "the level does not open on its intro again");
        Assert.Null(Play.Ctrl.activeCheckPoint);
        // The cover fights reach the live arrow through Instance.
        Play.Ctrl.activeCheckPoint = Play.Ctrl.CheckPoints[0];
        Play.Ctrl.ActiveArrow(true);
        Assert.Contains(CheckPointArrow.Instance!.targets, n => n.Target == Play.Ctrl.CheckPoints[0].Transform);
        Play.Ctrl.ActiveArrow(false);
        Play.Ctrl.activeCheckPoint = null;
        // The level after the restart plays through to the city.
        TutorialPlaythrough.PlayToCity(p.Run);
        Assert.Equal(1, p.Run.Store.GetInt("Tutorial", -1));
        // The first level, the restarted level and the city make three. PlayToCity counts from the
        // loads at its own start, here 2, and waits for one more.
        Assert.Equal(3, p.Run.GameSceneLoads);
        Assert.False(TutorialMissionController.Instance.IsAlive());
    }

    [Fact]
    public void Skip_from_the_pause_screen_sends_its_text_and_a_frame_later_stores_the_tutorial_done_and_loads_the_city()
    {
        using var p = new Play();
        var ended = 0;
        Play.Ctrl.ENDENDEND += () => ended++;
        p.Press(KeyCode.Escape);
        Assert.True(GameController.Paused);
        p.Tap(GameText.Get("tutorial.skip"));
        // The text must be there as soon as the click's two frames are over, while the end of the
        // level is given up to a second.
        Assert.Contains(AnalyticsTexts.TutorialSkipped, p.Run.Analytics.Events);
        p.Until("the level ends", () => ended == 1, 1);
        // Checked before the wait for the new scene, so the value has to be stored by the time the
        // level reports its end.
        Assert.Equal(1, p.Run.Store.GetInt("Tutorial", -1));
        p.Until("the game scene loads again", () => p.Run.GameSceneLoads == 2 && p.Run.InGameScene, 10);
        p.Frames(3);
        Assert.False(TutorialMissionController.Instance.IsAlive());
        Assert.NotNull(QuestKosiliCtrl.I);
        Assert.Contains(AnalyticsTexts.TutorialToGame, p.Run.Analytics.Events);
    }
}
