/*
 * Relays button clicks to whoever subscribed, so neither side needs a reference to the other. Each
 * event keeps its handlers in a WorldStatic slot instead of a plain static field, and the OnClick
 * methods invoke what their slot holds. Destroying the component empties the slots, after which
 * listeners must subscribe again.
 */
using Engine;

namespace Game;

/// <summary>The static meeting point between the HUD's buttons and the player's controls.</summary>
public sealed class UserInterfaceCallback : Behaviour
{
    private static readonly WorldStatic<Action?> clickJumpSlot = new();
    /// <summary>
    /// Adding and removing combine delegates in the slot, which becomes null when the last handler
    /// leaves; the OnClick methods therefore invoke with a null check.
    /// </summary>
    public static event Action? ClickJump { add => clickJumpSlot.Value += value; remove => clickJumpSlot.Value -= value; }
    private static readonly WorldStatic<Action?> clickAttackSlot = new();
    public static event Action? ClickAttack { add => clickAttackSlot.Value += value; remove => clickAttackSlot.Value -= value; }
    private static readonly WorldStatic<Action?> clickCrouchSlot = new();
    public static event Action? ClickCrouch { add => clickCrouchSlot.Value += value; remove => clickCrouchSlot.Value -= value; }
    private static readonly WorldStatic<Action?> clickAimSlot = new();
    public static event Action? ClickAim { add => clickAimSlot.Value += value; remove => clickAimSlot.Value -= value; }
    private static readonly WorldStatic<Action?> chooseGunSlot = new();
    public static event Action? ChooseGun { add => chooseGunSlot.Value += value; remove => chooseGunSlot.Value -= value; }
    private static readonly WorldStatic<Action?> clickButtonCarSlot = new();
    public static event Action? ClickButtonCar { add => clickButtonCarSlot.Value += value; remove => clickButtonCarSlot.Value -= value; }

    public static void OnClickJump() => clickJumpSlot.Value?.Invoke();
    public static void OnClickCrouch() => clickCrouchSlot.Value?.Invoke();
    public static void OnClickAim() => clickAimSlot.Value?.Invoke();
    public static void OnClickButtonCar() => clickButtonCarSlot.Value?.Invoke();

    /// <summary>
    /// A new event's slot must be added to this chain, or its handlers would outlive the component.
    /// </summary>
    internal static void ClearAll()
    {
        clickJumpSlot.Value = clickAttackSlot.Value = clickCrouchSlot.Value = clickAimSlot.Value = chooseGunSlot.Value = clickButtonCarSlot.Value = null;
    }

    protected override void OnDestroy() => ClearAll();
}
