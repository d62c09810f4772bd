/*
 * Drives the lane walker one call at a time over three short lanes, with no frames run. A walker's
 * place is its Info: a lane, a point index and a backward flag. Most tests set it by hand, call a
 * single step, retreat or point query and check the result, so the walker's position matters only
 * where a test says where it stands. The constructor rebuilds the lanes for each test, so links
 * added by one do not reach another.
 */
using System.Numerics;
using Engine;
using Gritstone.Testing;

namespace Game.Tests;

/// <summary>The lane walker base on a few hand-made lanes: stepping, lane ends, links, retreat and the pseudo points.</summary>
public sealed class LaneWalkerTests : IDisposable
{
    private readonly World world = new();
    private readonly FaultWatch faults = FaultWatch.OfCurrentWorld();
    private readonly LaneController[] lanes;
    private readonly MTLCtrlN registry;

    public LaneWalkerTests()
    {
        world.MakeCurrent();
        GameStatics.Reset();
        // lane 0 runs along x from 0 to 40 in five points; lane 1 and lane 2 run on from its far end
        lanes =
        [
            Lane(0, Enumerable.Range(0, 5).Select(i => new Vector3(i * 10, 0, 0))),
            Lane(1, [new(40, 0, 0), new(40, 0, 10), new(40, 0, 20)]),
            Lane(2, [new(50, 0, 20), new(45, 0, 10), new(40, 0, 0)]),
        ];
        var go = new SceneObject("Lanes");
        // Inactive until the lanes are assigned, so the registry finds them when it is activated.
        go.SetActive(false);
        registry = go.AddComponent<MTLCtrlN>();
        registry.lanes = lanes;
        go.SetActive(true);
    }

    public void Dispose() { world.Dispose(); faults.Verify(); }

    /// <summary>
    /// Keeps CountPoints equal to the length of the point array, which the lane stores separately.
    /// </summary>
    private static LaneController Lane(int id, IEnumerable<Vector3> pts)
    {
        var p = pts.ToArray();
        return new LaneController { ID = id, points = p, CountPoints = (short)p.Length };
    }

    /// <summary>
    /// Gives a walker with a seeded random source and no lane place yet; its Info is empty until
    /// the test or the walker fills it.
    /// </summary>
    private static WlkrMainCtrl Walker(Vector3 at, int seed = 1)
    {
        var go = new SceneObject("Walker");
        go.Transform.Position = at;
        var w = go.AddComponent<WlkrMainCtrl>();
        w.Rng = new Random(seed);
        return w;
    }

    [Theory]
    [InlineData(2, false, 3, false)]   // on along the lane
    [InlineData(2, true, 1, true)]
    [InlineData(4, false, 3, true)]    // a lane end without links turns the walker round
    [InlineData(0, true, 1, false)]
    public void A_step_moves_one_point_and_a_dead_end_turns_the_walker(int from, bool back, int to, bool backAfter)
    {
        var w = Walker(Vector3.Zero);
        // Lane 0 has points 0 to 4, so a forward step from 4 has nowhere to go and must come back
        // to 3 with the backward flag set.
        w.Info = new WalkerDirectionInfo(lanes[0], from, back);
        w.GoNext();
        Assert.Equal((to, backAfter), (w.Info.curPoint, w.Info.inverseDirection));
        Assert.Same(lanes[0], w.lc);
    }

    [Fact]
    public void At_a_linked_lane_end_either_link_is_taken_and_the_entry_point_sets_the_direction()
    {
        lanes[0].lanesFromEnd =
        [
            new() { NumTargetLane = 1, NumTargetPoint = 0 },
            new() { NumTargetLane = 2, NumTargetPoint = 2 },
        ];
        // The links were added after the first registry became active, so a second one is
        // activated over the same lanes.
        var go = new SceneObject("Lanes2");
        go.SetActive(false);
        go.AddComponent<MTLCtrlN>().lanes = lanes;
        go.SetActive(true);
        int[] taken = new int[3];
        // One choice for each seed from 0 to 199, so the spread is the same on every run.
        for (int seed = 0; seed < 200; seed++)
        {
            var w = Walker(Vector3.Zero, seed);
            w.Info = new WalkerDirectionInfo(lanes[0], 4, false);
            w.GoNext();
            taken[w.Info.lane!.ID]++;
            // into point 0: walking forward; into the last point: walking backward
            Assert.Equal(w.Info.lane.ID == 2, w.Info.inverseDirection);
            Assert.Equal(w.Info.lane.ID == 2 ? 2 : 0, w.Info.curPoint);
        }
        // An even choice gives about 100 each, and 30 either way is allowed. The sum below shows
        // that no walker stayed on lane 0.
        Assert.InRange(taken[1], 70, 130);
        Assert.Equal(200, taken[1] + taken[2]);
    }

    [Theory]
    [InlineData(25f, 5f, true)]    // the danger lies ahead: the walker turns
    [InlineData(5f, 5f, false)]    // behind: it already walks away
    [InlineData(15f, 10f, false)]  // exactly beside (dot product 0): unchanged
    public void Retreat_turns_round_only_when_the_danger_lies_ahead(float dangerX, float dangerZ, bool turns)
    {
        var w = Walker(new Vector3(15, 0, 0));
        // The walker is at x = 15 on its way to point 2 at x = 20, so ahead means larger x.
        w.Info = new WalkerDirectionInfo(lanes[0], 2, false);
        // Only a dangerZ of 10 moves the danger sideways; the 5 in the other rows gives z = 0, on
        // the lane.
        w.Retreat(new Vector3(dangerX, 0, dangerZ == 10f ? 10f : 0f));
        Assert.Equal(turns, w.Info.inverseDirection);
        Assert.Equal(turns ? 1 : 2, w.Info.curPoint);
    }

    [Theory]
    [InlineData(5f, 20f)]     // behind the current point: the current point
    [InlineData(45f, 30f)]    // beyond the far end: the far end
    [InlineData(24f, 24f)]
    public void The_closest_pseudo_point_lies_on_the_current_segment(float fromX, float expectX)
    {
        var w = Walker(Vector3.Zero);
        w.Info = new WalkerDirectionInfo(lanes[0], 2, false);
        // The segment runs from point 2 at x = 20 to point 3 at x = 30. The query's z of 3 drops
        // out, and x is held within those ends.
        Assert.Equal(new Vector3(expectX, 0, 0), w.GetClosestPseudoPoint(new Vector3(fromX, 0, 3)));
        for (int i = 0; i < 20; i++) Assert.InRange(w.GetPseudoPointClosestToCurrent().X, 20f, 30f);
    }

    [Fact]
    public void A_walker_without_a_lane_place_joins_its_nearest_lane_and_one_that_ignores_walking_stays()
    {
        // Lane 0's point at x = 30 is about 2.2 m away, while the other lanes come no nearer than
        // about 9 m.
        var w = Walker(new Vector3(31, 0, 2));
        Assert.True(w.Info.IsEmpty);
        // The calls start with an empty Info and must cope with it, ending with a place on the
        // nearest lane.
        w.Retreat(new Vector3(0, 0, 0));
        w.GetPseudoPointClosestToCurrent();
        w.GoNext();
        Assert.Same(lanes[0], w.Info.lane);

        var idle = Walker(new Vector3(31, 0, 2));
        idle.IgnoreWalking = true;
        idle.GoNext();
        idle.MoveNearLane();
        Assert.True(idle.Info.IsEmpty);
    }
}
