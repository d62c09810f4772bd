using Engine;

namespace Game;

/// <summary>
/// What interface and camera code need to know of the player before the player hub is in the scene:
/// the object the player controls (the player, or the car driven), whether the player can fight hand to hand,
/// and the current health and armour. The hub fills these; without it they answer none.
/// </summary>
public static class PlayerLink
{
    private static readonly WorldStatic<Func<Transform?>?> controlledObjectSlot = new();
    public static Func<Transform?>? ControlledObject { get => controlledObjectSlot.Value; set => controlledObjectSlot.Value = value; }
    private static readonly WorldStatic<Func<bool>?> hasDamagerSlot = new();
    public static Func<bool>? HasDamager { get => hasDamagerSlot.Value; set => hasDamagerSlot.Value = value; }
    private static readonly WorldStatic<Func<(int hp, int maxHp, int armor, int maxArmor)?>?> lifeSlot = new();
    public static Func<(int hp, int maxHp, int armor, int maxArmor)?>? Life { get => lifeSlot.Value; set => lifeSlot.Value = value; }

    public static Transform? Controlled => ControlledObject?.Invoke();
}
