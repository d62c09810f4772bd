using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Tutorial;

/// <summary>
/// A scripted player of the tutorial level on a <see cref="GameRun"/> that presents it: every step is desktop input
/// (keys, the mouse as finger 0, the right-button drag of the look pad), decided from what the screen shows (the
/// lesson, the active checkpoint, the hints, the enemies). The cutscenes are waited out with game time jumped.
/// <see cref="PlayToCity"/> plays the whole level from its first frame to the city.
/// </summary>
public sealed class TutorialPlaythrough(GameRun run)
{
    public GameRun Run { get; } = run;

    public static TutorialMissionController Ctrl => TutorialMissionController.Instance!;
    public static TutHandlerScr Handler => TutHandlerScr.I!;
    public static Transform Player => PlScrN.Info!.TF;

    /// <summary>
    /// Runs after every frame and jump: what closes the notices a lost network puts up over the level, when the run
    /// has it switched off.
    /// </summary>
    public Action? AfterFrame;

    /// <summary>The whole tutorial, from the game scene's first frames in the level to the game scene loaded in its city form.</summary>
    public static void PlayToCity(GameRun run, Action? afterFrame = null)
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        var p = new TutorialPlaythrough(run) { AfterFrame = afterFrame };
        int loads = run.GameSceneLoads;
        p.ToTheFight();
        p.FightThrough();
        p.ToTheSecondPart();
        p.SecondFight();
        p.ToTheEnd();
        p.Until("the game scene loads in its city form", () => run.GameSceneLoads == loads + 1 && run.InGameScene, 20);
        p.Frames(3);
    }

    public T Scene<T>() where T : Component =>
        Run.World.Scenes.Active.GetRootObjects().SelectMany(o => o.GetComponentsInChildren<T>(true)).Single();

    public void Frame(Action? feed = null)
    {
        Input.BeginFrame();
        feed?.Invoke();
        Run.Frames(1);
        AfterFrame?.Invoke();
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
            AfterFrame?.Invoke();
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

    public void Release() => Frame(() => { foreach (var k in new[] { KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.F }) Input.SetKey(k, false); });

    /// <summary>The intro's security-camera part, up to the look lesson.</summary>
    public void IntroPart1() => Through("the intro's first part hands over to the look lesson", () => Handler.isLook && Handler.Enabled, 40);

    /// <summary>The look lesson turned through, then the intro's second part, up to the walk lesson.</summary>
    public void LookLesson()
    {
        Drag(-360f);
        Until("the look lesson is done", () => Handler.looktutorialComplete, 3);
        Through("the intro's second part hands over to the walk lesson", () => Handler.imageUp, 40);
    }

    public void WalkLesson()
    {
        WalkTo("the first walk point", () => Handler.checkPointWalk1!.Position, () => Handler.walkTutorialP1Complete);
        WalkTo("the second walk point", () => Handler.checkPointWalk2!.Position, () => Handler.walkTutorialP2Complete);
    }

    /// <summary>Walks into the active checkpoint until the row has moved on past it.</summary>
    public void ReachActive(double seconds = 20)
    {
        var point = Ctrl.activeCheckPoint!;
        WalkTo("checkpoint " + point.Index, () => point.Transform.Position, () => point.isCompleted, seconds);
    }

    public void Press(KeyCode key)
    {
        Frame(() => Input.SetKey(key, true));
        Frame(() => Input.SetKey(key, false));
    }

    /// <summary>A click (finger 0) at a point of the world, as the fight's camera shows it.</summary>
    public void TapAt(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        var at = new Vector2(s.X, s.Y);
        Frame(() => Input.SetFinger(0, at));
        Frame(() => Input.ReleaseFinger(0));
        Frame();
    }

    public void TapAt(Vector3 world) => TapAt(TutorialCoverSystem.I!.TPCam!, world);

    /// <summary>F held until the enemy falls.</summary>
    public void ShootDown(Func<bool> dead, double seconds = 30) =>
        Until("the selected enemy falls", dead, seconds, () => Input.SetKey(KeyCode.F, true));

    /// <summary>The start of the level to the scripted fight's trigger, as a player would walk it.</summary>
    public void ToTheFight()
    {
        IntroPart1();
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
        ShootDown(enemies[1].IsDead);
        Frame(() => Input.SetKey(KeyCode.F, false));
        Press(KeyCode.LeftArrow);
        Until("the player is behind his next cover", () => !fight.running, 10);
        TapAt(enemies[0].targetPos!.Position);
        ShootDown(enemies[0].IsDead);
        Frame(() => Input.SetKey(KeyCode.F, false));
        Until("the controls are back after the fight", () => !fight.inCombat, 5);
        Frames(2);
    }

    /// <summary>The two checkpoints to the warp, then the second part's cutscene waited out.</summary>
    public void ToTheSecondPart()
    {
        ReachActive();
        ReachActive();
        Release();
        var second = Scene<CtSc_2>();
        Through("the second part's cutscene has played", () => second.Done, 40);
    }

    /// <summary>
    /// The line fight as its hints ask: walked into, then at each cover an enemy of the line clicked and shot with F
    /// held, and the arrow key pressed that the move hint shows when no enemy is left to pick from there.
    /// </summary>
    public void SecondFight()
    {
        var line = Scene<CoverSysScr>();
        var hints = Handler.Pt2Tutor!;
        WalkTo("the line fight's trigger", () => line.Transform.Position, () => line.combatStarted);
        Release();
        Until("the line fight is set up", () => line.inCombat && !line.running, 15);
        double start = Clock.Time;
        while (line.inCombat)
        {
            Assert.True(Clock.Time - start < 180, $"the line fight did not end: line {line.currentLineIndex}, cover {line.currentCoverIndex}, an enemy picked: {line.IsEnemySelected()}");
            if (line.running)
            {
                Frame();
                continue;
            }
            if (!line.IsEnemySelected())
            {
                var alive = line.combatLines[line.currentLineIndex].lineEnemies.Where(e => !e.IsDead()).OrderByDescending(e => e.highlighted).ToArray();
                foreach (var enemy in alive)
                {
                    TapAt(line.TPCam!, enemy.targetPos!.Position);
                    if (line.IsEnemySelected() || !line.inCombat) break;
                }
                if (line.IsEnemySelected() || !line.inCombat) continue;
                if (hints.left) Press(KeyCode.LeftArrow);
                else if (hints.right) Press(KeyCode.RightArrow);
                else Frame();
                continue;
            }
            var target = line.selectedEnemy!.GetComponent<EnStrangerScr>()!;
            ShootDown(() => target.IsDead() || !line.IsEnemySelected(), 30);
            Frame(() => Input.SetKey(KeyCode.F, false));
        }
        Frames(2);
    }

    /// <summary>The last checkpoint, then the final cutscene waited out to the level's end.</summary>
    public void ToTheEnd()
    {
        var end = Ctrl.activeCheckPoint!;
        WalkTo("the last checkpoint", () => end.Transform.Position, () => end.isCompleted, 30);
        Release();
        var final = Scene<CtSc_3>();
        Through("the final cutscene has played", () => final.Ended, 40);
    }
}
