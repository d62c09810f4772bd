using System.Numerics;
using Engine;
using Game;

namespace Gritstone.Bench;

/// <summary>
/// The managed allocation of a steady frame of the walking game scene: the city booted headless, a scripted player
/// walking and turning as in the soak (no deaths), warmed up, then the bytes allocated over 600 frames.
/// </summary>
internal static class WalkAlloc
{
    private const int WarmupFrames = 600, MeasuredFrames = 600;

    public static void Run(BenchTable table)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gritstone-walk-alloc-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = WalkWorld.Create(dir);
            var host = new HeadlessHost(world);
            if (!host.RunUntil(() => PlCtrl.I && world.Scenes.Active.BuildIndex == 2, 20_000)) throw new InvalidOperationException("the game scene was not reached");
            host.Frame();

            var stick = new ScriptedStick();
            PlCtrl.I!.Joystick = stick;
            var rnd = new Random(11);
            var motions = new Vector2[64];
            for (int i = 0; i < motions.Length; i++)
            {
                float a = (float)(rnd.NextDouble() * Math.PI * 2);
                float speed = rnd.NextDouble() < 0.5 ? 0.4f : 1f;
                motions[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed;
            }
            int frame = 0;
            void Step()
            {
                frame++;
                if (frame % 90 == 0) stick.PublicMotion = motions[frame / 90 % motions.Length];
                host.Frame();
            }

            for (int i = 0; i < WarmupFrames; i++) Step();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long threadBefore = GC.GetAllocatedBytesForCurrentThread();
            long totalBefore = GC.GetTotalAllocatedBytes(true);
            int allocating = 0;
            long largest = 0;
            for (int i = 0; i < MeasuredFrames; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                Step();
                long d = GC.GetAllocatedBytesForCurrentThread() - before;
                if (d > 0) { allocating++; largest = Math.Max(largest, d); }
            }
            long thread = GC.GetAllocatedBytesForCurrentThread() - threadBefore;
            long total = GC.GetTotalAllocatedBytes(true) - totalBefore;
            long perFrame = (long)Math.Round(thread / (double)MeasuredFrames);
            long otherPerFrame = (long)Math.Round(Math.Max(0, total - thread) / (double)MeasuredFrames);
            Console.WriteLine($"walk-alloc: bytes_per_frame={perFrame}");
            Console.WriteLine($"walk-alloc: other threads bytes_per_frame={otherPerFrame}; {MeasuredFrames} frames after {WarmupFrames} of warm-up");
            // Expected: the autosave (every 10 s) and contacts that begin or end (their collision records).
            Console.WriteLine($"walk-alloc: {allocating} of {MeasuredFrames} frames allocated, the largest {largest} B");
        }
        finally
        {
            try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
