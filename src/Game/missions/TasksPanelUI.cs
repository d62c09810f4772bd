/*
 * Asks OSMMissionControl for the running task whenever the tab is enabled and shows the card or
 * the note, one hiding the other.
 */
using Engine;

namespace Game;

/// <summary>The pause screen's tasks tab: the running side mission's card, or a note that none runs.</summary>
public sealed class TasksPanelUI : Behaviour
{
    public SceneObject? NotAvailableMission;
    public MissionTaskPanel? MissionTaskPanel;

    protected override void Awake()
    {
        if (MissionTaskPanel.IsAlive()) MissionTaskPanel!.panel = this;
    }

    protected override void OnEnable()
    {
        bool running = OSMMissionControl.GetTaskInfo(out var task);
        if (NotAvailableMission.IsAlive()) NotAvailableMission!.SetActive(!running);
        if (!MissionTaskPanel.IsAlive()) return;
        if (running) MissionTaskPanel!.Show(task);
        else MissionTaskPanel!.Hide();
    }

    public void ClickRestartButton()
    {
        OSMMissionControl.RestartMission();
        // The tab stays enabled through a restart, so the refresh is called by hand to show the
        // new state.
        OnEnable();
    }

    public void ClickSkipButton()
    {
        // The view is switched without asking for the task again, then the mission is cancelled.
        if (NotAvailableMission.IsAlive()) NotAvailableMission!.SetActive(true);
        if (MissionTaskPanel.IsAlive()) MissionTaskPanel!.Hide();
        OSMMissionControl.CancelMission();
    }
}
