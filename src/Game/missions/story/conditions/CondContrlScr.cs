using Engine;

namespace Game;

/// <summary>
/// The story conditions: predicates over an integer argument by condition kind (money in the wallet, completed
/// missions), and the relay through which game state queues a phone call (<see cref="ConditionDoneEvent"/>).
/// The mission predicates read <see cref="StaticData.PlayerData.CompletedMissions"/> (mission id to state, 1 complete).
/// </summary>
public sealed class CondContrlScr : Behaviour
{
    public static CondContrlScr? Instance { get => WorldSingleton<CondContrlScr>.Value; set => WorldSingleton<CondContrlScr>.Value = value; }

    private static readonly WorldStatic<Action<Caller>?> conditionDone = new();

    /// <summary>A condition holds and its caller is to ring; the phone's queue takes it.</summary>
    public static event Action<Caller>? ConditionDoneEvent { add => conditionDone.Value += value; remove => conditionDone.Value -= value; }

    protected override void Awake()
    {
        if (EditorDebugError.KeepFirst(this, Instance)) Instance = this;
    }

    /// <summary>The predicate of the kind <paramref name="id"/>, or none for <see cref="ConditionType.VALUE"/> and unknown kinds.</summary>
    public Func<int, bool>? GetCondition(int id) => (ConditionType)id switch
    {
        ConditionType.MONEY => HasMoney,
        ConditionType.MISSION_COMPLETE => MissionComplete,
        ConditionType.GUN_AVAILABLE => Never,
        ConditionType.HAS_GUN_AND_AMMO => Never,
        ConditionType.CURRENT_NUMBER_MISSION_COMPLETE => CompletedByIdAtLeast,
        ConditionType.ALL_MISSIONS_COMPLETE => AllComplete,
        ConditionType.ZERO_MISSIONS_COMPLETE => NoneComplete,
        _ => null,
    };

    /// <summary>Passes <paramref name="caller"/> to whoever queues the calls; a missing caller is ignored.</summary>
    public void Action(Caller? caller)
    {
        if (caller is null) return;
        conditionDone.Value?.Invoke(caller);
    }

    // The player data makes the table empty; a table taken away reads as empty too.
    private static Dictionary<int, int> Table => StaticData.PD.CompletedMissions ?? [];

    public static bool HasMoney(int amount) => PlCtrl.I.IsAlive() && PlCtrl.I!.ControlMoney.Money >= amount;

    public static bool MissionComplete(int id) => Table.TryGetValue(id, out var state) && state == 1;

    public static bool Never(int _) => false;

    /// <summary>Among the ids 0 to the table's size less one, at least <paramref name="count"/> are complete.</summary>
    public static bool CompletedByIdAtLeast(int count)
    {
        var table = Table;
        int done = 0;
        for (int id = 0; id < table.Count; id++)
            if (table.TryGetValue(id, out var s) && s == 1) done++;
        return done >= count;
    }

    /// <summary>At least <paramref name="count"/> entries of the table are complete, whatever their ids.</summary>
    public static bool CompletedAtLeast(int count) => Table.Values.Count(s => s == 1) >= count;

    /// <summary>The missions 0, 1, 2, ... are complete in order, at least <paramref name="count"/> of them before the first that is not.</summary>
    public static bool CompletedInOrderAtLeast(int count)
    {
        var table = Table;
        int done = 0;
        while (table.TryGetValue(done, out var s) && s == 1) done++;
        return done >= count;
    }

    public static bool AllComplete(int _) => !Table.Values.Contains(0);

    public static bool NoneComplete(int _) => !Table.Values.Contains(1);
}
