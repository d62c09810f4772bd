/*
 * Tests two lane tools: one lays traffic lane data out as scene objects, with a child for each
 * point, then thins, re-anchors and renumbers them; the other merges several lane objects into the
 * first. The helpers build lanes as data or as objects and print an object's points as short text
 * for comparison. The full sequence is Extract, GetLanes, Purge, CorrectLanes,
 * RemoveOnePointLanes, CorrectNames, where GetLanes fills the list that the later steps work on.
 * Log messages are collected throughout, because some outcomes are only reported there.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Game.Tests;

public class WalkLaneToolTests : IDisposable
{
    private readonly TestWorld w = new();
    private readonly List<string> logged = [];
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate that was added.
    /// </summary>
    private readonly Log.Listener listener;

    public WalkLaneToolTests()
    {
        listener = (lvl, msg, _) => { if (lvl >= LogLevel.Info) logged.Add(msg); };
        Log.AddListener(listener);
    }

    public void Dispose()
    {
        Log.RemoveListener(listener);
        w.Dispose();
    }

    private static TSLaneInfo Lane(params Vector3[] points) => new() { points = points.Select(p => new TSPoints { point = p }).ToArray() };

    /// <summary>"x,z x,z ..." on the ground.</summary>
    private static Vector3[] Path(string xz) => xz.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p =>
    {
        var c = p.Split(',');
        return new Vector3(float.Parse(c[0], CultureInfo.InvariantCulture), 0, float.Parse(c[1], CultureInfo.InvariantCulture));
    }).ToArray();

    /// <summary>
    /// Builds a lane object whose points are given in world space. Each point is parented first and
    /// placed afterwards, since SetParent with false keeps local values and a parent away from the
    /// origin would shift a position set earlier. The lane itself stays at its parent's origin,
    /// which is what CorrectLanes later changes.
    /// </summary>
    private static Transform LaneObject(Transform parent, string name, params Vector3[] points)
    {
        var lane = new SceneObject(name).Transform;
        lane.SetParent(parent, false);
        for (int j = 0; j < points.Length; j++)
        {
            var p = new SceneObject("p" + j).Transform;
            p.SetParent(lane, false);
            p.Position = points[j];
        }
        return lane;
    }

    /// <summary>
    /// The object is left inactive, so the tool's methods run only when a test calls them.
    /// </summary>
    private static SpawnWalkPointsFromXml Tool(Vector3 at = default)
    {
        var o = new SceneObject("WalkPoints");
        o.SetActive(false);
        o.Transform.Position = at;
        return o.AddComponent<SpawnWalkPointsFromXml>();
    }

    /// <summary>
    /// Prints the children in order by world x and z, rounded to two decimals; height is dropped.
    /// The format matches what Path reads, so expected lanes can be written the same way.
    /// </summary>
    private static string Xz(Transform t) => string.Join(" ", t.Children.Select(c => c.Position.X.ToString("0.##", CultureInfo.InvariantCulture) + "," + c.Position.Z.ToString("0.##", CultureInfo.InvariantCulture)));

    [Fact]
    public void Extract_lays_each_traffic_lane_out_as_named_marks_and_GetLanes_takes_them()
    {
        var net = new SceneObject("TrafficManager");
        net.SetActive(false); // a level handled as data: the manager never woke
        net.AddComponent<TSmngrN>().lanes = [Lane(new Vector3(1, 0, 2), new Vector3(5, 0, 2), new Vector3(9, 1, 2)), Lane(new Vector3(-3, 0, 7))];
        var mark = new SceneObject("Mark");
        mark.AddComponent<BoxCollider>();
        // The tool stands away from the origin to show that the marks land on the lanes' world
        // positions, not offset by the tool.
        var tool = Tool(new Vector3(100, 0, 100));
        tool.markToCopy = mark;
        // A child that is no lane: GetLanes has to leave it out of trLanes.
        new SceneObject("Signs").Transform.SetParent(tool.Transform, false);

        tool.Extract();
        tool.GetLanes();

        Assert.Same(net.GetComponent<TSmngrN>()!.lanes, tool.lanes);
        Assert.Equal(["Lane 0", "Lane 1"], tool.trLanes.Select(l => l.SceneObject.Name));
        Assert.All(tool.trLanes, l => Assert.Equal(Vector3.Zero, l.LocalPosition));
        var first = tool.trLanes[0];
        Assert.Equal(["MovementPoint 0", "MovementPoint 1", "MovementPoint 2"], first.Children.Select(c => c.SceneObject.Name));
        Assert.Equal([new(1, 0, 2), new(5, 0, 2), new(9, 1, 2)], first.Children.Select(c => c.Position));
        // The collider exists only on the mark, so finding it on each point shows that the points
        // are copies of the mark.
        Assert.All(first.Children, c => Assert.NotNull(c.SceneObject.GetComponent<BoxCollider>()));
        Assert.Equal(new Vector3(-3, 0, 7), Assert.Single(tool.trLanes[1].Children).Position);
    }

    [Fact]
    public void Extract_without_a_lane_network_or_a_mark_reports_and_keeps_going()
    {
        var tool = Tool();
        tool.Extract();
        Assert.Equal(0, tool.Transform.ChildCount);
        Assert.Contains(logged, m => m.Contains("no lane network", StringComparison.Ordinal));

        new SceneObject("TrafficManager").AddComponent<TSmngrN>().lanes = [Lane(new(1, 0, 1), new(2, 0, 2))];
        tool.Extract();
        Assert.Contains(logged, m => m.Contains("no mark to copy", StringComparison.Ordinal));
        // Without a mark the points are still laid out, at the right positions.
        Assert.Equal([new(1, 0, 1), new(2, 0, 2)], tool.Transform.GetChild(0).Children.Select(c => c.Position));
    }

    /// <summary>
    /// The fifth case, measured from the last point kept: 2 and 4 lie less than 5 m from 0 and go,
    /// 6 lies 6 m away and stays, and 8 stays as the lane's end. The turn limit falls between the
    /// third and fourth cases: 0.1 m sideways over 2 m is about 2.9 degrees, 0.02 m about 0.6.
    /// </summary>
    [Theory]
    [InlineData("0,0 2,0 4,0", "0,0 4,0")]                    // straight and short: the middle point goes
    [InlineData("0,0 6,0 12,0", "0,0 6,0 12,0")]              // straight but 5 m or longer: kept
    [InlineData("0,0 2,0 4,0.1", "0,0 2,0 4,0.1")]            // a turn of 2.9 degrees: kept
    [InlineData("0,0 2,0 4,0.02", "0,0 4,0.02")]              // a turn of 0.6 degrees: gone
    [InlineData("0,0 2,0 4,0 6,0 8,0", "0,0 6,0 8,0")]        // the stretch grows as points go, until it is 5 m
    [InlineData("0,0 0,0 3,0", "0,0 3,0")]                    // a doubled point
    [InlineData("0,0 1,0", "0,0 1,0")]                        // two points are left alone
    public void Purge_drops_points_on_short_straight_stretches(string before, string after)
    {
        var tool = Tool();
        var lane = LaneObject(tool.Transform, "Lane 0", Path(before));
        // The lane was built by hand, so the tool has to collect it before Purge can work on it.
        tool.GetLanes();
        tool.Purge();
        Assert.Equal(after, Xz(lane));
    }

    [Fact]
    public void Tidying_moves_lanes_to_their_first_point_drops_short_ones_and_renumbers()
    {
        var tool = Tool(new Vector3(10, 0, 0));
        var empty = LaneObject(tool.Transform, "Lane 0");
        var lone = LaneObject(tool.Transform, "Lane 1", new Vector3(3, 0, 3));
        var kept = LaneObject(tool.Transform, "Lane 7", new Vector3(20, 0, 5), new Vector3(30, 0, 5), new Vector3(40, 0, 9));
        kept.GetChild(1).SceneObject.Name = "MovementPoint 9";
        tool.GetLanes();

        tool.CorrectLanes();
        // With no first point to move to, the empty lane stays where the tool stands.
        Assert.Equal(new Vector3(10, 0, 0), empty.Position);
        Assert.Equal(new Vector3(3, 0, 3), lone.Position);
        Assert.Equal(new Vector3(20, 0, 5), kept.Position);
        // The lane object moved from x 10 to x 20, yet its points kept their world positions; the
        // first now sits at the lane's own origin.
        Assert.Equal("20,5 30,5 40,9", Xz(kept));
        Assert.Equal(Vector3.Zero, kept.GetChild(0).LocalPosition);

        tool.RemoveOnePointLanes();
        Assert.Equal([kept], tool.trLanes);
        // The dropped lanes are destroyed as scene objects too, not just taken off the list.
        Assert.False(empty.IsAlive());
        Assert.False(lone.IsAlive());
        Assert.Equal([kept], tool.Transform.Children);

        tool.CorrectNames();
        Assert.Equal("Lane 0", kept.SceneObject.Name);
        Assert.Equal(["MovementPoint 0", "MovementPoint 1", "MovementPoint 2"], kept.Children.Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void Combine_moves_every_other_lanes_points_into_the_first_renamed_by_their_lane()
    {
        var root = new SceneObject("Lanes").Transform;
        var a = LaneObject(root, "Lane 0", new(0, 0, 0), new(1, 0, 0));
        var b = LaneObject(root, "Lane 1", new(5, 0, 0), new(6, 0, 0));
        var c = LaneObject(root, "Lane 2", new Vector3(9, 0, 9));
        b.Position += new Vector3(0, 0, 4); // the points ride along: b's are at z 4 now
        var tool = new SceneObject("Combine").AddComponent<CombineLanes>();
        tool.Lanes = [a, b, c];

        tool.Combine();

        // Lane 1's points arrive last one first, and each moved point takes its old lane's name as
        // a suffix, which keeps the two p1 and the three p0 apart. The first lane's own points
        // keep their names and order.
        Assert.Equal(["p0", "p1", "p1_Lane 1", "p0_Lane 1", "p0_Lane 2"], a.Children.Select(p => p.SceneObject.Name));
        Assert.Equal("0,0 1,0 6,4 5,4 9,9", Xz(a));
        Assert.Equal(0, b.ChildCount);
        Assert.Equal(0, c.ChildCount);
        Assert.Equal(3, logged.Count(m => m == "AA"));
        // Lane 0 is reported with 2 points although it ends with 5, so the counts are those from
        // before the move.
        Assert.Equal(["CombineLanes: Lane 0 has 2", "CombineLanes: Lane 1 has 2", "CombineLanes: Lane 2 has 1"],
            logged.Where(m => m.StartsWith("CombineLanes", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Fewer_than_two_lanes_or_CatchEndsLane_change_nothing(int lanes)
    {
        var root = new SceneObject("Lanes").Transform;
        var all = Enumerable.Range(0, lanes).Select(i => LaneObject(root, "Lane " + i, new Vector3(i, 0, 0))).ToArray();
        var tool = new SceneObject("Combine").AddComponent<CombineLanes>();
        tool.Lanes = all;
        tool.CatchEndsLane();
        // Combine is left out for two lanes, where it would merge them; that case covers
        // CatchEndsLane alone.
        if (lanes < 2) tool.Combine();
        Assert.All(all, l => Assert.Equal(["p0"], l.Children.Select(p => p.SceneObject.Name)));
        Assert.Empty(logged);
    }
    [Fact]
    public void On_the_generated_city_the_tidied_lanes_keep_every_lane_end_and_only_its_own_points()
    {
        var city = CityBuilder.Build(CitySizeTests.Small);
        // The city is used as data only; this is why the manager is looked up below with inactive
        // objects included.
        city.SetActive(false);
        var tool = Tool();
        tool.markToCopy = new SceneObject("Mark");
        tool.Extract();
        tool.GetLanes();
        tool.Purge();
        tool.CorrectLanes();
        tool.RemoveOnePointLanes();
        tool.CorrectNames();

        var source = city.GetComponentInChildren<TSmngrN>(true)!.lanes;
        Assert.Equal(source.Count(l => l.points.Length > 1), tool.trLanes.Count);
        // Fewer points than the source shows that Purge and the dropping of short lanes really
        // took something away.
        Assert.True(tool.trLanes.Sum(l => l.ChildCount) < source.Sum(l => l.points.Length));
        // Filtering the source the way RemoveOnePointLanes does keeps the order, so index i means
        // the same lane on both sides.
        var kept = source.Where(l => l.points.Length > 1).ToArray();
        for (int i = 0; i < kept.Length; i++)
        {
            var lane = tool.trLanes[i];
            var pts = kept[i].points.Select(p => p.point).ToList();
            Assert.Equal("Lane " + i, lane.SceneObject.Name);
            Assert.Equal(pts[0], lane.Position);
            Assert.Equal(pts[^1], lane.GetChild(lane.ChildCount - 1).Position);
            // Maps each remaining mark to its index in the source lane. A position that is not one
            // of the lane's points gives -1, which the last assertion rejects.
            var at = lane.Children.Select(c => pts.IndexOf(c.Position)).ToArray();
            Assert.Equal(at.Order(), at); // a subset of the lane's points, in its order
            Assert.True(at[0] == 0 && at.All(x => x >= 0), "lane " + i);
        }
    }
}
