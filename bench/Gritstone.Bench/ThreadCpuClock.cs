using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Gritstone.Bench;

/// <summary>
/// The CPU time the calling thread has run, so a benchmark whose work runs on one thread reads the same figure on a
/// busy machine as on a quiet one: time spent waiting for a core is not counted. On Linux this is
/// clock_gettime(CLOCK_THREAD_CPUTIME_ID); elsewhere it falls back to the wall clock.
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
    private static extern int ClockGetTime(int clock, out Timespec time);

    /// <summary>True when the figures are the thread's CPU time (not the wall-clock fallback).</summary>
    public static bool IsThreadTime { get; } = Probe();

    private static bool Probe()
    {
        try { return OperatingSystem.IsLinux() && ClockGetTime(ClockThreadCpuTimeId, out _) == 0; }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    /// <summary>The thread's CPU time so far, in nanoseconds (a reading to subtract from a later one).</summary>
    public static long Now()
    {
        if (IsThreadTime && ClockGetTime(ClockThreadCpuTimeId, out var t) == 0) return t.Seconds * 1_000_000_000L + t.Nanoseconds;
        return (long)(Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency));
    }

    /// <summary>Milliseconds of this thread's CPU time since <paramref name="start"/> (a <see cref="Now"/> reading).</summary>
    public static double MillisecondsSince(long start) => (Now() - start) / 1e6;

    /// <summary>Milliseconds of this thread's CPU time between two <see cref="Now"/> readings.</summary>
    public static double Milliseconds(long start, long end) => (end - start) / 1e6;
}
