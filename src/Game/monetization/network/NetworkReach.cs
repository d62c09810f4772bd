using Engine;

namespace Game;

/// <summary>The game's front door to the world's <see cref="INetworkReachability"/>; a world without one counts as online.</summary>
public static class NetworkReach
{
    public static bool Reachable => World.Current?.Services.Get<INetworkReachability>() is not { } r || r.Reachable;
}
