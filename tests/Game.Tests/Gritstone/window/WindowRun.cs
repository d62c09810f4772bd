using System.Diagnostics;

namespace Game.Tests.Window;

/// <summary>The built game in a real window under a virtual X server of its own.</summary>
internal static class WindowRun
{
    /// <summary>A tool on the PATH, or null.</summary>
    public static string? Which(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var p = Path.Combine(dir, tool);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>xvfb-run, or the test is skipped.</summary>
    public static string Xvfb()
    {
        var xvfb = Which("xvfb-run");
        if (xvfb is null) Assert.Skip("xvfb-run is not installed (apt-get install xvfb xauth libgl1-mesa-dri)");
        return xvfb;
    }

    /// <summary>
    /// xvfb-run's options for a free display: each run starts its search at a number of its own, as two runs that both
    /// start at the first free number can pick the same one and one of them fails.
    /// </summary>
    public static string[] FreeDisplay(string screen) => ["-a", "-n", Random.Shared.Next(100, 5000).ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", screen];

    /// <summary>Runs the game with these arguments at 1280x720 until it ends; its exit code and what it printed.</summary>
    public static async Task<(int code, string output)> Game(IEnumerable<string> args, TimeSpan within, IReadOnlyDictionary<string, string>? environment = null)
    {
        var dll = Repo.GameDll;
        Assert.True(File.Exists(dll), $"the game was not built: {dll}");
        var psi = new ProcessStartInfo(Xvfb()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in FreeDisplay("-screen 0 1280x720x24").Concat(["dotnet", dll]).Concat(args)) psi.ArgumentList.Add(a);
        psi.Environment[FreeRoam.Variable] = "1";
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        var stderr = p.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        cts.CancelAfter(within);
        try { await p.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException) { p.Kill(true); Assert.Fail($"the game did not finish within {within.TotalSeconds:F0} s"); }
        return (p.ExitCode, await stdout + "\n" + await stderr);
    }
}
