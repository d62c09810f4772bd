/*
 * Runs the whole game scene and watches its traffic spawner, the cars' navigation and their AI
 * together. Most tests start through Traffic, which switches the cars on in the small city; the
 * lane change test needs the full city, whose traffic is already running. The tests then step
 * frames and compare the cars with the reservations and occupancies stored on the shared lanes.
 * Some write a foreign owner into a lane point to make a car stop or go round.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests;

/// <summary>The traffic of the real game scene around the player.</summary>
public sealed class TrafficSceneTests
{
    private static TStraffSpawnItN Traffic(GameRun run)
    {
        run.RunToGame();
        var sp = TStraffSpawnItN.I!;
        Assert.False(sp.Enabled); // the small test city starts without traffic
        sp.ActiveAllCars(true);
        run.Frames(2);
        return sp;
    }

    /// <summary>
    /// A car can hold points on a lane, points on a connector, or a connector itself through
    /// reservedByID, so all three are searched.
    /// </summary>
    private static bool AnyHeld(TSLaneInfo[] lanes, int id) =>
        lanes.Any(l => l.points.Any(p => p.reservationID == id) || l.connectors.Any(c => c.points.Any(p => p.reservationID == id) || c.reservedByID.Contains(id)));

    /// <summary>
    /// Names the holds for the failure message: L3p7 is point 7 of lane 3, L3c1p2 is point 2 of its
    /// connector 1, and L3c1by is that connector reserved as a whole.
    /// </summary>
    private static string Held(TSLaneInfo[] lanes, int id) => string.Join(";", lanes.SelectMany((l, li) =>
        l.points.Select((p, pi) => p.reservationID == id ? $"L{li}p{pi}" : null)
        .Concat(l.connectors.SelectMany((c, ci) => c.points.Select((p, pi) => p.reservationID == id ? $"L{li}c{ci}p{pi}" : null).Append(c.reservedByID.Contains(id) ? $"L{li}c{ci}by" : null)))).Where(x => x is not null));

    [Fact]
    public void Cars_placed_around_the_player_drive_their_lanes_and_all_leave_the_road_when_traffic_is_switched_off()
    {
        using var run = new GameRun();
        var sp = Traffic(run);
        var player = PlScrN.Info!.TF.Position;
        Assert.NotEmpty(sp.ActiveObjs);
        Assert.Equal(sp.MaxObjects, sp.AllCars.Count);
        Assert.All(sp.ActiveObjs, c => Assert.InRange(Vector3.Distance(c.TF.Position, player), 25f, 45f));
        var start = sp.ActiveObjs.ToDictionary(c => c, c => c.TF.Position);
        run.Host.RunSeconds(8);
        // One car that has moved is enough, as others may be standing in a queue.
        Assert.Contains(start, kv => Vector3.Distance(kv.Key.TF.Position, kv.Value) > 5f);
        var lanes = TSmngrN.Instance!.lanes;
        var ids = sp.AllCars.Select(c => ((TsNavN)c.Navigation!).myID).ToList();
        sp.ActiveAllCars(false);
        Assert.Empty(sp.ActiveObjs);
        Assert.All(sp.AllCars, c => Assert.False(c.GO.ActiveSelf));
        Assert.All(ids, id => Assert.False(AnyHeld(lanes, id), Held(lanes, id)));
        Assert.All(lanes, l => Assert.Equal(0f, l.totalOcupation, 3));
        // Time goes on after the switch-off to show that the spawner puts no car back.
        run.Host.RunSeconds(11);
        Assert.Empty(sp.ActiveObjs);
    }

    [Fact]
    public void Far_cars_are_taken_back_except_the_players_and_a_reused_car_comes_back_in_traffic_mode()
    {
        using var run = new GameRun();
        var sp = Traffic(run);
        Assert.True(sp.ActiveObjs.Count >= 2);
        var his = sp.ActiveObjs[0];
        var other = sp.ActiveObjs[1];
        his.GO.Tag = TagsData.PlayerTag;
        // The other car is left as if it had been driven by hand, with its AI mode off, its
        // controls locked and the player car's layer, so the checks at the end show that reuse
        // resets each of these.
        var ai = (TScarsAITraff)other.AI!;
        ai.behaviorSelector = TScarsAITraff.AIMode.None;
        other.Controller!.canControl = false;
        other.GO.Layer = CrUsMoveScrN.PlayerCarLayer;
        // A jump of the player far away ends both waits at once.
        var body = PlScrN.Info!.TF;
        body.Position += new Vector3(0f, 0f, 300f);
        run.Frames(2);
        Assert.Contains(his, sp.ActiveObjs);
        Assert.Contains(other, sp.DeactiveObjs);
        Assert.False(other.GO.ActiveSelf);
        body.Position -= new Vector3(0f, 0f, 300f);
        his.GO.Tag = ai.defaultTag;
        Assert.True(run.Host.RunUntil(() => other.GO.ActiveSelf, 60 * 25), "never placed again");
        Assert.Equal(TScarsAITraff.AIMode.Traffic, ai.behaviorSelector);
        Assert.True(other.Controller.canControl);
        Assert.True(other.Controller.AIController);
        Assert.Equal(ai.defaultLayer, other.GO.Layer);
    }

    [Fact]
    public void Cars_of_one_model_hold_points_in_queues_of_their_own()
    {
        using var run = new GameRun();
        var sp = Traffic(run);
        var navs = sp.AllCars.Select(c => (TsNavN)c.Navigation!).ToList();
        // The name up to its last "-(" is the model, so "sedan-(2)" gives "sedan". Without two
        // cars of one model, the checks below would not cover the case this test is about.
        Assert.Contains(sp.AllCars.GroupBy(c => c.GO.Name[..c.GO.Name.LastIndexOf("-(", StringComparison.Ordinal)]), g => g.Count() > 1);
        // Compared by reference: two cars sharing one collection would make the distinct count
        // smaller than the number of cars.
        Assert.Equal(navs.Count, navs.Select(n => n.reservedPoints).Distinct(ReferenceEqualityComparer.Instance).Count());
        Assert.Equal(navs.Count, navs.Select(n => n.reservedChangeLanePoints).Distinct(ReferenceEqualityComparer.Instance).Count());
        Assert.Equal(navs.Count, navs.Select(n => n.reservedConnectors).Distinct(ReferenceEqualityComparer.Instance).Count());
        run.Host.RunSeconds(10);
        foreach (var nav in navs.Where(n => n.Enabled && n.SceneObject.ActiveInHierarchy))
            Assert.All(nav.reservedPoints, r => Assert.True(Vector3.Distance(r.point.point, nav.myTransform.Position) < 80f, nav.SceneObject.Name + " holds a point far away"));
    }

    [Fact]
    public void A_car_creeps_up_to_a_held_point_and_stands_a_short_gap_before_it_without_pumping_the_pedals()
    {
        using var run = new GameRun();
        var sp = Traffic(run);
        TSPoints? stop = null;
        AboutCar? car = null;
        // The search stops at the first car that has a free point, so car and stop belong together
        // when it ends.
        Assert.True(run.Host.RunUntil(() => (car = sp.ActiveObjs.FirstOrDefault(c => (stop = FreeAhead(c)) is not null)) is not null, 60 * 10), "no car with a free point ahead on its lane");
        var ai = (TScarsAITraff)car!.AI!;
        ai.timerForChangeLane = float.MaxValue;
        // Alone on the road: only its own driving moves it.
        sp.Enabled = false;
        // The list is copied because despawning takes cars out of ActiveObjs during the loop.
        foreach (var other in sp.ActiveObjs.Where(o => o != car).ToList()) sp.DespawnCar(other);
        stop!.reservationID = 999_999; // as a light holds it
        int flips = 0;
        bool? gas = null;
        for (int f = 0; f < 60 * 20; f++)
        {
            run.Frames(1);
            bool g = ai.throttle > 0f;
            // Counts changes between gas and no gas; the first frame has nothing to compare with.
            // On, on, off, on makes two.
            if (gas is { } was && was != g) flips++;
            gas = g;
        }
        // Measured from the car's front, half its length ahead of its centre: a point 6 m ahead of
        // a 4 m car leaves a gap of 4 m.
        float gap = car.TF.InverseTransformPoint(stop.point).Z - ai.carDepth * 0.5f;
        string seen = $"speed {car.Controller!.speed:F1} gap {gap:F1} flips {flips} brake {ai.brake:F2} gas {ai.throttle:F2} cap {ai.capSpeed:F1}";
        Assert.True(car.Controller.speed < 1f && gap > 0.3f && gap < 4f && flips <= 6, seen);
    }

    /// <summary>The first free point ahead of a car on its own lane, with nothing but its own holds between.</summary>
    private static TSPoints? FreeAhead(AboutCar car)
    {
        var nav = (TsNavN)car.Navigation!;
        if (nav.travelingOnConector || nav.overTaking || nav.changingLane) return null;
        var pts = nav.waypoints;
        for (int i = nav.currentWaypoint; i < pts.Length - 2; i++)
        {
            // The first free point decides. If it is 12 m ahead or less the car is passed over,
            // which leaves the chosen one room to brake.
            if (pts[i].reservationID == 0) return car.TF.InverseTransformPoint(pts[i].point).Z > 12f ? pts[i] : null;
            if (pts[i].reservationID != nav.myID) return null;
        }
        return null;
    }

    [Fact]
    public void A_car_blocked_on_its_lane_moves_to_the_free_neighbour_lane_and_is_counted_on_that_lane_alone()
    {
        using var run = new GameRun(fullCity: true);
        run.RunToGame();
        var sp = TStraffSpawnItN.I!;
        var lanes = TSmngrN.Instance!.lanes;
        TSPoints? stop = null;
        AboutCar? car = null;
        Assert.True(run.Host.RunUntil(() => (car = sp.ActiveObjs.FirstOrDefault(c => SameWayNeighbour(c, lanes) >= 0 && (stop = FreeAhead(c)) is not null)) is not null, 60 * 20), "no car beside a lane of its own direction");
        var nav = (TsNavN)car!.Navigation!;
        var ai = (TScarsAITraff)car.AI!;
        // Read before any further frame runs, so it is the same neighbour the search has just
        // found.
        int from = nav.currentLane, to = SameWayNeighbour(car, lanes);
        stop!.reservationID = 999_999;
        ai.changeLaneTime = -100f;
        Assert.True(run.Host.RunUntil(() => nav.currentLane == to, 60 * 15), "stayed on its lane behind the held point");
        Assert.Equal(to, nav.occupiedLane);
        // Every car is counted on one lane: the occupancies add up to the active cars' shares.
        run.Frames(30);
        // Occupancy times lane length turns the shares back into metres. Each car counts for its
        // length plus 3 m, so a 4.5 m car adds 7.5 m, which is 0.05 of a 150 m lane. A car counted
        // on two lanes would make this sum too large.
        float counted = lanes.Sum(l => l.totalOcupation * l.totalDistance);
        float shares = sp.ActiveObjs.Select(c => (TsNavN)c.Navigation!).Where(n => n.occupiedLane >= 0).Sum(n => ((TScarsAITraff)n.carControllerAI!).carDepth + 3f);
        Assert.Equal(shares, counted, 1);
        Assert.NotEqual(from, nav.currentLane);
    }

    /// <summary>The lane beside a car's lane that runs its way, or -1.</summary>
    private static int SameWayNeighbour(AboutCar car, TSLaneInfo[] lanes)
    {
        var nav = (TsNavN)car.Navigation!;
        // Peek throws on an empty queue, so a car without reserved points is turned away first.
        if (nav.travelingOnConector || nav.overTaking || nav.changingLane || nav.reservedPoints.Count == 0) return -1;
        var lane = lanes[nav.currentLane];
        var first = nav.reservedPoints.Peek().point;
        // The link must lead back from the other side: a lane running the same way on the left has
        // this lane on its right, while an oncoming one has it on its left. The cast to uint turns
        // -1 into a huge number, so one comparison refuses both negative and too large indices.
        if (first.leftParalelLaneIndex != -1 && (uint)lane.laneLinkLeft < (uint)lanes.Length && lanes[lane.laneLinkLeft].laneLinkRight == nav.currentLane) return lane.laneLinkLeft;
        if (first.rightParalelLaneIndex != -1 && (uint)lane.laneLinkRight < (uint)lanes.Length && lanes[lane.laneLinkRight].laneLinkLeft == nav.currentLane) return lane.laneLinkRight;
        return -1;
    }
}
