namespace Engine;

/// <summary>Runs a world without a window at a fixed frame time: tests, tools and --headless.</summary>
public sealed class HeadlessHost(World world, double frameSeconds = 1.0 / 60.0)
{
    public World World { get; } = world;
    public double FrameSeconds { get; set; } = frameSeconds;

    /// <summary>One frame; with nothing to draw, the end of the frame follows the render phase at once.</summary>
    public void Frame()
    {
        World.Advance(FrameSeconds);
        World.EndFrame();
    }

    /// <summary>Runs frames until the count is reached or the game asks to quit.</summary>
    public int Run(int frames)
    {
        int i = 0;
        for (; i < frames && !World.QuitRequested; i++) Frame();
        return i;
    }

    /// <summary>Runs frames until a condition holds, at most <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Runs frames covering this many real seconds.</summary>
    public void RunSeconds(double seconds) => Run((int)Math.Ceiling(seconds / FrameSeconds - 1e-9));
}
