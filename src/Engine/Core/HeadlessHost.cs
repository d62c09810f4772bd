namespace Engine;

/// <summary>Runs a world without a window at a fixed frame time: tests, tools and --headless.</summary>
public sealed class HeadlessHost(World world, double frameSeconds = 1.0 / 60.0)
{
    public World World { get; } = world;
    public double FrameSeconds { get; set; } = frameSeconds;

    /// <summary>One frame; with nothing to draw, the end of the frame follows the render phase at once.</summary>
    public void Frame() => Frame(FrameSeconds);

    private void Frame(double realSeconds)
    {
        World.Advance(realSeconds);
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

    /// <summary>
    /// The longest frame the clock counts whole at its time scale now: game and unscaled time take all of it
    /// (<see cref="ClockState.MaximumDeltaTime"/>) and physics drops none of it (<see cref="ClockState.MaxStepsPerFrame"/>).
    /// It is a half, quarter, eighth… of a second, so a rule that sums frame times to whole seconds ends each second on
    /// a frame, as it nearly does at 60 frames a second; never shorter than the host's frame.
    /// </summary>
    public double WholeFrameSeconds
    {
        get
        {
            var c = World.Clock;
            double longest = Math.Min(1.0, c.MaximumDeltaTime);
            if (c.TimeScale > 0f) longest = Math.Min(longest, c.MaxStepsPerFrame * (double)c.FixedDeltaTime / c.TimeScale);
            double f = 1.0;
            while (f > longest + 1e-9) f /= 2;
            return Math.Max(FrameSeconds, f);
        }
    }

    /// <summary>
    /// Covers this many real seconds in the fewest frames the clock counts whole (<see cref="WholeFrameSeconds"/>,
    /// read again each frame as the time scale changes), the last an ordinary frame ending on the span: game time,
    /// unscaled time and physics follow all of it. Rules that count per second see the whole span; rules that
    /// count per frame see fewer, longer frames. Returns the frames run (fewer when the game asks to quit).
    /// </summary>
    public int Jump(double seconds) => Cover(seconds, () => WholeFrameSeconds);

    /// <summary>
    /// Covers this many real seconds in frames of up to <paramref name="longestFrame"/> each, the last an ordinary
    /// frame ending on the span, for a wait on the real clock alone (a cooldown counted in real seconds while the game is paused).
    /// The game clock still takes at most <see cref="ClockState.MaximumDeltaTime"/> of a frame and physics at most
    /// <see cref="ClockState.MaxStepsPerFrame"/> steps. A rule that counts at most once a frame needs frames shorter
    /// than its period, or it falls behind (the default half second suits a once-a-second count).
    /// </summary>
    public int JumpReal(double seconds, double longestFrame = 0.5) => Cover(seconds, () => Math.Max(FrameSeconds, longestFrame));

    private int Cover(double seconds, Func<double> longest)
    {
        int frames = 0;
        // The last frame is an ordinary one, so what a long frame changed at its end is read by updates as usual.
        double left = seconds - FrameSeconds;
        // Frames shorter than a thousandth of the host's frame are rounding, not time.
        while (left > FrameSeconds * 1e-3 && !World.QuitRequested)
        {
            double f = Math.Min(left, longest());
            Frame(f);
            left -= f;
            frames++;
        }
        if (seconds > FrameSeconds * 1e-3 && !World.QuitRequested)
        {
            Frame(Math.Min(seconds, FrameSeconds));
            frames++;
        }
        return frames;
    }
}
