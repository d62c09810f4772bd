using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Gritstone.Bench;

/// <summary>
/// The CPU time of the calling thread, so a benchmark run on one thread reads the same on a busy machine as on a
/// quiet one (time spent waiting for a core is not counted). Falls back to the wall clock where the call is missing.
/// </summary>
internal static class ThreadCpuClock
{
    private const int ClockThreadCpuTimeId = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clockId, out Timespec ts);

    private static readonly bool available = Probe();

    /// <summary>Whether the figures are thread CPU time (false: wall time).</summary>
    public static bool IsThreadTime => available;

    private static bool Probe()
    {
        try { return OperatingSystem.IsLinux() && ClockGetTime(ClockThreadCpuTimeId, out _) == 0; }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    /// <summary>Nanoseconds of this thread's CPU time (or of the wall clock), from an arbitrary start.</summary>
    public static long NowNs()
    {
        if (available && ClockGetTime(ClockThreadCpuTimeId, out var ts) == 0) return ts.Seconds * 1_000_000_000L + ts.Nanoseconds;
        return (long)(Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency));
    }

    public static double Ms(long startNs, long endNs) => (endNs - startNs) / 1e6;
}
