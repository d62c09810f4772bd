using System.Diagnostics;
using System.Numerics;
using Engine;
using Game;

namespace Gritstone.Bench;

/// <summary>
/// A headless soak of the traffic over the generated city: the spawner puts N cars anywhere on the lanes and keeps
/// them, the lights run their cycles, and 10 minutes of game time are stepped on one thread. Prints the median
/// whole step (the thread's CPU time, so a busy machine reads alike), the step's cost per car at 50, 100 and 200 cars
/// (the figure that shows whether a car costs more in a fuller city), the lane navigation and driver decisions per car per step, the cars stuck for a minute without a red
/// light (or a queue behind one) to blame, and the pairs of car bodies that sank into each other.
/// </summary>
internal static class TrafficBench
{
    /// <summary>Game minutes per run; <c>GRITSTONE_TRAFFIC_MINUTES</c> shortens a trial run.</summary>
    public static readonly float Minutes = float.TryParse(Environment.GetEnvironmentVariable("GRITSTONE_TRAFFIC_MINUTES"), System.Globalization.CultureInfo.InvariantCulture, out var m) && m > 0f ? m : 10f;
    public const float Step = 0.02f;

    public static void Run(BenchTable _)
    {
        // Each run on a city of its own: the lanes carry the reservations of the cars that drove them.
        foreach (int n in Counts) Measure(CityGenerator.Generate(CityGenerator.LoadConfig()), n);
    }

    /// <summary>The car counts run; <c>GRITSTONE_TRAFFIC_N=50,200</c> picks some for a trial run.</summary>
    private static int[] Counts =>
        Environment.GetEnvironmentVariable("GRITSTONE_TRAFFIC_N") is { Length: > 0 } s
            ? s.Split(',').Select(x => int.Parse(x, System.Globalization.CultureInfo.InvariantCulture)).ToArray()
            : [10, 50, 100, 200];

    private static void Measure(CityData data, int count)
    {
        using var world = new World();
        var pw = CarsBench.BuildCarCity(world, data);
        var centre = new SceneObject("Centre").Transform;
        centre.Position = new Vector3(data.Bounds.Center.X, data.GroundHeight, data.Bounds.Center.Y);
        TrafficBuilder.Build(centre);
        var spawner = TStraffSpawnItN.I!;
        spawner.MaxObjects = count;
        spawner.MinRadiusSpawn = 0f;
        spawner.MaxRadiusSpawn = 5000f;
        spawner.RadiusDespawn = 10000f;
        spawner.SpawnTime = 2f;

        int steps = (int)(Minutes * 60f / Step);
        var times = new double[steps];
        var perCar = new List<double>(steps);
        var profile = new TrafficProfile();
        long carSteps = 0;
        var watch = new SoakWatch();
        var recoveries = new List<string>();
        var trace = new Dictionary<AboutCar, Queue<string>>();
        bool tracing = Environment.GetEnvironmentVariable("GRITSTONE_TRAFFIC_TRACE") == "1";
        spawner.OnRecover = (car, pushing) =>
        {
            if (recoveries.Count >= 12) return;
            recoveries.Add((pushing ? "pushing " : "waiting ") + SoakWatch.Why(car));
            if (tracing && trace.TryGetValue(car, out var q)) recoveries.AddRange(q.Select(x => "    " + x));
        };
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++)
        {
            long s = pw.StepCount;
            if (i > 500) TrafficProfile.Current = profile;
            long t = ThreadCpuClock.Now();
            while (pw.StepCount == s) world.Tick(Step);
            times[i] = ThreadCpuClock.MillisecondsSince(t);
            TrafficProfile.Current = null;
            if (i > 500) carSteps += spawner.ActiveObjs.Count;
            if (i > 500 && spawner.ActiveObjs.Count > 0) perCar.Add(times[i] * 1000.0 / spawner.ActiveObjs.Count);
            if (i % 50 == 0) watch.Sample(spawner.ActiveObjs, i * Step);
            if (tracing && i % 100 == 0)
                foreach (var car in spawner.ActiveObjs)
                {
                    if (!trace.TryGetValue(car, out var q)) trace[car] = q = new Queue<string>();
                    var ai = (TScarsAITraff)car.AI!;
                    var nav = ai.NavigateToWaypoints!;
                    var wp = nav.waypoints.Length > 0 ? nav.waypoints[Math.Clamp(nav.currentWaypoint, 0, nav.waypoints.Length - 1)].point : default;
                    q.Enqueue($"t={i * Step:F1} at={car.TF.Position:F1} v={car.Controller!.speed:F0} st={ai.steering:F2} th={ai.throttle:F2} br={ai.brake:F2} lane={nav.currentLane} con={nav.travelingOnConector} wp={nav.currentWaypoint}/{nav.waypoints.Length} wpAt={wp:F1} path={nav.nextTrackPath.Count} idx={nav.nextTrackIndex} ot={nav.overTaking} lc={nav.changingLane}");
                    if (q.Count > 40) q.Dequeue();
                }
        }
        // The first 500 steps fill the city and compile the code; the figures are the steady steps after them.
        times = times[501..];
        steps = times.Length;
        Array.Sort(times);
        perCar.Sort();
        double carUs = perCar.Count > 0 ? perCar[perCar.Count / 2] : 0;
        double aiUs = carSteps > 0 ? profile.Microseconds / carSteps : 0;
        Console.WriteLine($"traffic: n={count} cars={spawner.ActiveObjs.Count} minutes={Minutes:F0} ms_per_step={times[steps / 2]:F2} us_per_car={carUs:F1} p90_to_median={times[steps * 9 / 10] / Math.Max(times[steps / 2], 1e-9):F2} ai_us_per_car={aiUs:F1} stuck={watch.Stuck} overlaps={watch.Overlaps} p90={times[steps * 9 / 10]:F2} recovered_pushing={spawner.RecoveredPushing} recovered_waiting={spawner.RecoveredWaiting} wall_s={wall.Elapsed.TotalSeconds:F0}");
        foreach (var line in watch.Notes.Take(10)) Console.WriteLine("  " + line);
        if (tracing)
            foreach (var car in watch.StuckCars.Take(2))
                if (trace.TryGetValue(car, out var q)) foreach (var line in q) Console.WriteLine("  trace " + car.GO.Name + " " + line);
        if (Environment.GetEnvironmentVariable("GRITSTONE_TRAFFIC_WHY") == "1") foreach (var line in recoveries) Console.WriteLine("  recovered " + line);
    }
}
