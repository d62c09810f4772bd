using System.Numerics;
using Engine.Desktop;
using Game;

namespace Gritstone.Bench;

/// <summary>
/// The walk-alloc figure for a whole frame of the real window (input, the world's frame, drawing): the game scene
/// with the scripted walker, 600 frames measured after 600 in the scene. Needs a display.
/// </summary>
internal static class WalkAllocWindow
{
    private const int WarmupFrames = 600, MeasuredFrames = 600;

    public static void Run(BenchTable table)
    {
        if (!Benchmarks.HasDisplay("walk-alloc-window")) return;
        var dir = Path.Combine(Path.GetTempPath(), "gritstone-walk-alloc-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = WalkWorld.Create(dir);
            var stick = new ScriptedStick();
            int inScene = 0, measured = 0, allocating = 0;
            long mark = 0, total = 0;
            DesktopHost.Run(world, new DesktopOptions
            {
                Frames = 20_000, TargetFps = 0, VSync = false, Sound = false,
                AfterInput = _ =>
                {
                    if (inScene == 0 && PlCtrl.I && world.Scenes.Active.BuildIndex == 2) PlCtrl.I!.Joystick = stick;
                    else if (inScene == 0) return;
                    if (++inScene % 90 == 0) stick.PublicMotion = new Vector2(MathF.Cos(inScene), MathF.Sin(inScene)) * (inScene % 180 == 0 ? 1f : 0.4f);
                },
                // From the end of one frame to the end of the next: the whole loop.
                FrameMeasured = _ =>
                {
                    long now = GC.GetAllocatedBytesForCurrentThread();
                    if (inScene > WarmupFrames && measured < MeasuredFrames)
                    {
                        measured++;
                        total += now - mark;
                        if (now != mark) allocating++;
                        if (measured == MeasuredFrames) world.RequestQuit();
                    }
                    mark = GC.GetAllocatedBytesForCurrentThread();
                },
            });
            if (measured < MeasuredFrames) { Console.Error.WriteLine("walk-alloc-window: the game scene did not run long enough"); return; }
            Console.WriteLine($"walk-alloc-window: bytes_per_frame={Math.Round(total / (double)measured):0}; {allocating} of {measured} frames allocated");
        }
        finally
        {
            try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
