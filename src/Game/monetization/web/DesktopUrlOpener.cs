using System.Diagnostics;
using Engine;

namespace Game;

/// <summary>Hands an address to the desktop's own opener as one argument of a program, never through a shell.</summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public void Open(Uri address)
    {
        using var process = Process.Start(StartInfo(address));
        Log.Info("Opened " + address.AbsoluteUri);
    }

    /// <summary>The opener program with the address as its last, single argument.</summary>
    public static ProcessStartInfo StartInfo(Uri address)
    {
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            start = new ProcessStartInfo("rundll32");
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        start.ArgumentList.Add(address.AbsoluteUri);
        start.UseShellExecute = false;
        start.CreateNoWindow = true;
        return start;
    }
}
