/*
 * Drives the game through GameRun and checks what happens as scenes change: first launch, trips to
 * the menu, restarts, pausing, the hand-over from the tutorial, quitting and failed loads. Most
 * tests run to the game scene, act, then advance frames until a new GameController stands in place
 * of the old one. The store, the load counters, the reports and the analytics events kept by the
 * run show the result. The two localized text tests skip the boot and use a single label.
 */
using Engine;

namespace Game.Tests.Framework;

public class SceneFlowTests
{
    [Fact]
    public void First_launch_writes_tutorial_reads_defaults_and_loads_the_game_once()
    {
        using var run = new GameRun();
        Assert.False(run.Store.HasKey("Tutorial"));
        run.RunToGame();

        // The fallback of -1 tells a written 0 from a key that is still missing.
        Assert.Equal(0, run.Store.GetInt("Tutorial", -1));
        Assert.Equal(1, run.GameSceneLoads);
        Assert.Equal(Application.Version, run.Store.GetString("VersionGame"));
        Assert.Equal(100, StaticData.PD.CurrentHealth);
        Assert.Equal(1f, StaticData.PD.Music);
        Assert.Equal(new[] { -1, -1, -1, -1 }, StaticData.PD.ClothesOnHero.Values);
        Assert.Empty(StaticData.PD.CompletedMissions);
        Assert.Empty(StaticData.PD.AvailableObjects);
        Assert.NotNull(TimCtrlN.Instance);
        Assert.NotNull(SavDatCtrlN.I);
        Assert.Empty(run.Reports);

        // Frames go on after the scene is up, so a second load that starts late would be counted
        // too.
        run.Frames(120);
        Assert.Equal(1, run.GameSceneLoads);
    }

    [Fact]
    public void Returning_to_the_menu_twice_binds_the_store_once_and_loads_the_game_once_per_visit()
    {
        using var run = new GameRun();
        run.RunToGame();
        for (int visit = 1; visit <= 2; visit++)
        {
            StaticData.SavePlayerData();
            SceneLoadAnalytics.SceneLoad(SceneLoadAnalytics.MenuScene);
            // Build index 1 is the menu scene. Waiting for it makes sure the old game scene has
            // been left before the run heads for the game again.
            run.Host.RunUntil(() => run.World.Scenes.Active.BuildIndex == 1, 10);
            run.RunToGame();
            // The first run already loaded the game once, so visit 1 gives 2 and visit 2 gives 3.
            Assert.Equal(1 + visit, run.GameSceneLoads);
            run.Frames(30);
            Assert.Equal(1 + visit, run.GameSceneLoads);
        }
        Assert.Equal(3, run.MenuSceneLoads); // the first visit and two returns

        // Counted as a difference, since the visits have saved already. A store bound again on
        // each return would show here as more than one save for one call.
        int before = run.Counting.Saves;
        StaticData.SavePlayerData();
        Assert.Equal(before + 1, run.Counting.Saves);
    }

    [Fact]
    public void Pausing_twice_raises_once_and_resuming_restores_the_scale_from_before()
    {
        using var run = new GameRun();
        run.RunToGame();
        var raised = new List<bool>();
        GameController.SetPause += raised.Add;

        // A scale other than 1 shows that resuming brings back the earlier value and does not just
        // reset to normal speed.
        TmngrScr.SetScaleTime(0.5f);
        run.Frames(1);
        GameController.Pause(true);
        // The scale is already 0 here. If this call stored it again, resuming would restore 0 and
        // the game would stay frozen.
        GameController.Pause(true);
        Assert.Equal(new[] { true }, raised);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.True(GameController.Paused);

        GameController.Pause(false);
        Assert.Equal(new[] { true, false }, raised);
        Assert.Equal(0.5f, Clock.TimeScale);
    }

