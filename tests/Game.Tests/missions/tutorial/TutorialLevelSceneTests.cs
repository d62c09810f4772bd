using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Tutorial;

using T = AnalyticsTexts.TutorialLevel;

/// <summary>The tutorial level on the real game scene, a new player's save, played through the desktop input.</summary>
public class TutorialLevelSceneTests
{
    private sealed class Play : IDisposable
    {
        public readonly GameRun Run = new(freshDevices: true, tutorial: true);

        public Play()
        {
            Screen.Width = 1280;
            Screen.Height = 720;
            Run.RunToGame();
            Frame();
        }

        public T Scene<T>() where T : Component =>
            Run.World.Scenes.Active.GetRootObjects().SelectMany(o => o.GetComponentsInChildren<T>(true)).Single();

        public static TutorialMissionController Ctrl => TutorialMissionController.Instance!;
        public static TutHandlerScr Handler => TutHandlerScr.I!;
        public static Transform Player => PlScrN.Info!.TF;

        public void Frame(Action? feed = null)
        {
            Input.BeginFrame();
            feed?.Invoke();
            Run.Frames(1);
        }

        public void Frames(int n, Action? feed = null) { for (int i = 0; i < n; i++) Frame(feed); }

        /// <summary>Game time jumped a tenth of a second at a time, no input held, while a cutscene just plays.</summary>
        public void Through(string what, Func<bool> condition, double seconds)
        {
            for (double t = 0; !condition(); t += 0.1)
            {
                Assert.True(t < seconds, "timed out waiting for " + what);
                Input.BeginFrame();
                Run.Host.Jump(0.1);
            }
        }

        public void Until(string what, Func<bool> condition, double seconds, Action? feed = null) =>
            Run.Until(what, condition, seconds, () => Frame(feed));

        /// <summary>A right-button drag across the look pad, in window pixels.</summary>
        public void Drag(float pixels)
        {
            var at = Input.RightDragAnchor!()!.Value;
            Frame(() => Input.SetFinger(Input.VirtualFingerId, at));
            for (int i = 1; i <= 10; i++)
            {
                var pos = at + new Vector2(pixels * i / 10f, 0);
                Frame(() => Input.SetFinger(Input.VirtualFingerId, pos));
            }
            Frame(() => Input.ReleaseFinger(Input.VirtualFingerId));
        }

        /// <summary>The movement keys held toward a point, as the camera faces, until the condition holds.</summary>
        public void WalkTo(string what, Func<Vector3> target, Func<bool> done, double seconds = 20) =>
            Until(what, done, seconds, () =>
            {
                var cam = FreeLookCam.I!.Transform;
                var f = Vector3.Normalize(cam.Forward with { Y = 0 });
                var r = Vector3.Normalize(cam.Right with { Y = 0 });
                var d = target() - Player.Position;
                d.Y = 0;
                if (d.Length() > 0.05f) d = Vector3.Normalize(d);
                Input.SetKey(KeyCode.W, Vector3.Dot(d, f) > 0.3f);
                Input.SetKey(KeyCode.S, Vector3.Dot(d, f) < -0.3f);
                Input.SetKey(KeyCode.D, Vector3.Dot(d, r) > 0.3f);
                Input.SetKey(KeyCode.A, Vector3.Dot(d, r) < -0.3f);
            });

        public void Release() => Frame(() => { foreach (var k in new[] { KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D }) Input.SetKey(k, false); });

        public void LookLesson()
        {
            Drag(-360f);
            Until("the look lesson is done", () => Handler.looktutorialComplete, 3);
            Until("the walk lesson is set up", () => Handler.imageUp, 1);
        }

        public void WalkLesson()
        {
            WalkTo("the first walk point", () => Handler.checkPointWalk1!.Position, () => Handler.walkTutorialP1Complete);
            WalkTo("the second walk point", () => Handler.checkPointWalk2!.Position, () => Handler.walkTutorialP2Complete);
        }

        /// <summary>Walks into the active checkpoint until the row has moved on past it.</summary>
        public void ReachActive()
        {
            var point = Ctrl.activeCheckPoint!;
            WalkTo("checkpoint " + point.Index, () => point.Transform.Position, () => point.isCompleted);
        }

        public void Press(KeyCode key)
        {
            Frame(() => Input.SetKey(key, true));
            Frame(() => Input.SetKey(key, false));
        }

        public void Tap(string label)
        {
            Canvas.LayoutAll();
            var button = UIPausePanel.I!.SceneObject.GetComponentsInChildren<Button>(true).First(b => b.SceneObject.Name == label);
            var at = button.SceneObject.RectTransform!.WorldRect.Center;
            Frame(() => Input.SetFinger(0, at));
            Frame(() => Input.ReleaseFinger(0));
        }

        public void TapAt(Vector3 world)
        {
            var s = TutorialCoverSystem.I!.TPCam!.WorldToScreenPoint(world);
            var at = new Vector2(s.X, s.Y);
            Frame(() => Input.SetFinger(0, at));
            Frame(() => Input.ReleaseFinger(0));
            Frame();
        }

