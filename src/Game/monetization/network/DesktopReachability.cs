using System.Net.NetworkInformation;

namespace Game;

/// <summary>
/// The desktop's reachability: sampled on a pool thread at most once a second (the query walks the network
/// interfaces and may block), the last sample read on the main thread. Online until the first sample says otherwise.
/// </summary>
public sealed class DesktopReachability : INetworkReachability, IDisposable
{
    private readonly Timer timer;
    private volatile bool reachable = true;
    private volatile bool disposed;

    public DesktopReachability() => timer = new Timer(_ => Sample(), null, 0, Timeout.Infinite);

    public bool Reachable => reachable;

    private void Sample()
    {
        try { reachable = NetworkInterface.GetIsNetworkAvailable(); }
        catch (NetworkInformationException) { reachable = false; }
        // Armed again only after a sample ends, so a slow query never overlaps the next.
        if (!disposed)
        {
            try { timer.Change(1000, Timeout.Infinite); }
            catch (ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        disposed = true;
        timer.Dispose();
    }
}
