using System.Diagnostics;
using System.Numerics;
using Engine;
using Game;

namespace Gritstone.Bench;

/// <summary>
/// Cars with the full driving model, sounds, slip effects and damage driving up and down the streets of the
/// generated city (its ground and static colliders), one thread: the median time of one physics step and frame.
/// </summary>
internal static class CarsBench
{
    public const int Steps = 600;

    public static void Run(BenchTable _)
    {
        var data = CityGenerator.Generate(CityGenerator.LoadConfig());
        foreach (int n in new[] { 60, 120 }) Measure(data, n);
    }

    /// <summary>Builds the generated city into the current world with what cars need to drive it; physics on one thread.</summary>
    internal static PhysicsWorld BuildCarCity(World world, CityData data)
    {
        world.MakeCurrent();
        Application.Random = new Random(7);
        CityBuilder.ResetStatics();
        CityBuilder.RegisterTemplates();
        CityBuilder.Build(data);
        new SceneObject("TmngrScr").AddComponent<TmngrScr>();
        new SceneObject("DestroyedVechN").AddComponent<DestroyedVechN>();
        var marks = new SceneObject("RCCmarksSomeN");
        marks.AddComponent<MeshFilter>();
        marks.AddComponent<RCCmarksSomeN>();
        var pw = PhysicsWorld.Of(world);
        pw.Multithreaded = false;
        return pw;
    }

    private static void Measure(CityData data, int count)
    {
        using var world = new World();
        var pw = BuildCarCity(world, data);

        // Long straight lanes, each car at a lane's start heading for its end, and back again.
        var lanes = data.Lanes.Where(l => Vector3.Distance(l.conectorA, l.conectorB) > 60f).OrderBy(l => l.conectorA.X + l.conectorA.Z * 0.37f).ToList();
        var kinds = StaticCarData.ArrayIndexAccessCars;
        var cars = new List<(AboutCar car, Vector3 a, Vector3 b)>();
        for (int i = 0; i < count && lanes.Count > 0; i++)
        {
            var lane = lanes[i * 7 % lanes.Count];
            float along = 4f + (i / lanes.Count) * 12f;
            var dir = Vector3.Normalize(lane.conectorB - lane.conectorA);
            var at = lane.conectorA + dir * along + new Vector3(0, 0.1f, 0);
            var go = StaticCarData.CreateCarByIDAtPosition(kinds[i % kinds.Length], at, MathX.LookRotation(dir));
            if (go?.GetComponent<AboutCar>() is { } car) cars.Add((car, lane.conectorA, lane.conectorB));
        }
        var forth = new bool[cars.Count];
        Array.Fill(forth, true);
        // Each car follows its lane's line 10 m ahead of itself to the lane's end, then backs up along it to the start.
        void Drive()
        {
            for (int i = 0; i < cars.Count; i++)
            {
                var (car, a, b) = cars[i];
                if (!car.GO.ActiveSelf) continue;
                var c = car.Controller!;
                var d = b - a;
                float len = d.Length();
                d /= len;
                float at = Vector3.Dot(car.TF.Position - a, d);
                if (forth[i] && at > len - 8f) forth[i] = false;
                else if (!forth[i] && at < 8f) forth[i] = true;
                var aim = a + d * Math.Clamp(at + (forth[i] ? 10f : -10f), 0f, len);
                var local = car.TF.InverseTransformPoint(aim);
                // Backing up, the error is measured from the tail: wheels turned right take the tail right.
                float heading = forth[i] ? MathF.Atan2(local.X, local.Z) : MathF.Atan2(local.X, -local.Z);
                c.steerInput = Math.Clamp(heading * 1.5f, -1f, 1f);
                float want = forth[i] ? 35f : 15f;
                float sign = forth[i] ? 1f : -1f;
                bool wrongWay = Vector3.Dot(c.rb!.Velocity, car.TF.Forward) * sign < -0.5f;
                c.gasInput = c.speed < want ? 0.6f * sign : 0f;
                c.brakeInput = wrongWay || c.speed > want + 8f ? 0.6f : 0f;
                if (wrongWay) c.gasInput = 0f;
            }
        }
        // Warm-up: at least 300 steps and 1.5 s, so the compiler's later tiers are in.
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < 300 || warm.Elapsed.TotalSeconds < 1.5; i++) { Drive(); world.Tick(0.02); }
        var times = new double[Steps];
        long stepsBefore = pw.StepCount;
        for (int i = 0; i < Steps; i++)
        {
            Drive();
            long t = ThreadCpuClock.Now();
            long s = pw.StepCount;
            // One tick of a step's length runs one physics step (the clock's accumulator may hold a remainder).
            while (pw.StepCount == s) world.Tick(0.02);
            times[i] = ThreadCpuClock.MillisecondsSince(t);
        }
        if (pw.StepCount - stepsBefore != Steps) Console.WriteLine($"cars: {pw.StepCount - stepsBefore} physics steps ran for {Steps} measured");
        Array.Sort(times);
        int moving = cars.Count(c => c.car.GO.ActiveSelf && c.car.Controller!.speed > 5f);
        int dented = cars.Count(c => c.car.LifeControl!.Life < c.car.LifeControl.MaxLifes);
        Console.WriteLine($"cars: n={cars.Count} ms_per_step={times[Steps / 2]:F2} p90={times[Steps * 9 / 10]:F2} steps={Steps} moving={moving} hurt={dented}");
    }
}
