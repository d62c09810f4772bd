/*
 * Takes a predicate from CondContrlScr by kind, tests it, and when it holds sends a new Caller
 * through the service's Action, which raises the event the phone queue listens to. Setting
 * CondType applies a kind, and for money the test then waits for the wallet's Change event; the
 * Check operations test at once. Both ways store the predicate in Conditions, so the last one
 * fetched is in force.
 */
using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// A test harness of the story conditions for a test scene: reaching 1000 money, or a number of completed missions,
/// queues a named caller through the condition service. Its operations are for binding in that scene.
/// </summary>
[NotPlaced("a harness for a test scene; the game's scenes do not carry it")]
public sealed class TstCondScr : Behaviour
{
    public const int MoneyGoal = 1000;

    public int GunAvailableTest;
    public int MissionsNumberTest;
    public Func<int, bool>? Conditions;
    public ConditionType conditionType;

    /// <summary>
    /// Kept so that the handler is removed from the same wallet it was added to.
    /// </summary>
    private PlCtrl.MoneyControl? wallet;

    /// <summary>Takes the kind's predicate from the service and applies it.</summary>
    public ConditionType CondType
    {
        get => conditionType;
        set
        {
            conditionType = value;
            Conditions = Service() is { } s ? s.GetCondition((int)value) : null;
            SetCondition();
        }
    }

    /// <summary>
    /// Assigning the field to its own property runs the setter, which fetches and applies the
    /// predicate for a kind written straight into conditionType.
    /// </summary>
    public void ChangeCondition() => CondType = conditionType;

    public void SetCondition()
    {
        if (Conditions is null) return;
        switch (conditionType)
        {
            case ConditionType.GUN_AVAILABLE:
                if (Conditions(0)) Queue("Y", GameText.Get("cond.pistol.title"), GameText.Get("cond.pistol.text"));
                break;
            case ConditionType.MONEY:
                if (!PlCtrl.I.IsAlive()) return;
                wallet = PlCtrl.I!.ControlMoney;
                // Removing first keeps a single subscription when the kind is applied twice;
                // removing an absent handler does nothing.
                wallet.Change -= CheckMoney;
                wallet.Change += CheckMoney;
                break;
        }
    }

    public void CheckMoney(int amount)
    {
        // The amount passed in is not used: the predicate reads the wallet itself, so 999 fails
        // and 1000 passes.
        if (Conditions is null || !Conditions(MoneyGoal)) return;
        // Unsubscribing before the call is queued makes it ring once per subscription.
        if (wallet is not null) wallet.Change -= CheckMoney;
        Queue("X", GameText.Get("cond.money.title"), GameText.Get("cond.money.text"));
    }

    public void CheckGunAvailableTest() => Check(ConditionType.GUN_AVAILABLE, GunAvailableTest, "Gun N");
    public void CheckGunAndAmmoAvailableTest() => Check(ConditionType.HAS_GUN_AND_AMMO, GunAvailableTest, "Gun & ammo N");
    public void CheckMissionsCompleteTest() => Check(ConditionType.CURRENT_NUMBER_MISSION_COMPLETE, MissionsNumberTest, "Missions N");
    public void CheckNumberOfMissionsTest() => Check(ConditionType.CURRENT_NUMBER_MISSION_COMPLETE, MissionsNumberTest, "Missions N");

    private void Check(ConditionType kind, int argument, string name)
    {
        Conditions = Service() is { } s ? s.GetCondition((int)kind) : null;
        // With missions 0 and 1 complete and an argument of 2, the count reaches 2 and the caller
        // is named "Missions N2 -> OK!".
        if (Conditions is not null && Conditions(argument)) AddCallerToList(name + argument.ToString(CultureInfo.InvariantCulture) + " -> OK!");
    }

    public void AddCallerToList(string name) => Queue(name, "");

    private static void Queue(string name, params string[] texts)
    {
        if (Service() is { } s) s.Action(new Caller(name) { dialogText = texts });
    }

    private static CondContrlScr? Service()
    {
        var s = CondContrlScr.Instance;
        if (s.IsAlive()) return s;
        EditorDebugError.ComponentIsNull(typeof(TstCondScr), typeof(CondContrlScr), false);
        return null;
    }

    protected override void OnDestroy()
    {
        // The wallet's event would otherwise keep calling this object after it is destroyed.
        if (wallet is not null) wallet.Change -= CheckMoney;
    }
}
