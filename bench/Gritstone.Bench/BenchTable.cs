using System.Diagnostics;
using System.Globalization;

namespace Gritstone.Bench;

/// <summary>Measures operations in the thread's CPU time (the wall clock where the work waits on a disk or other threads) and prints medians in a table.</summary>
public sealed class BenchTable
{
    private readonly List<(string group, string label, double median, double p90, int runs, double target)> rows = [];

    public string Group { get; set; } = "";

    /// <summary>Tier-1 code arrives a little after a method's first 30 calls, on a background thread.</summary>
    public static double WarmupSeconds { get; set; } = 1.5;

    /// <summary>
    /// Runs <paramref name="op"/> untimed <paramref name="warmup"/> times and for at least <see cref="WarmupSeconds"/>,
    /// so tiered compilation has promoted the hot code, then times each of <paramref name="runs"/> runs in this thread's
    /// CPU time, or in wall time when <paramref name="wallClock"/> is set (work on other threads, or waiting on a disk).
    /// </summary>
    public double Measure(string label, Action op, double targetMs, int warmup = 60, int runs = 300, bool wallClock = false)
    {
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < warmup || warm.Elapsed.TotalSeconds < WarmupSeconds; i++) op();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var times = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            if (wallClock)
            {
                long t = Stopwatch.GetTimestamp();
                op();
                times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
            else
            {
                long t = ThreadCpuClock.Now();
                op();
                times[i] = ThreadCpuClock.MillisecondsSince(t);
            }
        }
        Array.Sort(times);
        double median = times[runs / 2];
        rows.Add((Group, label, median, times[(int)(runs * 0.9)], runs, targetMs));
        return median;
    }

    /// <summary>Adds a row measured elsewhere (frames of a real window).</summary>
    public void Add(string label, double medianMs, double p90Ms, int runs, double targetMs) =>
        rows.Add((Group, label, medianMs, p90Ms, runs, targetMs));

    public bool AllMet => rows.All(r => r.target <= 0 || r.median <= r.target);

    public void Print(TextWriter w)
    {
        var ic = CultureInfo.InvariantCulture;
        w.WriteLine($"{"group",-8} {"benchmark",-44} {"median ms",10} {"p90 ms",10} {"runs",6} {"target ms",10}  ");
        w.WriteLine(new string('-', 96));
        foreach (var r in rows)
        {
            string verdict = r.target <= 0 ? "" : r.median <= r.target ? "ok" : "MISSED";
            string target = r.target > 0 ? r.target.ToString("0.###", ic) : "-";
            w.WriteLine(string.Format(ic, "{0,-8} {1,-44} {2,10:0.0000} {3,10:0.0000} {4,6} {5,10}  {6}", r.group, r.label, r.median, r.p90, r.runs, target, verdict));
        }
    }
}
