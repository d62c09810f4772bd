using System.Diagnostics;
using System.Runtime;

namespace Gritstone.Bench;

/// <summary>
/// Says when a warm-up has run long enough for the code it runs to be compiled for good: the runtime compiles a hot
/// method first quickly, then again with profiling, then optimised, on a background thread over several seconds,
/// and a frame timed before that is timed in code the game runs only in its first minute.
/// Settled once no method has been compiled over a quiet stretch of frames and of wall time.
/// </summary>
internal sealed class JitSettle(int minFrames, int quietFrames = 240, double quietSeconds = 0.5, int maxFrames = 30_000)
{
    /// <summary>The heap once the warm-up's garbage and what waits on finalizers are gone, to start a measured stretch from.</summary>
    public static long CollectedHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    private long lastCount = -1;
    private int frames, quietSince;
    private long quietStart;

    public int Frames => frames;

    /// <summary>Counts a warm-up frame; true once the warm-up may end.</summary>
    public bool Settled()
    {
        frames++;
        long count = JitInfo.GetCompiledMethodCount(currentThread: false);
        long now = Stopwatch.GetTimestamp();
        if (count != lastCount)
        {
            lastCount = count;
            quietSince = frames;
            quietStart = now;
        }
        if (frames >= maxFrames) return true;
        return frames >= minFrames && frames - quietSince >= quietFrames && Stopwatch.GetElapsedTime(quietStart, now).TotalSeconds >= quietSeconds;
    }
}
