/*
 * Holds the one running mission and passes its progress on to the rest of the game. StartMission
 * picks the mission class, stores the object and subscribes to its two events; from then on its
 * changes come back through OnChangeMission and OnChangeMissionState and go out as static events.
 * An end state clears the mission before the outcome is announced. GetTaskInfo gives a snapshot
 * for the tasks tab, and RestartMission cancels and hands over to the giver. The methods share
 * their state through the static slots.
 */
using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The hub of the one running side mission: builds the kind's object from a record, starts it, relays its changes as
/// static events, shows the result panel and pays the reward. The component only clears the state when the scene goes.
/// </summary>
public sealed class OSMMissionControl : Behaviour
{
    /// <summary>
    /// The properties and events below are thin fronts over these slots, so setting an event's slot
    /// to null drops its subscribers at once.
    /// </summary>
    private static readonly WorldStatic<OneShotMission?> missionSlot = new();
    private static readonly WorldStatic<int> giverIdSlot = new();
    private static readonly WorldStatic<OSMTypeMission> numMissionSlot = new();
    private static readonly WorldStatic<Action?> preStartSlot = new();
    private static readonly WorldStatic<Action<OSMMissionInfo>?> startSlot = new();
    private static readonly WorldStatic<Action<OSMMissionInfo>?> updateSlot = new();
    private static readonly WorldStatic<Action<OSMMissionInfo>?> completeSlot = new();
    private static readonly WorldStatic<Action?> failSlot = new();
    private static readonly WorldStatic<Action?> cancelSlot = new();
    private static readonly WorldStatic<Action?> endSlot = new();
    private static readonly WorldStatic<Action<int>?> restartSlot = new();

    public static OneShotMission? mission { get => missionSlot.Value; private set => missionSlot.Value = value; }
    public static int giverID { get => giverIdSlot.Value; private set => giverIdSlot.Value = value; }
    public static OSMTypeMission numMission { get => numMissionSlot.Value; private set => numMissionSlot.Value = value; }

    public static event Action? MissionPreStart { add => preStartSlot.Value += value; remove => preStartSlot.Value -= value; }
    public static event Action<OSMMissionInfo>? MissionStart { add => startSlot.Value += value; remove => startSlot.Value -= value; }
    public static event Action<OSMMissionInfo>? MissionUpdate { add => updateSlot.Value += value; remove => updateSlot.Value -= value; }
    public static event Action<OSMMissionInfo>? MissionComplete { add => completeSlot.Value += value; remove => completeSlot.Value -= value; }
    public static event Action? MissionFail { add => failSlot.Value += value; remove => failSlot.Value -= value; }
    public static event Action? MissionCancel { add => cancelSlot.Value += value; remove => cancelSlot.Value -= value; }
    public static event Action? MissionEnd { add => endSlot.Value += value; remove => endSlot.Value -= value; }
    public static event Action<int>? MissionRestart { add => restartSlot.Value += value; remove => restartSlot.Value -= value; }

    protected override void OnDestroy()
    {
        // The mission is dropped without a cancel, so no end event goes out; a late change from it
        // finds mission null and is ignored.
        mission = null;
        completeSlot.Value = null;
        updateSlot.Value = null;
        startSlot.Value = null;
        endSlot.Value = null;
        cancelSlot.Value = null;
        failSlot.Value = null;
    }

    public static void StartMission(OSMMissionInfo info)
    {
        // Raised before the new object exists, so listeners still see the previous value of
        // mission.
        Guard.Raise(preStartSlot.Value);
        OSMMissionTemplate m = info.TypeMission switch
        {
            OSMTypeMission.KillingPeople or OSMTypeMission.CrushTruck =>
                new OSMMissionKillingPeople(info, OSMMissionGeneration.GetConditionsPeopleKilling(info.ID)),
            OSMTypeMission.StealingCars => new OSMMissionCarSteal(info),
            OSMTypeMission.Survival => new OSMMissionChaosWalker(info),
            OSMTypeMission.Courier => new OSMMissionCheckPoints(info),
            _ => new OSMMissionRampage(info),
        };
        // Stored and subscribed before the start, because the Start state is announced by handlers
        // that read mission.
        mission = m;
        m.Change += OnChangeMission;
        m.ChangeState += OnChangeMissionState;
        m.StartMission();
    }

    private static void OnChangeMission()
    {
        if (mission is { } m) Guard.Raise(updateSlot.Value, m.Info);
    }