        /// <summary>F held until the enemy falls.</summary>
        public void ShootDown(TutorialEnemyDude enemy) =>
            Until("the selected enemy falls", () => enemy.IsDead(), 30, () => Input.SetKey(KeyCode.F, true));

        /// <summary>The start of the level to the scripted fight's trigger, as a player would walk it.</summary>
        public void ToTheFight()
        {
            LookLesson();
            WalkLesson();
            Release();
            for (int i = 0; i < 3; i++) ReachActive();
            var fight = TutorialCoverSystem.I!;
            WalkTo("the fight's trigger", () => fight.Transform.Position, () => fight.combatStarted);
            Release();
            Until("the player is behind his first cover", () => fight.inCombat && !fight.running, 15);
        }

        /// <summary>The scripted fight as its lessons ask: the second enemy picked and shot, a move on, the first shot.</summary>
        public void FightThrough()
        {
            var fight = TutorialCoverSystem.I!;
            var enemies = fight.combatLines[0].lineEnemies;
            TapAt(enemies[1].targetPos!.Position);
            ShootDown(enemies[1]);
            Frame(() => Input.SetKey(KeyCode.F, false));
            Press(KeyCode.LeftArrow);
            Until("the player is behind his next cover", () => !fight.running, 10);
            TapAt(enemies[0].targetPos!.Position);
            ShootDown(enemies[0]);
            Frame(() => Input.SetKey(KeyCode.F, false));
            Run.Host.Jump(2.1);
            Frames(2);
        }

        public void Dispose() => Run.Dispose();
    }

