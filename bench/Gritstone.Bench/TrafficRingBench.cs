using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Desktop;
using Game;

namespace Gritstone.Bench;

/// <summary>
/// The spawn ring of the game (10 cars, 30–40 m out) put around one junction at a time: every unlit 3- and 4-arm
/// junction and every lit one, on several cities, with the recovery off, so a knot at the junction stays one.
/// The seed is the city's and the run's random source. One line each: the cars that stood a minute with nothing to wait for, the pairs of bodies that sank into each
/// other, and the cars that asked to be taken off the road.
/// <c>GRITSTONE_TRAFFIC_SEEDS</c> (city seeds, "7,1,2,12345"), <c>GRITSTONE_TRAFFIC_JUNCTIONS</c> (ids, all when unset),
/// <c>GRITSTONE_TRAFFIC_MINUTES</c> (10) and <c>GRITSTONE_BENCH_WORKERS</c> (4 worker threads) narrow or widen it;
/// <c>GRITSTONE_TRAFFIC_SHOT=PATH.png</c> writes a picture of the junction at the end of a run (one junction, a display).
/// </summary>
internal static class TrafficRingBench
{
    public static void Run(BenchTable _)
    {
        var seeds = List("GRITSTONE_TRAFFIC_SEEDS") ?? [7, 1, 2, 12345];
        var only = List("GRITSTONE_TRAFFIC_JUNCTIONS");
        int workers = int.TryParse(Environment.GetEnvironmentVariable("GRITSTONE_BENCH_WORKERS"), out var w) && w > 0 ? w : 4;
        var jobs = new List<(int seed, int junction, string kind)>();
        foreach (int seed in seeds)
        {
            var data = CityGenerator.Generate(Config(seed));
            foreach (var j in data.Junctions)
            {
                string? kind = j.HasLights ? "lit" : j.ArmCount is 3 or 4 ? $"unlit{j.ArmCount}" : null;
                if (kind is null || (only is not null && !only.Contains(j.Id))) continue;
                jobs.Add((seed, j.Id, kind));
            }
        }
        var results = new (int stuck, int overlaps, int recovered, string notes)[jobs.Count];
        var wall = Stopwatch.StartNew();
        int next = -1;
        var lockOut = new object();
        var threads = Enumerable.Range(0, workers).Select(_ => new Thread(() =>
        {
            for (int k; (k = Interlocked.Increment(ref next)) < jobs.Count;)
            {
                var (seed, junction, kind) = jobs[k];
                results[k] = Measure(seed, junction);
                lock (lockOut)
                {
                    var r = results[k];
                    Console.WriteLine($"traffic: ring=junction seed={seed} junction={junction} kind={kind} cars=10 stuck={r.stuck} overlaps={r.overlaps} recovered={r.recovered}");
                    if (r.notes.Length > 0) Console.WriteLine(r.notes);
                }
            }
        }, 64 << 20)).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        foreach (var g in jobs.Select((j, i) => (j, r: results[i])).GroupBy(x => x.j.seed))
            Console.WriteLine($"traffic: ring=junction seed={g.Key} junctions={g.Count()} locked={g.Count(x => x.r.stuck > 0 || x.r.recovered > 0)} max_stuck={g.Max(x => x.r.stuck)} max_overlaps={g.Max(x => x.r.overlaps)} max_recovered={g.Max(x => x.r.recovered)}");
        Console.WriteLine($"traffic: ring=junction runs={jobs.Count} workers={workers} minutes={TrafficBench.Minutes:F0} wall_s={wall.Elapsed.TotalSeconds:F0}");
    }

    /// <summary>A picture of the junction as the run left it, from above and to the south, in a real window.</summary>
    private static void Shoot(World world, Vector3 junction, string path)
    {
        if (!Benchmarks.HasDisplay("traffic-junctions")) return;
        var cam = new SceneObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.FarClipPlane = 600f;
        cam.Transform.SetPositionAndRotation(junction + new Vector3(0f, 38f, -42f), MathX.Euler(40, 0, 0));
        var target = cam.Transform;
        OptimizeOnDistance.CullingTarget.Current = () => target;
        DesktopHost.Run(world, new DesktopOptions { Frames = 3, TargetFps = 0, VSync = false, Sound = false, ScreenshotPath = path });
        OptimizeOnDistance.CullingTarget.Current = () => null;
    }

    private static List<int>? List(string name) =>
        Environment.GetEnvironmentVariable(name) is { Length: > 0 } s ? s.Split(',').Select(x => int.Parse(x.Trim(), System.Globalization.CultureInfo.InvariantCulture)).ToList() : null;

    private static CityConfig Config(int seed)
    {
        var c = CityGenerator.LoadConfig();
        c.Seed = seed;
        return c;
    }

