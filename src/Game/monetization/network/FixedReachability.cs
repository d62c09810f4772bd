namespace Game;

/// <summary>Reachability set by hand (tests, a scripted offline run).</summary>
public sealed class FixedReachability(bool reachable = true) : INetworkReachability
{
    public bool Reachable { get; set; } = reachable;
}
