/*
 * Covers the promotion side of the game: the manual banner, the PromoSDK document and page, and
 * local notifications. Fakes for the web, the URL opener and the notification receiver are
 * registered as world services and record what they are asked, so nothing leaves the process.
 * Components are added first, then configured, and the frames that follow let them start with
 * those values. The last test uses the real desktop receiver and reads its overlay.
 */
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Monetization;

public class PromotionTests
{
    /// <summary>
    /// Looks the panel up afresh on each call; a missing panel or control ends the test with a null
    /// reference.
    /// </summary>
    private static SceneObject Control(string name) => SceneObject.Find("SettingsPanel")!.Transform.Find(name)!.SceneObject;

    [Fact]
    public void The_banner_shows_on_every_other_call_stops_game_time_and_gives_back_the_scale_it_found()
    {
        var opener = new FakeOpener();
        using var s = new ScenePlay(before: r => r.World.Services.Set<IUrlOpener>(opener));
        var banner = BannerController.Instance!;
        var answers = new List<bool>();
        // Calls 1 and 3 show the banner, 2 and 4 do not. The off calls count too, so the later
        // taps continue the sequence: the fifth shows, the sixth does not, the seventh does.
        for (int i = 0; i < 4; i++)
        {
            answers.Add(banner.ShowBanner());
            if (banner.GO.IsAlive())
            {
                Assert.Equal(0f, Clock.TimeScale);
                banner.Close();
                Assert.Equal(1f, Clock.TimeScale);
            }
        }
        Assert.Equal([true, false, true, false], answers);
        Assert.Equal(2, s.Run.Analytics.Events.Count(e => e == "Manual banner: WAS SHOW"));

        // From the pause screen's settings tab: the banner covers it, and closing it leaves the game paused.
        s.Key(KeyCode.M);
        var tabs = (TabButtonsControl)UIGamePanel.I!.InfoGame!;
        s.Tap(tabs.TabButtons[1].Transform);
        // The pause screen has already stopped time, so the scale the banner finds is 0 and
        // closing it must return 0, not 1.
        Assert.Equal(0f, Clock.TimeScale);
        s.Tap(Control("BannerButton").Transform);
        var shown = banner.GO!;
        Assert.True(shown.ActiveInHierarchy);
        // The last sibling is drawn over the others, which is what lets the banner cover the
        // settings tab.
        Assert.Equal(shown.Transform.Parent!.ChildCount - 1, shown.Transform.GetSiblingIndex());
        Assert.Equal(GameText.Get("promo.banner.headline"), shown.Transform.Find("Headline")!.SceneObject.GetComponent<Text>()!.Content);
        Assert.NotNull(shown.Transform.Find("Picture")!.SceneObject.GetComponent<Image>()!.Sprite);
        // No address set: a click on the picture closes it and sends nothing.
        s.Tap(shown.Transform.Find("Picture")!);
        Assert.False(shown);
        Assert.Empty(opener.Opened);
        Assert.DoesNotContain("Manual banner: WAS Clicked", s.Run.Analytics.Events);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.True(tabs.TabButtons[1].Panel!.ActiveInHierarchy);
        s.Tap(Control("BannerButton").Transform); // the off call
        Assert.False(banner.GO.IsAlive());

        // With an address set, the same click opens it once and sends the click event that was
        // absent before.
        banner.TargetURL = "https://example.org/gritstone";
        s.Tap(Control("BannerButton").Transform);
        s.Tap(banner.GO!.Transform.Find("Picture")!);
        Assert.Equal(["https://example.org/gritstone"], opener.Opened);
        Assert.Contains("Manual banner: WAS Clicked", s.Run.Analytics.Events);
        Assert.Equal(0f, Clock.TimeScale);
    }

