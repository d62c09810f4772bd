namespace Game;

/// <summary>The player's vehicle use as the city sound hears it; the player hub provides it.</summary>
public interface IPlayerVehicleEvents
{
    event Action InVeh;
    event Action OutVeh;
}
