/*
 * Tests the game's question dialog: which choice runs which callback, how accepting waits for a
 * rewarded video, and when low health or armour brings up an offer. Each test makes its own Scene,
 * which builds the dialog on a UI fixture and records the bonuses granted. Requests go in through
 * the controller, and answers come back as taps or direct button calls, then through an advert
 * host that runs to time or is answered by hand.
 */
using Engine;
using UserDialogMessage;

namespace Game.Tests.Interface;

public class DialogTests
{
    /// <summary>
    /// The sprites and bonus controller are created before the dialog is built, and one frame then
    /// starts them all. Disposing the fixture ends the run.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly ControllerUserDialogMessage Dialog;
        public readonly BonCotrlScrN Bonuses;
        public readonly List<GiftType> Granted = [];

        public Scene()
        {
            new SceneObject("SpriteData").AddComponent<SpriteData>().FillBaked();
            Bonuses = new SceneObject("Bonuses").AddComponent<BonCotrlScrN>();
            Bonuses.BonusActivated += Granted.Add;
            Dialog = GameUiBuilder.BuildDialog(Ui.Root);
            Ui.Frames(1);
        }

        public UIUserDialogMessage View => Dialog.UIUserDialogMessagePanel!;
        public bool Shown => View.SceneObject.ActiveSelf;
        /// <summary>
        /// The buttons sit under Card. Find gives null for an unknown name, so a renamed element
        /// fails the test that taps it.
        /// </summary>
        public Transform Element(string name) => View.Transform.Find("Card/" + name)!;
        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void Accept_hides_at_once_and_runs_only_after_the_watched_video()
    {
        using var s = new Scene();
        var host = new DesktopAdHost(new DesktopAdSettings { VideoSeconds = 2f });
        s.Ui.Run.World.Services.Set<IAdHost>(host);
        int accepted = 0, cancelled = 0;
        s.Dialog.OnDeathPlayer(() => accepted++, () => cancelled++);
        Assert.True(s.Shown);
        Assert.Equal("你死了。\n 继续?", s.View.MainMessage!.Content);
        Assert.Equal("免费", s.View.AcceptMesssage!.Content);

        s.Ui.Tap(s.Element("Accept"), release: false);
        Assert.True(s.Shown); // a press alone does nothing
        // The release is fed by hand, so that the state between press and release could be checked
        // above.
        Input.BeginFrame();
        Input.ReleaseFinger(0);
        s.Ui.Frames(1);
        Assert.False(s.Shown);
        Assert.Equal(DesktopAdKind.RewardedVideo, host.Showing);
        // The video lasts 2 s: at 1.9 s the accept still waits, and at 2.1 s it has run once.
        s.Ui.Seconds(1.9);
        Assert.Equal(0, accepted);
        s.Ui.Seconds(0.2);
        Assert.Equal(1, accepted);

        // A video closed early: the accept never runs.
        s.Dialog.OnDeathPlayer(() => accepted++, () => cancelled++);
        s.Ui.Tap(s.Element("Accept"));
        host.Close();
        // Waits longer than the whole video, so a reward that was merely late would show up as
        // well.
        s.Ui.Seconds(3);
        Assert.Equal(1, accepted);

        s.Dialog.OnDeathPlayer(() => accepted++, () => cancelled++);
        // Cancel runs its callback straight away, with no advert between.
        s.Ui.Tap(s.Element("Cancel"));
        Assert.Equal(1, cancelled);
        Assert.False(s.Shown);
        Assert.Equal(1, accepted);
    }

