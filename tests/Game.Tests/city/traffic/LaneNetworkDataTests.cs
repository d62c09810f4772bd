using System.Numerics;

namespace Game.Tests;

/// <summary>
/// The generated lane network's crossings, rights of way and curves, on a small junction made by hand and on the
/// generated city.
/// </summary>
public class LaneNetworkDataTests
{
    /// <summary>A straight connector of points at most 4 m apart, alone on its own lane.</summary>
    private static TSLaneConnector Straight(float x0, float z0, float x1, float z1, int priority = 2)
    {
        var c = new TSLaneConnector { priority = priority, points = LaneGeometry.Sample([new Vector3(x0, 0, z0), new Vector3(x1, 0, z1)], 4f) };
        LaneGeometry.Finish(c.points, out c.totalDistance);
        return c;
    }

    private static TSLaneInfo[] Junction(params TSLaneConnector[] cons)
    {
        var lanes = new TSLaneInfo[cons.Length];
        for (int i = 0; i < cons.Length; i++)
        {
            cons[i].previousLane = i;
            lanes[i] = new TSLaneInfo { connectors = [cons[i]] };
        }
        ConnectorPass.Crossings(cons.Select((c, i) => (i, 0, c)).ToList());
        return lanes;
    }

    private static HashSet<(int, int)> Listed(TSLaneConnector c, int lane) =>
        c.points.SelectMany((p, i) => p.otherConnectorsPoints.Where(o => o.lane == lane).Select(o => (i, o.pointIndex))).ToHashSet();

    private static float DistanceTo(Vector3 p, TSLaneConnector c) =>
        Enumerable.Range(0, c.points.Length - 1).Min(i => LaneGeometry.SegmentDistance(p, p, c.points[i].point, c.points[i + 1].point));

    private static List<string> Lint(TSLaneInfo[] lanes, params TrafficLightPlace[] lights)
    {
        var faults = new List<string>();
        CityLint.CheckCrossings(lanes, lights, faults.Add);
        return faults;
    }

    // The first way runs west to east along z = 0 from x = -10 to 10, its points 4 m apart.
    [Theory]
    [InlineData(1, -10, 1, 10, true)]     // crosses it between points 4 m apart on both ways, none of them under 2.2 m from another
    [InlineData(-10, -10, 10, 0, true)]   // merges into its end
    [InlineData(-10, 1, 10, 1, true)]     // runs 1 m beside it: two cars on them would touch
    [InlineData(-10, 3.5f, 10, 3.5f, false)] // the next lane over
    [InlineData(-10, -20, 10, -20, false)]
    public void Connectors_of_a_junction_list_each_other_where_their_paths_meet(float x0, float z0, float x1, float z1, bool meet)
    {
        var a = Straight(-10, 0, 10, 0);
        var b = Straight(x0, z0, x1, z1, priority: 1);
        var lanes = Junction(a, b);

        var ab = Listed(a, 1);
        Assert.Equal(meet, ab.Count > 0);
        Assert.Equal(ab, Listed(b, 0).Select(x => (x.Item2, x.Item1)).ToHashSet());
        // Each point listed lies about the place where the ways meet: within a step and a car's width of the other way.
        foreach (var (p, q) in ab)
        {
            Assert.True(DistanceTo(a.points[p].point, b) < 4f + LaneGeometry.PathClearance);
            Assert.True(DistanceTo(b.points[q].point, a) < 4f + LaneGeometry.PathClearance);
        }
        Assert.Empty(Lint(lanes));
    }

    [Fact]
    public void A_crossing_is_listed_at_the_points_around_it_and_not_at_the_far_ends()
    {
        var a = Straight(-10, 0, 10, 0);   // points at x = -10, -6, -2, 2, 6, 10
        var b = Straight(1, -10, 1, 10);   // points at z = -10, -6, -2, 2, 6, 10
        Junction(a, b);
        Assert.Superset(new HashSet<(int, int)> { (2, 2), (2, 3), (3, 2), (3, 3) }, Listed(a, 1));
        Assert.DoesNotContain(Listed(a, 1), x => x.Item1 is 0 or 5 || x.Item2 is 0 or 5);
    }

    [Fact]
    public void Lint_finds_ways_that_meet_where_their_points_do_not_list_each_other()
    {
        // Unlisted: the two ways cross but their points do not say so.
        var a = Straight(-10, 0, 10, 0);
        var b = Straight(1, -10, 1, 10);
        var lanes = Junction(a, b);
        foreach (var p in a.points.Concat(b.points)) p.otherConnectorsPoints = [];
        Assert.Contains(Lint(lanes), f => f.Contains("lane 0 connector 0 meets lane 1 connector 0") && f.Contains("do not list"));

        // Listed far from where they cross: the list must be at the crossing.
        lanes = Junction(a = Straight(-10, 0, 10, 0), b = Straight(1, -10, 1, 10));
        foreach (var p in a.points.Concat(b.points)) p.otherConnectorsPoints = [];
        a.points[0].otherConnectorsPoints = [new TSConnectorOtherPoints { lane = 1, connector = 0, pointIndex = 0 }];
        b.points[0].otherConnectorsPoints = [new TSConnectorOtherPoints { lane = 0, connector = 0, pointIndex = 0 }];
        Assert.Contains(Lint(lanes), f => f.Contains("do not list"));
    }

