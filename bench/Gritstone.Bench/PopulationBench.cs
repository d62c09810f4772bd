using System.Diagnostics;
using System.Numerics;
using Engine;
using Game;

namespace Gritstone.Bench;

/// <summary>
/// The game scene headless on the real city with its people: up to 10 walkers, up to 20 officers and up to 20 gang
/// members at 3 stars, then ten times that, each for 3,600 frames after a warm-up; the median time of a frame (everything
/// but drawing, one thread) and the managed heap at the start and the end of the measured frames.
/// </summary>
internal static class PopulationBench
{
    private const int WarmupFrames = 900, MeasuredFrames = 3600;

    public static void Run(BenchTable table)
    {
        foreach (int scale in new[] { 1, 10 }) RunOnce(scale);
    }

    private static void RunOnce(int scale)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gritstone-population-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = WalkWorld.Create(dir);
            var host = new HeadlessHost(world);
            if (!host.RunUntil(() => PlCtrl.I && CopContrlN.Instance && world.Scenes.Active.BuildIndex == 2, 20_000))
                throw new InvalidOperationException("the game scene was not reached");
            host.Frame();                  // the controllers' starts
            host.Frame();
            if (scale == 1)
            {
                // What the bake at load costs, timed again on the loaded city.
                var b = SceneObject.FindObjectOfType<CityScene>()!.Data!.Bounds;
                var bake = Stopwatch.StartNew();
                NavMeshBuilder.BakeScene(0.5f, 0.3f, (new Vector2(b.MinX, b.MinZ), new Vector2(b.MaxX, b.MaxZ)));
                Console.WriteLine($"population: nav_bake_ms={bake.Elapsed.TotalMilliseconds:0}");
            }
            var people = WMetaCtrlN.I!;
            var police = CopContrlN.Instance!;
            var gangs = BandContrl.Instance!;
            people.LocalMaxPeople = 10 * scale;
            people.BudgetScale = scale;
            people.OptimizeCountPossiblePoints = 20 * scale;
            // The budgets above 60 frames a second, times the scale.
            TmngrScr.FPS = 61;
            police.BudgetScale = gangs.BudgetScale = scale;
            police.MaxPolicemansNumber = 20 * scale;
            police.StopAllRoutines();      // the start-up spawner: the benchmark makes the officers itself, all at once
            while (police.livedPolicemans.Count + police.pull.Count < police.MaxPolicemansNumber && police.SpawnOne() is not null) { }
            police.Stars = 3;
            police.freezeStarTimer = true;
            host.Frame();
            // Bands at the start points nearest the player, until the budget is reached.
            var me = PlScrN.Info!.TF.Position;
            var order = Enumerable.Range(0, gangs.BanditStartPoints.Length)
                .OrderBy(i => Vector3.DistanceSquared(gangs.BanditStartPoints[i].Position, me)).ToArray();
            for (int k = 0; k < 400 && gangs.livedBandits.Count < gangs.MaxBandits - 1 && order.Length > 0; k++)
            {
                TmngrScr.FPS = 61;
                gangs.GenerateBands(1, false, k % 5 == 0, order[k % order.Length]);
            }

            var stick = new ScriptedStick();
            PlCtrl.I!.Joystick = stick;
            int frame = 0;
            void Step()
            {
                frame++;
                // walks a slow square round the start, so the population keeps being topped up and parked
                if (frame % 600 == 0) stick.PublicMotion = new Vector2(MathF.Cos(frame / 600 * MathF.PI / 2), MathF.Sin(frame / 600 * MathF.PI / 2)) * 0.4f;
                host.Frame();
            }
            for (int i = 0; i < WarmupFrames; i++) Step();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            long heapStart = GC.GetTotalMemory(true);
            var times = new double[MeasuredFrames];
            var sw = new Stopwatch();
            for (int i = 0; i < MeasuredFrames; i++)
            {
                sw.Restart();
                Step();
                times[i] = sw.Elapsed.TotalMilliseconds;
            }
            long heapEnd = GC.GetTotalMemory(true);
            Array.Sort(times);
            double median = times[times.Length / 2];
            int walkers = people.countActivePeople;
            int cops = police.livedPolicemans.Count(c => c && c.SceneObject.ActiveInHierarchy);
            int bandits = gangs.livedBandits.Count(b => b && b.SceneObject.ActiveInHierarchy);
            int cars = SceneObject.FindObjectsOfType<AboutCar>().Length;
            // A band shows only with the player within 75 m of its start point, so the nearest one says why none shows.
            var at = PlScrN.Info!.TF.Position;
            float bandPoint = gangs.livedBandits.Where(b => b && !b.isWalker && b.bandPoint >= 0)
                .Select(b => Vector3.Distance(gangs.BanditStartPoints[b.bandPoint].Position, at)).DefaultIfEmpty(-1f).Min();
            Console.WriteLine($"population: scale={scale} ms_per_frame={median:0.000} heap_start_mb={heapStart / 1048576.0:0.0} heap_end_mb={heapEnd / 1048576.0:0.0}");
            Console.WriteLine($"population: scale={scale} p90_ms={times[(int)(times.Length * 0.9)]:0.000} walkers={walkers} officers_active={cops}/{police.livedPolicemans.Count + police.pull.Count} gang_active={bandits}/{gangs.livedBandits.Count} gang_point_m={bandPoint:0} cars={cars} stars={police.Stars}");
        }
        finally
        {
            try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
