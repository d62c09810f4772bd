using System.Diagnostics;
using Engine;
using Engine.Desktop;

namespace Gritstone;

/// <summary>
/// For the window tests: once the game scene runs with a camera drawing into a texture (the minimap), prints
/// "frame-probe: game scene"; after the given seconds more it prints the frames run, the frames presented, the game time
/// and the measured time between them (and how much of it went over the clock's longest step), and asks the game to quit. Zero seconds only announces the scene.
/// Switched on by GRITSTONE_FRAME_PROBE=SECONDS.
/// </summary>
internal sealed class FrameProbe(World world, double seconds)
{
    public const string Variable = "GRITSTONE_FRAME_PROBE";
    private readonly Stopwatch clock = new();
    private readonly List<Camera> cameras = [];
    private long presentedAtStart;
    private double gameAtStart, longest, last, capped;
    private int frames = -1;
    private bool done;

    public static FrameProbe? FromEnvironment(World world) =>
        double.TryParse(Environment.GetEnvironmentVariable(Variable), System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out double s) && s >= 0 ? new FrameProbe(world, s) : null;

    /// <summary>After the frame's input is read, before its tick.</summary>
    public void BeforeTick()
    {
        if (done) return;
        if (frames < 0)
        {
            if (world.Scenes.Active.BuildIndex != Game.SceneLoadAnalytics.GameScene) return;
            Camera.AllInDrawOrder(cameras);
            int textures = cameras.Count(c => c.TargetTexture is not null);
            if (textures == 0) return;
            frames = 0;
            presentedAtStart = DesktopHost.PresentedFrames;
            gameAtStart = world.Clock.TimeAsDouble;
            clock.Start();
            Say($"frame-probe: game scene, cameras into textures={textures}");
            if (seconds == 0) done = true;
            return;
        }
        frames++;
        double now = clock.Elapsed.TotalSeconds;
        longest = Math.Max(longest, now - last);
        // The clock takes at most its maximum step from one frame: what a longer frame had over it is no game time.
        capped += Math.Max(0, now - last - world.Clock.MaximumDeltaTime);
        last = now;
        if (now < seconds) return;
        done = true;
        var c = System.Globalization.CultureInfo.InvariantCulture;
        Say(string.Create(c, $"frame-probe: frames={frames} presented={DesktopHost.PresentedFrames - presentedAtStart} game_s={world.Clock.TimeAsDouble - gameAtStart:F4} measured_s={now:F4} longest_s={longest:F4} over_cap_s={capped:F4} time_scale={world.Clock.TimeScale}"));
        world.RequestQuit();
    }

    private static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }
}
