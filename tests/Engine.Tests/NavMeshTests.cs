/*
 * Bakes small navigation meshes from hand-built input or from scene colliders, then checks the
 * paths, sampled points and agent movement that come out of them. Most tests fill a
 * NavMeshBuildInput, call NavMeshData.Bake and query the result directly with CalculatePath, which
 * writes status and corners into a NavMeshPath supplied by the caller. The agent tests go through
 * shared state instead: NavMesh.SetData must install a bake before a HeadlessHost runs frames,
 * because the agent is given no mesh of its own. The collider tests build a scene first and let
 * BakeScene both bake and install the mesh. Expected corners and lengths follow from the layout's
 * plain geometry, so changing a layout means working them out again.
 */
using System.Numerics;
using Gritstone.Testing;

namespace Engine.Tests;

/// <summary>
/// xUnit builds a new instance for each test case, so every case gets its own world and fault
/// watch, while NavMesh's installed data and NavMeshData.MaxCells are static and outlive a case.
/// </summary>
public sealed class NavMeshTests : IDisposable
{
    private readonly World world = new();
    private readonly FaultWatch faults = FaultWatch.OfCurrentWorld();

    public NavMeshTests() => world.MakeCurrent();
    /// <summary>
    /// The world goes first, so a Verify that throws cannot leave it undisposed.
    /// </summary>
    public void Dispose() { world.Dispose(); faults.Verify(); }

    // A 10 × 10 floor with a 4 × 4 pillar in the middle, and an island 5 m off to the east.
    private static NavMeshData Floor(float radius = 0f)
    {
        // With the default radius of 0 the pillar keeps its true edges at 3 and 7 on both axes,
        // and paths bend exactly there; a radius moves the bends outwards by that much.
        var input = new NavMeshBuildInput { CellSize = 0.5f, AgentRadius = radius };
        input.AddQuad(0, 0, 10, 10);
        input.AddQuad(15, 0, 18, 3);
        // The second vector holds half sizes: centre 5 with half 2 covers 3 to 7 in X and Z, and 0
        // to 2 in height.
        input.Obstacles.Add(new NavObstacleBox(new Vector3(5, 1, 5), new Vector3(2, 1, 2)));
        return NavMeshData.Bake(input);
    }