    [Fact]
    public void A_new_request_replaces_the_open_one_and_an_offer_cancels_to_nothing()
    {
        using var s = new Scene();
        var log = new List<string>();
        // The failure request shows pictures and no texts: both labels are off, and the cancel
        // button carries the restart sprite.
        s.Dialog.OnMissionFail(() => log.Add("retry"), () => log.Add("fail"));
        Assert.False(s.View.CancelMessage!.Enabled);
        Assert.False(s.View.AcceptMesssage!.Enabled);
        Assert.True(s.View.CancelImage!.Enabled);
        Assert.Same(SpriteData.I!.Restart, s.View.CancelImage.Sprite);

        // Replaces the open request without answering it, so neither "retry" nor "fail" is logged.
        // Button 1 is grey because isAccept is false.
        s.Dialog.SetUserDialogMessage(new UserDialogMessageControllerParams
        {
            UIParams = new UserDialogMessageUIParams { main = "Enter?", cancel = "No", accept = "Yes", isAccept = false },
            OnAccept = () => log.Add("enter"),
        });
        Assert.Equal(UIUserDialogMessage.Grey, s.View.ButtonImages[1]!.Color);
        Assert.False(s.View.MainImage!.Enabled);
        // Button 0 is cancel; true is the press and false the release. The request has no
        // OnCancel, so the click must pass without an error.
        s.View.OnClickButtonsExtraHelp(0, true);
        s.View.OnClickButtonsExtraHelp(0, false);
        Assert.Empty(log);

        // Accept through the recording host: nothing until the host answers, then once per answer.
        s.Dialog.SetUserDialogMessage(new UserDialogMessageControllerParams { OnAccept = () => log.Add("enter") });
        s.View.OnClickButtonsExtraHelp(1, false);
        Assert.Empty(log);
        Assert.Equal("ShowAD_JL", s.Ui.Run.Ads.Calls[^1]);
        // The host's answer arrives as a message to the object named ADSS; only then does OnAccept
        // run.
        SceneObject.Find("ADSS")!.SendMessage("RVCallBack");
        Assert.Equal(new[] { "enter" }, log);
    }

    /// <summary>
    /// An offer needs health above zero and under 30 percent: 29 of 100 and 2 of 10 qualify,
    /// exactly 30 percent doesn't, and neither does 0.
    /// </summary>
    [Theory]
    [InlineData(100, 29, true)]
    [InlineData(100, 30, false)]
    [InlineData(100, 0, false)]
    [InlineData(100, 1, true)]
    [InlineData(10, 2, true)]
    [InlineData(10, 3, false)]
    [InlineData(3, 0, false)]
    public void Health_offer_thresholds(int max, int cur, bool offered)
    {
        using var s = new Scene();
        s.Dialog.OnChangeHealth(cur, max);
        Assert.Equal(offered, s.Shown);
        if (offered) Assert.Equal("血量低", s.View.MainMessage!.Content);
    }

    [Fact]
    public void Offers_wait_thirty_seconds_per_kind_and_skip_a_running_bonus()
    {
        using var s = new Scene();
        s.Dialog.OnChangeHealth(20, 100);
        Assert.True(s.Shown);
        s.View.Active(false);
        s.Ui.Seconds(10);
        s.Dialog.OnChangeHealth(10, 100);
        // Only 10 s after the last health offer, so even lower health brings nothing.
        Assert.False(s.Shown);
        s.Dialog.OnChangeArmor(10, 100); // armour counts its own time
        Assert.True(s.Shown);
        Assert.Equal("低护甲", s.View.MainMessage!.Content);
        s.View.Active(false);

        // 31 s have now passed since the health offer, so the wait is over and the running bonus
        // alone holds the next one back.
        s.Ui.Seconds(21);
        s.Bonuses.SetRunning(GiftType.HEALTH, true);
        s.Dialog.OnChangeHealth(10, 100);
        Assert.False(s.Shown);
        s.Bonuses.SetRunning(GiftType.HEALTH, false);
        // A further 31 s make the offer due whether or not the refused one restarted the wait.
        s.Ui.Seconds(31);
        s.Dialog.OnChangeHealth(10, 100);
        Assert.True(s.Shown);

        s.View.OnClickButtonsExtraHelp(1, false);
        SceneObject.Find("ADSS")!.SendMessage("RVCallBack");
        Assert.Equal(new[] { GiftType.HEALTH }, s.Granted);
    }
}
