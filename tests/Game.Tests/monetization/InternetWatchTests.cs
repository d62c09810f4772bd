using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Monetization;

public class InternetWatchTests
{
    /// <summary>A source whose every draw is the lowest or the highest it may give.</summary>
    private sealed class EdgeRandom(bool high) : Random
    {
        public override int Next(int maxValue) => high ? maxValue - 1 : 0;
    }

    private static GameRun OnGame(bool reachable, Action<GameRun>? before = null)
    {
        var run = new GameRun(boot: false, freshDevices: true);
        run.World.Services.Set<INetworkReachability>(new FixedReachability(reachable));
        before?.Invoke(run);
        GameEntry.Install(run.World);
        try { run.RunToGame(); }
        catch { run.Dispose(); throw; }
        return run;
    }

    [Theory]
    [InlineData(false, 180f, 25f)]
    [InlineData(true, 301f, 31f)]
    public void Pacing_draws_hold_both_ends_and_the_countdowns_run_on_game_time(bool high, float longDraw, float shortDraw)
    {
        using var run = OnGame(true);
        var ad = AdGenerator.I!;
        ad.Rng = new EdgeRandom(high);
        ad.OnShowAnyAD();
        Assert.False(ad.isCanShow);
        Assert.Equal(longDraw, ad.timerForRandomAD, 3);
        Assert.Equal(shortDraw, ad.timer, 3);

        run.Host.Jump(shortDraw + 1f);
        Assert.True(ad.isCanShow);
        Assert.True(ad.timer <= 0f);
        Assert.Equal(longDraw - shortDraw - 1f, ad.timerForRandomAD, 0);
        // The hook answers true whatever the pacing says.
        Assert.True(AdGenerator.ShowAnyAD(false, -1));
        Assert.True(AdGenerator.ShowAnyAD(true, 1));

        // Stopped game time stops both countdowns.
        ad.OnShowAnyAD();
        float left = ad.timer;
        TmngrScr.SetScaleTime(0f);
        run.Host.JumpReal(5);
        Assert.Equal(left, ad.timer);
        TmngrScr.SetScaleTime(1f);
    }

    /// <summary>
    /// Each letter is one check: R reachable, U unreachable. Returns the checks (1-based) that raised the notice.
    /// </summary>
    [Theory]
    [InlineData("UUUUUUUU", 30f, 120f, new[] { 4, 8 })]
    [InlineData("RRRRRRRRRRUUUU", 30f, 120f, new[] { 14 })]
    [InlineData("UUURUUUU", 30f, 120f, new[] { 8 })]
    [InlineData("UUURUUU", 30f, 120f, new int[0])]
    // 35 s checks against 120 s: 105 after three, 140 after four; the notice waits for the fourth.
    [InlineData("UUUU", 35f, 120f, new[] { 4 })]
    // 40.0 + 40.0 + 39.95 is 0.05 s short of 120 and already counts.
    [InlineData("UUU", 39.95f, 119.9f, new[] { 3 })]
    public void The_outage_count_raises_the_notice_at_the_threshold_and_a_reachable_check_resets_it(string checks, float period, float threshold, int[] noticeAt)
    {
        using var run = OnGame(true);
        var reach = (FixedReachability)run.World.Services.Get<INetworkReachability>()!;
        var cernel = SceneObject.FindObjectOfType<InitAdCernel>()!;
        cernel.PeriodCheckAccessInternet = period;
        cernel.defaultTimeForMessage = threshold;
        cernel.AccessInternet(); // reachable: the count starts from 0
        var raised = new List<int>();
        var notices = ControllerMessageForUser.I!;
        for (int i = 0; i < checks.Length; i++)
        {
            reach.Reachable = checks[i] == 'R';
            cernel.AccessInternet();
            Assert.Equal(reach.Reachable, cernel.access);
            if (notices.Showing)
            {
                raised.Add(i + 1);
                notices.OnClickButton(0, false);
            }
        }
        Assert.Equal(noticeAt, raised);
    }

    [Fact]
    public void Offline_from_the_start_the_window_opens_at_once_and_the_deep_pause_notice_comes_at_90_s_then_every_120_s()
    {
        var warnings = new List<string>();
        using var run = OnGame(false, r => r.World.Logged += (level, message, _) =>
        {
            if (message.Contains("Check internet connection")) warnings.Add(level + " " + message);
        });
        var window = SceneObject.FindObjectOfType<VumpInternetConnect>()!;
        Assert.True(window.openInternetOFFwindow);
        Assert.True(window.internetWindowUI!.ActiveSelf);
        Assert.Equal(["Warning Error. Check internet connection!"], warnings);

        // The player closes the window with its button; it stays closed.
        var ok = window.internetWindowUI.GetComponentInChildren<Button>()!;
        ok.OnClick.Invoke();
        run.Frames(5);
        Assert.False(window.internetWindowUI.ActiveSelf);
        Assert.Single(warnings);

        var notices = ControllerMessageForUser.I!;
        run.Host.Jump(88);
        Assert.False(notices.Showing);
        run.Until("the no-internet notice", () => notices.Showing, 3);
        Assert.Equal(GameText.Get("network.lost"), notices.UIMessagePanel!.MessageWithIcon!.Content);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.DoesNotContain("ShowAD_YS", run.Ads.Calls); // no advert offline
        // The notice holds the game: the count waits while it is up.
        run.Host.JumpReal(200);
        Assert.True(notices.Showing);

        run.TapKey(KeyCode.Return);
        Assert.False(notices.Showing);
        run.Host.Jump(118);
        Assert.False(notices.Showing);
        run.Until("the second notice", () => notices.Showing, 3);
    }
}
