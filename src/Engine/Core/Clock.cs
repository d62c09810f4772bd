namespace Engine;

/// <summary>The world's clock. The host advances it once per frame with the real time that passed.</summary>
public sealed class ClockState
{
    private float timeScale = 1f;

    /// <summary>0 stops game time and physics; unscaled time goes on.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>Game seconds per physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>A frame longer than this (a stall, a minimised window) counts as this long.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Physics steps in one frame at most; the rest of a long frame is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    internal double time, unscaledTime, fixedTime, realtime, accumulator;
    internal float deltaTime, unscaledDeltaTime;
    internal bool inFixedStep;

    public float DeltaTime => inFixedStep ? FixedDeltaTime : deltaTime;
    public float UnscaledDeltaTime => inFixedStep ? FixedDeltaTime : unscaledDeltaTime;
    public float Time => (float)(inFixedStep ? fixedTime : time);
    public double TimeAsDouble => inFixedStep ? fixedTime : time;
    public float FixedTime => (float)fixedTime;
    public float UnscaledTime => (float)unscaledTime;
    public double UnscaledTimeAsDouble => unscaledTime;
    public float RealtimeSinceStartup => (float)realtime;
    public int FrameCount { get; internal set; }
    public bool InFixedStep => inFixedStep;
}

/// <summary>The current world's clock; every value reads 0 without a world.</summary>
public static class Clock
{
    private static ClockState? C => World.Current?.Clock;

    public static float TimeScale
    {
        get => C?.TimeScale ?? 1f;
        set { if (C is { } c) c.TimeScale = value; }
    }

    public static float DeltaTime => C?.DeltaTime ?? 0f;
    public static float UnscaledDeltaTime => C?.UnscaledDeltaTime ?? 0f;
    public static float FixedDeltaTime => C?.FixedDeltaTime ?? 0.02f;
    public static float Time => C?.Time ?? 0f;
    public static float UnscaledTime => C?.UnscaledTime ?? 0f;
    public static float RealtimeSinceStartup => C?.RealtimeSinceStartup ?? 0f;
    public static int FrameCount => C?.FrameCount ?? 0;
    public static bool InFixedStep => C?.InFixedStep ?? false;
}

/// <summary>The wall clock behind an interface so that tests can fix it.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }
}

public sealed class SystemWallClock : IWallClock
{
    public DateTime UtcNow => DateTime.UtcNow;
}

public static class WallClock
{
    private static readonly WorldStatic<IWallClock> source = new(() => new SystemWallClock());

    public static IWallClock Source { get => source.Value; set => source.Value = value; }
    public static DateTime UtcNow => Source.UtcNow;
}