    [Fact]
    public void Restart_saves_shows_the_loading_panel_and_keeps_player_data_in_memory()
    {
        using var run = new GameRun();
        run.RunToGame();
        StaticData.PD.Money = 777;
        StaticData.PD.OpenWeapons[3] = 1;
        // Kept for comparison: the reload is over only when Instance is alive and is a different
        // object from this one.
        var oldController = GameController.Instance;

        GameController.Instance!.RESTART();
        Assert.Equal("777", run.Store.GetString("Money"));
        // Looked up before any frame runs, so the panel and its load operation must be there as
        // soon as RESTART returns.
        var panel = GameMenu.Instance!.CanvasRoot!.GetComponentInChildren<UIPanelLoading>();
        Assert.NotNull(panel);
        Assert.NotNull(panel!.Operation);

        Assert.True(run.Host.RunUntil(() => GameController.Instance && !ReferenceEquals(GameController.Instance, oldController), 100));
        run.Frames(2);
        Assert.Equal(2, run.GameSceneLoads);
        // The changed values have to outlive the scene, since the new one reads the same player
        // data.
        Assert.Equal(777, StaticData.PD.Money);
        Assert.Equal(1, StaticData.PD.OpenWeapons[3]);
        Assert.False(GameController.Paused);
    }

    [Fact]
    public void Ten_game_scene_loads_leave_exactly_one_clock()
    {
        using var run = new GameRun();
        run.RunToGame();
        // Nine restarts on top of the first load make ten. Each waits for a new controller, so no
        // restart is asked for while the last load is still under way.
        for (int i = 0; i < 9; i++)
        {
            var old = GameController.Instance;
            old!.RESTART();
            run.Host.RunUntil(() => GameController.Instance && !ReferenceEquals(GameController.Instance, old), 100);
            run.Frames(1);
        }
        Assert.Equal(10, run.GameSceneLoads);
        Assert.Single(SceneObject.FindObjectsOfType<TmngrScr>());
        Assert.True(TmngrScr.IsCreate);
        Assert.True(TmngrScr.TimeUnscaleTime > 0f);
    }

    [Fact]
    public void The_game_scene_after_the_tutorial_sees_the_hand_over_once()
    {
        using var run = new GameRun();
        run.RunToGame();
        // Alpha 0 means no car colour was handed over; the test reads only this channel to tell
        // the two states apart.
        Assert.Equal(0f, StaticData.TutorialCarColor.A);

        StaticData.ChangeTutorialOnGame = true;
        var old = GameController.Instance;
        old!.RESTART();
        run.Host.RunUntil(() => GameController.Instance && !ReferenceEquals(GameController.Instance, old), 100);
        run.Frames(1);
        Assert.Equal(1f, StaticData.TutorialCarColor.A);
        // The flag is used up by the load that reads it, which is why the next restart gives alpha
        // 0 again.
        Assert.False(StaticData.ChangeTutorialOnGame);
        Assert.Contains("从教程阶段到游戏关卡的过渡已完成", run.Analytics.Events);

        old = GameController.Instance;
        old!.RESTART();
        run.Host.RunUntil(() => GameController.Instance && !ReferenceEquals(GameController.Instance, old), 100);
        run.Frames(1);
        Assert.Equal(0f, StaticData.TutorialCarColor.A);
    }

    [Fact]
    public void Quitting_saves()
    {
        using var run = new GameRun();
        run.RunToGame();
        StaticData.PD.Money = 42;
        // Nothing is saved by hand here, so the stored 42 can only come from the quit itself.
        run.World.RunQuit();
        Assert.Equal("42", run.Store.GetString("Money"));
    }