    /// <summary>One run on a city of its own (the lanes carry the reservations of the cars that drove them).</summary>
    internal static (int stuck, int overlaps, int recovered, string notes) Measure(int seed, int junctionId)
    {
        var data = CityGenerator.Generate(Config(seed));
        var junction = data.Junctions.First(j => j.Id == junctionId);
        using var world = new World();
        var pw = CarsBench.BuildCarCity(world, data);
        Application.Random = new Random(seed);
        var centre = new SceneObject("Centre").Transform;
        centre.Position = junction.Position;
        TrafficBuilder.Build(centre);
        var spawner = TStraffSpawnItN.I!;
        spawner.RecoveryOn = false;
        int steps = (int)(TrafficBench.Minutes * 60f / TrafficBench.Step);
        var watch = new SoakWatch();
        int maxActive = 0;
        bool tracing = Environment.GetEnvironmentVariable("GRITSTONE_TRAFFIC_TRACE") == "1";
        var trace = new Dictionary<AboutCar, Queue<string>>();
        var last = new Dictionary<AboutCar, Vector3>();
        double driven = 0;
        var probe = Environment.GetEnvironmentVariable("GRITSTONE_TRAFFIC_PROBE")?.Split(':');
        for (int i = 0; i < steps; i++)
        {
            long s = pw.StepCount;
            while (pw.StepCount == s) world.Tick(TrafficBench.Step);
            if (tracing && i % (int.TryParse(Environment.GetEnvironmentVariable("GRITSTONE_TRAFFIC_TRACE_EVERY"), out var every) && every > 0 ? every : 25) == 0)
                foreach (var car in spawner.ActiveObjs)
                {
                    if (watch.StuckCars.Contains(car)) continue;
                    if (!trace.TryGetValue(car, out var q)) trace[car] = q = new Queue<string>();
                    var ai = (TScarsAITraff)car.AI!;
                    var nav = ai.NavigateToWaypoints!;
                    var wp = nav.waypoints.Length > 0 ? nav.waypoints[Math.Clamp(nav.currentWaypoint, 0, nav.waypoints.Length - 1)].point : default;
                    q.Enqueue($"t={i * TrafficBench.Step:F1} at={car.TF.Position:F1} fwd={car.TF.Forward:F2} v={car.Controller!.speed:F0} st={ai.steering:F2} th={ai.throttle:F2} br={ai.brake:F2} rev={car.Controller.reverseGear} lane={nav.currentLane} con={nav.travelingOnConector} wp={nav.currentWaypoint}/{nav.waypoints.Length} wpAt={wp:F1} ot={nav.overTaking} lc={nav.changingLane}");
                    if (q.Count > 20000) q.Dequeue();
                }
            // GRITSTONE_TRAFFIC_PROBE=NAME:FROM:TO prints what is around the named car each step of that time span.
            if (probe is { Length: 3 } && i * TrafficBench.Step >= float.Parse(probe[1], System.Globalization.CultureInfo.InvariantCulture) && i * TrafficBench.Step <= float.Parse(probe[2], System.Globalization.CultureInfo.InvariantCulture))
                foreach (var car in spawner.ActiveObjs.Where(c => c.GO.Name.Contains(probe[0], StringComparison.Ordinal)))
                    Console.WriteLine($"  probe t={i * TrafficBench.Step:F2} at={car.TF.Position:F2} vel={car.RB!.Velocity:F2} {SoakWatch.Around(car, 3f)}");
            if (i % 50 == 0)
            {
                watch.Sample(spawner.ActiveObjs, i * TrafficBench.Step);
                maxActive = Math.Max(maxActive, spawner.ActiveObjs.Count);
                foreach (var car in spawner.ActiveObjs)
                {
                    var p = car.TF.Position;
                    if (last.TryGetValue(car, out var q) && Vector3.Distance(p, q) < 30f) driven += Vector3.Distance(p, q);
                    last[car] = p;
                }
            }
        }

        if (tracing)
        {
            // GRITSTONE_TRAFFIC_TRACE_CAR names the car to trace (a part of its name), the first stuck car when unset.
            var pick = Environment.GetEnvironmentVariable("GRITSTONE_TRAFFIC_TRACE_CAR");
            var cars = pick is { Length: > 0 } ? trace.Keys.Where(c => c.GO.Name.Contains(pick, StringComparison.Ordinal)) : watch.StuckCars.Take(1);
            foreach (var car in cars.Take(pick is { Length: > 0 } ? 20 : 1))
                if (trace.TryGetValue(car, out var q))
                {
                    Console.WriteLine(string.Join("\n", q.Select(x => "  trace " + car.GO.Name + " " + x)));
                    Console.WriteLine("  trace " + car.GO.Name + " touching at the end " + SoakWatch.Touching(car));
                }
        }
        if (Environment.GetEnvironmentVariable("GRITSTONE_TRAFFIC_SHOT") is { Length: > 0 } shot) Shoot(world, junction.Position, shot);
        var notes = Environment.GetEnvironmentVariable("GRITSTONE_TRAFFIC_WHY") == "1"
            ? string.Join("\n", watch.Notes.Take(6).Select(n => "  " + n).Prepend($"  most on the road {maxActive}, driven {driven / 1000:F1} km")) : "";
        return (watch.Stuck, watch.Overlaps, spawner.RecoveryWanted, notes);
    }
}
