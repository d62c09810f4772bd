/*
 * Drives the fade, the pause screen, the loading panel and the game menu, and checks what they
 * show and call back. The first class starts a world without booting the game, its helpers build
 * just the piece of interface a test needs, and the tests then advance the world frame by frame.
 * The screen is reset around each test, and tests that change the time scale by hand set it back
 * to 1. The second class runs the whole game to check the way out to the menu.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Interface;

public class ScreensTests : IDisposable
{
    private readonly GameRun run = new(boot: false);

    public ScreensTests()
    {
        Screen.Reset();
        new SceneObject("Clock").AddComponent<TmngrScr>();
        run.Frames(1);
    }

    public void Dispose() { run.Dispose(); Screen.Reset(); }

    private BlackColScr Fader()
    {
        var c = Canvas.Create("UI", new Vector2(1280, 720));
        var img = UiBuild.Image("Black", c.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10), Color.Black);
        // The object stays off while the fader is added and given its Image, so the component has
        // its picture by the time it becomes active.
        img.SceneObject.SetActive(false);
        var f = img.SceneObject.AddComponent<BlackColScr>();
        f.Image = img;
        f.SceneObject.SetActive(true);
        return f;
    }

    [Fact]
    public void ZeroTimeFadesEndAtOnce()
    {
        var f = Fader();
        int wrecks = 0, done = 0;
        BlackColScr.ClearWrecks = () => wrecks++;
        Assert.False(f.Image!.Enabled);
        f.Show(0, () => done++, false);
        Assert.True(f.Image.Enabled);
        Assert.Equal(Color.Black, f.Image.Color);
        Assert.Equal((1, 1, 0), (wrecks, done, f.stN));
        f.ShowAndHide(0, null, false);
        Assert.True(f.Image.Enabled);
        f.Hide(0, null, false);
        Assert.False(f.Image.Enabled);
        Assert.Equal(3, wrecks);
    }

    [Fact]
    public void OneFadeAtATimeUnlessForced()
    {
        var f = Fader();
        var log = new List<string>();
        f.Show(1f, () => log.Add("show"), false);
        run.Frames(10);
        // Ten frames into a show of 60, an unforced hide is dropped together with its callback,
        // and stN stays 1, the value for a running show.
        f.Hide(1f, () => log.Add("dropped"), false);
        Assert.Equal(1, f.stN);
        // Forced, the hide first ends the show, whose callback runs at once, and then starts
        // itself with stN 2. The 70 frames below outlast its 1 s.
        f.Hide(1f, () => log.Add("hide"), true);
        Assert.Equal(["show"], log);
        Assert.Equal(2, f.stN);
        run.Frames(70);
        Assert.Equal(["show", "hide"], log);
        Assert.False(f.Image!.Enabled);
        // A forced request whose ended fade's callback starts a new one is dropped.
        f.Show(1f, () => f.Show(1f, () => log.Add("chained"), false), false);
        // Ending the outer show runs its callback, which starts the inner one. That fade now holds
        // the fader, so stN is 1 and "lost" is not logged.
        f.Hide(1f, () => log.Add("lost"), true);
        Assert.Equal(1, f.stN);
        run.Frames(70);
        Assert.Equal(["show", "hide", "chained"], log);
    }

    [Fact]
    public void FadeRunsOnGameTime()
    {
        var f = Fader();
        bool done = false;
        TmngrScr.SetScaleTime(0.5f);
        f.Show(1f, () => done = true, false);
        run.Frames(100); // 1.67 s real, 0.83 s of game time
        Assert.False(done);
        // 130 frames in all are 2.17 s real and 1.08 s of game time, just past the fade's 1 s.
        run.Frames(30);
        Assert.True(done);
        TmngrScr.SetScaleTime(1f);
    }

    /// <summary>
    /// The three elements are made before Init, and their ids 0 to 2 follow the order of making.
    /// The panel is inactive at first, like a closed pause screen.
    /// </summary>
    private (UIPausePanel pause, IPanelElementUI[] els) PauseScreen()
    {
        new SceneObject("GameController").AddComponent<GameController>();
        var c = Canvas.Create("UI", new Vector2(1280, 720));
        var p = UiBuild.Stretch("Pause", c.Transform).SceneObject;
        var els = Enumerable.Range(0, 3).Select(i => UiBuild.Stretch("E" + i, p.Transform).SceneObject.AddComponent<IPanelElementUI>()).ToArray();
        p.SetActive(false);
        var pause = p.AddComponent<UIPausePanel>();
        pause.Init();
        run.Frames(1);
        return (pause, els);
    }

    [Fact]
    public void PanelBaseActsOnlyOnChange()
    {
        var el = new SceneObject("P").AddComponent<IPanelElementUI>();
        el.ID = 4;
        var seen = new List<(int, bool)>();
        el.OnActive += (i, s) => seen.Add((i, s));
        // The first call counts as a change even though it passes false; the repeated true is what
        // gets swallowed.
        el.Active(false);
        el.Active(true);
        el.Active(true);
        Assert.Equal([(4, false), (4, true)], seen);
    }

    [Fact]
    public void PauseScreenShowsOneElementAtATimeAndPausesTheGame()
    {
        var (pause, els) = PauseScreen();
        Assert.All(els, e => Assert.False(e.SceneObject.ActiveSelf));
        var log = new List<(int, bool)>();
        pause.Activity += (i, s) => log.Add((i, s));
        pause.ActivePanelByID(0, true);
        Assert.True(GameController.Paused);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.True(pause.SceneObject.ActiveSelf);
        // Opening 2 over 0 reports the closing of 0 first, and the game stays paused across the
        // switch. Asking for 2 again reports nothing.
        pause.ActivePanelByID(2, true);
        Assert.Equal([(0, true), (0, false), (2, true)], log);
        Assert.False(els[0].SceneObject.ActiveSelf);
        Assert.True(GameController.Paused);
        pause.ActivePanelByID(2, true);
        Assert.Equal(3, log.Count);
        // Closing an element that is not the open one closes the screen, while the open one stays visible.
        pause.ActivePanelByID(1, true);
        log.Clear();
        // Switched on directly, not through the screen, so 0 and 1 are both on and the screen
        // names 0 as the open one. Closing 1 still ends the pause.
        els[0].Active(true);
        log.Clear();
        Assert.Equal(0, pause.GetActiveElement());
        pause.ShowPausePanel(1, false);
        Assert.Equal([(1, false)], log);
        Assert.False(GameController.Paused);
        Assert.Equal(-1, pause.GetActiveElement());
        Assert.True(els[0].SceneObject.ActiveSelf);
        // Ids run from 0 to 2 here, so -1 and 3 open nothing and time keeps running.
        pause.ActivePanelByID(-1, true);
        pause.ActivePanelByID(3, true);
        Assert.Equal(1f, Clock.TimeScale);
    }

    [Fact]
    public void EscapeOpensAndClosesThePauseMenu()
    {
        var (pause, _) = PauseScreen();
        new SceneObject("Keys").AddComponent<PauseKey>();
        // One press is two ticks, key down and then key up. BeginFrame precedes each change so
        // that the key's edge belongs to the tick that follows.
        void Press() { Input.BeginFrame(); Input.SetKey(KeyCode.Escape, true); run.World.Tick(1 / 60.0); Input.BeginFrame(); Input.SetKey(KeyCode.Escape, false); run.World.Tick(1 / 60.0); }
        Press();
        Assert.Equal(0, pause.GetActiveElement());
        Assert.True(GameController.Paused);
        Press();
        Assert.Equal(-1, pause.GetActiveElement());
        Assert.False(GameController.Paused);
    }

    private UIPanelLoading Loading(out Func<float> setProgressHolder)
    {
        var c = Canvas.Create("UI", new Vector2(1280, 720));
        var panel = Game.LoadingPanel.Build();
        panel.Transform.SetParent(c.Transform, false);
        setProgressHolder = () => 0;
        return panel.GetComponent<UIPanelLoading>()!;
    }

    [Fact]
    public void LoadingBarNeverGoesBackAndShowsNinetyNineAtTheEnd()
    {
        var load = SlowLoad();
        var panel = Loading(out _);
        panel.StartLoading(load, true, false);
        SetProgress(load, 0.5f);
        run.Frames(1);
        Assert.StartsWith("50%", panel.LoadPercent!.Content);
        SetProgress(load, 0.3f);
        run.Frames(1);
        Assert.Equal(0.5f, panel.LoadSlider!.Value);
        // A load at 0.9 is shown as 99%, with the slider at 0.99 and not at 0.9.
        SetProgress(load, 0.9f);
        run.Frames(1);
        Assert.StartsWith("99%", panel.LoadPercent.Content);
        Assert.Equal(0.99f, panel.LoadSlider.Value);
        Assert.False(panel.LoadText!.Enabled);
        // The bar runs on real time, also during a pause.
        TmngrScr.SetScaleTime(0f);
        panel.StartLoading(load, true, true);
        Assert.True(panel.LoadText.Enabled);
        run.Frames(1);
        Assert.StartsWith("99%", panel.LoadPercent.Content);
        TmngrScr.SetScaleTime(1f);
    }

    [Fact]
    public void DotsCycleEveryHalfSecond()
    {
        var load = SlowLoad();
        var panel = Loading(out _);
        panel.StartLoading(load, true, false);
        var seen = new List<string>();
        // Each sample falls 0.1 s after a step: one dot after 0.5 s, two after 1 s, three after
        // 1.5 s, and none after 2 s, where the cycle starts over.
        foreach (var seconds in new[] { 0.6, 1.1, 1.6, 2.1 })
        {
            while (run.World.Clock.UnscaledTime < seconds + 0.001 + Elapsed0) run.Frames(1);
            seen.Add(panel.LoadPercent!.Content);
        }
        Assert.Equal(["0%.", "0%..", "0%...", "0%"], seen);
    }

    /// <summary>
    /// One frame, the time the constructor's run.Frames(1) has put on the clock before a test
    /// starts its loading.
    /// </summary>
    private readonly float Elapsed0 = 1 / 60f;

    private SceneLoad SlowLoad()
    {
        // The scene's loader yields without end, so the load cannot complete while a test is
        // watching the panel.
        run.World.Scenes.Register(7, "Slow", _ => Forever());
        return run.World.Scenes.LoadAsync(7)!;
        static IEnumerable<float> Forever() { while (true) yield return 0f; }
    }

    private static void SetProgress(SceneLoad load, float p) =>
        typeof(SceneLoad).GetProperty(nameof(SceneLoad.Progress))!.SetValue(load, p);

    [Fact]
    public void ResetDataClearsTheView()
    {
        var load = SlowLoad();
        var panel = Loading(out _);
        panel.StartLoading(load, true, true);
        SetProgress(load, 0.4f);
        run.Frames(2);
        // Switching the panel off is what clears it; the test calls no reset by hand.
        panel.SceneObject.SetActive(false);
        Assert.Equal("", panel.LoadPercent!.Content);
        Assert.Equal(0f, panel.LoadSlider!.Value);
        Assert.False(panel.LoadText!.Enabled);
        Assert.Null(panel.Async);
        panel.StartLoading(null, true, true);
        Assert.False(panel.IsUpdating);
    }
}

public class GameMenuTests
{
    [Fact]
    public void LeavingToTheMenuSavesBeforeTheLoadAndMoneyViewsJoinTheirParent()
    {
        using var run = new GameRun();
        run.RunToGame();
        var menu = GameMenu.Instance!;
        Assert.NotNull(menu.PausePanel);
        Assert.Same(menu.PausePanel, UIPausePanel.I);
        var view = UiBuild.Rect("Money", menu.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10));
        view.LocalScale = new Vector3(3, 3, 3);
        // A null view must be accepted without a throw. The real one comes with scale 3, so that
        // the reset to 1 shows.
        menu.SetParentTakenMoneyView(null);
        menu.SetParentTakenMoneyView(view);
        Assert.Same(menu.ParentTakenMoneyView, view.Parent);
        Assert.Equal(Vector3.One, view.LocalScale);

        StaticData.PD.Money = 4321;
        int loadsBefore = run.MenuSceneLoads;
        // Checks the store at the moment a scene has loaded; the check after OnMenu shows that the
        // money was there before any further frame ran.
        run.World.Scenes.SceneLoaded += _ => Assert.Equal("4321", run.Store.GetString("Money"));
        menu.OnMenu();
        Assert.Equal("4321", run.Store.GetString("Money"));
        run.Frames(3);
        Assert.Equal(loadsBefore + 1, run.MenuSceneLoads);
    }
}
