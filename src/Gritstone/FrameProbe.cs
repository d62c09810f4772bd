using System.Diagnostics;
using Engine;
using Engine.Desktop;

namespace Gritstone;

/// <summary>
/// For the window tests: once the game scene runs with a camera drawing into a texture (the minimap), prints
/// "frame-probe: game scene"; after the given seconds more it prints the frames run, the frames presented, the time
/// they took and the game time the clock got for them (and how much of the time went over the clock's longest step), the
/// managed heap and the resident memory,
/// and asks the game to quit. Zero seconds only announces the scene. Switched on by GRITSTONE_FRAME_PROBE=SECONDS.
/// </summary>
internal sealed class FrameProbe(World world, double seconds)
{
    public const string Variable = "GRITSTONE_FRAME_PROBE";
    private readonly Stopwatch clock = new();
    private readonly List<Camera> cameras = [];
    private long presentedAtStart, presented;
    private double gameAtStart, longest, last, overCap, measured;
    // Frames since the start (0 is the first that runs the scene); -1 before it, -2 once the figures are out.
    private int frames = -1;
    // Frames timed: intervals from one present to the next, from the first frame's present on; 0 until the time is up.
    private int intervals, counted;

    public static FrameProbe? FromEnvironment(World world) =>
        double.TryParse(Environment.GetEnvironmentVariable(Variable), System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out double s) && s >= 0 ? new FrameProbe(world, s) : null;

    /// <summary>After the frame's input is read, before its tick.</summary>
    public void BeforeTick()
    {
        if (frames == -2) return;
        if (frames == -1)
        {
            if (world.Scenes.Active.BuildIndex != Game.SceneLoadAnalytics.GameScene) return;
            Camera.AllInDrawOrder(cameras);
            int textures = cameras.Count(c => c.TargetTexture is not null);
            if (textures == 0) return;
            frames = 0;
            Say($"frame-probe: game scene, cameras into textures={textures}");
            if (seconds == 0) frames = -2;
            return;
        }
        frames++;
        // A frame's delta is the time from one present to the next, and a tick is given the frame before it: the
        // intervals from the first frame's present on are what the ticks from the third frame on are given.
        if (frames == 2) gameAtStart = world.Clock.TimeAsDouble;
        if (counted == 0 || frames < counted + 2) return;
        Say(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"frame-probe: frames={counted} presented={presented} measured_s={measured:F4} game_s={world.Clock.TimeAsDouble - gameAtStart:F4} over_cap_s={overCap:F4} longest_s={longest:F4} time_scale={world.Clock.TimeScale} heap_mb={GC.GetTotalMemory(true) / 1048576.0:F1} gc_committed_mb={GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:F1} rss_mib={Environment.WorkingSet / 1048576.0:F1}"));
        frames = -2;
        world.RequestQuit();
    }

    /// <summary>As soon as a frame is shown: where the frame clock takes its reading, so both time the same stretches.</summary>
    public void AfterPresent()
    {
        if (frames < 0 || counted > 0) return;
        if (!clock.IsRunning)
        {
            clock.Start();
            presentedAtStart = DesktopHost.PresentedFrames;
            return;
        }
        double now = clock.Elapsed.TotalSeconds;
        intervals++;
        longest = Math.Max(longest, now - last);
        // The clock takes at most its longest step from one frame: what a longer frame took over it is no game time.
        overCap += Math.Max(0, now - last - world.Clock.MaximumDeltaTime);
        last = now;
        if (now < seconds) return;
        counted = intervals;
        presented = DesktopHost.PresentedFrames - presentedAtStart;
        measured = now;
    }

    /// <summary>The game's play and its save are over; what follows is the process's own teardown.</summary>
    public static void Saved()
    {
        if (Environment.GetEnvironmentVariable(Variable) is not null) Say("frame-probe: saved");
    }

    private static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }
}
