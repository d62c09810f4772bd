/*
 * Creates canvas objects in code and wires them to their behaviours. Build makes the sprite data
 * and the bonus controller if they are missing, then the dialog, the notice and the hint; the bars
 * and the damage overlay are separate calls that hand back what they made. The three message
 * builders share one shape: a stretched holder carries the controller and a child panel carries
 * the view. Hiding the panel object thus leaves the controller's object active.
 */
using System.Numerics;
using Engine;
using UserDialogMessage;

namespace Game;

/// <summary>Builds the game canvas's dialogs, notices and widgets in code (the scene data of this build).</summary>
public static class GameUiBuilder
{
    private static readonly Color PanelColor = new(0.08f, 0.09f, 0.12f, 0.94f);
    private static readonly Color CancelColor = new(0.72f, 0.16f, 0.14f);
    private static readonly Color AcceptColor = new(0.18f, 0.58f, 0.24f);

    /// <summary>The dialogs, the notice and the hint on the canvas root, and the bonus controller the economy wires.</summary>
    public static ISceneBuilder Step => new SceneStep(nameof(GameUiBuilder), [GameScene.Canvas], p => Build(p.Root));

    public static void Build(Transform root)
    {
        // The dialog controller reads SpriteData.I when it builds its requests, and its accept
        // actions need the bonus controller, so both are made first; existing ones are kept.
        if (!SpriteData.I) new SceneObject("SpriteData").AddComponent<SpriteData>().FillBaked();
        if (!BonCotrlScrN.Instance) new SceneObject("BonCotrlScrN").AddComponent<BonCotrlScrN>();
        BuildDialog(root);
        BuildNotice(root);
        BuildHint(root);
    }

    /// <summary>The player's health and armour bars, top left of the HUD.</summary>
    public static InfoBar BuildBars(Transform hud)
    {
        var bars = UiBuild.Rect("InfoBar", hud, new(0f, 1f), new(180, -50), new(320, 60));
        var info = bars.SceneObject.AddComponent<InfoBar>();
        info.HealthSlider = Bar(bars, "Health", new(0, 14), new Color(0.85f, 0.15f, 0.12f));
        // The centres are 28 apart and each bar is 22 tall, which leaves a gap of 6.
        info.ArmorSlider = Bar(bars, "Armor", new(0, -14), new Color(0.3f, 0.55f, 0.9f));
        // Both start inactive, so the bars stay unseen until other code switches them on.
        info.HealthSlider.SceneObject.SetActive(false);
        info.ArmorSlider.SceneObject.SetActive(false);
        return info;
    }

    private static Slider Bar(RectTransform parent, string name, Vector2 pos, Color color)
    {
        var rt = UiBuild.Rect(name, parent, new(0.5f, 0.5f), pos, new(320, 22));
        // The false keeps the image from taking touches, here and in the other calls that pass it.
        UiBuild.Image(rt, new Color(0, 0, 0, 0.5f), false);
        var fill = UiBuild.Rect(name + "Fill", rt);
        UiBuild.Image(fill, color, false);
        var slider = rt.SceneObject.AddComponent<Slider>();
        // The slider only displays a value; the player cannot drag it.
        slider.Interactable = false;
        slider.FillRect = fill;
        slider.Value = 1f;
        return slider;
    }

    /// <summary>The red overlay of hurts and of the death moment; it takes no touches.</summary>
    public static SceneObject BuildDamageOverlay(Transform root)
    {
        var rt = UiBuild.Rect("VisualDamagePanel", root);
        rt.Stretch();
        UiBuild.Image(rt, new Color(0.8f, 0f, 0f, 0.35f), false);
        // Starts inactive; the caller gets the object back to switch it on and off.
        rt.SceneObject.SetActive(false);
        return rt.SceneObject;
    }

