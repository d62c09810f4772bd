using Engine;

namespace Game;

/// <summary>The publisher's world services of a desktop run.</summary>
public static class PublisherServices
{
    public static void InstallDesktop(World world, DesktopAdSettings adSettings, bool offline = false)
    {
        var settings = PublisherSettings.FromEnvironment();
        world.Services.Set(settings);
        world.Services.Set<INetworkReachability>(offline ? new FixedReachability(false) : new DesktopReachability());
    }
}
