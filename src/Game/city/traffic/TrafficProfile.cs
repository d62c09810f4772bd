using System.Diagnostics;
using Engine;

namespace Game;

/// <summary>
/// Time spent in lane navigation and the drivers' decisions, summed while a profile is set (the traffic
/// benchmark sets one); nothing is measured otherwise.
/// </summary>
public sealed class TrafficProfile
{
    public static TrafficProfile? Current { get => WorldSingleton<TrafficProfile>.Value; set => WorldSingleton<TrafficProfile>.Value = value; }

    public long Ticks;

    public static long Begin() => Current is null ? 0 : Stopwatch.GetTimestamp();

    public static void End(long start)
    {
        if (Current is { } p) p.Ticks += Stopwatch.GetTimestamp() - start;
    }

    public double Microseconds => Ticks * 1e6 / Stopwatch.Frequency;
}
