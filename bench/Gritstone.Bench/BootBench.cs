/*
 * Launches the game as a child process and times it from outside, until the probe's line arrives
 * on the child's standard output. Run picks what to launch, makes one unrecorded launch, then
 * takes turns between windowed and headless ones and hands the results to the shared table. Once
 * handles a single launch with its own temporary data folder, and DefaultBuild supplies the
 * assembly when the environment names none. Times stay in seconds until Run converts them to
 * milliseconds for the table.
 */
using System.Diagnostics;
using System.Globalization;

namespace Gritstone.Bench;

/// <summary>
/// Start-up: the game's process launched five times in a window and five times headless, each timed from launch to the
/// end of its first game frame. It measures the Release build of src/Gritstone (built first when missing), or the
/// executable or assembly named by GRITSTONE_BOOT_EXE (a published build, say).
/// </summary>
internal static class BootBench
{
    public static void Run(BenchTable table)
    {
        table.Group = "boot";
        var exe = Environment.GetEnvironmentVariable("GRITSTONE_BOOT_EXE") ?? DefaultBuild();
        if (exe is null) return;
        Console.WriteLine($"boot: measuring {exe}");
        bool window = Engine.Desktop.DesktopHost.HasDisplay();
        if (!window) Console.Error.WriteLine("boot: no display, the windowed boot is skipped; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
        Once(exe, headless: true); // the first launch after a build reads cold files
        var win = new List<double>();
        var head = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            // A launch without the probe's line returns null and is left out, so a list can end
            // with fewer than five times, and the table's run count is that of the successes.
            if (window && Once(exe, headless: false) is { } w) win.Add(w);
            if (Once(exe, headless: true) is { } h) head.Add(h);
        }
        var ic = CultureInfo.InvariantCulture;
        string Median(List<double> s) => s.Count == 0 ? "n/a" : s.Order().ElementAt(s.Count / 2).ToString("0.000", ic);
        if (win.Count > 0) table.Add("windowed, launch to the first game frame", Med(win) * 1000, P90(win) * 1000, win.Count, 1200);
        // The target of 0 makes the table show no verdict for this row and leaves it out of
        // AllMet; the windowed row is held to 1200 ms.
        if (head.Count > 0) table.Add("headless, launch to the first game frame", Med(head) * 1000, P90(head) * 1000, head.Count, 0);
        string P90s(List<double> s) => s.Count == 0 ? "n/a" : P90(s).ToString("0.000", ic);
        // The windowed target: median 1.2 s and p90 1.4 s.
        Console.WriteLine($"boot: windowed_s={Median(win)} windowed_p90_s={P90s(win)} headless_s={Median(head)}");
    }

    private static double Med(List<double> s) => s.Order().ElementAt(s.Count / 2);
    /// <summary>
    /// With five times the index is (int)4.5 = 4, so this is the slowest launch. An empty list
    /// would throw, hence the Count checks in the callers.
    /// </summary>
    private static double P90(List<double> s) => s.Order().ElementAt(Math.Min(s.Count - 1, (int)(s.Count * 0.9)));

    internal static string? DefaultBuild()
    {
        DirectoryInfo? Up(string from)
        {
            var d = new DirectoryInfo(from);
            while (d is not null && !File.Exists(Path.Combine(d.FullName, "Gritstone.slnx"))) d = d.Parent;
            return d;
        }
        // The nearest parent folder holding Gritstone.slnx wins, searched first from the current
        // directory and then from where the benchmark's own assembly lies.
        var dir = Up(Environment.CurrentDirectory) ?? Up(AppContext.BaseDirectory);
        if (dir is null) { Console.Error.WriteLine("boot: the repository was not found; set GRITSTONE_BOOT_EXE"); return null; }
        var project = Path.Combine(dir.FullName, "src", "Gritstone");
        var dll = Path.Combine(project, "bin", "Release", "net10.0", "Gritstone.dll");
        var build = Process.Start(new ProcessStartInfo("dotnet", ["build", "-c", "Release", "--nologo", "-v", "q", project]) { RedirectStandardOutput = true });
        // The redirected output has to be read before waiting: a full pipe would block the build,
        // and WaitForExit would never return.
        build!.StandardOutput.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0 || !File.Exists(dll)) { Console.Error.WriteLine("boot: the game did not build"); return null; }
        return dll;
    }

    /// <summary>Seconds from launch to the probe's line, or null when the game ended without it.</summary>
    private static double? Once(string exe, bool headless)
    {
        var data = Directory.CreateTempSubdirectory("gritstone-boot-");
        try
        {
            var psi = exe.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? new ProcessStartInfo("dotnet", [exe]) : new ProcessStartInfo(exe);
            foreach (var a in (string[])["--data-dir", data.FullName, "--ad-seconds", "0", "--lang", "en"]) psi.ArgumentList.Add(a);
            if (headless) psi.ArgumentList.Add("--headless");
            psi.Environment[Game.BootProbe.Variable] = "1";
            psi.RedirectStandardOutput = true;
            psi.RedirectStandardError = true;
            var sw = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            // Errors are drained in the background and dropped, or a full error pipe could stall
            // the game while this thread reads its output.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            double? at = null;
            string? line;
            while ((line = p.StandardOutput.ReadLine()) is not null)
                if (line.Contains(Game.BootProbe.Line, StringComparison.Ordinal)) { at ??= sw.Elapsed.TotalSeconds; }
            if (!p.WaitForExit(30000)) p.Kill(true);
            if (at is null) Console.Error.WriteLine($"boot: the game ({(headless ? "headless" : "window")}) ended without a first game frame, exit code {p.ExitCode}");
            return at;
        }
        finally
        {
            // Runs after failed launches too; a file still held open must not cost the measured
            // time.
            try { data.Delete(true); } catch (IOException) { }
        }
    }
}
