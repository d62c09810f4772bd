/*
 * Checks the notice that deep-pauses the game, and the short hints. Each test builds its own
 * Scene, which puts both under one UI root, then moves time with the fixture's Seconds and looks
 * at what is shown. The pause state it checks is partly static (GameController.Paused,
 * Clock.TimeScale, AudioController.deepPaused), so opening a notice reaches well beyond its own
 * panel.
 */
using Engine;

namespace Game.Tests.Interface;

public class NoticeTests
{
    private sealed class Scene : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly ControllerMessageForUser Notices;
        public readonly ControllerHintMessage Hints;

        public Scene()
        {
            Notices = GameUiBuilder.BuildNotice(Ui.Root);
            Hints = GameUiBuilder.BuildHint(Ui.Root);
            Ui.Frames(1);
        }

        public UImsgFUserN View => Notices.UIMessagePanel!;
        public bool Shown => View.SceneObject.ActiveSelf;
        public int Interstitials => Ui.Run.Ads.Calls.Count(c => c == "ShowAD_YS");
        /// <summary>
        /// The notice closes on the release, not on the press, so a tap needs both calls in this
        /// order.
        /// </summary>
        public void Press() { View.OnButton(0, true); View.OnButton(0, false); }
        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void Focus_loss_deep_pauses_once_and_only_the_button_ends_it()
    {
        using var s = new Scene();
        s.Ui.Run.World.SetFocus(false);
        Assert.True(s.Shown);
        Assert.Equal("游戏暂停", s.View.OnlyMessage!.Content);
        Assert.False(s.View.MessageWithIcon!.Enabled);
        Assert.True(GameController.Paused);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.True(s.Ui.Timers.deepPaused);
        Assert.True(AudioController.deepPaused);
        // Getting the focus back leaves the notice open, so the second loss finds it still up and
        // the ad count stays at 1.
        s.Ui.Run.World.SetFocus(true);
        s.Ui.Run.World.SetFocus(false);
        Assert.Equal(1, s.Interstitials);
        s.Ui.Run.World.SetFocus(true);
        Assert.True(s.Shown);

        s.View.OnButton(0, true);
        Assert.True(s.Shown);
        s.View.OnButton(0, false);
        Assert.False(s.Shown);
        Assert.False(GameController.Paused);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.False(s.Ui.Timers.deepPaused);
        Assert.False(AudioController.deepPaused);
        Assert.False(s.Notices.focus);
    }

    [Fact]
    public void Timers_fire_later_by_the_time_the_notice_stayed_open()
    {
        using var s = new Scene();
        var fired = new List<string>();
        // Both timers are due at 1 s, and 0.5 s pass before the notice opens. The 3 s under it do
        // not count: 0.4 s after closing they stand at 0.9 s, and 0.2 s more takes them to 1.1 s.
        s.Ui.Timers.AddTimer(1f, () => fired.Add("game"), false);
        s.Ui.Timers.AddTimer(1f, () => fired.Add("real"), true);
        s.Ui.Seconds(0.5);
        s.Notices.SetMessage("No internet", TypeMessageForUser.MessageWithIcon);
        Assert.True(s.View.Icon!.Enabled);
        Assert.Equal("No internet", s.View.MessageWithIcon!.Content);
        s.Ui.Seconds(3);
        Assert.Empty(fired);
        s.Press();
        s.Ui.Seconds(0.4);
        Assert.Empty(fired);
        s.Ui.Seconds(0.2);
        // Sorted by name, so the order in which the two fired is not checked.
        Assert.Equal(new[] { "real", "game" }, fired.OrderByDescending(x => x));
    }

    [Fact]
    public void A_second_deep_pause_over_a_notice_keeps_the_first_soft_pause_state()
    {
        using var s = new Scene();
        s.Ui.Timers.AddTimer(1f, () => { }, true);
        s.Notices.SetMessage("No internet", TypeMessageForUser.MessageWithIcon);
        // The first pause's start has to survive the second pause, or the 2 s between them would
        // be lost to the timers.
        float begun = s.Ui.Timers.deepPauseBeginTime;
        s.Ui.Seconds(2);
        s.Ui.Run.World.SetFocus(false); // a focus loss over the notice
        Assert.Equal(begun, s.Ui.Timers.deepPauseBeginTime);
        Assert.False(s.Notices.isLastPaused);
        Assert.Equal(1, s.Interstitials);
        Assert.Equal("游戏暂停", s.View.OnlyMessage!.Content);
        s.Press();
        Assert.False(GameController.Paused); // the game was running before the first notice

        // A game paused by the pause screen stays paused after a notice.
        GameController.Pause(true);
        s.Notices.SetMessage("again", TypeMessageForUser.Message);
        s.Press();
        Assert.True(GameController.Paused);
    }

    [Fact]
    public void Hints_stay_their_real_seconds_and_a_new_one_restarts_the_timer()
    {
        using var s = new Scene();
        var pan = s.Hints.UI!;
        TmngrScr.SetScaleTime(0f); // real time runs on while the game is paused
        s.Hints.Registry("", 1f);
        Assert.False(pan.SceneObject.ActiveSelf);
        s.Hints.Registry("Go", 0f);
        Assert.True(pan.SceneObject.ActiveSelf);
        s.Ui.Seconds(4);
        // Comes 4 s into the first hint. The panel is still up 4.5 s later and gone at 5.1 s, so
        // the stay counts from the newer hint.
        s.Hints.Registry("Go on", 0f);
        Assert.Equal("Go on", pan.HintText!.Content);
        s.Ui.Seconds(4.5);
        Assert.True(pan.SceneObject.ActiveSelf);
        s.Ui.Seconds(0.6);
        Assert.False(pan.SceneObject.ActiveSelf);
    }
}
