/*
 * Runs one quest giver as a state machine: setting State stores the value, InnerChange does the
 * work of that state, and Change then tells listeners. Init reads the saved start time and goes to
 * Wait or EmptyMission; EmptyMission fetches an offer and goes to Ready. An accepted offer leads
 * to MissionStart, after which a fail or cancel returns to Ready and a completion passes through
 * MissionComplete to Wait. WaitDelay ends the cooldown by setting EmptyMission again.
 */
using System.Collections;
using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// A quest giver: holds one offer, or counts down its cooldown in real time from the saved start of the last one.
/// Walking into its zone while no mission runs opens the offer through the broker.
/// </summary>
public sealed class OSMQuestGiver : Behaviour
{
    public IContactEnter? View;
    public OSMQuestGiverInfo info = new() { OSMMiniMissionList = [], SecondsDelay = 60f };
    public Routine? cor;
    public event Action<OSMQuestGiver>? Change;

    public OSMQuestGiverInfo Info => info;

    public OSMQuestGiverState State
    {
        set
        {
            info.State = value;
            // InnerChange may set State again, so the inner change is finished and announced
            // before this one raises Change. Listeners then read the final state more than once:
            // Init to EmptyMission to Ready raises Change three times, each time with Ready.
            InnerChange();
            if (Change is { } c) Guard.Raise(c, this);
        }
    }

    protected override void Awake() => View = GetComponentInChildren<IContactEnter>(true);

    protected override void Start()
    {
        if (View is not null)
        {
            View.Enter += Enter;
            OSMQuestGiverControl.OffViewAllQuestGivers += View.Active;
            OSMQuestGiverControl.Change += OnChangeAllQuestGivers;
        }
        else EditorDebugError.ObjectIsNull(GetType(), "View", true);
        // Must come before the first State assignment, or the broker would miss the changes that
        // follow from Init.
        Change += OSMQuestGiverControl.OnChange;
        State = OSMQuestGiverState.Init;
    }

    protected override void OnDestroy()
    {
        if (View is null) return;
        View.Enter -= Enter;
        OSMQuestGiverControl.OffViewAllQuestGivers -= View.Active;
        OSMQuestGiverControl.Change -= OnChangeAllQuestGivers;
        EndMission();
    }

    protected override void OnEnable() => OSMMissionControl.MissionRestart += Restart;
    protected override void OnDisable() => OSMMissionControl.MissionRestart -= Restart;

    private void Enter()
    {
        // A running mission blocks new offers, so walking into the zone does nothing then.
        if (QuestKosiliCtrl.I is { } q && q.haveMission) return;
        if (info.State == OSMQuestGiverState.NoReady)
        {
            EditorDebugError.AnyError(GetType(), " QuestGiver has NoReady state, but he is enter.", true);
            return;
        }
        OSMQuestGiverControl.Enter(this);
    }

    public void StartMission() => State = OSMQuestGiverState.MissionStart;

    /// <summary>
    /// The event reaches each enabled giver, so the ID picks the one meant. It writes the field and
    /// calls InnerChange directly, so the stored mission starts again without Change being raised.
    /// </summary>
    private void Restart(int id)
    {
        if (id != info.ID) return;
        info.State = OSMQuestGiverState.MissionStart;
        InnerChange();
    }

    private void OnMissionComplete(OSMMissionInfo _)
    {
        EndMission();
        State = OSMQuestGiverState.MissionComplete;
    }

    private void OnMissionFailCancel()
    {
        // Dropping the listeners first keeps them from piling up when the same offer is started
        // again. MissionInfo is left as it was, so Ready presents that offer once more.
        EndMission();
        State = OSMQuestGiverState.Ready;
    }

    /// <summary>
    /// Removing a handler that is not attached does nothing, so this may be called whether or not a
    /// mission is running.
    /// </summary>
    private void EndMission()
    {
        OSMMissionControl.MissionComplete -= OnMissionComplete;
        OSMMissionControl.MissionFail -= OnMissionFailCancel;
        OSMMissionControl.MissionCancel -= OnMissionFailCancel;
    }

    /// <summary>
    /// Reacts to the state of any giver, itself included: one giver starting a mission shuts the
    /// zones of all that listen, and one reaching Ready or Wait opens them again.
    /// </summary>
    private void OnChangeAllQuestGivers(OSMQuestGiverInfo other)
    {
        if (View is null) return;
        if (other.State is OSMQuestGiverState.Ready or OSMQuestGiverState.Wait) View.Active(true);
        else if (other.State == OSMQuestGiverState.MissionStart) View.Active(false);
    }