    [Fact]
    public void A_scripted_player_plays_the_whole_tutorial_into_the_city_where_the_tutorial_is_stored_done()
    {
        using var p = new Play();
        int ends = 0;
        Play.Ctrl.ENDENDEND += () => ends++;
        p.ToTheFight();
        p.FightThrough();
        p.ReachActive();
        p.ReachActive();
        var line = p.Scene<CoverSysScr>();
        var second = p.Scene<CtSc_2>();
        Assert.False(line.SceneObject.ActiveInHierarchy);
        p.Release();
        p.Through("the second part's cutscene has played", () => second.Done, 40);
        Assert.True(line.SceneObject.ActiveInHierarchy);
        p.WalkTo("the line fight's trigger", () => line.Transform.Position, () => line.combatStarted);
        p.Release();
        p.Until("the line fight is set up", () => line.inCombat, 10);
        Assert.True(Play.Handler.Pt2Tutor!.Enabled);
        // The line fight itself has its own tests: here its enemies fall as they would to the player's shots.
        foreach (var enemy in line.combatLines.SelectMany(l => l.lineEnemies).ToArray())
        {
            enemy.GetComponent<HealScr>()!.TakeDamage(1000, true, (SceneObject?)null);
            p.Frames(2);
        }
        p.Until("the line fight ends", () => !line.inCombat, 15);
        Assert.False(Play.Handler.Pt2Tutor.Enabled);
        int saves = p.Run.Counting.Saves;
        var end = Play.Ctrl.activeCheckPoint!;
        Assert.Equal(CheckPointType.END, end.type);
        p.WalkTo("the last checkpoint", () => end.Transform.Position, () => end.isCompleted, 30);
        p.Release();
        var final = p.Scene<CtSc_3>();
        Assert.Equal(0, ends);
        p.Through("the final cutscene has played", () => ends == 1, 30);
        Assert.True(final.Ended);
        Assert.Equal(1, p.Run.Store.GetInt("Tutorial", -1));
        Assert.True(p.Run.Counting.Saves > saves);
        p.Until("the game scene loads in its city form", () => p.Run.GameSceneLoads == 2 && p.Run.InGameScene, 10);
        p.Frames(3);
        Assert.False(TutorialMissionController.Instance.IsAlive());
        Assert.False(GameController.Instance!.IsTutorial);
        Assert.NotNull(QuestKosiliCtrl.I);
        Assert.Contains(AnalyticsTexts.TutorialToGame, p.Run.Analytics.Events);
        // The level's texts in the order the player met them; the fight's input only between the cover move and the second cop.
        string[] expected =
        [
            T.LookStart, T.LookDone, T.MoveDone, T.Door, T.CombatReached, T.TargetDone, T.FirstCop, T.CoverMoveDone,
            T.ChooseCop(true), T.ButtonFire(true, true), T.HoldFire(true), T.SecondCop, T.ButtonFire(false, true),
            T.ParkingReached, T.ParkingCleared, T.Under100, T.ToGame,
        ];
        Assert.Equal(expected, p.Run.Analytics.Events.Where(e => e.StartsWith(AnalyticsTexts.TutorialPrefix, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_new_player_starts_in_the_tutorial_level_without_the_story_and_with_the_row_of_checkpoints_off()
    {
        using var p = new Play();
        var ctrl = Play.Ctrl;
        Assert.Null(QuestKosiliCtrl.I);
        Assert.True(GameController.Instance!.IsTutorial);
        Assert.Equal([0, 1, 3, 4, 6, 7], ctrl.CheckPoints.Select(c => c.Index));
        Assert.Equal(CheckPointType.END, ctrl.CheckPoints[^1].type);
        Assert.All(ctrl.CheckPoints, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.Null(ctrl.activeCheckPoint);
        Assert.True(ctrl.part1!.ActiveSelf);
        Assert.False(ctrl.part2!.ActiveSelf);
        Assert.True(Vector3.Distance(ctrl.part1.Transform.Find("Start")!.Position, Play.Player.Position) < 0.5f);
        Assert.True(Play.Handler.isLook);
        Assert.Equal("look around in search of the door", DialogViewer.I!.CurrentLine);
    }

    [Fact]
    public void The_look_and_walk_lessons_lead_to_the_door_and_the_row_guides_the_arrow_to_the_warp()
    {
        using var p = new Play();
        var events = new List<string>();
        Play.Handler.OnLooktutorialComplete += () => events.Add("look");
        Play.Handler.OnMovetutorialComplete += () => events.Add("walk");
        Play.Ctrl.eDoor += () => events.Add("door");
        Play.Ctrl.ePart2 += () => events.Add("part2:" + (Play.Ctrl.part1!.ActiveSelf ? "1" : "") + (Play.Ctrl.part2!.ActiveSelf ? "2" : ""));
        p.Frames(5);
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
        p.Release();

        p.ReachActive();
        Assert.Same(Play.Ctrl.CheckPoints[1], Play.Ctrl.activeCheckPoint);
        Assert.False(Play.Ctrl.CheckPoints[0].SceneObject.ActiveSelf);
        p.ReachActive();
        p.ReachActive();
        Assert.Equal(CameraState.FixedDirection, FreeLookCam.I.CurrentState);
        Assert.Equal(TutorialMissionController.LookBack, FreeLookCam.I.LookAtDirection);
        Assert.Equal(["look", "walk", "door"], events);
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
        Assert.DoesNotContain(CheckPointArrow.Instance!.targets, n => n.Target == Play.Ctrl.activeCheckPoint!.Transform);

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
        Assert.Equal(["target", "one", "move", "end", "two"], events);
        Assert.Contains(CheckPointArrow.Instance.targets, n => n.Target == Play.Ctrl.activeCheckPoint!.Transform);
        p.Run.Host.Jump(2.1);
        p.Frames(2);
        Assert.False(fight.inCombat);
        Assert.Equal(CameraState.HANDLE, FreeLookCam.I!.CurrentState);
        Assert.True(Play.Handler.combatTutorialEnd);
        Assert.True(Play.Handler.joy!.ActiveSelf);

        var parts = new List<string>();
        Play.Ctrl.ePart2 += () => parts.Add((Play.Ctrl.part1!.ActiveSelf ? "1" : "") + (Play.Ctrl.part2!.ActiveSelf ? "2" : ""));
        p.ReachActive();
        p.ReachActive();
        p.Release();
        var warp = Play.Ctrl.WarpGO!.Transform;
        Assert.True(Vector3.Distance(warp.Position, Play.Player.Position) < 0.3f);
        Assert.Equal(["2"], parts);
        Assert.Equal(CheckPointType.END, Play.Ctrl.activeCheckPoint!.type);
        Assert.Contains(CheckPointArrow.Instance.targets, n => n.Target == Play.Ctrl.activeCheckPoint.Transform);
    }

    [Fact]
    public void Restart_from_the_pause_screen_brings_the_level_back_with_a_live_controller_in_Instance()
    {
        using var p = new Play();
        p.LookLesson();
        var old = Play.Ctrl;
        int saves = p.Run.Counting.Saves;
        p.Press(KeyCode.Escape);
        p.Tap(GameText.Get("tutorial.restart"));
        p.Until("the game scene loads again", () => p.Run.GameSceneLoads == 2 && p.Run.InGameScene, 10);
        p.Frames(3);
        Assert.True(p.Run.Counting.Saves > saves);
        Assert.Equal(0, p.Run.Store.GetInt("Tutorial", -1));
        Assert.False(old.IsAlive());
        Assert.True(Play.Ctrl.IsAlive());
        Assert.False(Play.Handler.looktutorialComplete);
        // The cover fights reach the live arrow through Instance.
        Play.Ctrl.activeCheckPoint = Play.Ctrl.CheckPoints[0];
        Play.Ctrl.ActiveArrow(true);
        Assert.Contains(CheckPointArrow.Instance!.targets, n => n.Target == Play.Ctrl.CheckPoints[0].Transform);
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
        Assert.Contains(AnalyticsTexts.TutorialSkipped, p.Run.Analytics.Events);
        p.Until("the level ends", () => ended == 1, 1);
        Assert.Equal(1, p.Run.Store.GetInt("Tutorial", -1));
        p.Until("the game scene loads again", () => p.Run.GameSceneLoads == 2 && p.Run.InGameScene, 10);
        p.Frames(3);
        Assert.False(TutorialMissionController.Instance.IsAlive());
        Assert.NotNull(QuestKosiliCtrl.I);
        Assert.Contains(AnalyticsTexts.TutorialToGame, p.Run.Analytics.Events);
    }
}
