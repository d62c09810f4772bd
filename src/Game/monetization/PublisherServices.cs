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
        world.Services.Set<IWebTransport>(new HttpWebTransport());
        world.Services.Set<IUrlOpener>(new DesktopUrlOpener());
        // The in-window host has its own pages for the policy and more games, and asks before the clean-up:
        // those three controls are shown; the e-mail label only when a mailbox to name is set.
        world.Services.Set<INotificationReceiver>(new DesktopNotificationReceiver());
        foreach (var method in new[] { "SetPolicy", "SetMoreGame", "SetZhuXiao" }) adSettings.ControlAnswers.TryAdd(method, "1");
    }
}
