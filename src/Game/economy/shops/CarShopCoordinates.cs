using Engine;

namespace Game;

/// <summary>A car shop's way in and where its cars appear.</summary>
public sealed class CarShopCoordinates
{
    public MapInteractiveObject? EnterToShop;
    public Transform? CarGeneratePoint;
}