    public static ControllerUserDialogMessage BuildDialog(Transform root)
    {
        var holder = UiBuild.Rect("UserDialog", root);
        holder.Stretch();
        var panelRt = UiBuild.Rect("DialogPanel", holder);
        panelRt.Stretch();
        UiBuild.Image(panelRt, new Color(0, 0, 0, 0.55f)); // takes the touches behind the dialog
        var view = panelRt.SceneObject.AddComponent<UIUserDialogMessage>();
        var card = UiBuild.Rect("Card", panelRt, new(0.5f, 0.5f), Vector2.Zero, new(720, 400));
        UiBuild.Image(card, PanelColor);
        view.MainImage = UiBuild.Image(UiBuild.Rect("MainImage", card, new(0.5f, 0.5f), new(-250, 60), new(140, 140)), Color.White, false);
        view.MainMessage = UiBuild.Text(UiBuild.Rect("MainMessage", card, new(0.5f, 0.5f), new(60, 70), new(520, 200)), "", 34, Color.White);

        // The buttons are 280 wide at -170 and 170, so 60 is left between them.
        var cancel = UiBuild.Rect("Cancel", card, new(0.5f, 0.5f), new(-170, -130), new(280, 96));
        var cancelTrigger = UiBuild.Image(cancel, CancelColor);
        view.CancelImage = UiBuild.Image(UiBuild.Rect("CancelImage", cancel, new(0f, 0.5f), new(48, 0), new(64, 64)), Color.White, false);
        view.CancelMessage = UiBuild.Text(UiBuild.Rect("CancelMessage", cancel, new(0.5f, 0.5f), new(24, 0), new(200, 80)), "", 28, Color.White);

        var accept = UiBuild.Rect("Accept", card, new(0.5f, 0.5f), new(170, -130), new(280, 96));
        var acceptTrigger = UiBuild.Image(accept, AcceptColor);
        view.AcceptImage = UiBuild.Image(UiBuild.Rect("AcceptImage", accept, new(0f, 0.5f), new(48, 0), new(64, 64)), Color.White, false);
        view.AcceptMesssage = UiBuild.Text(UiBuild.Rect("AcceptMessage", accept, new(0.5f, 0.5f), new(24, 0), new(200, 80)), "", 28, Color.White);
        // Index 0 is cancel and 1 is accept, matching the IDs given to the press group below.
        view.ButtonImages = [cancelTrigger, acceptTrigger];
        // A press-release group: a press held while the dialog hides or the window loses focus is released.
        var group = panelRt.SceneObject.AddComponent<UIPointerDownUpElements>();
        group.Elements =
        [
            new UIPointerDownUpElements.UIElementInfo { TriggerTarget = cancelTrigger, ID = 0 },
            new UIPointerDownUpElements.UIElementInfo { TriggerTarget = acceptTrigger, ID = 1 },
        ];
        group.WireTriggers();
        // A press goes from the group to the view; the controller hears of it through the view's
        // ButtonStatus, to which it subscribes in Start.
        group.Callback += view.OnClickButtonsExtraHelp;
        view.Buttons = group;
        // The triggers' looks are sprites tinted by the dialog: white shows them as they are, grey dims them.
        acceptTrigger.Color = Color.White;
        acceptTrigger.Sprite = GameSprites.Get("button_accept", AcceptColor);
        cancelTrigger.Color = Color.White;
        view.Cancel = GameSprites.Get("button_cancel", CancelColor);
        view.Default = GameSprites.Get("button_default", new Color(0.4f, 0.4f, 0.45f));
        view.Accept = acceptTrigger.Sprite;
        cancelTrigger.Sprite = view.Cancel;

        var controller = holder.SceneObject.AddComponent<ControllerUserDialogMessage>();
        // Has to be set before the controller's Start, which subscribes to the panel or else
        // reports it missing.
        controller.UIUserDialogMessagePanel = view;
        view.Active(false);
        return controller;
    }

    public static ControllerMessageForUser BuildNotice(Transform root)
    {
        var holder = UiBuild.Rect("MessageForUser", root);
        holder.Stretch();
        var panelRt = UiBuild.Rect("MessagePanel", holder);
        panelRt.Stretch();
        UiBuild.Image(panelRt, new Color(0, 0, 0, 0.6f));
        var view = panelRt.SceneObject.AddComponent<UImsgFUserN>();
        view.PanelObject = panelRt.SceneObject;
        var card = UiBuild.Rect("Card", panelRt, new(0.5f, 0.5f), Vector2.Zero, new(700, 340));
        UiBuild.Image(card, PanelColor);
        view.OnlyMessage = UiBuild.Text(UiBuild.Rect("OnlyMessage", card, new(0.5f, 0.5f), new(0, 50), new(640, 200)), "", 34, Color.White);
        // The icon and its narrower text sit side by side over the same area as OnlyMessage, so
        // the two layouts overlap and only one can be shown at a time.
        view.Icon = UiBuild.Image(UiBuild.Rect("Icon", card, new(0.5f, 0.5f), new(-240, 50), new(120, 120)), Color.White, false);
        view.Icon.Sprite = GameSprites.Get("notice_offline", new Color(0.95f, 0.7f, 0.2f));
        view.MessageWithIcon = UiBuild.Text(UiBuild.Rect("MessageWithIcon", card, new(0.5f, 0.5f), new(70, 50), new(480, 200)), "", 30, Color.White);
        var ok = UiBuild.Rect("Ok", card, new(0.5f, 0.5f), new(0, -110), new(260, 90));
        UiBuild.Image(ok, AcceptColor);
        UiBuild.Label(ok, GameText.Get("notice.ok"), 32, Color.White);
        // The notice's controller ignores a press and acts on the release, so the button has to
        // report both.
        UiBuild.PressRelease(ok, 0, view.OnButton);

        var controller = holder.SceneObject.AddComponent<ControllerMessageForUser>();
        controller.UIMessagePanel = view;
        // Both texts are fetched now and chosen when the notice is shown: ManualFocus takes index
        // 0 when StaticData.RUL is true, so the order must stay.
        controller.RusEng_AppPause = [GameText.Get("notice.paused", true), GameText.Get("notice.paused", false)];
        view.Active(false);
        return controller;
    }

    public static ControllerHintMessage BuildHint(Transform root)
    {
        var holder = UiBuild.Rect("HintMessage", root);
        holder.Stretch();
        var pan = UiBuild.Rect("HintPan", holder, new(0.5f, 1f), new(0, -120), new(760, 90));
        UiBuild.Image(pan, new Color(0, 0, 0, 0.6f), false);
        var hintPan = pan.SceneObject.AddComponent<HintPan>();
        UiBuild.Label(pan, "", 28, Color.White);
        var controller = holder.SceneObject.AddComponent<ControllerHintMessage>();
        // Has to be set before the controller's Start; without a panel that returns early, with
        // neither Init nor the Activity subscription done.
        controller.UI = hintPan;
        // Only the panel is switched off. The holder stays active, so Registry can run its timer
        // routine there.
        pan.SceneObject.SetActive(false);
        return controller;
    }
}