    private static TrafficLightPlace Light(int junction, int order, int lane) =>
        new() { Junction = junction, Order = order, StopPoints = [new TSPointReference { lane = lane, connector = 0, point = 0, isConnector = 0 }] };

    [Theory]
    [InlineData(2, 2, -1, -1, "priority 2 each")]
    [InlineData(2, 1, -1, -1, null)]
    [InlineData(0, 0, 0, 1, null)]                // lights of two approaches: the cycle parts them
    [InlineData(0, 0, 0, 0, "priority 0 each")]  // both at the one light: green together
    [InlineData(0, 0, 0, -1, "priority 0 each")] // one without a light
    public void Every_listed_crossing_has_a_right_of_way(int priorityA, int priorityB, int lightA, int lightB, string? fault)
    {
        var lanes = Junction(Straight(-10, 0, 10, 0, priorityA), Straight(1, -10, 1, 10, priorityB));
        var lights = new List<TrafficLightPlace>();
        if (lightA >= 0) lights.Add(Light(4, lightA, 0));
        if (lightB >= 0) lights.Add(Light(4, lightB, 1));
        var faults = Lint(lanes, [.. lights]);
        if (fault is null) Assert.Empty(faults);
        else Assert.Contains(faults, f => f.Contains("lane 0 connector 0 and lane 1 connector 0") && f.Contains(fault));
    }

    [Fact]
    public void Lint_finds_a_stop_sign_that_does_not_yield()
    {
        var stop = Straight(-10, 0, 10, 0, priority: 1);
        stop.forcedStop = true;
        var lanes = Junction(stop, Straight(1, -10, 1, 10, priority: 0));
        Assert.Contains(Lint(lanes), f => f.Contains("stop sign") && f.Contains("does not yield"));
        stop.priority = -1;
        Assert.Empty(Lint(lanes));
    }

    [Theory]
    [InlineData(6f)]
    [InlineData(2f)]
    public void A_curve_is_sampled_closer_where_it_turns_hard(float radius)
    {
        var arc = Enumerable.Range(0, 65).Select(i => new Vector3(radius * MathF.Cos(i * MathF.PI / 128), 0, radius * MathF.Sin(i * MathF.PI / 128))).ToList();
        var pts = LaneGeometry.SampleBend(arc, 2f, 20f);
        for (int i = 0; i + 1 < pts.Length; i++) Assert.True(Vector3.Distance(pts[i].point, pts[i + 1].point) <= 2.01f);
        for (int i = 1; i + 1 < pts.Length; i++) Assert.True(LaneGeometry.Bend(pts[i - 1].point, pts[i].point, pts[i + 1].point) <= 20f);
        Assert.True(Vector3.Distance(arc[^1], pts[^1].point) < 1e-3f);
    }

    [Fact]
    public void Lint_finds_a_sharp_bend_in_a_curve()
    {
        var city = CityGenerator.Generate(3);
        var curve = city.Lanes.SelectMany(l => l.connectors).First(c => c.middlePoints.Count > 0);
        var mid = curve.points[curve.points.Length / 2];
        var side = LaneGeometry.RightOf(Vector3.Normalize(curve.points[curve.points.Length / 2 + 1].point - mid.point));
        mid.point += side * 1.2f;
        LaneGeometry.Finish(curve.points, out curve.totalDistance);
        Assert.Contains(CityLint.Check(city), f => f.Contains("bends"));
    }

    [Fact]
    public void Seed_7_crossings_of_one_way_roads_are_listed_and_stop_signs_yield()
    {
        var city = CityTests.City(7);
        bool Lists(int la, int ca, int lb, int cb) => city.Lanes[la].connectors[ca].points.Any(p => p.otherConnectorsPoints.Any(o => o.lane == lb && o.connector == cb));
        TSLaneConnector C(int lane, int c) => city.Lanes[lane].connectors[c];
        void At(int lane, float x, float z) => Assert.True(Vector2.Distance(new Vector2(C(lane, 0).points[0].point.X, C(lane, 0).points[0].point.Z), new Vector2(x, z)) < 15f);

        // The middle lane of a three-lane one-way road goes straight across the other road's lanes.
        At(186, -520, 130);
        At(195, -520, 520);
        foreach (var (l, c, other) in new[] { (186, 0, 18), (186, 0, 19), (195, 0, 66), (195, 0, 67) })
        {
            Assert.True(Lists(l, c, other, 0), $"L{l}c{c} does not list L{other}c0");
            Assert.True(Lists(other, 0, l, c), $"L{other}c0 does not list L{l}c{c}");
        }

        // A left turn off the main road against a movement from a stop sign: the sign yields.
        At(278, 0, 650);
        Assert.True(Lists(278, 1, 99, 0));
        Assert.True(C(99, 0).forcedStop);
        Assert.False(C(278, 1).forcedStop);
        Assert.True(C(99, 0).priority < C(278, 1).priority);

        // Curves have points about 2 m apart at most; straight ways keep theirs 4 m apart.
        var curves = city.Lanes.SelectMany(l => l.connectors).Where(c => c.middlePoints.Count > 0).ToList();
        Assert.NotEmpty(curves);
        Assert.All(curves, c => Assert.All(c.points, p => Assert.True(p.distanceToNextPoint <= 2.01f)));
    }
}
