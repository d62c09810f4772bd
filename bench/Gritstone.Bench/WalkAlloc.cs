using System.Numerics;
using Engine;
using Game;

namespace Gritstone.Bench;

/// <summary>
/// The managed allocation of a steady frame of the walking game scene as the game runs it: the full city with its
/// traffic, walkers and officers, the save on disk, a scripted player walking and turning as in the soak (no deaths),
/// warmed up, then the bytes allocated on the main thread over 600 frames. The autosave's frames are counted apart.
/// </summary>
internal static class WalkAlloc
{
    /// <summary>Past the walkers' second spawn pass (10 s in), which fills the street to its budget.</summary>
    private const int WarmupFrames = 1200, MeasuredFrames = 600;

    public static void Run(BenchTable table)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gritstone-walk-alloc-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = new SqlitePreferenceStore(dir);
            using var world = WalkWorld.Create(dir, store);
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

            // GRITSTONE_ALLOC_PROBE=1: the frame's hooks and phases "timed" in allocated bytes, and each allocating
            // frame told by the behaviours and phases that allocated in it.
            bool probe = Environment.GetEnvironmentVariable("GRITSTONE_ALLOC_PROBE") == "1";
            FrameProfile? profile = probe ? new FrameProfile(GC.GetAllocatedBytesForCurrentThread, 1) : null;
            world.Profile = profile;
            var lastByType = new Dictionary<Type, long>();
            var lastByPhase = new Dictionary<string, long>();
            void Tell(int index, long bytes)
            {
                if (profile is null) return;
                var sb = new System.Text.StringBuilder($"walk-alloc probe: frame={index} bytes={bytes}");
                foreach (var (k, v) in profile.ByType) { lastByType.TryGetValue(k, out long was); if (v != was) sb.Append($" {k.Name}={v - was}"); lastByType[k] = v; }
                foreach (var (k, v) in profile.ByPhase) { lastByPhase.TryGetValue(k, out long was); if (v != was) sb.Append($" [{k}]={v - was}"); lastByPhase[k] = v; }
                if (bytes > 0) Console.WriteLine(sb.ToString());
            }

            for (int i = 0; i < WarmupFrames; i++) Step();
            Tell(-1, 0);
            int saves = 0;
            Action counted = () => saves++;
            StaticData.SavePD += counted;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long totalBefore = GC.GetTotalAllocatedBytes(true);
            int allocating = 0, saveFrames = 0;
            long steady = 0, saveBytes = 0, largest = 0, thread = 0;
            var steadyFrames = new List<long>(MeasuredFrames);
            for (int i = 0; i < MeasuredFrames; i++)
            {
                int savesBefore = saves;
                long before = GC.GetAllocatedBytesForCurrentThread();
                Step();
                long d = GC.GetAllocatedBytesForCurrentThread() - before;
                thread += d;
                Tell(i, d);
                if (saves != savesBefore)
                {
                    saveFrames++;
                    saveBytes += d;
                    continue;
                }
                steady += d;
                steadyFrames.Add(d);
                if (d > 0) { allocating++; largest = Math.Max(largest, d); }
            }
            StaticData.SavePD -= counted;
            long total = GC.GetTotalAllocatedBytes(true) - totalBefore;
            int kept = steadyFrames.Count;
            long perFrame = (long)Math.Round(steady / (double)Math.Max(1, kept));
            // The few largest frames are one-off growths (a pooled car's first outing, the skid-mark mesh doubling):
            // the rest is what a frame costs as it goes on.
            steadyFrames.Sort();
            long rest = 0;
            for (int i = 0; i < kept - 3; i++) rest += steadyFrames[i];
            long restPerFrame = (long)Math.Round(rest / (double)Math.Max(1, kept - 3));
            long otherPerFrame = (long)Math.Round(Math.Max(0, total - thread) / (double)MeasuredFrames);
            Console.WriteLine($"walk-alloc: bytes_per_frame={perFrame} allocating_frames={allocating} of {kept} largest={largest} beside_the_3_largest_bytes_per_frame={restPerFrame}");
            Console.WriteLine($"walk-alloc: save_bytes={(saveFrames > 0 ? saveBytes / saveFrames : 0)} saves={saveFrames}");
            Console.WriteLine($"walk-alloc: other threads bytes_per_frame={otherPerFrame}; {MeasuredFrames} frames after {WarmupFrames} of warm-up, the autosave's frames apart");
        }
        finally
        {
            try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
