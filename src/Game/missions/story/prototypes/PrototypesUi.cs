/*
 * Lays out four prototype panels in code, wires their components and returns them with the two
 * list buttons, so that a caller can drive them. Build works from top to bottom of the screen: the
 * task list and its card template, the mission panel, the card component, then the message panel.
 * Components whose Awake reads their fields are added to an inactive object, which is switched on
 * only when those fields are set. Label and Bar make the texts and sliders the panels share.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Builds the interface prototypes on a canvas root: the task list with its mode and order buttons, the mission panel,
/// the current-task card and the quick-message panel. No scene of the game carries them; the screenshot demo does.
/// </summary>
public static class PrototypesUi
{
    public sealed record Panels(TaskiCtrlN Tasks, QuestPanN Mission, curTaskInitN Card, QmsgCtrlN Message, Button ModeButton, Button OrderButton);

    private static readonly Color Panel = new(0.08f, 0.1f, 0.14f, 0.85f), Light = new(0.92f, 0.9f, 0.84f), Accent = new(0.96f, 0.72f, 0.18f);

    public static Panels Build(Transform root)
    {
        var top = new Vector2(0.5f, 1f);
        var list = UiBuild.Rect("TaskList", root, top, top, new Vector2(0, -20), new Vector2(1240, 330));
        UiBuild.Image(list, Panel, false);
        // The width starts at 0 because TaskiCtrlN sets it from the number of cards shown, 960 for
        // three. The height of 240 is kept and also gives the cards their vertical place. The left
        // pivot makes the row grow to the right.
        var content = UiBuild.Rect("Content", list, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0, -20), new Vector2(0, 240));
        var template = Card(root);

        var modeLabel = Label(list, "Mode", new Vector2(0f, 1f), new Vector2(20, -12), new Vector2(300, 40), TextAnchor.MiddleLeft);
        var number = Label(list, "Number", new Vector2(0f, 1f), new Vector2(330, -12), new Vector2(80, 40), TextAnchor.MiddleLeft);
        var modeRt = UiBuild.Rect("ModeButton", list, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-330, -10), new Vector2(300, 44));
        var orderRt = UiBuild.Rect("OrderButton", list, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-14, -10), new Vector2(300, 44));

        var go = list.SceneObject;
        // TaskiCtrlN.Awake generates the cards at once from the template and the content, and
        // writes the labels. If it woke before these fields were set, it would make the tasks
        // without any cards.
        go.SetActive(false);
        var tasks = go.AddComponent<TaskiCtrlN>();
        tasks.ContentTransform = content;
        tasks.ViewTemplate = template;
        tasks.TasksModeText = modeLabel;
        tasks.TasksNumberText = number;
        var modeButton = UiBuild.Button(modeRt, "", Accent, tasks.ChangeSortMode);
        tasks.ChangeModeButtonText = Label(modeRt, "Label", UiBuild.Centre, Vector2.Zero, new Vector2(300, 44), TextAnchor.MiddleCenter, Color.Black);
        var orderButton = UiBuild.Button(orderRt, "", Accent, tasks.ChangeOrderMode);
        tasks.ButtonOrderText = Label(orderRt, "Label", UiBuild.Centre, new Vector2(-20, 0), new Vector2(240, 44), TextAnchor.MiddleCenter, Color.Black);
        var arrow = UiBuild.Rect("Arrow", orderRt, new Vector2(1f, 0.5f), new Vector2(-24, 0), new Vector2(24, 24));
        UiBuild.Image(arrow, Color.Black, false).Sprite = UiBuild.Circle;
        // A small mark on the arrow's upper edge. The arrow itself is a circle, so without the
        // mark the half turn ChangeOrderMode gives it would not be seen.
        var tip = UiBuild.Rect("Tip", arrow, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(8, 12));
        UiBuild.Image(tip, Color.Black, false);
        tasks.ButtonOrderTransform = arrow;
        tasks.DefaultQuestIcon = UiBuild.Circle;
        go.SetActive(true);

        var missionRt = UiBuild.Rect("QuestPanN", root, top, top, new Vector2(0, -360), new Vector2(380, 130));
        // A child of the object that carries QuestPanN, so hiding the panel when the time is up
        // does not switch off the component that runs the count.
        var missionPanel = UiBuild.Rect("QuestPanel", missionRt);
        missionPanel.Stretch();
        UiBuild.Image(missionPanel, Panel, false);
        // Added to a live object: QuestPanN reads these fields from Start on, and its OnEnable
        // does nothing until Start has run.
        var mission = missionRt.SceneObject.AddComponent<QuestPanN>();
        mission.QuestPanel = missionPanel.SceneObject;
        mission.MissionTimeSlider = Bar(missionPanel, "TimeBar", new Vector2(-40, 30), Accent);
        mission.MissionTimeText = Label(missionPanel, "Time", UiBuild.Centre, new Vector2(150, 30), new Vector2(90, 30), TextAnchor.MiddleCenter);
        mission.MissionProgressSlider = Bar(missionPanel, "ProgressBar", new Vector2(-40, -25), new Color(0.3f, 0.8f, 0.4f));
        mission.MissionProgressText = Label(missionPanel, "Progress", UiBuild.Centre, new Vector2(150, -25), new Vector2(90, 30), TextAnchor.MiddleCenter);

        var card = new SceneObject("curTaskInitN").AddComponent<curTaskInitN>();

        var msgRt = UiBuild.Rect("QmsgCtrlN", root, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(640, 70));
        // Kept apart from the object that carries QmsgCtrlN. Were they one object, hiding the
        // panel would disable the component, and its closing routine could not run on an inactive
        // object.
        var msgPanel = UiBuild.Rect("QuickMessagePanel", msgRt);
        msgPanel.Stretch();
        UiBuild.Image(msgPanel, Panel, false);
        var msgText = Label(msgPanel, "MessageText", UiBuild.Centre, Vector2.Zero, new Vector2(620, 60), TextAnchor.MiddleCenter);
        // QmsgCtrlN.Awake hides its panel, so the panel has to be assigned before the object is
        // switched on; otherwise the empty message box would stay in view.
        msgRt.SceneObject.SetActive(false);
        var message = msgRt.SceneObject.AddComponent<QmsgCtrlN>();
        message.QuickMessagePanel = msgPanel.SceneObject;
        message.MessageText = msgText;
        msgRt.SceneObject.SetActive(true);
        return new Panels(tasks, mission, card, message, modeButton, orderButton);
    }

    /// <summary>The card template, inactive, so its copies wake when the list places them.</summary>
    private static SceneObject Card(Transform root)
    {
        // Anchored at the content's lower left corner and placed by its centre, which the
        // positions worked out in TaskiCtrlN rely on. The first card's centre is at x 170, so its
        // 300 units run from 20 to 320; the next runs from 340 to 640, which leaves a gap of 20.
        var rt = UiBuild.Rect("TaskCard", root, new Vector2(0f, 0f), UiBuild.Centre, Vector2.Zero, new Vector2(300, 220));
        var go = rt.SceneObject;
        go.SetActive(false);
        UiBuild.Image(rt, Light, false);
        var icon = UiBuild.Rect("Icon", rt, new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(80, 80));
        var iconImage = UiBuild.Image(icon, Accent, false);
        iconImage.Sprite = UiBuild.Circle;
        var desc = Label(rt, "Description", new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(280, 50), TextAnchor.MiddleCenter);
        // An object of its own, because SetModel switches the tick's whole object on or off and
        // the card must stay as it is.
        var tick = UiBuild.Rect("Complete", rt, new Vector2(1f, 1f), new Vector2(-30, -30), new Vector2(36, 36));
        UiBuild.Image(tick, new Color(0.2f, 0.7f, 0.3f), false).Sprite = UiBuild.Circle;
        var view = go.AddComponent<TaskiInfoViewN>();
        view.DescriptionText = desc;
        view.CompleteImage = tick.SceneObject.GetComponent<Image>();
        view.TaskIcon = iconImage;
        return go;
    }

    /// <summary>
    /// Starts empty; the component that gets the label writes its text. Without a colour it takes
    /// the light one meant for the dark panels, so labels on the accent buttons pass black.
    /// </summary>
    private static Text Label(RectTransform parent, string name, Vector2 anchor, Vector2 at, Vector2 size, TextAnchor align, Color? color = null)
    {
        // Pinned by its own matching corner, so a label at a corner stays inside its parent.
        var rt = UiBuild.Rect(name, parent, anchor, anchor, at, size);
        return UiBuild.Text(rt, "", 26, color ?? Light, align);
    }

    private static Slider Bar(RectTransform parent, string name, Vector2 at, Color color)
    {
        var rt = UiBuild.Rect(name, parent, UiBuild.Centre, at, new Vector2(260, 20));
        UiBuild.Image(rt, new Color(0, 0, 0, 0.5f), false);
        var fill = UiBuild.Rect(name + "Fill", rt);
        UiBuild.Image(fill, color, false);
        var slider = rt.SceneObject.AddComponent<Slider>();
        // The bar only displays a value: QuestPanN sets it from code, and the player cannot drag
        // it.
        slider.Interactable = false;
        slider.FillRect = fill;
        return slider;
    }
}
