/*
 * Passes one offer at a time between a giver and the panel, with its state held in static slots.
 * Enter records the giver, stops game time and raises Entered; the panel answers with
 * AcceptMission or CancelMission, which both restore the time scale and return to Exit. Givers
 * report their state through OnChange, which relays it as Change, and OffViewAllQuestGivers tells
 * their zones to open or shut.
 */
using Engine;

namespace Game;

/// <summary>
/// The broker between the quest givers and the giver panel. Game time stands still while an offer is open; the
/// pause flag is not touched, so the giver's real-time cooldown and the panel's countdown go on.
/// </summary>
public sealed class OSMQuestGiverControl : Behaviour
{
    private static readonly WorldStatic<OSMQuestGiver?> questGiverSlot = new();
    private static readonly WorldStatic<OSMQuestGiverControlState> stateSlot = new();
    private static readonly WorldStatic<Action<bool>?> offViewSlot = new();
    private static readonly WorldStatic<Action<OSMQuestGiverInfo>?> enteredSlot = new();
    private static readonly WorldStatic<Action<OSMQuestGiverInfo>?> changeSlot = new();

    public static OSMQuestGiver? questGiver { get => questGiverSlot.Value; private set => questGiverSlot.Value = value; }
    public static OSMQuestGiverControlState state { get => stateSlot.Value; private set => stateSlot.Value = value; }

    public static event Action<bool>? OffViewAllQuestGivers { add => offViewSlot.Value += value; remove => offViewSlot.Value -= value; }
    public static event Action<OSMQuestGiverInfo>? Entered { add => enteredSlot.Value += value; remove => enteredSlot.Value -= value; }
    public static event Action<OSMQuestGiverInfo>? Change { add => changeSlot.Value += value; remove => changeSlot.Value -= value; }

    protected override void OnDestroy()
    {
        // The slots are static, so they are emptied by hand. A state left at Enter would also make
        // Enter turn away each later giver.
        changeSlot.Value = null;
        enteredSlot.Value = null;
        offViewSlot.Value = null;
        questGiver = null;
        state = OSMQuestGiverControlState.Exit;
    }

    public static void Enter(OSMQuestGiver giver)
    {
        // While one offer is open a second giver is ignored; only Exit lets a new one in.
        if (state != OSMQuestGiverControlState.Exit) return;
        state = OSMQuestGiverControlState.Enter;
        questGiver = giver;
        Clock.TimeScale = 0f;
        // Raised last, so a listener that calls GetCurrentQuestGiverInfo already finds this giver
        // and the Enter state.
        Guard.Raise(enteredSlot.Value, giver.Info);
    }

    public static void AcceptMission()
    {
        Clock.TimeScale = 1f;
        state = OSMQuestGiverControlState.Exit;
        // The giver may have been destroyed while its offer was open; then no mission starts, but
        // time still runs again and the zones are shut.
        if (questGiver.IsAlive()) questGiver!.StartMission();
        Guard.Raise(offViewSlot.Value, false);
    }

    public static void CancelMission()
    {
        Clock.TimeScale = 1f;
        state = OSMQuestGiverControlState.Exit;
        Guard.Raise(offViewSlot.Value, true);
    }

    public static void SkipMission()
    {
        // The cancel returns a giver that listens to the running mission to Ready; after that all
        // zones are told to open.
        OSMMissionControl.CancelMission();
        Guard.Raise(offViewSlot.Value, true);
    }

    public static void RestartMission() => Guard.Raise(offViewSlot.Value, false);

    /// <summary>
    /// The state is checked as well as the giver, because questGiver keeps its value after an offer
    /// closes. On false, info is the default record.
    /// </summary>
    public static bool GetCurrentQuestGiverInfo(out OSMQuestGiverInfo info)
    {
        info = default;
        if (!questGiver.IsAlive() || state != OSMQuestGiverControlState.Enter) return false;
        info = questGiver!.Info;
        return true;
    }

    public static void OnChange(OSMQuestGiver giver) => Guard.Raise(changeSlot.Value, giver.Info);
}
