/*
 * Takes the headless figure first, then, where there is a display and a build to run, launches
 * that build five times as a child process and picks its memory figures out of the probe line it
 * prints. Headless hosts a world in this process and throws if the game scene is not reached,
 * while Window returns null and Run drops that launch. Only the windowed heap goes into the table;
 * the headless heap and the resident set are just printed.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Game;

namespace Gritstone.Bench;

/// <summary>
/// The memory the game holds once it has booted: the managed heap headless in this process (the game scene with its
/// navigation mesh baked and a few seconds played), and the managed heap and resident set of the Release game in a
/// window, five launches, each read by the frame probe after five seconds of the game scene.
/// </summary>
internal static class HeapBench
{
    public static void Run(BenchTable table)
    {
        table.Group = "heap";
        var ic = CultureInfo.InvariantCulture;
        double headless = Headless();
        Console.WriteLine(string.Create(ic, $"heap: headless_mb={headless:0.0}"));
        if (!Engine.Desktop.DesktopHost.HasDisplay())
        {
            Console.Error.WriteLine("heap: no display, the window is skipped; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return;
        }
        var exe = Environment.GetEnvironmentVariable("GRITSTONE_BOOT_EXE") ?? BootBench.DefaultBuild();
        if (exe is null) return;
        var heaps = new List<double>();
        var rss = new List<double>();
        for (int i = 0; i < 5; i++)
            if (Window(exe) is { } r) { heaps.Add(r.Heap); rss.Add(r.Rss); }
        if (heaps.Count == 0) return;
        // Takes the upper middle for an even count: of four launches, the third smallest. An empty
        // list would throw, which the return above rules out.
        double Med(List<double> s) => s.Order().ElementAt(s.Count / 2);
        table.Add("window, managed heap after boot (MB)", Med(heaps), heaps.Max(), heaps.Count, 80);
        Console.WriteLine(string.Create(ic, $"heap: window_heap_mb={Med(heaps):0.0} window_rss_mib={Med(rss):0.0} runs={heaps.Count}"));
    }

    private static double Headless()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gritstone-heap-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = WalkWorld.Create(dir);
            // As the headless game runs it (--headless).
            world.DrawsNothing = true;
            var host = new HeadlessHost(world);
            // An active scene alone is not enough: the navigation mesh must be registered too, or
            // the figure would miss its memory.
            if (!host.RunUntil(() => world.Scenes.Active.BuildIndex == SceneLoadAnalytics.GameScene && world.Services.Get<NavMeshData>() is not null, 20_000))
                throw new InvalidOperationException("the game scene with its navigation mesh was not reached");
            for (int i = 0; i < 300; i++) host.Frame();
            // Read before the `using` disposes the world, so the world's live objects are counted,
            // while `true` has garbage collected first.
            return GC.GetTotalMemory(true) / 1048576.0;
        }
        finally
        {
            try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static (double Heap, double Rss)? Window(string exe)
    {
        var data = Directory.CreateTempSubdirectory("gritstone-heap-");
        try
        {
            // A .dll is started through `dotnet` with its path as first argument; the options are
            // appended after it and so reach the game.
            var psi = exe.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? new ProcessStartInfo("dotnet", [exe]) : new ProcessStartInfo(exe);
            foreach (var a in (string[])["--data-dir", data.FullName, "--ad-seconds", "0", "--lang", "en"]) psi.ArgumentList.Add(a);
            psi.Environment["GRITSTONE_FRAME_PROBE"] = "5";
            psi.RedirectStandardOutput = true;
            psi.RedirectStandardError = true;
            using var p = Process.Start(psi)!;
            // Standard error is drained in the background and dropped; left unread, its pipe could
            // fill and block the game while this thread reads standard output.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            (double, double)? found = null;
            string? line;
            // Ends when the game closes its output, and only then does the 30 second wait below
            // begin. A later probe line replaces an earlier one.
            while ((line = p.StandardOutput.ReadLine()) is not null)
                if (line.StartsWith("frame-probe: frames=", StringComparison.Ordinal) && Field(line, "heap_mb") is { } h && Field(line, "rss_mib") is { } r)
                    found = (h, r);
            if (!p.WaitForExit(30000)) p.Kill(true);
            if (found is null) Console.Error.WriteLine($"heap: the game ended without the probe's figures, exit code {p.ExitCode}");
            return found;
        }
        finally
        {
            try { data.Delete(true); } catch (IOException) { }
        }
    }

    private static double? Field(string line, string key)
    {
        // The value runs to the next space or the end of the line: in `heap_mb=61.5 rss_mib=240.0`
        // the keys give 61.5 and 240. A missing key or unreadable number gives null, and the
        // caller then ignores the line.
        int at = line.IndexOf(key + "=", StringComparison.Ordinal);
        if (at < 0) return null;
        int start = at + key.Length + 1, end = line.IndexOf(' ', start);
        var text = end < 0 ? line[start..] : line[start..end];
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : null;
    }
}