    [Fact]
    public void A_failed_load_can_go_back_to_the_menu_panel()
    {
        using var run = new GameRun();
        run.Host.RunUntil(() => SceneObject.FindObjectOfType<MenuScrN>() is not null, 10);
        var menu = SceneObject.FindObjectOfType<MenuScrN>()!;
        run.Frames(1);
        // No load has failed in this test; the call is made directly, and what counts is that the
        // two panels swap and the event is logged.
        menu.BackMenuIfFailLoad();
        Assert.True(menu.MenuPanel!.ActiveSelf);
        Assert.False(menu.LoadingPanel!.SceneObject.ActiveSelf);
        Assert.Contains("Возвращение в меню при ошибке загрузки", run.Analytics.Events);
    }

    [Fact]
    public void Home_with_an_unknown_scene_name_reports_and_stays()
    {
        using var run = new GameRun();
        run.ExpectReport("no scene named 42");
        run.RunToGame();
        var home = new SceneObject("Home").AddComponent<homeSrc>();
        // The stored level is 41 and the report names 42: the scene asked for is one above the
        // level. The active scene must stay at build index 2, the game.
        run.Store.SetInt("Level", 41);
        home.n();
        run.Frames(3);
        Assert.Equal(2, run.World.Scenes.Active.BuildIndex);
        Assert.Contains(run.Reports, r => r.Contains("42"));
    }

    [Fact]
    public void The_spinner_turns_at_time_scale_zero()
    {
        using var run = new GameRun();
        run.RunToGame();
        var spinner = new SceneObject("Spin").AddComponent<LoadPrgrsN>();
        GameController.Pause(true);
        run.Frames(30);
        // About 90 degrees in 30 frames is 3 degrees a frame. With the clock stopped, a spinner
        // driven by scaled time would still be at 0.
        Assert.InRange(spinner.Transform.EulerAngles.Z, 89f, 91f);
        spinner.GoLoading = false;
        Assert.False(spinner.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Restart_without_a_canvas_still_loads_the_game_scene()
    {
        using var run = new GameRun();
        run.RunToGame();
        // The loading panel goes under the menu's canvas, so with the menu gone the restart has
        // nowhere to show it and must load all the same.
        EngineObject.DestroyImmediate(GameMenu.Instance!.SceneObject);
        var old = GameController.Instance;
        old!.RESTART();
        Assert.True(run.Host.RunUntil(() => GameController.Instance && !ReferenceEquals(GameController.Instance, old), 100));
        Assert.Equal(2, run.GameSceneLoads);
    }

    [Theory]
    [InlineData(true, "Играть")]
    [InlineData(false, "Play")]
    public void A_localized_text_picks_its_language_and_removes_itself(bool russian, string expected)
    {
        using var run = new GameRun(boot: false);
        StaticData.RUL = russian;
        var go = new SceneObject("Label");
        // Inactive while the texts are filled in, so the component finds both of them when it
        // wakes.
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        var loc = go.AddComponent<TxtLocalize>();
        // The Russian text comes first and the English second; RUL picks between them.
        loc.RuEn = ["Играть", "Play"];
        go.SetActive(true);
        run.Frames(1);
        Assert.Equal(expected, text.Content);
        // Only the component goes; the label keeps the chosen text.
        Assert.Null(go.GetComponent<TxtLocalize>());
    }

    [Fact]
    public void A_localized_text_without_two_texts_logs_and_leaves_the_text()
    {
        using var run = new GameRun(boot: false);
        var logged = new List<string>();
        Log.Listener listener = (_, msg, _) => logged.Add(msg);
        Log.AddListener(listener);
        // The log is shared beyond this run, so the listener is taken off even when an assertion
        // fails.
        try
        {
            var go = new SceneObject("Label");
            go.SetActive(false);
            var text = go.AddComponent<Text>();
            text.Content = "keep";
            go.AddComponent<TxtLocalize>().RuEn = ["one"];
            go.SetActive(true);
            run.Frames(1);
            Assert.Equal("keep", text.Content);
        }
        finally { Log.RemoveListener(listener); }
        // The message speaks of null, but an array with a single text leads to it as well.
        Assert.Contains("TextLocation error: RuEn is null", logged);
    }
}