    private static void Near(Vector3 expected, Vector3 actual, float tol = 0.01f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    // The smallest distance (XZ) from a path's segments to a box standing at centre with the half sizes.
    private static float Clearance(NavMeshPath path, Vector2 centre, Vector2 half)
    {
        // A path with fewer than two corners has no segment to sample and returns float.MaxValue,
        // so check the path's status before trusting the result.
        float best = float.MaxValue;
        for (int i = 1; i < path.Corners.Count; i++)
            for (float t = 0f; t <= 1f; t += 0.02f)
            {
                var p = Vector3.Lerp(path.Corners[i - 1], path.Corners[i], t);
                // Distance to a rectangle: how far the point lies beyond the half size on each
                // axis, clamped to 0 inside it. The Y of centre and half carries world Z. With
                // half 0.15, a point at X 0.45 and Z 0 gives dx 0.3, dz 0 and so 0.3.
                float dx = MathF.Max(0f, MathF.Abs(p.X - centre.X) - half.X), dz = MathF.Max(0f, MathF.Abs(p.Z - centre.Y) - half.Y);
                best = MathF.Min(best, MathF.Sqrt(dx * dx + dz * dz));
            }
        return best;
    }

    /// <summary>
    /// Things in the way of a body of radius 0.3: a pole thinner than a cell standing between the cell centres, and a
    /// building whose roof is baked as ground too (its walls leave no blocked cell, only a height step). The way round
    /// keeps the radius clear of both, and its corners stay on the street.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 1f)]
    [InlineData(2.6f, 12f)]
    public void The_way_round_a_pole_or_a_building_keeps_a_body_clear_of_it(float half, float height)
    {
        var input = new NavMeshBuildInput { CellSize = 0.5f, AgentRadius = 0.3f };
        input.AddQuad(-10, -10, 10, 10);
        // the cell centres lie at ±0.25, ±0.75, ...: a box of half 0.15 at the origin holds none of them
        input.AddQuad(-half, -half, half, half, height);
        // Centring the box at half its height stands it on the floor, with its top level with the
        // quad added above as its roof.
        input.Obstacles.Add(new NavObstacleBox(new Vector3(0, height * 0.5f, 0), new Vector3(half, height * 0.5f, half)));
        var nav = NavMeshData.Bake(input);
        var path = new NavMeshPath();
        // The straight line between these points crosses the origin, so a path that ignored the
        // box would run through its middle and have a clearance of 0.
        Assert.True(nav.CalculatePath(new(-6, 0, 0.1f), new(6, 0, -0.1f), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        float clear = Clearance(path, Vector2.Zero, new Vector2(half, half));
        Assert.True(clear >= 0.3f, $"the way passes {clear:F2} m from it: {string.Join(" ", path.Corners)}");
        // The roof lies at 1 or 12 m, so a single corner placed on it fails this.
        Assert.All(path.Corners, c => Assert.InRange(c.Y, -0.01f, 0.01f));
    }

    /// <summary>
    /// The line runs from Z 1 to Z 1.5, well short of the pillar's edge at Z 3, so only the start
    /// and the goal are left as corners.
    /// </summary>
    [Fact]
    public void Straight_path_has_two_corners()
    {
        var nav = Floor();
        var path = new NavMeshPath();
        Assert.True(nav.CalculatePath(new(1, 0, 1), new(9, 0, 1.5f), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(2, path.Corners.Count);
        Near(new(9, 0, 1.5f), path.Corners[1]);
    }

    /// <summary>
    /// Each worker takes its own share of one bake and alternates two crossing queries 200 times,
    /// so search state leaking between shares, or from one query into the next, would show up as a
    /// different final path.
    /// </summary>
    [Fact]
    public void Shares_of_one_bake_find_the_bakes_paths_searching_on_threads_of_their_own()
    {
        var nav = Floor();
        var expected = new NavMeshPath();
        Assert.True(nav.CalculatePath(new(1, 0, 1), new(9, 0, 9), expected));
        // Guards the test itself: a straight path would match however the search went. The ways by
        // (3, 7) and (7, 3) are equally long, so the shares must also settle the tie as the bake
        // does.
        Assert.True(expected.Corners.Count > 2, "the pillar bends the way");
        var results = new List<Vector3>[8];
        Parallel.For(0, results.Length, i =>
        {
            var share = nav.Share();
            var path = new NavMeshPath();
            for (int k = 0; k < 200; k++)
            {
                Assert.True(share.CalculatePath(new(1, 0, 1), new(9, 0, 9), path));
                Assert.True(share.CalculatePath(new(9, 0, 1), new(1, 0, 9), path));
            }
            Assert.True(share.CalculatePath(new(1, 0, 1), new(9, 0, 9), path));
            // Every worker writes only its own slot, so no lock is needed. The corners are copied
            // out and later compared exactly, without a tolerance.
            results[i] = [.. path.Corners];
        });
        Assert.All(results, r => Assert.Equal(expected.Corners, r));
        Assert.Equal(nav.PolygonCount, nav.Share().PolygonCount);
    }

    [Fact]
    public void Path_around_the_pillar_bends_at_its_corners()
    {
        var nav = Floor();
        var path = new NavMeshPath();
        Assert.True(nav.CalculatePath(new(5, 0, 1), new(5, 0, 9), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(4, path.Corners.Count);
        // either side is as short; the bend points are the pillar's two corners on that side
        float side = path.Corners[1].X;
        Assert.True(MathF.Abs(side - 3f) < 0.01f || MathF.Abs(side - 7f) < 0.01f, $"corner at {path.Corners[1]}");
        Near(new(side, 0, 3), path.Corners[1]);
        Near(new(side, 0, 7), path.Corners[2]);
        // From (5, 1) to a pillar corner such as (3, 3) is √8, along the pillar is 4, and on to
        // (5, 9) is √8 again: about 9.66 in all.
        Assert.Equal(4 + 2 * MathF.Sqrt(4 + 4), path.Length(), 2);
        // every segment stays on the mesh
        for (int i = 1; i < path.Corners.Count; i++)
            for (float t = 0.05f; t < 1f; t += 0.05f)
            {
                var p = Vector3.Lerp(path.Corners[i - 1], path.Corners[i], t);
                // The forbidden square is drawn in by 0.01, so a segment running along the
                // pillar's edge at 3 or 7 still passes.
                Assert.False(p.X > 3.01f && p.X < 6.99f && p.Z > 3.01f && p.Z < 6.99f, $"inside the pillar at {p}");
            }
    }

    /// <summary>
    /// CalculatePath returns true for a partial path, so callers must read Status to learn whether
    /// the goal was reached. Only a start it cannot place on the mesh gives false here.
    /// </summary>
    [Fact]
    public void Unreachable_goal_gives_partial_path_to_nearest_reachable_point()
    {
        var nav = Floor();
        var path = new NavMeshPath();
        Assert.True(nav.CalculatePath(new(1, 0, 1), new(16, 0, 1), path)); // the island
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        // The floor ends at X 10, so its point nearest to the goal at (16, 1) is (10, 1).
        Near(new(10, 0, 1), path.Corners[^1]);
        Assert.True(nav.CalculatePath(new(1, 0, 1), new(5, 0, 30), path)); // far off the mesh
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        Near(new(5, 0, 10), path.Corners[^1]);
        Assert.False(nav.CalculatePath(new(50, 0, 50), new(1, 0, 1), path)); // start far off the mesh
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
        // The same path object held corners from the query before, so this shows that a failed
        // query clears them.
        Assert.Empty(path.Corners);
    }

    [Fact]
    public void Agent_radius_keeps_paths_away_from_walls()
    {
        var nav = Floor(0.5f);
        var path = new NavMeshPath();
        Assert.True(nav.CalculatePath(new(5, 0, 1), new(5, 0, 9), path));
        float x = path.Corners[1].X;
        // The pillar's edges at 3 and 7 move out by the radius of 0.5, to 2.5 and 7.5.
        Assert.True(MathF.Abs(x - 2.5f) < 0.01f || MathF.Abs(x - 7.5f) < 0.01f, $"corner at {path.Corners[1]}");
        // The floor's outer edge is drawn in as well: X 0.2 is nearer than 0.5 to the edge at X 0.
        Assert.False(nav.IsWalkable(new(0.2f, 0, 5)));
    }

    /// <summary>
    /// Runs each query twice on one bake, with NearestByIslands off as the reference and then on,
    /// and demands identical status and corners. LastExpanded is summed for both, to show that the
    /// second way opens fewer than half as many.
    /// </summary>
    [Fact]
    public void A_goal_out_of_reach_gets_the_way_the_whole_search_gives_without_opening_the_whole_island()
    {
        // A yard of posts, a walled-off pen and a far island: goals off the mesh, in the pen, on the island, in the air.
        var input = new NavMeshBuildInput { CellSize = 0.5f, AgentRadius = 0.3f };
        input.AddQuad(0, 0, 60, 60);
        input.AddQuad(80, 0, 90, 10);
        // The fixed seed gives the same yard on each run. The draws are taken in argument order,
        // so adding or reordering one changes the whole layout.
        var rng = new Random(3);
        for (int i = 0; i < 40; i++)
            input.Obstacles.Add(new NavObstacleBox(new Vector3(rng.Next(2, 58), 1, rng.Next(2, 40)), new Vector3(0.5f + rng.Next(3), 1, 0.5f + rng.Next(3))));
        // Each pair is a centre and half sizes in X and Z. The four walls overlap at their ends
        // and close off a pen from about 40.5 to 59.5 in X and 50.5 to 58.5 in Z, which holds the
        // goal (50, 54).
        foreach (var (c, e) in new[] { ((50f, 50f), (10f, 0.5f)), ((50f, 59f), (10f, 0.5f)), ((40f, 50f), (0.5f, 10f)), ((60f, 50f), (0.5f, 10f)) })
            input.Obstacles.Add(new NavObstacleBox(new Vector3(c.Item1, 1, c.Item2), new Vector3(e.Item1, 1, e.Item2)));
        var nav = NavMeshData.Bake(input);
        var plain = new NavMeshPath();
        var quick = new NavMeshPath();
        int opened = 0, openedPlain = 0;
        var starts = new[] { new Vector3(1, 0, 1), new Vector3(30, 0, 45), new Vector3(20, 0, 58) };
        var goals = new[] { new Vector3(50, 0, 54), new Vector3(85, 0, 5), new Vector3(70, 0, 30), new Vector3(30, 6, 30), new Vector3(-20, 0, 30), new Vector3(59.9f, 0, 40) };
        // Whole small islands, and the rings round the goal a large one is searched by.
        foreach (int small in new[] { 2048, 0 })
        foreach (var start in starts)
            foreach (var goal in goals)
            {
                nav.SmallIsland = small;
                nav.NearestByIslands = false;
                Assert.True(nav.CalculatePath(start, goal, plain));
                // LastExpanded is read straight after its own query, before the next search on the
                // same mesh.
                openedPlain += nav.LastExpanded;
                nav.NearestByIslands = true;
                Assert.True(nav.CalculatePath(start, goal, quick));
                opened += nav.LastExpanded;
                Assert.Equal(plain.Status, quick.Status);
                Assert.Equal(plain.Corners, quick.Corners);
            }
        // Compares totals over all 36 combinations, so a single query may open more than its
        // reference as long as the sum stays under half.
        Assert.True(opened * 2 < openedPlain, $"opened {opened} of {openedPlain}");
        // A goal within reach is planned as before.
        nav.CalculatePath(new Vector3(1, 0, 1), new Vector3(55, 0, 10), quick);
        // This query runs with the settings the loops left behind: NearestByIslands on and
        // SmallIsland 0.
        Assert.Equal(NavMeshPathStatus.PathComplete, quick.Status);
    }

    [Fact]
    public void Sample_position_finds_nearest_point_and_heights_follow_ramps()
    {
        var input = new NavMeshBuildInput { CellSize = 0.5f, AgentRadius = 0f };
        input.AddQuad(0, 0, 4, 4);
        // a ramp rising 2 m over 8 m eastward
        input.AddTriangle(new(4, 0, 0), new(12, 2, 4), new(12, 2, 0));
        input.AddTriangle(new(4, 0, 0), new(4, 0, 4), new(12, 2, 4));
        var nav = NavMeshData.Bake(input);
        // The point is 1 m west of the floor and the limit is 2 m, so it snaps to the edge at X 0.
        // The next sample is 5 m away and finds nothing.
        Assert.True(nav.SamplePosition(new(-1, 0, 2), out var hit, 2f));
        Near(new(0, 0, 2), hit.position);
        Assert.Equal(1f, hit.distance, 3);
        Assert.False(nav.SamplePosition(new(-5, 0, 2), out _, 2f));
        // The ramp climbs 0.25 m per metre from X 4, so X 8.1 lies at 1.025 m; the range leaves
        // room for the height being approximate.
        Assert.InRange(nav.HeightAt(new(8.1f, 0, 2)), 0.9f, 1.15f);
        var path = new NavMeshPath();
        Assert.True(nav.CalculatePath(new(1, 0, 2), new(11.9f, 2, 2), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // At X 11.9 the ramp is at 1.975 m, so the last corner has to carry the ramp's height and
        // not 0.
        Assert.InRange(path.Corners[^1].Y, 1.8f, 2.1f);
    }

    [Fact]
    public void Steep_ground_and_low_obstacles()
    {
        var input = new NavMeshBuildInput { CellSize = 0.5f, AgentRadius = 0f };
        input.AddQuad(0, 0, 4, 4);
        // It rises 10 m over 2 m of Z, a slope of nearly 79 degrees. The point (1, 5, 5) tested
        // below lies right on its surface, so it is refused for steepness and not for being off
        // the ground.
        input.AddTriangle(new(0, 0, 4), new(0, 10, 6), new(4, 0, 4)); // a wall-like slope
        input.Obstacles.Add(new NavObstacleBox(new(1, 0.1f, 1), new(0.5f, 0.1f, 0.5f)));   // a kerb you step over
        input.Obstacles.Add(new NavObstacleBox(new(3, 5f, 3), new(0.5f, 0.5f, 0.5f)));     // a sign above head height
        var nav = NavMeshData.Bake(input);
        Assert.True(nav.IsWalkable(new(1, 0, 1)));
        Assert.True(nav.IsWalkable(new(3, 0, 3)));
        Assert.False(nav.IsWalkable(new(1, 5, 5)));
    }

    [Fact]
    public void Bad_bake_input_is_skipped_not_thrown()
    {
        var input = new NavMeshBuildInput { CellSize = 0.5f, AgentRadius = 0f };
        input.AddQuad(0, 0, 4, 4);
        input.Vertices.Add(new Vector3(float.NaN, 0, 0));
        // Two bad triangles: one with an index past the end of the vertices, one using the NaN
        // vertex just added. The good quad must still bake around them.
        input.Triangles.AddRange([0, 1, 99, 0, 1, input.Vertices.Count - 1]);
        input.Obstacles.Add(new NavObstacleBox(new Vector3(float.PositiveInfinity, 0, 0), Vector3.One));
        var nav = NavMeshData.Bake(input);
        Assert.True(nav.IsWalkable(new Vector3(2, 0, 2)));
        var empty = NavMeshData.Bake(new NavMeshBuildInput());
        // Baking empty input gives a usable mesh object with nowhere to stand, so a query returns
        // false and does not throw.
        Assert.False(empty.CalculatePath(Vector3.Zero, Vector3.One, new NavMeshPath()));
        var huge = new NavMeshBuildInput { CellSize = 0.1f };
        huge.AddQuad(0, 0, 2000, 2000);
        var cap = NavMeshData.MaxCells;
        // MaxCells is static, so the finally block must put it back or later bakes would be
        // coarsened too. At 0.1 m the quad needs 20,000 × 20,000 cells; a cap of 1,000,000 allows
        // 1,000 × 1,000, which makes each cell 2 m wide.
        NavMeshData.MaxCells = 1_000_000;
        try { Assert.Equal(2f, NavMeshData.Bake(huge).CellSize, 2); } // coarsened, not out of memory
        finally { NavMeshData.MaxCells = cap; }
    }

    [Fact]
    public void Agent_walks_path_and_stops_within_stopping_distance()
    {
        NavMesh.SetData(Floor());
        var host = new HeadlessHost(world);
        var go = new SceneObject("walker");
        go.Transform.Position = new(5, 0, 1);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = 3f;
        agent.StoppingDistance = 0.2f;
        agent.SetDestination(new(5, 0, 9));
        // Setting a destination only queues the request; the path appears once a frame has run.
        Assert.True(agent.PathPending);
        host.Frame();
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(4, agent.Path.Corners.Count);
        // The whole way is about 9.66 m, and the lower bound allows for what the agent walks in
        // that first frame.
        Assert.InRange(agent.RemainingDistance, 9f, 9.7f);
        host.Run(600);
        Assert.True(Vector3.Distance(go.Transform.Position, new(5, 0, 9)) < 0.3f, go.Transform.Position.ToString());
        Assert.True(agent.RemainingDistance <= 0.2f);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
    }

    /// <summary>
    /// With position updates off the agent still plans and reports a velocity, but leaves the
    /// transform to its owner. Warp moves the transform all the same, and drops the current path.
    /// </summary>
    [Fact]
    public void Agent_with_position_updates_off_only_proposes_velocity_and_warp_places()
    {
        NavMesh.SetData(Floor());
        var host = new HeadlessHost(world);
        var go = new SceneObject("walker");
        go.Transform.Position = new(1, 0, 1);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
        agent.SetDestination(new(9, 0, 1));
        host.Run(10);
        Assert.Equal(new Vector3(1, 0, 1), go.Transform.Position);
        Assert.True(agent.DesiredVelocity.X > 0f);
        agent.IsStopped = true;
        host.Frame();
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        agent.Warp(new(2, 0, 8));
        Assert.Equal(new Vector3(2, 0, 8), go.Transform.Position);
        Assert.False(agent.HasPath);
    }

    /// <summary>
    /// Neither agent has a destination, so any movement comes from avoidance alone. They start 0.2
    /// m apart, and the larger AvoidancePriority number is the one that yields.
    /// </summary>
    [Fact]
    public void Nearby_agents_push_apart_and_lower_priority_gives_way()
    {
        NavMesh.SetData(Floor());
        var host = new HeadlessHost(world);
        NavMeshAgent Make(float x, int prio)
        {
            var go = new SceneObject("a");
            go.Transform.Position = new(x, 0, 1);
            var a = go.AddComponent<NavMeshAgent>();
            a.AvoidancePriority = prio;
            return a;
        }
        var vip = Make(1f, 10);
        var crowd = Make(1.2f, 90);
        host.Run(30);
        float gap = MathF.Abs(vip.Transform.Position.X - crowd.Transform.Position.X);
        Assert.True(gap > 0.6f, $"gap {gap}");
        // Compares how far each has moved from its own starting X, not where they end up.
        Assert.True(MathF.Abs(crowd.Transform.Position.X - 1.2f) > MathF.Abs(vip.Transform.Position.X - 1f));
    }
}

/// <summary>
/// Covers the way from scene objects to a mesh: colliders are placed in a world, BakeScene turns
/// them into ground and obstacles, and queries go through the static NavMesh.
/// </summary>
public sealed class NavMeshFromCollidersTests : IDisposable
{
    private readonly World world = new();
    private readonly FaultWatch faults = FaultWatch.OfCurrentWorld();
    public NavMeshFromCollidersTests() => world.MakeCurrent();
    public void Dispose() { world.Dispose(); faults.Verify(); }

    [Fact]
    public void Static_boxes_make_ground_and_walls_while_bodies_and_triggers_do_not()
    {
        var ground = new SceneObject("ground");
        // A box 1 m thick centred at -0.5 puts its top at height 0, the level the queries below
        // use.
        ground.Transform.Position = new Vector3(5, -0.5f, 5);
        ground.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(5, 1.5f, 5);
        // The wall covers X 4.5 to 5.5 and Z 1 to 9, which leaves a 1 m gap at either end of the
        // ground to walk through.
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 3, 8);
        var crate = new SceneObject("crate");
        crate.Transform.Position = new Vector3(2, 0.5f, 2);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();
        var zone = new SceneObject("zone");
        zone.Transform.Position = new Vector3(8, 1, 8);
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        new HeadlessHost(world).Frame();

        var nav = NavMeshBuilder.BakeScene(0.25f, 0f);
        // BakeScene also installs its result, which is why the static NavMesh.CalculatePath below
        // needs no SetData.
        Assert.Same(nav, NavMesh.Data);
        Assert.True(nav.IsWalkable(new Vector3(2, 0, 2)));
        Assert.True(nav.IsWalkable(new Vector3(8, 0, 8)));
        Assert.False(nav.IsWalkable(new Vector3(5, 0, 5)));
        Assert.True(nav.IsWalkable(new Vector3(5, 3, 5)));   // the wall's top, an island
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(3, 0, 5), new Vector3(7, 0, 5), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(4, path.Corners.Count);                // round one end of the wall
        Assert.True(NavMesh.CalculatePath(new Vector3(3, 0, 5), new Vector3(5, 3, 5), path));
        // The wall's top is walkable but 3 m up with no ramp, so the path can only end near it.
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
    }
}

/// <summary>
/// Needs no world or host, since baking and querying work on plain data.
/// </summary>
public sealed class NavMeshCityPathTests
{
    [Fact]
    public void Paths_through_a_block_grid_stay_on_the_mesh_and_are_not_longer_than_needed()
    {
        var input = new NavMeshBuildInput { CellSize = 0.5f, AgentRadius = 0.3f };
        input.AddQuad(0, 0, 120, 120);
        var rng = new Random(11);
        // Blocks start at 6, 34, 62 and 90 on each axis, which gives 16 blocks of 20 m with 8 m
        // between neighbouring starts and ends.
        for (float bx = 6; bx + 20 <= 120; bx += 28)
            for (float bz = 6; bz + 20 <= 120; bz += 28)
                input.Obstacles.Add(new NavObstacleBox(new Vector3(bx + 10, 5, bz + 10), new Vector3(10, 5, 10), rng.Next(3) == 0 ? 20f : 0f));
        var nav = NavMeshData.Bake(input);
        var path = new NavMeshPath();
        // Paths hug the mesh's edge, where rounding can put a sample just outside. A point
        // therefore counts as on the mesh if it, or one of four points shifted diagonally by 0.03
        // on each axis, is walkable.
        bool On(Vector3 p)
        {
            const float e = 0.03f;
            return nav.IsWalkable(p) || nav.IsWalkable(p + new Vector3(e, 0, e)) || nav.IsWalkable(p - new Vector3(e, 0, e))
                || nav.IsWalkable(p + new Vector3(e, 0, -e)) || nav.IsWalkable(p + new Vector3(-e, 0, e));
        }
        int checkedPaths = 0;
        for (int i = 0; i < 200; i++)
        {
            var a = new Vector3((float)rng.NextDouble() * 120, 0, (float)rng.NextDouble() * 120);
            var b = new Vector3((float)rng.NextDouble() * 120, 0, (float)rng.NextDouble() * 120);
            // Random points often land inside a block, and those pairs are skipped without being
            // counted.
            if (!nav.IsWalkable(a) || !nav.IsWalkable(b)) continue;
            Assert.True(nav.CalculatePath(a, b, path));
            Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
            Assert.True(path.Length() >= Vector3.Distance(a, b) - 0.01f);
            // Allows 1.6 times the straight distance plus 6 m, so 166 m for points 100 m apart.
            // The fixed part matters for near points with a block between them, where the detour
            // is long for the distance.
            Assert.True(path.Length() <= Vector3.Distance(a, b) * 1.6f + 6f, $"{a} → {b}: {path.Length()}");
            for (int k = 1; k < path.Corners.Count; k++)
            {
                var p0 = path.Corners[k - 1]; var p1 = path.Corners[k];
                // Adding 1 keeps samples less than 0.25 m apart and avoids dividing by zero on a
                // segment without length. A 10 m segment gets 41 steps.
                int steps = (int)(Vector3.Distance(p0, p1) / 0.25f) + 1;
                for (int s = 0; s <= steps; s++)
                    Assert.True(On(Vector3.Lerp(p0, p1, s / (float)steps)), $"{a} → {b} leaves the mesh near {Vector3.Lerp(p0, p1, s / (float)steps)}");
            }
            checkedPaths++;
        }
        // Makes sure enough pairs survived the skipping for the checks above to mean something.
        Assert.True(checkedPaths > 20);
    }
}
