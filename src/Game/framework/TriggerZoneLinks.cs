using Engine;

namespace Game;

/// <summary>
/// Links the stock zone conditions to the player and the player's car. The car-use controller
/// sets the car test when cars come; until then no car counts as the player's.
/// </summary>
public static class TriggerZoneLinks
{
    /// <summary>The player's body object.</summary>
    private static readonly WorldStatic<Func<SceneObject?>> playerBodySlot = new(() => DefaultPlayerBody);
    public static Func<SceneObject?> PlayerBody { get => playerBodySlot.Value; set => playerBodySlot.Value = value; }

    public static SceneObject? DefaultPlayerBody() => PlScrN.Info is { } info && info ? info.SceneObject : null;

    /// <summary>Whether a car handle is the car the player uses.</summary>
    private static readonly WorldStatic<Func<IVehicleHandle, bool>> isPlayerCarSlot = new(() => _ => false);
    public static Func<IVehicleHandle, bool> IsPlayerCar { get => isPlayerCarSlot.Value; set => isPlayerCarSlot.Value = value; }
}