    [Fact]
    public void Banner_failures_are_sent_set_up_errors_and_a_failed_attempt_keeps_the_count()
    {
        using var run = new GameRun(boot: false);
        // The three reports are announced up front, one for each failing attempt below, in the
        // same order.
        run.ExpectReport("ERROR BannerController: Manual banner: Canvas not found");
        run.ExpectReport("ERROR BannerController: Manual banner: Banner not was created");
        run.ExpectReport("ERROR BannerController: Manual banner: Prefab is bad");
        var banner = new SceneObject("Banner").AddComponent<BannerController>();
        // First failure: the scene has no canvas yet.
        Assert.False(banner.ShowBanner());

        var canvas = SceneObject.CreateRect("Canvas");
        canvas.AddComponent<Canvas>();
        var root = UiBuild.Stretch("CanvasRoot", canvas.Transform);
        canvas.AddComponent<GameMenu>().CanvasRoot = root;
        // Second failure: no template is registered under this name.
        banner.Template = "Banners/Missing";
        Assert.False(banner.ShowBanner());
        // Third failure: the template exists but yields a bare object without the parts of a
        // banner.
        Resources.RegisterTemplate("Banners/Flat", () => new SceneObject("Flat"));
        banner.Template = "Banners/Flat";
        Assert.False(banner.ShowBanner());
        // Had a failed attempt moved the count, the valid call below could land on an off turn and
        // show nothing.
        Assert.Equal(0, banner.rand);

        BannerTemplate.Register();
        banner.Template = BannerController.TemplatePath;
        Assert.True(banner.ShowBanner());
        // Failures travel the same analytics channel as the shown event, so all four appear in one
        // ordered list.
        Assert.Equal(["ERROR BannerController: Manual banner: Canvas not found", "ERROR BannerController: Manual banner: Banner not was created",
            "ERROR BannerController: Manual banner: Prefab is bad", "Manual banner: WAS SHOW"], run.Analytics.Events);
        // A second controller gives way to the first.
        var second = new SceneObject("Banner2").AddComponent<BannerController>();
        Assert.Same(banner, BannerController.Instance);
        run.Frames(1);
        // The newcomer is removed by the end of a frame, and a destroyed component converts to
        // false.
        Assert.False(second);
    }

    /// <summary>
    /// Flags may be bare booleans or strings in any case. An unreadable value keeps the default, so
    /// "maybe" leaves portrait true. Text that is not JSON, or is an array, leaves both flags alone
    /// and PAGE_URL unset, while a readable object without urlAndroid falls back to the preset
    /// Android address.
    /// </summary>
    [Theory]
    [InlineData("""{"needShowPage":"true","portrait":"false"}""", true, false, "https://dev.example/android")]
    [InlineData("""{"needShowPage":"TRUE","portrait":"False","urlAndroid":"https://dev.example/new","urliOS":"https://dev.example/ios"}""", true, false, "https://dev.example/new")]
    [InlineData("""{"needShowPage":true,"portrait":true}""", true, true, "https://dev.example/android")]
    [InlineData("""{"needShowPage":"","portrait":"maybe","urlAndroid":""}""", false, true, "https://dev.example/android")]
    [InlineData("""not json""", false, true, "")]
    [InlineData("""["needShowPage"]""", false, true, "")]
    [InlineData("", false, true, "")]
    public void The_promotion_document_sets_only_the_keys_it_carries(string document, bool show, bool portrait, string page)
    {
        using var run = new GameRun(boot: false);
        var web = new FakeWeb();
        web.Replies["https://dev.example/promo.json"] = document;
        run.World.Services.Set<IWebTransport>(web);
        var promo = new SceneObject("PromoSDK").AddComponent<PromoSDK>();
        // Set after AddComponent but before the first frame, which is early enough for the request
        // to use it.
        promo.JSON_URL = "https://dev.example/promo.json";
        promo.PAGE_URL_ANDROID = "https://dev.example/android";
        run.Frames(3);
        Assert.Equal(["https://dev.example/promo.json"], web.Asked);
        Assert.Equal((show, portrait, page), (promo.NeedShowPage, promo.portraitOrientation, promo.PAGE_URL));
        // Initialisation completes for each row, the unreadable documents included.
        Assert.True(promo.IsInit);
        if (document.Contains("urliOS")) Assert.Equal("https://dev.example/ios", promo.PAGE_URL_IOS);

        // One per process: a second one removes itself and asks nothing.
        var again = new SceneObject("PromoSDK2").AddComponent<PromoSDK>();
        // The second component gets a valid address, so the single request proves that it was
        // removed and not merely unconfigured.
        again.JSON_URL = "https://dev.example/promo.json";
        run.Frames(2);
        Assert.Same(promo, PromoSDK.I);
        Assert.Single(web.Asked);
    }

    [Theory]
    [InlineData("", false, false)]
    [InlineData("https://dev.example/page", true, false)]
    [InlineData("file:///home/player", false, true)]
    public void The_promo_page_opens_only_a_real_address_and_then_turns_the_screen_as_the_document_says(string page, bool opens, bool refused)
    {
        using var run = new GameRun(boot: false);
        var opener = new FakeOpener();
        run.World.Services.Set<IUrlOpener>(opener);
        // Only the file address is reported as refused; a blank page is skipped without a report.
        if (refused) run.ExpectReport("refused to open");
        var promo = new SceneObject("PromoSDK").AddComponent<PromoSDK>();
        run.Frames(2);
        promo.PAGE_URL = page;
        promo.portraitOrientation = true;
        promo.OpenBrowser("Settings");
        Assert.Equal(opens ? [page] : [], opener.Opened);
        Assert.Equal(opens ? ["Settings: Open Browser"] : [], run.Analytics.Events);
        // portraitOrientation is true in each row, yet the hold turns to Portrait only when the
        // page really opened.
        Assert.Equal(opens ? PromoSDK.ScreenHold.Portrait : PromoSDK.ScreenHold.LandscapeLeft, promo.Orientation);
    }

