/*
 * Forwards timing reads to the current world's ClockState, looked up afresh on each access so a
 * change of world is followed at once.
 */
namespace Engine;

/// <summary>The current world's clock; every value reads 0 without a world.</summary>
public static class Clock
{
    private static ClockState? C => World.Current?.Clock;

    public static float TimeScale
    {
        get => C?.TimeScale ?? 1f;
        // Without a world the assignment is dropped, and the getter goes on returning 1.
        set { if (C is { } c) c.TimeScale = value; }
    }

    public static float DeltaTime => C?.DeltaTime ?? 0f;
    public static float UnscaledDeltaTime => C?.UnscaledDeltaTime ?? 0f;
    /// <summary>
    /// Falls back to 0.02, not zero, when no world exists.
    /// </summary>
    public static float FixedDeltaTime => C?.FixedDeltaTime ?? 0.02f;
    public static float Time => C?.Time ?? 0f;
    public static float UnscaledTime => C?.UnscaledTime ?? 0f;
    public static float RealtimeSinceStartup => C?.RealtimeSinceStartup ?? 0f;
    public static int FrameCount => C?.FrameCount ?? 0;
    public static bool InFixedStep => C?.InFixedStep ?? false;
}
