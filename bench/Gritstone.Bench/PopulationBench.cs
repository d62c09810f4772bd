using System.Numerics;
using Engine;
using Game;

namespace Gritstone.Bench;

/// <summary>
/// The game scene headless on the real city with its people at 3 stars, each for 3,600 frames after a warm-up, timed
/// in the thread's CPU time (everything but drawing runs on one thread), with the managed heap at the start and the end
/// of the measured frames. Two mixes:
/// <list type="bullet">
/// <item><c>mix=today</c>: up to 10 walkers and 20 officers times the scale, the game's own 20 cars, the player
/// pacing a slow square at the start (no gang point is near, so no band shows).</item>
/// <item><c>mix=full</c>: the same people and 20 cars times the scale, the player running a route past the gang start
/// points, so the bands come into play.</item>
/// </list>
/// Each prints the median and p90 frame, the counts in play averaged over the measured frames, and the split of a
/// further profiled stretch by phase: physics (the step), AI (the game's behaviours and the agents), animation,
/// interface (event handling, the canvas and the minimap) and the rest.
/// </summary>
internal static class PopulationBench
{
    private const int WarmupFrames = 900, ProfiledFrames = 900;

    // GRITSTONE_POPULATION_FRAMES lengthens the measured stretch, for a profiler attached to it.
    private static readonly int MeasuredFrames = int.TryParse(Environment.GetEnvironmentVariable("GRITSTONE_POPULATION_FRAMES"), out int f) && f > 0 ? f : 3600;

