/*
 * Shows the running mission by listening to the static events of OSMMissionControl from Start
 * until OnDestroy. StartMission sets up the parts that stay fixed for one mission, opens the panel
 * and calls OnChangeMission, which also handles each later update. Fail, cancel and complete all
 * just close the panel. Scene references are checked before use, so a HUD may leave some of them
 * out.
 */
using System.Globalization;
using System.Text;
using Engine;

namespace Game;

/// <summary>The running side mission on the HUD: count against goal with a bar, time left with a bar, picture and hint.</summary>
public sealed class OSMMissionUI : Behaviour
{
    public SceneObject? PanelOSMMissionUI;
    public Text? Timer, Count, AddInfo;
    public Slider? ProgressTimer, ProgressCount;
    public Image? IconMission;
    public Image[] Targets = [];
    public Sprite?[] Icons = [];
    private readonly StringBuilder sb = new(16);

    protected override void Start()
    {
        OSMMissionControl.MissionStart += StartMission;
        OSMMissionControl.MissionUpdate += OnChangeMission;
        OSMMissionControl.MissionFail += OnMissionFailCancel;
        OSMMissionControl.MissionCancel += OnMissionFailCancel;
        OSMMissionControl.MissionComplete += OnMissionComplete;
    }

    protected override void OnDestroy()
    {
        // The events are static and outlive this object, so each subscription made in Start needs
        // its match here, or they would go on calling a destroyed HUD.
        OSMMissionControl.MissionStart -= StartMission;
        OSMMissionControl.MissionUpdate -= OnChangeMission;
        OSMMissionControl.MissionFail -= OnMissionFailCancel;
        OSMMissionControl.MissionCancel -= OnMissionFailCancel;
        OSMMissionControl.MissionComplete -= OnMissionComplete;
    }

    /// <summary>
    /// An index past the end of Icons gives null, which clears the picture instead of throwing.
    /// </summary>
    private Sprite? Icon(OSMIconMission i) => (int)i < Icons.Length ? Icons[(int)i] : null;

    private void StartMission(OSMMissionInfo m)
    {
        if (Targets.Length > 0 && Targets[0].IsAlive())
        {
            Targets[0].SceneObject.SetActive(m.IsTarget);
            if (m.IsTarget) Targets[0].Sprite = Icon(m.icon);
        }
        if (Targets.Length > 1 && Targets[1].IsAlive()) Targets[1].SceneObject.SetActive(m.Timed);
        if (Timer.IsAlive()) Timer!.SceneObject.SetActive(m.Timed);
        if (ProgressTimer.IsAlive()) ProgressTimer!.SceneObject.SetActive(m.Timed);
        if (IconMission.IsAlive()) IconMission!.Sprite = Icon(m.icon);
        if (AddInfo.IsAlive()) AddInfo!.Content = m.AddInfo ?? "";
        Active(true);
        // Fills count and time at once, so the panel does not show the last mission's numbers
        // until the first update.
        OnChangeMission(m);
    }

    private void OnChangeMission(OSMMissionInfo m)
    {
        sb.Append(m.CurrentCount.ToString(CultureInfo.InvariantCulture)).Append(" / ").Append(m.TargetCount.ToString(CultureInfo.InvariantCulture));
        if (Count.IsAlive()) Count!.Content = sb.ToString();
        // The builder is reused for each update; without this the next text, such as "3 / 20",
        // would be appended to the old one.
        sb.Clear();
        if (ProgressCount.IsAlive()) ProgressCount!.Value = m.Progress;
        if (!m.Timed) return;
        if (Timer.IsAlive()) Timer!.Content = OSMTimeController.TimeToString(m.CurrentTimer);
        // The bar shows the share of time left: 30 of 120 seconds gives 0.25. A limit of zero
        // gives 0 rather than a division by zero.
        if (ProgressTimer.IsAlive()) ProgressTimer!.Value = m.TargetTimer.Ticks <= 0 ? 0f : (float)((double)m.CurrentTimer.Ticks / m.TargetTimer.Ticks);
    }

    private void OnMissionFailCancel() => Active(false);
    private void OnMissionComplete(OSMMissionInfo _) => Active(false);

    public void Active(bool on)
    {
        if (PanelOSMMissionUI.IsAlive() && PanelOSMMissionUI!.ActiveSelf != on) PanelOSMMissionUI.SetActive(on);
    }
}
