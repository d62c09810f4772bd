using Engine;

namespace Game;

/// <summary>
/// What interface and camera code need to know of the player before the player hub is in the scene:
/// the object the player controls (the player, or the car driven), whether the player can fight hand to hand,
/// and the current health and armour. The hub fills these; without it they answer none.
/// </summary>
public static class PlayerLink
{
    public static Func<Transform?>? ControlledObject;
    public static Func<bool>? HasDamager;
    public static Func<(int hp, int maxHp, int armor, int maxArmor)?>? Life;

    public static Transform? Controlled => ControlledObject?.Invoke();

    internal static void Reset()
    {
        ControlledObject = null;
        HasDamager = null;
        Life = null;
    }
}
