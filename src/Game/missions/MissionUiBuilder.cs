/*
 * Builds the mission panels as trees of rectangles, images, texts and buttons, and wires them to
 * the components that drive them. Each Build method makes a holder or page under the given parent,
 * adds the driving component, fills its fields with the parts made and returns the component or
 * the page. The HUD card, the giver panel and the tasks page are handed over switched off. Nothing
 * but the colours is kept between calls, so a second call makes a second set.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The side missions' interface, made in code: result panels, HUD panel, giver panel, tasks tab and the arrows' layer.</summary>
public static class MissionUiBuilder
{
    private static readonly Color PanelColor = new(0.08f, 0.09f, 0.12f, 0.92f);
    private static readonly Color AcceptColor = new(0.18f, 0.58f, 0.24f);
    private static readonly Color CancelColor = new(0.72f, 0.16f, 0.14f);
    private static readonly Color Gold = new(1f, 0.82f, 0.2f);

    /// <summary>The pictures by <see cref="OSMIconMission"/>, then the giver's face.</summary>
    public static Sprite?[] Icons() =>
    [
        GameSprites.Get("mission_kill", new Color(0.85f, 0.2f, 0.15f)),
        GameSprites.Get("mission_car", new Color(0.2f, 0.5f, 0.95f)),
        GameSprites.Get("mission_cops", new Color(0.15f, 0.25f, 0.8f)),
        GameSprites.Get("giver_face", new Color(0.75f, 0.6f, 0.45f)),
    ];

    public static Transform ArrowLayer(Transform canvasRoot)
    {
        var rt = UiBuild.Rect("MissionArrows", canvasRoot);
        rt.Stretch();
        return rt;
    }

    /// <summary>
    /// The anchor is a fraction of the parent and pos an offset from it: (0.5, 0.5) is the centre
    /// and (0.5, 1) the top middle. Y grows upwards, so BuildHud's -145 hangs its card below the
    /// top edge.
    /// </summary>
    private static RectTransform Card(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var rt = UiBuild.Rect(name, parent, anchor, pos, size);
        UiBuild.Image(rt, PanelColor, false);
        return rt;
    }

    /// <summary>
    /// The anchor is fixed at the parent's centre, so a pos of (0, 45) is 45 units above the middle
    /// whatever the card's size. Texts made with empty content wait for the component that holds
    /// them.
    /// </summary>
    private static Text Line(RectTransform parent, string name, Vector2 pos, Vector2 size, string content, int fontSize, Color color, TextAnchor align = TextAnchor.MiddleCenter) =>
        UiBuild.Text(UiBuild.Rect(name, parent, new(0.5f, 0.5f), pos, size), content, fontSize, color, align);

    public static CtrlQuestUIn BuildResults(Transform canvasRoot)
    {
        var holder = UiBuild.Rect("MissionResults", canvasRoot);
        holder.Stretch();
        // Kept off while the parts are made, so the components added below do not start before
        // their fields are filled. The holder goes back on once ctrl has its three results.
        holder.SceneObject.SetActive(false);
        // The three cards share this spot, 150 units above the centre, so the result shows in the
        // same place whatever the outcome.
        var at = new Vector2(0, 150);

        var done = Card(holder, "Completed", new(0.5f, 0.5f), at, new(520, 170));
        Line(done, "Title", new(0, 45), new(500, 50), GameText.Get("osm.result.completed"), 36, new Color(0.4f, 1f, 0.45f));
        var completed = done.SceneObject.AddComponent<UIMissionCompletedInfo>();
        completed.RewardCoinsImage = UiBuild.Image(UiBuild.Rect("CoinsImage", done, new(0.5f, 0.5f), new(-150, -30), new(36, 36)), Gold, false);
        completed.RewardCoinsText = Line(done, "Coins", new(-60, -30), new(140, 44), "", 32, Gold, TextAnchor.MiddleLeft);
        completed.RewardAmmoImage = UiBuild.Image(UiBuild.Rect("AmmoImage", done, new(0.5f, 0.5f), new(70, -30), new(16, 40)), new Color(0.8f, 0.75f, 0.6f), false);
        completed.RewardAmmoText = Line(done, "Ammo", new(150, -30), new(120, 44), "", 32, Color.White, TextAnchor.MiddleLeft);

        var lost = Card(holder, "Failed", new(0.5f, 0.5f), at, new(520, 150));
        Line(lost, "Title", new(0, 30), new(500, 50), GameText.Get("osm.result.failed"), 36, new Color(1f, 0.4f, 0.35f));
        var failed = lost.SceneObject.AddComponent<UIMissionFailedInfo>();
        failed.FailedText = Line(lost, "Reason", new(0, -35), new(500, 44), "", 26, Color.White);

        var off = Card(holder, "Canceled", new(0.5f, 0.5f), at, new(520, 110));
        Line(off, "Title", Vector2.Zero, new(500, 50), GameText.Get("osm.result.canceled"), 36, Color.White);
        var canceled = off.SceneObject.AddComponent<UIMissionCanceledInfo>();

        var ctrl = holder.SceneObject.AddComponent<CtrlQuestUIn>();
        ctrl.Completed = completed;
        ctrl.Failed = failed;
        ctrl.Canceled = canceled;
        holder.SceneObject.SetActive(true);
        return ctrl;
    }

    public static OSMMissionUI BuildHud(Transform canvasRoot, Sprite?[] icons)
    {
        var holder = UiBuild.Rect("OSMMissionUI", canvasRoot);
        holder.Stretch();
        // The component sits on the holder, which stays on, while the card handed to it is a
        // child. Switching the card off therefore leaves OSMMissionUI itself active.
        var ui = holder.SceneObject.AddComponent<OSMMissionUI>();
        // Below the wanted stars, which sit at the top middle.
        var panel = Card(holder, "Panel", new(0.5f, 1f), new(0, -145), new(340, 150));
        ui.PanelOSMMissionUI = panel.SceneObject;
        ui.Icons = icons;
        ui.IconMission = UiBuild.Image(UiBuild.Rect("Icon", panel, new(0.5f, 0.5f), new(-135, 35), new(50, 50)), Color.White, false);
        ui.AddInfo = Line(panel, "AddInfo", new(30, 45), new(260, 36), "", 20, Color.White, TextAnchor.MiddleLeft);
        // Index 0 stands on the count row at y -12 and index 1 on the timer row at y -48. The rows
        // are 36 units apart and the pictures 26 high, which leaves a gap of 10.
        ui.Targets =
        [
            UiBuild.Image(UiBuild.Rect("Target", panel, new(0.5f, 0.5f), new(-135, -12), new(26, 26)), Color.White, false),
            UiBuild.Image(UiBuild.Rect("Clock", panel, new(0.5f, 0.5f), new(-135, -48), new(26, 26)), Gold, false),
        ];
        ui.Count = Line(panel, "Count", new(-60, -12), new(120, 32), "", 24, Color.White, TextAnchor.MiddleLeft);
        ui.ProgressCount = Bar(panel, "ProgressCount", new(80, -12), new Color(0.3f, 0.85f, 0.35f));
        ui.Timer = Line(panel, "Timer", new(-60, -48), new(120, 32), "", 24, Gold, TextAnchor.MiddleLeft);
        ui.ProgressTimer = Bar(panel, "ProgressTimer", new(80, -48), Gold);
        panel.SceneObject.SetActive(false);
        return ui;
    }

    /// <summary>
    /// A translucent track with a child stretched over it as the fill. No range is set, so Slider's
    /// own default applies and the values given to it must suit that range.
    /// </summary>
    private static Slider Bar(RectTransform parent, string name, Vector2 pos, Color fill)
    {
        var rt = UiBuild.Rect(name, parent, new(0.5f, 0.5f), pos, new(140, 14));
        UiBuild.Image(rt, new Color(1, 1, 1, 0.15f), false);
        var f = UiBuild.Rect("Fill", rt);
        f.Stretch();
        UiBuild.Image(f, fill, false);
        var s = rt.SceneObject.AddComponent<Slider>();
        s.FillRect = f;
        s.Interactable = false;
        return s;
    }

    /// <summary>
    /// As with the HUD, the component sits on a holder that stays on and the panel under it is what
    /// gets switched. The panel has two cards at the same spot: the offer is left on and the
    /// waiting card off, so turning the panel on shows the offer unless the cards are swapped
    /// first.
    /// </summary>
    public static OSMQuestGiverUI BuildGiverPanel(Transform canvasRoot, Sprite?[] icons)
    {
        var holder = UiBuild.Rect("OSMQuestGiverUI", canvasRoot);
        holder.Stretch();
        var ui = holder.SceneObject.AddComponent<OSMQuestGiverUI>();
        var panel = UiBuild.Rect("Panel", holder);
        panel.Stretch();
        UiBuild.Image(panel, new Color(0, 0, 0, 0.45f));
        ui.PanelOSMQuestGiverUI = panel.SceneObject;
        ui.Icons = icons;

        var offer = Card(panel, "Available", new(0.5f, 0.5f), Vector2.Zero, new(760, 430));
        ui.PanelAvailable = offer.SceneObject;
        ui.CurrentFaceQuestGiver = UiBuild.Image(UiBuild.Rect("Face", offer, new(0.5f, 0.5f), new(-300, 120), new(110, 110)), Color.White, false);
        ui.MissionIcon = UiBuild.Image(UiBuild.Rect("MissionIcon", offer, new(0.5f, 0.5f), new(300, 120), new(80, 80)), Color.White, false);
        ui.Name = Line(offer, "Name", new(0, 140), new(440, 56), "", 38, Gold);
        ui.Description = Line(offer, "Description", new(0, 30), new(700, 110), "", 26, Color.White);
        Line(offer, "RewardTitle", new(-230, -70), new(220, 40), GameText.Get("osm.offer.reward"), 26, new Color(1, 1, 1, 0.75f), TextAnchor.MiddleRight);
        ui.RewardText =
        [
            Line(offer, "Reward0", new(-40, -70), new(140, 40), "", 30, Gold, TextAnchor.MiddleLeft),
            Line(offer, "Reward1", new(110, -70), new(140, 40), "", 30, new Color(0.85f, 0.8f, 0.65f), TextAnchor.MiddleLeft),
            Line(offer, "Reward2", new(260, -70), new(140, 40), "", 30, Color.White, TextAnchor.MiddleLeft),
        ];
        // The component must exist by now, because the buttons take its methods as handlers.
        // Return and Backspace are passed along as the buttons' keys.
        UiBuild.Button(UiBuild.Rect("Accept", offer, new(0.5f, 0.5f), new(-150, -160), new(260, 76)), GameText.Get("osm.offer.accept"), AcceptColor, ui.AcceptMission, KeyCode.Return);
        UiBuild.Button(UiBuild.Rect("Cancel", offer, new(0.5f, 0.5f), new(150, -160), new(260, 76)), GameText.Get("osm.offer.cancel"), CancelColor, ui.CancelMission, KeyCode.Backspace);

        var wait = Card(panel, "NotAvailable", new(0.5f, 0.5f), Vector2.Zero, new(620, 300));
        ui.PanelNotAvailable = wait.SceneObject;
        Line(wait, "Title", new(0, 80), new(580, 60), GameText.Get("osm.offer.wait"), 30, Color.White);
        ui.TimerWait = Line(wait, "TimerWait", new(0, 10), new(300, 70), "00:00", 52, Gold);
        // Close has the same handler and the same key as Cancel on the offer, so keep one of the
        // two cards off at a time.
        UiBuild.Button(UiBuild.Rect("Close", wait, new(0.5f, 0.5f), new(0, -95), new(260, 76)), GameText.Get("osm.offer.close"), CancelColor, ui.CancelMission, KeyCode.Backspace);
        wait.SceneObject.SetActive(false);
        panel.SceneObject.SetActive(false);
        return ui;
    }

    /// <summary>The tasks tab's page on the pause screen's information tabs.</summary>
    public static RectTransform BuildTasksTab(Transform parent, float topBar)
    {
        var page = UiBuild.Rect("TasksPanel", parent);
        page.Stretch(0, 0, 0, topBar);
        // Switched off before TasksPanelUI is added, so the component does not start until the
        // page is first opened, with its fields filled by then. The caller has to turn the page
        // on.
        page.SceneObject.SetActive(false);
        var tab = page.SceneObject.AddComponent<TasksPanelUI>();
        // This text is left on while the card is turned off at the end, so the page starts out
        // saying that there is no mission.
        var none = Line(page, "NotAvailableMission", Vector2.Zero, new(800, 80), GameText.Get("osm.tasks.none"), 34, Color.White);
        tab.NotAvailableMission = none.SceneObject;

        var card = Card(page, "MissionTaskPanel", new(0.5f, 0.5f), Vector2.Zero, new(820, 440));
        var panel = card.SceneObject.AddComponent<MissionTaskPanel>();
        panel.Icons = Icons();
        panel.MissionIcon = UiBuild.Image(UiBuild.Rect("Icon", card, new(0.5f, 0.5f), new(-340, 150), new(80, 80)), Color.White, false);
        panel.Name = Line(card, "Name", new(0, 160), new(520, 56), "", 36, Gold);
        panel.Giver = Line(card, "Giver", new(330, 160), new(100, 40), "", 26, Color.White);
        panel.Description = Line(card, "Description", new(0, 70), new(740, 100), "", 26, Color.White);
        // MissionTaskPanel.Show puts reward i in slot i, so the order here decides which colour a
        // reward gets.
        panel.RewardText =
        [
            Line(card, "Reward0", new(-120, -20), new(160, 40), "", 30, Gold),
            Line(card, "Reward1", new(60, -20), new(160, 40), "", 30, new Color(0.85f, 0.8f, 0.65f)),
            Line(card, "Reward2", new(240, -20), new(160, 40), "", 30, Color.White),
        ];
        panel.ProgressCount = Bar(card, "ProgressCount", new(-60, -80), new Color(0.3f, 0.85f, 0.35f));
        panel.PercentProgress = Line(card, "PercentProgress", new(60, -80), new(90, 40), "", 26, Color.White, TextAnchor.MiddleLeft);
        panel.Timer = Line(card, "Timer", new(250, -80), new(140, 40), "", 28, Gold);
        UiBuild.Button(UiBuild.Rect("Restart", card, new(0.5f, 0.5f), new(-150, -170), new(260, 70)), GameText.Get("osm.tasks.restart"), AcceptColor, tab.ClickRestartButton);
        // Restart goes straight to the tab, while Skip goes through the card, which does nothing
        // until its Init has been given the tab.
        UiBuild.Button(UiBuild.Rect("Skip", card, new(0.5f, 0.5f), new(150, -170), new(260, 70)), GameText.Get("osm.tasks.skip"), CancelColor, panel.Skip);
        tab.MissionTaskPanel = panel;
        card.SceneObject.SetActive(false);
        return page;
    }
}
