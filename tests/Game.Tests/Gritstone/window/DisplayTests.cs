using System.Net.Sockets;
using Engine.Desktop;

namespace Game.Tests.Window;

public class DisplayTests
{
    /// <summary>A local X server may be numbered past what would fit a network port (xvfb-run -n 60001 is one).</summary>
    [Fact]
    public void A_local_display_numbered_past_the_network_ports_is_found()
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("X displays are looked for on Linux");
        int n = 60000 + Random.Shared.Next(5000);
        using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        server.Bind(new UnixDomainSocketEndPoint("\0/tmp/.X11-unix/X" + n));
        server.Listen(4);
        Assert.True(DesktopHost.XServerAnswers(":" + n));
        Assert.True(DesktopHost.XServerAnswers("unix:" + n + ".0"));
        Assert.False(DesktopHost.XServerAnswers("localhost:" + n), "a network display has no port past 65535");
    }
}
