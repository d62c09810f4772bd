using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Cover;

/// <summary>The real game scene with the tutorial's second part, the player warped to its start: the line fight's rig for the tests.</summary>
internal sealed class LineFight : IDisposable
{
    public readonly GameRun Run;
    public readonly CoverSysScr Fight;

    public LineFight(bool fullCity = false)
    {
        Run = new GameRun(fullCity: fullCity, freshDevices: true);
        try
        {
            Screen.Width = 1280;
            Screen.Height = 720;
            Run.World.Services.Set(new TutorialLevelRequest());
            Run.RunToGame();
            Fight = SceneObject.FindObjectOfType<CoverSysScr>() ?? throw new InvalidOperationException("no line fight in the scene");
            CoverLineDemo.WarpTo(Player, Fight.Transform.Parent!.Find("WarpPoint")!);
            Frame();
        }
        catch { Run.Dispose(); throw; }
    }

    public Transform Player => PlScrN.Info!.TF;
    public CoverControlTouchPad Pad => Fight.tpad!;
    public EnStrangerScr[] Enemies(int line) => Fight.combatLines[line].lineEnemies;

    public void Frame(Action? feed = null)
    {
        Input.BeginFrame();
        feed?.Invoke();
        Run.Frames(1);
    }

    public void Frames(int n, Action? feed = null)
    {
        for (int i = 0; i < n; i++) Frame(feed);
    }

    public int Until(string what, Func<bool> condition, double seconds, Action? feed = null) =>
        Run.Until(what, condition, seconds, () => Frame(feed));

    /// <summary>Walks in with W held until the fight has begun, then waits for the player to reach his first cover.</summary>
    public void Enter()
    {
        Until("the player walks into the fight's trigger", () => Fight.combatStarted, 8, () => Input.SetKey(KeyCode.W, true));
        Frame(() => Input.SetKey(KeyCode.W, false));
        InCover();
    }

    public void InCover() => Until("the player is behind his cover point", () => Fight.inCombat && !Fight.running, 10);

    /// <summary>Game time in long frames, with whatever keys are held kept held.</summary>
    public void Jump(double seconds)
    {
        Input.BeginFrame();
        Run.Host.Jump(seconds);
    }

    public static void Kill(EnStrangerScr enemy) => enemy.GetComponent<HealScr>()!.TakeDamage(1000, true, (SceneObject?)null);

    public int Index => Fight.GetCoverIndex();

    /// <summary>An arrow key tapped, and the walk it starts (if any) played out.</summary>
    public void Swipe(KeyCode arrow)
    {
        Key(arrow);
        if (Fight.running) InCover();
    }

    /// <summary>F held for a few frames: whether the player stepped out.</summary>
    public bool HoldShoot(int frames = 6)
    {
        Frames(frames, () => Input.SetKey(KeyCode.F, true));
        bool out_ = Fight.outOfCover;
        Frame(() => Input.SetKey(KeyCode.F, false));
        Frames(3);
        return out_;
    }

    /// <summary>A point of the yard's sky, where a tap meets nothing.</summary>
    public Vector2 Sky => new(640f, 700f);

    public void Key(KeyCode k)
    {
        Frame(() => Input.SetKey(k, true));
        Frame(() => Input.SetKey(k, false));
        Frame();
    }

    /// <summary>A short tap of finger 0 at a screen point.</summary>
    public void Tap(Vector2 at)
    {
        Frame(() => Input.SetFinger(0, at));
        Frame(() => Input.ReleaseFinger(0));
        Frame();
    }

    public Vector2 OnScreen(Vector3 world)
    {
        var p = Fight.TPCam!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void TapEnemy(EnStrangerScr enemy) => Tap(OnScreen(enemy.targetPos!.Position));

    public void Dispose() => Run.Dispose();
}