    public static void Run(BenchTable table)
    {
        // GRITSTONE_POPULATION_RUNS=today:1,full:10 (any of them) runs only those.
        var only = (Environment.GetEnvironmentVariable("GRITSTONE_POPULATION_RUNS") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToHashSet();
        foreach (bool full in new[] { false, true })
            foreach (int scale in new[] { 1, 10 })
                if (only.Count == 0 || only.Contains($"{(full ? "full" : "today")}:{scale}")) RunOnce(scale, full);
    }

    private static void RunOnce(int scale, bool full)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gritstone-population-" + Guid.NewGuid().ToString("N"));
        string mix = full ? "full" : "today";
        try
        {
            using var world = WalkWorld.Create(dir);
            var host = new HeadlessHost(world);
            world.DrawsNothing = true;
            if (!host.RunUntil(() => PlCtrl.I && CopContrlN.Instance && world.Scenes.Active.BuildIndex == 2, 20_000))
                throw new InvalidOperationException("the game scene was not reached");
            host.Frame();                  // the controllers' starts
            host.Frame();
            if (scale == 1 && !full)
            {
                // What the bake at load costs, timed again on the loaded city.
                var b = SceneObject.FindObjectOfType<CityScene>()!.Data!.Bounds;
                long bake = ThreadCpuClock.Now();
                NavMeshBuilder.BakeScene(0.5f, 0.3f, (new Vector2(b.MinX, b.MinZ), new Vector2(b.MaxX, b.MaxZ)));
                Console.WriteLine($"population: nav_bake_ms={ThreadCpuClock.Milliseconds(bake, ThreadCpuClock.Now()):0}");
            }
            var people = WMetaCtrlN.I!;
            var police = CopContrlN.Instance!;
            var gangs = BandContrl.Instance!;
            var traffic = TStraffSpawnItN.I!;
            var player = PlScrN.Info!.TF;
            Vector3[] route = [];
            if (full)
            {
                // The route follows the navigation mesh, baked on a worker after the scene loads.
                if (!host.RunUntil(() => NavMesh.Data is not null, 3_000)) throw new InvalidOperationException("no navigation mesh was baked");
                route = GangRoute(gangs, player.Position);
                // The route starts a short run from the first gang point, so the measured minute passes several.
                if (route.Length > 0 && NavMesh.SamplePosition(route[0] + new Vector3(60f, 0f, 0f), out var start, 30f))
                    player.Position = start.position + Vector3.UnitY * 0.1f;
                traffic.GrowPool(traffic.MaxObjects * scale);
                // Woken often enough, and over room enough, for the larger pool to come into play.
                traffic.SpawnTime = 2f;
                traffic.MaxRadiusSpawn = 70f;
                traffic.sqrHighDist = traffic.MaxRadiusSpawn * traffic.MaxRadiusSpawn;
            }
            SetBudgets(scale, people, police, gangs);
            police.Stars = 3;
            police.freezeStarTimer = true;
            // The officers shoot to kill: the measured minute is the chase at 3 stars, not the city after the player's death.
            PlScrN.Info!.LifeControl!.isInvulnerable = true;
            host.Frame();
            // Bands at the start points nearest the player, until the budget is reached.
            var me = player.Position;
            var order = Enumerable.Range(0, gangs.BanditStartPoints.Length)
                .OrderBy(i => Vector3.DistanceSquared(gangs.BanditStartPoints[i].Position, me)).ToArray();
            for (int k = 0; k < 400 && gangs.livedBandits.Count < gangs.MaxBandits - 1 && order.Length > 0; k++)
            {
                TmngrScr.FPS = 61;
                gangs.GenerateBands(1, false, k % 5 == 0, order[k % order.Length]);
            }

            var stick = new ScriptedStick();
            PlCtrl.I!.Joystick = stick;
            var walk = new RouteWalk(route, stick);
            int frame = 0;
            // The script's own planning is left out of the frame's time.
            void Script()
            {
                frame++;
                if (full) walk.Steer(frame, player);
                // walks a slow square round the start, so the population keeps being topped up and parked
                else if (frame % 600 == 0) stick.PublicMotion = new Vector2(MathF.Cos(frame / 600 * MathF.PI / 2), MathF.Sin(frame / 600 * MathF.PI / 2)) * 0.4f;
            }
            void Step() { Script(); host.Frame(); }
            // Until the runtime has compiled the hot code for good, not just for a fixed count of frames. The full mix keeps
            // its fixed warm-up: a longer one would run the route past the gang points before the measured minute.
            var settle = new JitSettle(WarmupFrames, maxFrames: full ? WarmupFrames : 12_000);
            do Step(); while (!settle.Settled());
            long heapStart = JitSettle.CollectedHeap();
            var times = new double[MeasuredFrames];
            var tally = new InPlayTally();
            for (int i = 0; i < MeasuredFrames; i++)
            {
                Script();
                long t0 = ThreadCpuClock.Now();
                host.Frame();
                times[i] = ThreadCpuClock.Milliseconds(t0, ThreadCpuClock.Now());
                tally.Add();
            }
            long heapEnd = GC.GetTotalMemory(true);
            Array.Sort(times);
            double median = times[times.Length / 2];
            string name = $"population: mix={mix} scale={scale}";
            Console.WriteLine($"{name} ms_per_frame={median:0.000} p90_ms={times[(int)(times.Length * 0.9)]:0.000} heap_start_mb={heapStart / 1048576.0:0.0} heap_end_mb={heapEnd / 1048576.0:0.0} warmup_frames={settle.Frames} clock={(ThreadCpuClock.IsThreadTime ? "thread_cpu" : "wall")}");
            int n = MeasuredFrames;
            // A band shows only with the player within 75 m of its start point, so the nearest one says why none shows.
            var at = player.Position;
            float bandPoint = gangs.BanditStartPoints.Where(p => p).Select(p => Vector3.Distance(p.Position, at)).DefaultIfEmpty(-1f).Min();
            Console.WriteLine($"{name} in_play_avg {tally}" +
                $" pools officers={police.livedPolicemans.Count + police.pull.Count} gang={gangs.livedBandits.Count} cars={traffic.AllCars.Count}" +
                $" route_points_passed={walk.Passed}/{route.Length} gang_point_m={bandPoint:0} stars={police.Stars}");

            // The split reads the stopwatch: the thread's CPU clock is a system call, dearer than the smallest
            // hooks it would time (the animators' and agents' read up to twice their cost).
            var profile = new FrameProfile();
            world.Profile = profile;
            long profiledNs = 0;
            for (int i = 0; i < ProfiledFrames; i++)
            {
                Script();
                long t0 = ThreadCpuClock.Now();
                host.Frame();
                profiledNs += ThreadCpuClock.Now() - t0;
            }
            double profiledMs = profiledNs / 1e6 / ProfiledFrames;
            world.Profile = null;
            Console.WriteLine($"{name} {PhaseSplit.Describe(profile, ProfiledFrames, profiledMs)}");
        }
        finally
        {
            try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>The gang start points in a nearest-next tour from the player.</summary>
    private static Vector3[] GangRoute(BandContrl gangs, Vector3 from)
    {
        var left = gangs.BanditStartPoints.Where(p => p).Select(p => p.Position).ToList();
        var route = new List<Vector3>();
        var at = from;
        while (left.Count > 0)
        {
            int best = 0;
            for (int i = 1; i < left.Count; i++)
                if (Vector3.DistanceSquared(left[i], at) < Vector3.DistanceSquared(left[best], at)) best = i;
            at = left[best];
            route.Add(at);
            left.RemoveAt(best);
        }
        return route.ToArray();
    }

    /// <summary>Runs the player along the navigation path to each route point in turn, by the move stick.</summary>
    private sealed class RouteWalk(Vector3[] route, ScriptedStick stick)
    {
        private readonly NavMeshPath path = new();
        private int next, corner, since;

        public int Passed => next;

        public void Steer(int frame, Transform player)
        {
            if (next >= route.Length) { stick.PublicMotion = Vector2.Zero; return; }
            var p = player.Position;
            if (Flat(route[next] - p).LengthSquared() < 15f * 15f) { next++; since = frame; corner = 0; path.ClearCorners(); if (next >= route.Length) return; }
            if (frame % 30 == 1 || path.Corners.Count == 0)
            {
                corner = 1;
                // From the nearest point of the mesh: the player can stand a little off it (at a wall, on a kerb).
                var from = NavMesh.SamplePosition(p, out var onMesh, 8f) ? onMesh.position : p;
                if (!NavMesh.CalculatePath(from, route[next], path) || path.Corners.Count < 2)
                {
                    path.ClearCorners();
                    path.Corners.Add(p);
                    path.Corners.Add(route[next]);
                }
                // A point not reached in half a minute is left behind.
                if (frame - since > 1800) { next++; since = frame; path.ClearCorners(); return; }
            }
            while (corner < path.Corners.Count - 1 && Flat(path.Corners[corner] - p).LengthSquared() < 1.5f * 1.5f) corner++;
            var d = Flat(path.Corners[Math.Min(corner, path.Corners.Count - 1)] - p);
            var cam = FreeLookCam.I.IsAlive() ? FreeLookCam.I!.camTrans : null;
            var rot = cam.IsAlive() ? cam!.Rotation : Quaternion.Identity;
            var f = Flat(Vector3.Transform(Vector3.UnitZ, rot));
            var r = Flat(Vector3.Transform(Vector3.UnitX, rot));
            // The stick's axes are the camera's right and forward on the ground.
            var m = new Vector2(Vector3.Dot(d, r) / MathF.Max(1e-4f, r.LengthSquared()), Vector3.Dot(d, f) / MathF.Max(1e-4f, f.LengthSquared()));
            stick.PublicMotion = m.LengthSquared() > 1e-6f ? Vector2.Normalize(m) : Vector2.Zero;
        }

        private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
    }

    /// <summary>
    /// The population's budgets above 60 frames a second, times the scale, and the officers made at once (the start-up
    /// spawner stopped).
    /// </summary>
    internal static void SetBudgets(int scale, WMetaCtrlN people, CopContrlN police, BandContrl gangs)
    {
        people.LocalMaxPeople = 10 * scale;
        people.BudgetScale = scale;
        people.OptimizeCountPossiblePoints = 20 * scale;
        TmngrScr.FPS = 61;
        police.BudgetScale = gangs.BudgetScale = scale;
        police.MaxPolicemansNumber = 20 * scale;
        police.StopAllRoutines();
        while (police.livedPolicemans.Count + police.pull.Count < police.MaxPolicemansNumber && police.SpawnOne() is not null) { }
    }
}
