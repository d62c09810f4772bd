/*
 * Makes one mission object per entry of the current mission list at Start, then opens them all.
 * While enabled it is registered with CtrlMainQuest, whose Active calls close and reopen the
 * missions. Missions report back through OnChangeMission, and innterState decides whether any may
 * still be opened.
 */
using Engine;

namespace Game;

/// <summary>
/// A story line: creates the missions of <see cref="StaticMissionData.CurrentMission"/>, opens them, and closes and
/// reopens them when the registry says so.
/// </summary>
[NotPlaced("a second way to start story missions, from the mission list; the story progress starts them directly")]
public sealed class CtrlMainQuestLineN : Behaviour, IControllerMission
{
    public enum State { Undefined = 0, Ready = 1, Stop = 2, Start = 3 }

    public CtrlQuestUIn? ControllerUI;
    public IMission<MissionInfo>?[] openMissions = [];
    public int lenghtStartedQuests;
    public State innterState;
    /// <summary>
    /// True only after a Register that went through, so OnDisable undoes no registration that was
    /// not made.
    /// </summary>
    private bool registered;

    // Nothing raises these: the registry's close and reopen run only when another controller raises its own.
    private Action? missionStart, missionEnd;
    public event Action? MissionStart { add => missionStart += value; remove => missionStart -= value; }
    public event Action? MissionEnd { add => missionEnd += value; remove => missionEnd -= value; }

    protected override void OnEnable()
    {
        if (!CtrlMainQuest.I) return;
        CtrlMainQuest.I!.Register(this);
        registered = true;
    }

    protected override void OnDisable()
    {
        if (registered && CtrlMainQuest.I.IsAlive()) CtrlMainQuest.I!.UnRegister(this);
        registered = false;
    }

    protected override void Start() => InitMissions();

    public void InitMissions()
    {
        innterState = State.Ready;
        var list = StaticMissionData.CurrentMission;
        // Slots match the list by index. An entry that gives no mission leaves null, so three
        // entries with a bad second one give [a, null, c], and every loop skips the null.
        openMissions = new IMission<MissionInfo>?[list.Count];
        lenghtStartedQuests = list.Count;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var go = list[i].Create();
            var mission = go.IsAlive() ? FindMission(go!) : null;
            if (mission is null)
            {
                EditorDebugError.AnyError(typeof(CtrlMainQuestLineN), "mission " + list[i].Data.InnerPath + " has no story mission on its template", false);
                continue;
            }
            openMissions[i] = mission;
            mission.InitMission(list[i], this);
        }
        // Opening waits until all are initialised. The state is tested on each turn because a
        // mission that reports Start while being opened must keep the remaining ones closed.
        for (int i = openMissions.Length - 1; i >= 0 && innterState == State.Ready; i--) openMissions[i]?.OpenMission();
    }

    private static IMission<MissionInfo>? FindMission(SceneObject go) => go.GetComponent<IMission<MissionInfo>>();

    public bool StartMission() => false;
    public void BreakMission() { }

    public void Active(bool state)
    {
        for (int i = openMissions.Length - 1; i >= 0; i--)
        {
            var m = openMissions[i];
            if (m is null) continue;
            // Closing ignores the state; reopening needs Ready, so nothing opens once a mission
            // has reported Start.
            if (!state) m.CloseMission();
            else if (innterState == State.Ready) m.OpenMission();
        }
    }

    public void OnChangeMission(MissionInfo info)
    {
        if (info.State == MissionState.Start) innterState = State.Start;
    }
}
