/*
 * Assembles the publisher-related objects while the game scene is built and wires their buttons.
 * Step hands Build to the scene builder; Build creates the service objects, the internet window
 * and, when StartScreens is set, the splash and rewards panel, then passes the settings tab to
 * BuildControls. The rewards panel links the two halves: it is looked up or built first, because
 * its button exists only if the panel does. Windows are created closed and opened by other
 * components, and the class keeps nothing but its colours.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The publisher's pieces of the game scene: the internet watch and its window, and the publisher's screens.</summary>
public static class PublisherBuilder
{
    /// <summary>
    /// These three colours are shared by the internet window and the policy panel, so a change here
    /// shows in both.
    /// </summary>
    public static readonly Color PanelColor = new(0.08f, 0.09f, 0.12f);
    public static readonly Color AcceptColor = new(0.18f, 0.58f, 0.24f);
    public static readonly Color Accent = new(0.96f, 0.72f, 0.18f);

    /// <summary>
    /// Build searches the canvas for SettingsPanel, so the canvas and the interface on it have to
    /// exist before this step runs; that is why they are named here.
    /// </summary>
    public static ISceneBuilder Step => new SceneStep(nameof(PublisherBuilder), [GameScene.Canvas, nameof(GameUiBuilder), nameof(MapBuilder)], Build);

    public static void Build(SceneParts parts)
    {
        var settings = PublisherSettings.Current;
        new SceneObject("InitAdCernel").AddComponent<InitAdCernel>();
        BuildInternetWindow(parts.Root);
        BannerTemplate.Register();
        new SceneObject("BannerController").AddComponent<BannerController>().TargetURL = settings.StorePage;
        // A PromoSDK that is already alive is kept as it is, including its JSON_URL; the address
        // from the settings goes only to a new one.
        if (!PromoSDK.I.IsAlive()) new SceneObject("PromoSDK").AddComponent<PromoSDK>().JSON_URL = settings.PromoDocument;
        var notify = new SceneObject("LocalNotifications").AddComponent<LocalNotifications>();
        // Both languages are filled at build time, whichever one the game is using, and the two
        // arrays keep the same order of messages.
        notify.RusTexts = [GameText.Get("promo.notify.0", true), GameText.Get("promo.notify.1", true)];
        notify.EngTexts = [GameText.Get("promo.notify.0", false), GameText.Get("promo.notify.1", false)];
        // The search includes inactive objects, so a closed panel is found too. With StartScreens
        // off and none found, rewards stays null and the settings tab gets no rewards button.
        AdMore? rewards = SceneObject.FindObjectOfType<AdMore>(true);
        if (PublisherSettings.Current.StartScreens)
        {
            BuildSplash(parts.Root);
            // The panel is kept across scene loads: built once a process.
            if (!rewards.IsAlive()) rewards = RewardsBuilder.Build();
        }
        // A missing tab costs only the controls: the error is reported, and everything built above
        // stays.
        var settingsTab = MyHelper.FindChild(parts.Canvas.Transform, "SettingsPanel");
        if (settingsTab.IsAlive()) BuildControls(settingsTab!, rewards);
        else EditorDebugError.ObjectIsNull(typeof(PublisherBuilder), "SettingsPanel", false);
    }

    /// <summary>The publisher's controls on the pause screen's settings tab, in two columns beside the sound switches.</summary>
    public static void BuildControls(Transform tab, AdMore? rewards)
    {
        // Buttons are 320 wide, so columns centred at -430 and 430 leave the strip from -270 to
        // 270 free. Rows are 100 apart for 70-high buttons; a new control needs an unused row.
        const float left = -430, right = 430;
        // For these first three buttons no listener is bound here, while the later ones get theirs
        // in this method.
        ControlButton(tab, "PolicyButton", GameText.Get("publisher.control.policy"), new(left, 150)).SceneObject.AddComponent<PolicyManager>();
        ControlButton(tab, "MoreGameButton", GameText.Get("publisher.control.more_games"), new(left, 50)).SceneObject.AddComponent<MoreGameManager>();
        ControlButton(tab, "ZhuXiaoButton", GameText.Get("publisher.control.cancel_account"), new(left, -50)).SceneObject.AddComponent<HWZhuXiao>();
        var mail = UiBuild.Rect("EmailLabel", tab, UiBuild.Centre, new(0, -250), new(900, 50));
        var email = mail.SceneObject.AddComponent<EmailManager>();
        email.EmailNum = UiBuild.Text(UiBuild.Stretch("Text", mail), "", 26, new Color(1, 1, 1, 0.85f));

        var rate = ControlButton(tab, "RateButton", GameText.Get("publisher.control.rate"), new(right, 150));
        var rateAction = rate.SceneObject.AddComponent<RateButton>();
        // ControlButton has just added the Button, so the lookup cannot come back empty.
        rate.SceneObject.GetComponent<Button>()!.OnClick.AddListener(rateAction.DoAction);
        var share = ControlButton(tab, "ShareButton", GameText.Get("publisher.control.share"), new(right, -150));
        var shareAction = share.SceneObject.AddComponent<ShareButton>();
        share.SceneObject.GetComponent<Button>()!.OnClick.AddListener(shareAction.DoAction);

        var banner = ControlButton(tab, "BannerButton", GameText.Get("publisher.control.banner"), new(right, 50));
        banner.SceneObject.GetComponent<Button>()!.OnClick.AddListener(() =>
        {
            // The controller is looked up at each click, not captured at build time, so a click
            // with none alive does nothing.
            if (BannerController.Instance.IsAlive()) BannerController.Instance!.ShowBanner();
        });
        var promo = ControlButton(tab, "PromoButton", GameText.Get("publisher.control.developer_page"), new(left, -150));
        var page = promo.SceneObject.AddComponent<PromoPageButton>();
        promo.SceneObject.GetComponent<Button>()!.OnClick.AddListener(page.Open);

        if (rewards.IsAlive())
        {
            // The panel's wheel and refills run on game time: the pause screen closes first.
            var tabs = tab.Parent.IsAlive() ? tab.Parent!.SceneObject.GetComponent<TabButtonsControl>() : null;
            // Without a rewards panel this row at -50 in the right column simply stays empty.
            var open = ControlButton(tab, "RewardsButton", GameText.Get("publisher.control.rewards"), new(right, -50));
            open.SceneObject.GetComponent<Button>()!.OnClick.AddListener(() =>
            {
                // Closing must come before showing. If the tab's parent has no TabButtonsControl,
                // this is skipped and the panel opens directly.
                if (tabs.IsAlive()) tabs!.Active(false);
                rewards!.isShow(true);
            });
        }
    }

    /// <summary>A button of the settings tab with no click handler yet (the control adds its own).</summary>
    public static RectTransform ControlButton(Transform parent, string name, string label, Vector2 pos)
    {
        var rt = UiBuild.Rect(name, parent, UiBuild.Centre, pos, new(320, 70));
        var img = UiBuild.Image(rt, new Color(1, 1, 1, 0.12f));
        var b = rt.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        UiBuild.Text(UiBuild.Stretch("Label", rt), label, 26, Color.White, TextAnchor.MiddleCenter, outline: true);
        return rt;
    }

    /// <summary>The splash over the dialogs layer, its policy panel closed until the splash opens it.</summary>
    public static Splansh2024 BuildSplash(Transform root)
    {
        var splash = UiBuild.Stretch("Splansh2024", root);
        // The component comes first because the panel's agree button is bound to its Agree method.
        // The panel itself is not handed over; it hangs under the splash as the child named
        // "policy".
        var component = splash.SceneObject.AddComponent<Splansh2024>();
        PolicyPanel(splash, component.Agree, null);
        return component;
    }

    /// <summary>The no-internet window, closed until the watch opens it; its button closes it.</summary>
    public static VumpInternetConnect BuildInternetWindow(Transform root)
    {
        // Two layers on purpose: the watch sits on the holder, which stays active, while only the
        // inner window is switched. On the window itself, the watch would be deactivated along
        // with it.
        var holder = UiBuild.Stretch("InternetWindow", root);
        var window = UiBuild.Stretch("InternetOff", holder);
        UiBuild.Image(window, new Color(0, 0, 0, 0.55f));
        var card = UiBuild.Rect("Card", window, UiBuild.Centre, Vector2.Zero, new(720, 360));
        UiBuild.Image(card, PanelColor);
        var icon = UiBuild.Image(UiBuild.Rect("Icon", card, UiBuild.Centre, new(-250, 60), new(120, 120)), Color.White, false);
        icon.Sprite = GameSprites.Get("notice_offline", Accent);
        // The texts are shifted right to clear the icon: it covers -310 to -190, and they run from
        // -180 to 320 inside a card reaching 360.
        UiBuild.Text(UiBuild.Rect("Title", card, UiBuild.Centre, new(70, 100), new(500, 60)), GameText.Get("network.window.title"), 36, Accent);
        UiBuild.Text(UiBuild.Rect("Body", card, UiBuild.Centre, new(70, 20), new(500, 100)), GameText.Get("network.window.body"), 26, Color.White);
        var ok = UiBuild.Rect("Ok", card, UiBuild.Centre, new(0, -110), new(260, 80));
        UiBuild.Button(ok, GameText.Get("notice.ok"), AcceptColor, () => window.SceneObject.SetActive(false));
        window.SceneObject.SetActive(false);
        var watch = holder.SceneObject.AddComponent<VumpInternetConnect>();
        watch.internetWindowUI = window.SceneObject;
        return watch;
    }

    /// <summary>The policy panel (closed): a shade over the screen with the text and the two buttons.</summary>
    public static SceneObject PolicyPanel(Transform parent, Action agree, Action? refuse)
    {
        // Modal over the whole screen, without hiding the game around the card.
        var shade = UiBuild.Stretch("policy", parent);
        // Invisible, but it has to be there: the full-screen image takes the clicks that would
        // otherwise reach what lies beneath.
        UiBuild.Image(shade, Color.Clear);
        var card = UiBuild.Rect("Card", shade, UiBuild.Centre, Vector2.Zero, new(820, 440));
        UiBuild.Image(card, PanelColor);
        UiBuild.Text(UiBuild.Rect("Title", card, UiBuild.Centre, new(0, 160), new(760, 60)), GameText.Get("publisher.page.policy"), 38, Accent);
        UiBuild.Text(UiBuild.Rect("Body", card, UiBuild.Centre, new(0, 50), new(740, 150)), GameText.Get("publisher.policy.splash"), 26, Color.White);
        // Two buttons sit at -150 and 150. With a refuse action there are three, spanning -360 to
        // -100, -90 to 90 and 100 to 360, so only 10 units separate them; wider ones would
        // overlap.
        float x = refuse is null ? 150 : 230;
        UiBuild.Button(UiBuild.Rect("Read", card, UiBuild.Centre, new(refuse is null ? -150 : -230, -130), new(260, 80)), GameText.Get("publisher.policy.read"), new Color(0.25f, 0.27f, 0.32f), () => ADSS.Ins.Policy());
        if (refuse is not null)
            UiBuild.Button(UiBuild.Rect("Refuse", card, UiBuild.Centre, new(0, -130), new(180, 80)), GameText.Get("publisher.policy.refuse"), new Color(0.45f, 0.16f, 0.14f), refuse);
        // No button hides the panel here: reading leaves it open, and closing after a choice is up
        // to the agree and refuse callbacks.
        UiBuild.Button(UiBuild.Rect("Agree", card, UiBuild.Centre, new(x, -130), new(260, 80)), GameText.Get("publisher.policy.agree"), AcceptColor, agree);
        shade.SceneObject.SetActive(false);
        return shade.SceneObject;
    }
}
