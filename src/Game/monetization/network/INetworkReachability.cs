namespace Game;

/// <summary>Whether the device has any way of reaching the network; read by the game on the main thread.</summary>
public interface INetworkReachability
{
    bool Reachable { get; }
}
