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
