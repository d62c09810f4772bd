/*
 * Exercises DesktopAdHost through the game's own entry point, ADSS.Ins, with the host registered
 * as the IAdHost service of a GameRun. Requests go from ADSS to the host, which records them in
 * Calls and shows a view; rewards and control answers come back on a later frame, once time has
 * passed or a button is pressed. Tests move time by hand and read host.Showing, host.Calls and the
 * stored preferences.
 */
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Monetization;

public class DesktopAdHostTests
{
    /// <summary>
    /// Registers the host after the run is built, taking the place of any IAdHost set before. The
    /// caller owns the returned run and must dispose it, hence the using line in each test.
    /// </summary>
    private static (GameRun run, DesktopAdHost host) Start(DesktopAdSettings? settings = null, bool boot = false)
    {
        var run = new GameRun(boot: boot);
        var host = new DesktopAdHost(settings ?? new DesktopAdSettings { VideoSeconds = 3f });
        run.World.Services.Set<IAdHost>(host);
        return (run, host);
    }

    [Fact]
    public void A_watched_video_grants_the_stored_reward_each_time_and_an_early_close_grants_nothing()
    {
        var (run, host) = Start();
        using var _ = run;
        int rewards = 0;
        var ads = ADSS.Ins;
        ads.rewardCallback = () => rewards++;
        ads.ShowRewardVideoAd();
        Assert.Equal(DesktopAdKind.RewardedVideo, host.Showing);
        Assert.True(host.View!.Panel.ActiveSelf);

        // Game time stopped: the video counts real seconds.
        TmngrScr.SetScaleTime(0f);
        run.Host.RunSeconds(2.9);
        Assert.Equal(0, rewards);
        // 2.9 + 0.2 = 3.1 s passes the 3 s video length, so the reward falls between the two
        // checks.
        run.Host.RunSeconds(0.2);
        Assert.Equal(1, rewards);
        Assert.Equal(DesktopAdKind.None, host.Showing);
        Assert.False(host.View.Panel.ActiveSelf);

        // An interstitial leaves the stored reward in place; the next video grants it again.
        ads.ShowCustomAd();
        Assert.Equal(DesktopAdKind.Interstitial, host.Showing);
        host.View.CloseButton.OnClick.Invoke();
        ads.ShowAD_JL();
        run.Host.RunSeconds(3.1);
        Assert.Equal(2, rewards);

        ads.ShowAD_JL();
        run.Host.RunSeconds(1);
        host.Close();
        // Closed after 1 s of 3; the extra 5 s prove that no leftover countdown pays the reward
        // later.
        run.Host.RunSeconds(5);
        Assert.Equal(2, rewards);
        Assert.Equal(new[] { "ShowAD_JL", "ShowAD_YS", "ShowAD_JL", "ShowAD_JL" }, host.Calls);
    }

    [Fact]
    public void Answering_at_once_waits_for_the_next_frame_and_alternation_reaches_the_host()
    {
        var (run, host) = Start(new DesktopAdSettings { AnswerAtOnce = true });
        using var _ = run;
        int rewards = 0;
        ADSS.Ins.rewardCallback = () => rewards++;
        ADSS.Ins.ShowAD_JL();
        // The call returns before the reward is paid, so code following it in the same frame still
        // sees the old state.
        Assert.Equal(0, rewards);
        Assert.Equal(DesktopAdKind.None, host.Showing);
        run.Frames(1);
        Assert.Equal(1, rewards);

        for (int i = 0; i < 4; i++) ADSS.Ins.ShowDiffrentAD();
        Assert.Equal(new[] { "ShowAD_JL", "ShowAD_YS", "ShowJLVideo", "ShowAD_YS", "ShowJLVideo" }, host.Calls);
        run.Frames(2);
        Assert.Equal(1, rewards); // the other video carries no reward of the game's
    }

    /// <summary>
    /// Two methods of the same shape, of which only setPolicy carries the receiver attribute; Heard
    /// shows which were reached.
    /// </summary>
    private sealed class Control : Behaviour
    {
        public readonly List<string> Heard = [];
        [MessageReceiver] public void setPolicy(string value) => Heard.Add("policy " + value);
        public void setEmail(string value) => Heard.Add("email " + value); // not a receiver
    }

    [Fact]
    public void Handshakes_are_answered_from_settings_and_only_to_declared_receivers()
    {
        var settings = new DesktopAdSettings();
        settings.ControlAnswers["SetPolicy"] = "https://example.org/policy";
        var (run, host) = Start(settings);
        using var _ = run;
        var control = new SceneObject("PolicyButton").AddComponent<Control>();
        // The arguments are the host method, the object's name and the method to call on it. The
        // later calls name an unmarked method, an absent object and an unknown host method, and
        // must pass without throwing.
        ADSS.Ins.ShowAD("SetPolicy", "PolicyButton", "setPolicy", "-1");
        ADSS.Ins.ShowAD("SetEmail", "PolicyButton", "setEmail", "-1");
        ADSS.Ins.ShowAD("SetMoreGame", "Nobody", "setMoreGame", "-1");
        ADSS.Ins.ShowAD("NoSuchMethod");
        // Still empty here because answers are delivered on the next frame.
        Assert.Empty(control.Heard);
        run.Frames(1);
        Assert.Equal(new[] { "policy https://example.org/policy" }, control.Heard);
    }

    [Fact]
    public void Clean_up_asks_first_and_by_default_only_logs()
    {
        var (run, host) = Start();
        using var _ = run;
        // Money serves as the witness: it survives No, and also Yes under the default settings.
        Prefs.SetString("Money", "500");
        ADSS.Ins.CleanPackageData();
        Assert.Equal(DesktopAdKind.CleanConfirm, host.Showing);
        Assert.True(host.View!.YesButton.SceneObject.ActiveSelf);
        host.View.NoButton.OnClick.Invoke();
        Assert.Equal(DesktopAdKind.None, host.Showing);
        ADSS.Ins.CleanPackageData();
        host.View.YesButton.OnClick.Invoke();
        Assert.True(Prefs.HasKey("Money"));

        // Changed on the running host, so the setting has to be read when the clean-up happens and
        // not only at construction.
        host.Settings.CleanPackageDataErases = true;
        ADSS.Ins.CleanPackageData();
        host.Confirm(true);
        Assert.False(Prefs.HasKey("Money"));
    }

    [Fact]
    public void Game_exit_quits_through_the_quit_hooks_with_the_save_written()
    {
        var (run, host) = Start(boot: true);
        using var _ = run;
        run.RunToGame();
        StaticData.PD.Money = 1234;
        ADSS.Ins.GameExit();
        // A single tick has to both raise the quit request and write the save; nothing in the test
        // saves Money itself.
        run.World.Tick(1 / 60.0);
        Assert.True(run.World.QuitRequested);
        Assert.Equal("1234", run.Store.GetString("Money"));
    }
}
