/*
 * Times path planning and walking crowds, and prints percentiles to the console instead of filling
 * the table. Run bakes a synthetic city mesh and plans paths over it, repeats the planning on the
 * generated city, then walks 300 characters on the synthetic mesh: whole frames, agents and
 * animators alone, and frames without posing. Crowd does a last run with 400 walkers in a world of
 * its own. One seeded random generator is passed through all the parts after the bake, so a change
 * in the draws of an earlier part moves the walkers of the later ones.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Game;

namespace Gritstone.Bench;

/// <summary>Paths across a city-sized navigation mesh, and a crowd of walkers with their animators.</summary>
internal static class CharactersBench
{
    /// <summary>A 600 m square of 40 m blocks with 12 m streets, each block a few buildings.</summary>
    public static NavMeshBuildInput City(float size = 600f)
    {
        var input = new NavMeshBuildInput { CellSize = 0.5f, AgentRadius = 0.3f };
        input.AddQuad(0, 0, size, size);
        var rng = new Random(7);
        // Blocks repeat every 40 + 12 = 52 m. At 600 m they start at 12, 64 and so on up to 532,
        // which makes 11 a side and leaves a free strip from 572 m to the far edge.
        for (float bx = 12; bx + 40 <= size; bx += 52)
            for (float bz = 12; bz + 40 <= size; bz += 52)
            {
                // two to four buildings per block, with yards between them
                int n = rng.Next(2, 5);
                for (int i = 0; i < n; i++)
                {
                    float w = 8 + (float)rng.NextDouble() * 10, d = 8 + (float)rng.NextDouble() * 10;
                    // The offset stops at 40 - w, so an unturned building stays inside its block;
                    // buildings of one block are placed independently and may overlap.
                    float x = bx + (float)rng.NextDouble() * (40 - w), z = bz + (float)rng.NextDouble() * (40 - d);
                    // The box is given by its centre and half sizes: 10 and 10 in height means it
                    // reaches from 0 to 20. One in four on average is turned.
                    input.Obstacles.Add(new NavObstacleBox(new Vector3(x + w / 2, 10, z + d / 2), new Vector3(w / 2, 10, d / 2), rng.Next(0, 4) == 0 ? 15f : 0f));
                }
            }
        return input;
    }

    /// <summary>Prints its own lines: the targets are 95th percentiles, which the shared table does not show.</summary>
    public static void Run(BenchTable _)
    {
        var sw = Stopwatch.StartNew();
        var input = City();
        var nav = NavMeshData.Bake(input);
        Console.WriteLine($"characters: city mesh 600x600 m baked in {sw.ElapsedMilliseconds} ms, {nav.PolygonCount} polygons, {input.Obstacles.Count} buildings");

        var rng = new Random(3);
        var path = new NavMeshPath();
        var times = new List<double>();
        var expanded = new List<int>();
        int complete = 0;
        for (int i = 0; i < 400; i++)
        {
            // across the city: opposite corners' neighbourhoods, on the streets
            var a = new Vector3(2 + (float)rng.NextDouble() * 8, 0, 2 + (float)rng.NextDouble() * 596);
            var b = new Vector3(590 + (float)rng.NextDouble() * 8, 0, 2 + (float)rng.NextDouble() * 596);
            // Odd runs swap X and Z, so half of the paths cross the city along the other axis.
            if (i % 2 == 1) (a, b) = (new Vector3(a.Z, 0, a.X), new Vector3(b.Z, 0, b.X));
            var t = ThreadCpuClock.Now();
            nav.CalculatePath(a, b, path);
            times.Add(ThreadCpuClock.MillisecondsSince(t));
            expanded.Add(nav.LastExpanded);
            if (path.Status == NavMeshPathStatus.PathComplete) complete++;
        }
        // Only the times lose their first 20 entries; the counts of opened polygons cover all 400
        // paths.
        times.RemoveRange(0, 20); // warm-up
        expanded.Sort();
        Console.WriteLine($"characters: polygons opened per path: median {expanded[expanded.Count / 2]}, p95 {expanded[(int)(expanded.Count * 0.95)]}");
        Report("path across the city", times, $"{complete}/400 complete, last {path.Corners.Count} corners, {path.Length():F0} m");

        GeneratedCity(rng);

        var (world, host, drivers) = CrowdWorld(nav, rng, 300);
        // The world lives until Run returns, so it still exists while Crowd makes its own world
        // current.
        using var crowdWorld = world;
        var frames = new List<double>();
        int gc0 = GC.CollectionCount(0);
        for (int f = 0; f < 900; f++)
        {
            // Once every 60 frames the walkers that have arrived get a new target, outside the
            // timed section, so the crowd doesn't come to a standstill.
            if (f % 60 == 0)
                foreach (var d in drivers)
                    if (d.State == AIStateControl.ReachedTarget) { d.SetTarget(RandomStreet(rng, nav)); }
            var t = ThreadCpuClock.Now();
            host.Frame();
            frames.Add(ThreadCpuClock.MillisecondsSince(t));
        }
        Console.WriteLine($"characters: {GC.CollectionCount(0) - gc0} collections in 900 frames");
        frames.RemoveRange(0, 60);
        int moving = drivers.Count(d => d.State == AIStateControl.Resumed);
        Report("300 walkers, whole frame with 300 physics bodies", frames, $"{moving} moving at the end");

        // the agents and animators alone, as the frame runs them (planning, steering, states, root motion, pose, IK)
        var anims = drivers.Select(d => d.GetComponent<Animator>()!).ToArray();
        var agents = drivers.Select(d => d.GetComponent<NavMeshAgent>()!).ToArray();
        var agentPart = new List<double>();
        frames.Clear();
        for (int f = 0; f < 600; f++)
        {
            if (f % 60 == 0)
                foreach (var d in drivers)
                    if (d.State == AIStateControl.ReachedTarget) d.SetTarget(RandomStreet(rng, nav));
            // This untimed frame keeps the whole world going; the agents and animators are then
            // stepped a second time by hand, and only that second step is timed.
            host.Frame();
            var t = ThreadCpuClock.Now();
            for (int i = 0; i < agents.Length; i++) agents[i].Simulate(1f / 60f);
            var t2 = ThreadCpuClock.Now();
            for (int i = 0; i < anims.Length; i++) anims[i].Step(1f / 60f);
            // Measured from t, this covers both loops, while agentPart stops at t2; the second
            // report is therefore a share of the first and not an addition to it.
            frames.Add(ThreadCpuClock.MillisecondsSince(t));
            agentPart.Add(ThreadCpuClock.Milliseconds(t, t2));
        }
        Report("300 agents and their animators, one update", frames, "(target 2 ms)");
        Report("  of which the 300 agents", agentPart, "");

        // The same walkers carry on without posing, so the gap between this report and the first
        // whole-frame one shows roughly what the bones cost.
        foreach (var d in drivers) d.GetComponent<Animator>()!.PoseEnabled = false;
        frames.Clear();
        for (int f = 0; f < 300; f++)
        {
            var t = ThreadCpuClock.Now();
            host.Frame();
            frames.Add(ThreadCpuClock.MillisecondsSince(t));
        }
        Report("300 walkers, bones not posed (off-screen)", frames, "");
        GameStatics.Reset();

        Crowd(nav, rng, 400);
    }

    /// <summary>A world with a ground slab and <paramref name="n"/> walkers on the city mesh, each heading somewhere.</summary>
    private static (World world, HeadlessHost host, List<ImprovedAICharacterControl> drivers) CrowdWorld(NavMeshData nav, Random rng, int n)
    {
        var world = new World();
        world.MakeCurrent();
        NavMesh.SetData(nav);
        var host = new HeadlessHost(world);
        GameStatics.Reset();
        new SceneObject("Clock").AddComponent<TmngrScr>();
        var ground = new SceneObject("ground");
        // The slab is 1 m thick and centred at -0.5, so its top lies at y = 0, the height at which
        // the street points are chosen, and it covers 0 to 600 on both axes.
        ground.Transform.Position = new Vector3(300, -0.5f, 300);
        ground.AddComponent<BoxCollider>().Size = new Vector3(600, 1, 600);
        var drivers = new List<ImprovedAICharacterControl>();
        var roles = new[] { FigureRole.Man, FigureRole.Woman, FigureRole.Police, FigureRole.Gang };
        // Roles go round in turn and every fifth walker runs: of 300, 75 have each role and 60 are
        // runners.
        for (int i = 0; i < n; i++)
        {
            var go = HumanoidFigures.Create("walker" + i, roles[i % roles.Length], i, RandomStreet(rng, nav), rng.Next(0, 360));
            var d = go.GetComponent<ImprovedAICharacterControl>()!;
            d.TypeMove = i % 5 == 0 ? MovementType.Run : MovementType.Walk;
            drivers.Add(d);
        }
        // One frame passes before any target is set, so the new walkers have been updated once.
        // The caller then owns the returned world and must dispose it.
        host.Frame();
        foreach (var d in drivers) d.SetTarget(RandomStreet(rng, nav));
        return (world, host, drivers);
    }

    /// <summary>A crowd of walkers on the city mesh, the whole frame timed (agents, animators, physics bodies).</summary>
    private static void Crowd(NavMeshData nav, Random rng, int n)
    {
        var (world, host, drivers) = CrowdWorld(nav, rng, n);
        using var crowdWorld = world;
        var frames = new List<double>();
        var warm = Stopwatch.StartNew();
        // Runs for 600 frames or 3 s, whichever takes longer. Recording starts at frame 300, so
        // there are at least 300 samples, and more on a fast machine.
        for (int f = 0; f < 600 || warm.Elapsed.TotalSeconds < 3; f++)
        {
            if (f % 60 == 0)
                foreach (var d in drivers)
                    if (d.State == AIStateControl.ReachedTarget) d.SetTarget(RandomStreet(rng, nav));
            var t = ThreadCpuClock.Now();
            host.Frame();
            if (f >= 300) frames.Add(ThreadCpuClock.MillisecondsSince(t));
        }
        var s = frames.Order().ToArray();
        var ic = System.Globalization.CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(ic, "walkers: n={0} ms_per_frame={1:0.000} p90={2:0.000} (whole frame, {3} frames after 300 warm-up)", n, s[s.Length / 2], s[(int)(s.Length * 0.9)], s.Length));
        GameStatics.Reset();
    }

    /// <summary>The game's generated city: its colliders baked, then paths from one edge of the city to the other.</summary>
    private static void GeneratedCity(Random rng)
    {
        using var world = new World();
        world.MakeCurrent();
        GameStatics.Reset();
        var sw = Stopwatch.StartNew();
        var city = CityBuilder.Build();
        // The host is needed just for this one frame, which the new city gets before its colliders
        // are baked.
        new HeadlessHost(world).Frame();
        var data = city.GetComponent<CityScene>()!.Data;
        var b = data.Bounds;
        // Restarted so that the printed time is the bake's alone, without building the city.
        sw.Restart();
        var nav = NavMeshBuilder.BakeScene(0.5f, 0.3f, (new Vector2(b.MinX, b.MinZ), new Vector2(b.MaxX, b.MaxZ)));
        Console.WriteLine($"characters: generated city {b.Width:F0}x{b.Depth:F0} m baked from its colliders in {sw.ElapsedMilliseconds} ms, {nav.PolygonCount} polygons");
        var path = new NavMeshPath();
        var times = new List<double>();
        int complete = 0;
        float y = data.GroundHeight;
        Vector3 Edge(bool west, bool ns)
        {
            // Tries up to 200 random points lying 5 to 30 m inside the chosen edge and returns the
            // first that the mesh can match within a reach of 3. If none fits, the centre of the
            // city stands in.
            for (int k = 0; k < 200; k++)
            {
                float u = (float)rng.NextDouble(), e = 5f + (float)rng.NextDouble() * 25f;
                var p = ns ? new Vector3(b.MinX + u * b.Width, y, west ? b.MinZ + e : b.MaxZ - e)
                           : new Vector3(west ? b.MinX + e : b.MaxX - e, y, b.MinZ + u * b.Depth);
                if (nav.SamplePosition(p, out var hit, 3f)) return hit.position;
            }
            return new Vector3(b.Center.X, y, b.Center.Y);
        }
        float length = 0f;
        for (int i = 0; i < 300; i++)
        {
            bool ns = i % 2 == 1;
            var a = Edge(true, ns);
            var c = Edge(false, ns);
            var t = ThreadCpuClock.Now();
            nav.CalculatePath(a, c, path);
            times.Add(ThreadCpuClock.MillisecondsSince(t));
            // Only complete paths add to the length, so the mean is taken over them; with none
            // complete, Math.Max keeps the divisor at 1 and the mean prints as 0.
            if (path.Status == NavMeshPathStatus.PathComplete) { complete++; length += path.Length(); }
        }
        times.RemoveRange(0, 20);
        Report("path across the generated city", times, $"(target p95 1 ms) {complete}/300 complete, mean {length / Math.Max(1, complete):F0} m");
        GameStatics.Reset();
    }

    private static Vector3 RandomStreet(Random rng, NavMeshData nav)
    {
        // Draws points until one is walkable. After 100 misses it falls back to (5, 0, 5), which
        // lies where the first two 12 m streets cross in the corner of the synthetic city.
        for (int k = 0; k < 100; k++)
        {
            var p = new Vector3(1 + (float)rng.NextDouble() * 598, 0, 1 + (float)rng.NextDouble() * 598);
            if (nav.IsWalkable(p)) return p;
        }
        return new Vector3(5, 0, 5);
    }

    private static void Report(string what, List<double> ms, string note)
    {
        var s = ms.OrderBy(x => x).ToArray();
        // Takes the sorted value at index q * count without interpolating: of 380 times the median
        // is the one at index 190. The list must not be empty, as the maximum is read from its
        // end.
        double P(double q) => s[Math.Min(s.Length - 1, (int)(q * s.Length))];
        Console.WriteLine($"characters: {what}: median {P(0.5):F3} ms, p90 {P(0.9):F3} ms, p95 {P(0.95):F3} ms, max {s[^1]:F3} ms {note}");
    }
}