    /// <summary>
    /// A null cor means no cooldown is running, so repeated calls do nothing.
    /// </summary>
    public void StopDelay()
    {
        if (cor is null) return;
        StopRoutine(cor);
        cor = null;
    }

    private void ViewActive(bool on)
    {
        if (View is not null) View.Active(on);
    }

    private void InnerChange()
    {
        switch (info.State)
        {
            case OSMQuestGiverState.Init: Init(); break;
            case OSMQuestGiverState.NoReady:
                StopDelay();
                ViewActive(false);
                break;
            case OSMQuestGiverState.EmptyMission:
                if (OSMMissionControl.GetNewMission(info.ID, info.OSMMiniMissionList) is not { } offer)
                {
                    // Nothing to offer: the giver keeps its zone shut rather than offer an empty mission.
                    ViewActive(false);
                    return;
                }
                // The offer must be stored before Ready is set, because that change hands a copy
                // of Info to the open panel, which draws the offer from it.
                info.MissionInfo = offer;
                State = OSMQuestGiverState.Ready;
                break;
            case OSMQuestGiverState.Ready:
                StopDelay();
                ViewActive(true);
                break;
            case OSMQuestGiverState.Wait:
                ViewActive(true);
                break;
            case OSMQuestGiverState.MissionStart:
                StopDelay();
                // Listening first: a mission that cannot start cancels inside its start and must still free the giver.
                OSMMissionControl.MissionComplete += OnMissionComplete;
                OSMMissionControl.MissionFail += OnMissionFailCancel;
                OSMMissionControl.MissionCancel += OnMissionFailCancel;
                // The zone is shut before the start because a mission cancelled inside its start
                // sets Ready, which opens the zone; shutting it afterwards would undo that.
                ViewActive(false);
                OSMMissionControl.StartMission(info.MissionInfo);
                break;
            case OSMQuestGiverState.MissionComplete:
                StopDelay();
                info.BeginTimeDelay = WallClock.UtcNow;
                // The start is saved as UTC ticks under the giver's ID, which is where Init looks
                // it up to resume the cooldown.
                StaticData.PD.QuestGiverTimers[info.ID] = info.BeginTimeDelay.Ticks;
                cor = StartRoutine(WaitDelay(info.SecondsDelay));
                State = OSMQuestGiverState.Wait;
                break;
        }
    }

    private void Init()
    {
        StopDelay();
        var now = WallClock.UtcNow;
        var timers = StaticData.PD.QuestGiverTimers;
        if (!timers.TryGetValue(info.ID, out long stored))
        {
            EditorDebugError.AnyError(GetType(), "giver " + info.ID.ToString(CultureInfo.InvariantCulture) + " has no saved timer; counted as 0", false);
            // Zero ticks lies so far in the past that the cooldown counts as over, and a giver
            // with no saved timer makes an offer at once.
            stored = 0;
        }
        var delay = TimeSpan.FromSeconds(info.SecondsDelay);
        // A start stamped in the future (a clock set back) never waits longer than one whole cooldown.
        stored = Math.Clamp(stored, DateTime.MinValue.Ticks, now.Ticks);
        info.BeginTimeDelay = new DateTime(stored, DateTimeKind.Utc);
        // With a 60-second cooldown, a start 61 seconds ago leads straight to a new offer, while
        // one 20 seconds ago leaves 40 seconds to wait.
        if (stored + delay.Ticks < now.Ticks)
        {
            State = OSMQuestGiverState.EmptyMission;
            return;
        }
        cor = StartRoutine(WaitDelay((float)new TimeSpan(stored + delay.Ticks - now.Ticks).TotalSeconds));
        State = OSMQuestGiverState.Wait;
        StaticData.PD.SaveOneElement("QuestGiverTimers");
    }

    private IEnumerator WaitDelay(float seconds)
    {
        float t = seconds;
        while (t > 0f)
        {
            yield return null;
            // Unscaled time is used because the broker sets the time scale to 0 while an offer is
            // open, and the cooldown must go on meanwhile.
            t -= Clock.UnscaledDeltaTime;
        }
        // Cleared before the state changes, because Ready calls StopDelay, which would otherwise
        // try to stop the routine that is still running this line.
        cor = null;
        State = OSMQuestGiverState.EmptyMission;
    }
}