    private static void OnChangeMissionState()
    {
        if (mission is not { } m) return;
        var info = m.Info;
        // Null when the result panels are not there; the outcome is then still paid and announced,
        // just not shown.
        var panels = QuestKosiliCtrl.I is { } q && q.MissionUI.IsAlive() ? q.MissionUI : null;
        switch (info.State)
        {
            case OSMMissionState.Start:
                Guard.Raise(startSlot.Value, m.Info);
                break;
            case OSMMissionState.Complete:
                // Cleared first so that listeners see no running mission and can start another;
                // info was taken beforehand and stays usable. The reward is paid before
                // MissionComplete goes out, and MissionEnd comes last.
                RemoveMission();
                var reward = info.Reward ?? new OSMReward();
                if (panels is not null && panels.Completed.IsAlive())
                    panels.Completed!.Set(reward.Amount(OSMReward.Money), reward.Amount(OSMReward.AmmoM16));
                reward.Get();
                Guard.Raise(completeSlot.Value, info);
                Guard.Raise(endSlot.Value);
                break;
            case OSMMissionState.Fail:
                RemoveMission();
                if (panels is not null && panels.Failed.IsAlive()) panels.Failed!.Set("");
                Guard.Raise(failSlot.Value);
                Guard.Raise(endSlot.Value);
                break;
            case OSMMissionState.Cancel:
                RemoveMission();
                Guard.Raise(cancelSlot.Value);
                Guard.Raise(endSlot.Value);
                break;
        }
    }

    private static void RemoveMission()
    {
        if (mission is not { } m) return;
        // Detached as well as cleared, so the ended object can send nothing more through this
        // class.
        m.Change -= OnChangeMission;
        m.ChangeState -= OnChangeMissionState;
        mission = null;
    }

    /// <summary>Cancels the running side mission; nothing when none runs.</summary>
    public static void CancelMission() => mission?.CancelMission();

    /// <summary>Cancels the running side mission and has its giver start the same offer again; nothing when none runs.</summary>
    public static void RestartMission()
    {
        if (mission is not { } m) return;
        // The cancel comes first so that the slot is free when the giver starts the offer again.
        // The giverID sent next is the one last stored by GetTaskInfo.
        m.CancelMission();
        Guard.Raise(restartSlot.Value, giverID);
        OSMQuestGiverControl.RestartMission();
    }

    /// <summary>
    /// A new offer for a giver: a kind drawn from its list. Survival entries are passed over: nothing but a cancel
    /// would ever end such a mission. Null, with a report, when nothing is left to draw.
    /// </summary>
    public static OSMMissionInfo? GetNewMission(int giverId, OSMTypeMission[]? kinds)
    {
        // A null list counts as empty. From Survival and Courier one entry is left, Next(0, 1)
        // gives 0 and Courier is offered; a kind listed twice has twice the chance.
        var usable = (kinds ?? []).Where(k => k != OSMTypeMission.Survival).ToArray();
        if (usable.Length == 0)
        {
            EditorDebugError.AnyError(typeof(OSMMissionControl), "giver " + giverId.ToString(CultureInfo.InvariantCulture) + " has no mission kind to offer", false);
            return null;
        }
        numMission = usable[Application.Random.Next(0, usable.Length)];
        return OSMMissionGeneration.GetInfo(numMission, giverId);
    }

    /// <summary>
    /// Returns false with a default task unless a mission is in the Start state. Besides filling
    /// the task it stores giverID, which RestartMission reads later.
    /// </summary>
    public static bool GetTaskInfo(out MissionTaskInfo task)
    {
        task = default;
        if (mission is not { } m) return false;
        var info = m.Info;
        if (info.State != OSMMissionState.Start) return false;
        giverID = info.GiverID;
        var reward = info.Reward ?? new OSMReward();
        // Rewards lose their sign here, so -50 becomes "50" and the card shows "+50".
        // PercentProgress stays empty because the card works it out from Progress.
        task = new MissionTaskInfo
        {
            ID = (int)info.ID,
            icon = (int)info.icon,
            Name = info.Name,
            Description = info.Description,
            Giver = info.Giver,
            Reward = reward.Rewards.Values.Select(v => Math.Abs(v).ToString(CultureInfo.InvariantCulture)).ToArray(),
            Progress = info.Progress,
            Timed = info.Timed,
            Timer = info.Timed ? OSMTimeController.TimeToString(info.CurrentTimer) : "",
            PercentProgress = "",
        };
        return true;
    }
}