    /// <summary>
    /// Records each delivery. With Fail set it throws before recording, so Calls counts successful
    /// deliveries only.
    /// </summary>
    private sealed class FakeReceiver : INotificationReceiver
    {
        public readonly List<(string[] texts, int period, int signal, bool realtime)> Calls = [];
        public bool Fail;
        public void ShowNotification(string[] texts, int periodSeconds, int signal, bool realtime)
        {
            if (Fail) throw new InvalidOperationException("no receiver class");
            Calls.Add((texts, periodSeconds, signal, realtime));
        }
    }

    /// <summary>
    /// Lights, Vibrate and Lights_Vibrate map to 0, 1 and 2, and an undefined value such as 7 falls
    /// back to 0. A language other than Russian gets the English texts.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Russian, LocalNotifications.TypeSignal.Lights, 0, "Город ждёт")]
    [InlineData(SystemLanguage.English, LocalNotifications.TypeSignal.Vibrate, 1, "City waits")]
    [InlineData(SystemLanguage.English, LocalNotifications.TypeSignal.Lights_Vibrate, 2, "City waits")]
    [InlineData(SystemLanguage.Other, (LocalNotifications.TypeSignal)7, 0, "City waits")]
    public void The_notification_is_handed_over_once_with_the_chosen_texts_and_the_component_goes(SystemLanguage language, LocalNotifications.TypeSignal type, int signal, string text)
    {
        using var run = new GameRun(boot: false);
        Application.LanguageOverride = language;
        var receiver = new FakeReceiver();
        run.World.Services.Set<INotificationReceiver>(receiver);
        var n = new SceneObject("Notify").AddComponent<LocalNotifications>();
        n.RusTexts = ["Город ждёт"];
        n.EngTexts = ["City waits"];
        n.TypeSignalNotify = type;
        run.Frames(2);
        var call = Assert.Single(receiver.Calls);
        // The product name fills the first two places and the chosen text follows.
        Assert.Equal([Application.ProductName, Application.ProductName, text], call.texts);
        // 43200 seconds is 12 hours, counted in real time.
        Assert.Equal((43200, signal, true), (call.period, call.signal, call.realtime));
        Assert.False(n);
    }

    [Fact]
    public void Without_texts_it_sends_go_to_play_and_a_failing_receiver_leaves_the_component()
    {
        using var run = new GameRun(boot: false);
        var receiver = new FakeReceiver();
        run.World.Services.Set<INotificationReceiver>(receiver);
        new SceneObject("Notify").AddComponent<LocalNotifications>();
        run.Frames(2);
        Assert.Equal("Go to play!", receiver.Calls.Single().texts[^1]);

        receiver.Fail = true;
        var kept = new SceneObject("Notify2").AddComponent<LocalNotifications>();
        run.Frames(2);
        // The component goes only after a successful hand-over; here the receiver threw, so it
        // stays and the call count remains 1.
        Assert.True(kept);
        Assert.Single(receiver.Calls);
    }

    [Fact]
    public void The_desktop_receiver_shows_the_texts_in_turn_after_each_period_of_real_time_in_the_window()
    {
        using var run = new GameRun(boot: false);
        var receiver = new DesktopNotificationReceiver();
        // The first two entries are not messages, as the title shows Gritstone; the rotation
        // starts at the third entry, with a period of 10 s.
        receiver.ShowNotification(["Gritstone", "Gritstone", "one", "two"], 10, 0, true);
        var view = SceneObject.FindObjectOfType<DesktopNotificationOverlay>()!;
        TmngrScr.SetScaleTime(0f); // game time stopped: the receiver counts real time
        run.Host.RunSeconds(9.9);
        Assert.Equal(0, receiver.Shown);
        Assert.False(view.Card.ActiveSelf);
        // 9.9 + 0.2 = 10.1 s, just past the first period.
        run.Host.RunSeconds(0.2);
        Assert.Equal("one", receiver.Showing);
        Assert.True(view.Card.ActiveSelf);
        Assert.Equal("one", view.Body.Content);
        Assert.Equal("Gritstone", view.Title.Content);
        run.Host.RunSeconds(DesktopNotificationReceiver.ShowSeconds + 0.5);
        Assert.False(view.Card.ActiveSelf);
        // Periods run from the start and not from the card's closing, so the second text arrives
        // within these 4 s.
        run.Host.RunSeconds(4);
        Assert.Equal("two", receiver.Showing);
        run.Host.RunSeconds(10);
        // After the last text the rotation returns to the first: one, two, one makes three shown.
        Assert.Equal("one", receiver.Showing);
        Assert.Equal(3, receiver.Shown);
    }
}
