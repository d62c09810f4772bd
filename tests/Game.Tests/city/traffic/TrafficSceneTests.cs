/*
 * Runs the game scene with its traffic and checks how cars are placed, hold lane points, stop,
 * change lanes, follow routes and are taken off the road. Each test starts its own GameRun and
 * reaches the spawner through TStraffSpawnItN.I, in most cases by way of Traffic, which switches
 * the cars on. Tests then pick a car that suits them with FreeAhead, SameWayNeighbour or OnRoute,
 * interfere by writing to reservation ids, tags or walls, and step frames while watching the
 * result. Picking waits on moving traffic, so a car's state has to be read right after it is
 * found.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests;

/// <summary>The traffic of the real game scene around the player.</summary>
public sealed class TrafficSceneTests
{
    /// <summary>
    /// Cars exist only after ActiveAllCars and the two frames that follow, so tests that need
    /// ActiveObjs filled start here.
    /// </summary>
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
    /// A hold can sit in three places: on a lane point, on a connector point, or in a connector's
    /// own list of ids. Leaving one out would let a forgotten hold pass.
    /// </summary>
    private static bool AnyHeld(TSLaneInfo[] lanes, int id) =>
        lanes.Any(l => l.points.Any(p => p.reservationID == id) || l.connectors.Any(c => c.points.Any(p => p.reservationID == id) || c.reservedByID.Contains(id)));

    /// <summary>
    /// Names the holds AnyHeld looks for, as the failure message: L2c1p4 is point 4 of connector 1
    /// of lane 2, and L2c1by is that connector's id list.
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
        // One car moving more than 5 m is enough, since others may rightly be waiting at a light
        // or in a queue.
        Assert.Contains(start, kv => Vector3.Distance(kv.Key.TF.Position, kv.Value) > 5f);
        var lanes = TSmngrN.Instance!.lanes;
        // Ids are gathered before the switch-off, from the whole pool, so that the holds of cars
        // already put away are looked for too.
        var ids = sp.AllCars.Select(c => ((TsNavN)c.Navigation!).myID).ToList();
        sp.ActiveAllCars(false);
        Assert.Empty(sp.ActiveObjs);
        Assert.All(sp.AllCars, c => Assert.False(c.GO.ActiveSelf));
        Assert.All(ids, id => Assert.False(AnyHeld(lanes, id), Held(lanes, id)));
        Assert.All(lanes, l => Assert.Equal(0f, l.totalOcupation, 3));
        // Traffic switched off must stay off: later spawn rounds may not bring cars back.
        run.Host.Jump(11);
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
        // The player's tag is what should keep this car on the road, however far the player goes.
        his.GO.Tag = TagsData.PlayerTag;
        var ai = (TScarsAITraff)other.AI!;
        // The other car is left as if it had been taken out of traffic: no AI mode, no control,
        // the player's car layer. Coming back from the pool has to undo each of these.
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
        // The tag is given back before the wait, so this car counts as ordinary traffic again.
        his.GO.Tag = ai.defaultTag;
        run.Until("the car is placed again", () => other.GO.ActiveSelf, 25);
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
        // Cuts the name at its last "-(" to group cars by model. Without two cars of one model the
        // checks below would prove nothing about sharing between copies.
        Assert.Contains(sp.AllCars.GroupBy(c => c.GO.Name[..c.GO.Name.LastIndexOf("-(", StringComparison.Ordinal)]), g => g.Count() > 1);
        // Compared by reference, because two separate queues with equal contents are fine while
        // one queue used by two cars is not. As many distinct queues as cars means none is shared.
        Assert.Equal(navs.Count, navs.Select(n => n.reservedPoints).Distinct(ReferenceEqualityComparer.Instance).Count());
        Assert.Equal(navs.Count, navs.Select(n => n.reservedChangeLanePoints).Distinct(ReferenceEqualityComparer.Instance).Count());
        Assert.Equal(navs.Count, navs.Select(n => n.reservedConnectors).Distinct(ReferenceEqualityComparer.Instance).Count());
        run.Host.RunSeconds(10);
        // Cars put away are skipped; a driving car holding a point 80 m off would mean that it
        // failed to let go of points it had left.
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
        // The condition also stores its finds: car and stop are set together by the call that
        // succeeds.
        run.Until("a car has a free point ahead on its lane", () => (car = sp.ActiveObjs.FirstOrDefault(c => (stop = FreeAhead(c)) is not null)) is not null, 10);
        var ai = (TScarsAITraff)car!.AI!;
        // Keeps the lane change timer from running out, so the car has to stop for the point
        // rather than move around it.
        ai.timerForChangeLane = float.MaxValue;
        // Alone on the road: only its own driving moves it.
        sp.Enabled = false;
        // The list is copied first, as despawning takes cars out of ActiveObjs during the loop.
        foreach (var other in sp.ActiveObjs.Where(o => o != car).ToList()) sp.DespawnCar(other);
        stop!.reservationID = 999_999; // as a light holds it
        int flips = 0;
        bool? gas = null;
        for (int f = 0; f < 60 * 20; f++)
        {
            run.Frames(1);
            bool g = ai.throttle > 0f;
            // Counts each switch between gas and no gas; the first frame only sets the starting
            // value.
            if (gas is { } was && was != g) flips++;
            gas = g;
        }
        // Measured from the front bumper: a point 5 m ahead of the centre of a car 4 m long leaves
        // a gap of 3 m.
        float gap = car.TF.InverseTransformPoint(stop.point).Z - ai.carDepth * 0.5f;
        string seen = $"speed {car.Controller!.speed:F1} gap {gap:F1} flips {flips} brake {ai.brake:F2} gas {ai.throttle:F2} cap {ai.capSpeed:F1}";
        Assert.True(car.Controller.speed < 1f && gap > 0.3f && gap < 4f && flips <= 6, seen);
    }

    /// <summary>The first free point ahead of a car on its own lane, with nothing but its own holds between.</summary>
    private static TSPoints? FreeAhead(AboutCar car)
    {
        // Walks over the car's own holds to the first point that is not its own. With 5 to 7 its
        // own and 8 free, it returns 8, but only if that lies more than 12 m ahead, which leaves
        // room to brake; a nearer one gives null rather than the next. A point held by another id
        // ends the search, and the last two points of the lane are not tried.
        var nav = (TsNavN)car.Navigation!;
        if (nav.travelingOnConector || nav.overTaking || nav.changingLane) return null;
        var pts = nav.waypoints;
        for (int i = nav.currentWaypoint; i < pts.Length - 2; i++)
        {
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
        // Chosen mid-block with the lane beside empty around it: a queue at the next junction beside the car
        // rightly keeps it where it is.
        run.Until("a car is beside an empty lane of its own direction", () => (car = sp.ActiveObjs.FirstOrDefault(c => SameWayNeighbour(c, lanes) >= 0 && (stop = FreeAhead(c)) is not null && ClearBeside(c, lanes))) is not null, 30);
        var nav = (TsNavN)car!.Navigation!;
        var ai = (TScarsAITraff)car.AI!;
        int from = nav.currentLane, to = SameWayNeighbour(car, lanes);
        stop!.reservationID = 999_999;
        // Puts the last lane change far in the past, so that no waiting time holds up the next
        // one.
        ai.changeLaneTime = -100f;
        run.Until("the car moves to the free lane, off its own behind the held point", () => nav.currentLane == to, 15);
        Assert.Equal(to, nav.occupiedLane);
        // Every car is counted on one lane: the occupancies add up to the active cars' shares.
        run.Frames(30);
        // totalOcupation is a share of the lane's length, so multiplying by the length gives
        // metres again. A car 4 m long counts as 7 m, or 0.05 of a lane of 140 m. A car counted on
        // both its old and new lane would make this sum exceed the shares.
        float counted = lanes.Sum(l => l.totalOcupation * l.totalDistance);
        float shares = sp.ActiveObjs.Select(c => (TsNavN)c.Navigation!).Where(n => n.occupiedLane >= 0).Sum(n => ((TScarsAITraff)n.carControllerAI!).carDepth + 3f);
        Assert.Equal(shares, counted, 1);
        Assert.NotEqual(from, nav.currentLane);
    }

    /// <summary>The lane beside a car's lane that runs its way, or -1.</summary>
    private static int SameWayNeighbour(AboutCar car, TSLaneInfo[] lanes)
    {
        // Lanes running the same way name each other on opposite sides: the left neighbour's right
        // link leads back here. Lanes running against each other link back on the same side and
        // fail this test. The left is tried first, and a car with no queued point, or in the
        // middle of a move, gives -1.
        var nav = (TsNavN)car.Navigation!;
        if (nav.travelingOnConector || nav.overTaking || nav.changingLane || nav.reservedPoints.Count == 0) return -1;
        var lane = lanes[nav.currentLane];
        var first = nav.reservedPoints.Peek().point;
        if (first.leftParalelLaneIndex != -1 && (uint)lane.laneLinkLeft < (uint)lanes.Length && lanes[lane.laneLinkLeft].laneLinkRight == nav.currentLane) return lane.laneLinkLeft;
        if (first.rightParalelLaneIndex != -1 && (uint)lane.laneLinkRight < (uint)lanes.Length && lanes[lane.laneLinkRight].laneLinkLeft == nav.currentLane) return lane.laneLinkRight;
        return -1;
    }

    /// <summary>
    /// The neighbour lane is free from 30 m behind the car to 50 m ahead, and the car's own lane runs on past that.
    /// </summary>
    private static bool ClearBeside(AboutCar car, TSLaneInfo[] lanes)
    {
        // Needs a car for which SameWayNeighbour gave a lane. The search starts at the point
        // beside the car's first queued point.
        var nav = (TsNavN)car.Navigation!;
        var lane = lanes[nav.currentLane];
        int to = SameWayNeighbour(car, lanes);
        var first = nav.reservedPoints.Peek().point;
        int start = lane.laneLinkLeft == to ? first.leftParalelLaneIndex : first.rightParalelLaneIndex;
        var beside = lanes[to].points;
        if ((uint)start >= (uint)beside.Length || Ahead(lane.points, nav.currentWaypoint) < 50f) return false;
        float back = 0f, ahead = 0f;
        // The step back comes before the distance is added, and the guard covers stepping below
        // point 0. From start 2 with points 4 m apart it checks 2, 1 and 0 and ends with back at
        // 8.
        for (int k = start; k >= 0 && back < 30f; k--, back += k >= 0 ? beside[k].distanceToNextPoint : 0f)
            if (beside[k].reservationID != 0) return false;
        for (int k = start; ahead < 50f; k++)
        {
            if (k >= beside.Length || beside[k].reservationID != 0) return false;
            ahead += beside[k].distanceToNextPoint;
        }
        // A lane that begins less than 30 m back is refused, as what feeds into it was not looked
        // at, unless the start is its very first point.
        return back >= 30f || start == 0;
    }

    private static float Ahead(TSPoints[] pts, int from)
    {
        // A negative start counts as 0. The last point is left out, having no next point to
        // measure to: from 3 of 6 points it adds those of 3 and 4.
        float d = 0f;
        for (int k = Math.Max(0, from); k < pts.Length - 1; k++) d += pts[k].distanceToNextPoint;
        return d;
    }

    /// <summary>A traffic car turned onto a route of points 12 m apart along its own lane, the player standing well behind it.</summary>
    private static (AboutCar car, TScarsAITraff ai) OnRoute(GameRun run, TStraffSpawnItN sp)
    {
        AboutCar? car = null;
        // The route reaches 12 points ahead of the current one, so 14 more must exist for the
        // indexing below to stay within the lane.
        run.Until("a car has a straight way ahead", () => (car = sp.ActiveObjs.FirstOrDefault(c => FreeAhead(c) is not null && ((TsNavN)c.Navigation!).currentWaypoint + 14 < ((TsNavN)c.Navigation!).waypoints.Length)) is not null, 10);
        var nav = (TsNavN)car!.Navigation!;
        var ai = (TScarsAITraff)car.AI!;
        sp.Enabled = false;
        foreach (var other in sp.ActiveObjs.Where(o => o != car).ToList()) sp.DespawnCar(other);
        // Takes the 3rd, 6th, 9th and 12th points ahead, read from the navigator before the car
        // leaves its lanes.
        var route = new WayPointsPathData { Path = Enumerable.Range(1, 4).Select(k => new WayPointsData { Position = nav.waypoints[nav.currentWaypoint + 3 * k].point, MaxSpeed = 30f }).ToArray(), Count = 4 };
        PlScrN.Info!.TF.Position = car.TF.Position - car.TF.Forward * 15f + car.TF.Right * 8f;
        ai.LeaveLanes();
        ai.SetPath(route);
        ai.SetMode(TScarsAITraff.AIMode.FollowPath);
        return (car, ai);
    }

    [Fact]
    public void A_car_on_a_route_drives_it_to_the_end_and_stops_there()
    {
        using var run = new GameRun();
        var sp = Traffic(run);
        var (car, ai) = OnRoute(run, sp);
        bool finished = false;
        ai.OnFinishedPath += () => finished = true;
        var end = ai.waypoints!.Path[^1].Position;
        Assert.True(run.Host.RunUntil(() => finished, 60 * 30), $"never finished: at point {ai.currentWPPoint}, {Vector3.Distance(car.TF.Position, end):F1} m from the end");
        // Two more seconds' worth of frames, because the finish is reported while the car may
        // still be rolling.
        run.Frames(120);
        Assert.InRange(Vector3.Distance(car.TF.Position, end), 0f, ai.stopDistance + 3f);
        Assert.InRange(car.Controller!.speed, 0f, 2f);
    }

    [Fact]
    public void The_pace_keeper_holds_a_mission_car_that_got_ahead_of_the_player_on_its_route()
    {
        using var run = new GameRun();
        var sp = Traffic(run);
        var (car, ai) = OnRoute(run, sp);
        var keeper = car.GO.AddComponent<KeepUpScr>();
        keeper.playerTransform = PlScrN.Info!.TF;
        // The player stays where OnRoute put him, 15 m behind, so the car's own driving opens the
        // distance that makes the keeper wait.
        run.Until("the pace keeper waits for the player", () => keeper.Wait, 20);
        run.Frames(180);
        // The route index is noted only after the car has had 180 frames to stop; from then on it
        // may not move on.
        int held = ai.currentWPPoint;
        Assert.InRange(car.Controller!.speed, 0f, 3f);
        run.Frames(120);
        Assert.Equal(held, ai.currentWPPoint);
    }

    [Fact]
    public void A_car_on_a_route_sees_a_wall_across_it_with_its_rays_and_backs_off_when_it_stalls_against_it()
    {
        using var run = new GameRun();
        var sp = Traffic(run);
        var (car, ai) = OnRoute(run, sp);
        var wall = new SceneObject("Wall");
        wall.Transform.Position = car.TF.Position + car.TF.Forward * 9f + new Vector3(0f, 1f, 0f);
        wall.Transform.Rotation = car.TF.Rotation;
        wall.AddComponent<BoxCollider>().Size = new Vector3(14f, 3f, 1f);
        bool saw = false, backed = false;
        // Ends as soon as both have been seen, in whichever order they come.
        for (int f = 0; f < 60 * 12 && !(saw && backed); f++)
        {
            run.Frames(1);
            saw |= ai.raycasting;
            backed |= car.Controller!.reverseGear;
        }
        Assert.True(saw, "the rays never saw the wall");
        Assert.True(backed, "never backed off the wall");
        // The wall is turned like the car was, so its own Z axis points the way the car was
        // heading: a negative Z means the car is still on the near side.
        Assert.True(wall.Transform.InverseTransformPoint(car.TF.Position).Z < 0f, "went through the wall");
    }

    [Fact]
    public void The_waypoint_test_driver_takes_a_car_segment_by_segment_to_its_last_point_and_refuses_a_list_too_short()
    {
        using var run = new GameRun();
        var sp = Traffic(run);
        var (car, ai) = OnRoute(run, sp);
        // With the AI off, the test driver alone works the pedals and the wheel.
        ai.Enabled = false;
        var route = ai.waypoints!.Path;
        var points = route.Select((w, i) => { var t = new SceneObject("P" + i).Transform; t.Position = w.Position; return t; }).ToArray();
        var driver = car.GO.AddComponent<TstWpN>();
        driver.Points = points;
        run.Frames(1);
        Assert.Equal((0, 1), (driver.prevPos, driver.currP));
        // A segment runs from prevPos to currP, so with four points the wait ends when the car
        // takes up segment 2-3, still on the gas as checked next.
        Assert.True(run.Host.RunUntil(() => driver.currP == points.Length - 1, 60 * 20), $"stuck on segment {driver.prevPos}-{driver.currP}");
        Assert.True(car.Controller!.gasInput > 0.7f);

        // Announced before the second driver is added, since a single point makes no segment and
        // the driver reports that and switches itself off.
        run.ExpectReport("TstWpN");
        var lone = car.GO.AddComponent<TstWpN>();
        lone.Points = [points[0]];
        run.Frames(1);
        Assert.False(lone.Enabled);
    }

    [Fact]
    public void A_car_jammed_against_a_wall_backs_off_then_is_taken_off_the_road_but_never_the_players()
    {
        using var run = new GameRun();
        var sp = Traffic(run);
        var car = sp.ActiveObjs[0];
        var his = sp.ActiveObjs[1];
        his.GO.Tag = TagsData.PlayerTag;
        sp.sqrLowDist = 0f; // the player may see this one go
        foreach (var c in new[] { car, his })
        {
            var wall = new SceneObject("Wall");
            // Half the car's length reaches the bumper and half a metre of the 2.5 goes to the
            // wall's thickness, leaving 2 m free. That is too little to drive off, yet the car
            // does not start inside the wall.
            wall.Transform.Position = c.TF.Position + c.TF.Forward * (((TScarsAITraff)c.AI!).carDepth * 0.5f + 2.5f) + new Vector3(0f, 1f, 0f);
            wall.Transform.Rotation = c.TF.Rotation;
            wall.AddComponent<BoxCollider>().Size = new Vector3(14f, 3f, 1f);
        }
        bool backed = false;
        // Watches until the car is gone from the road, noting on the way whether it tried
        // reversing first.
        for (int f = 0; f < 60 * 30 && sp.ActiveObjs.Contains(car); f++)
        {
            run.Frames(1);
            backed |= car.Controller!.reverseGear;
        }
        Assert.True(backed, "never backed off the wall");
        Assert.DoesNotContain(car, sp.ActiveObjs);
        Assert.Contains(his, sp.ActiveObjs);
        // Shows that the recovery of pushing cars took it, not the ordinary removal of distant
        // ones.
        Assert.True(sp.RecoveredPushing >= 1);
    }

    [Fact]
    public void A_car_pushing_against_a_wall_backs_a_few_metres_clear_of_it_before_it_tries_again()
    {
        using var run = new GameRun();
        var sp = Traffic(run);
        var car = sp.ActiveObjs[0];
        var ai = (TScarsAITraff)car.AI!;
        var wall = new SceneObject("Wall");
        wall.Transform.Position = car.TF.Position + car.TF.Forward * (ai.carDepth * 0.5f + 2.5f) + new Vector3(0f, 1f, 0f);
        wall.Transform.Rotation = car.TF.Rotation;
        wall.AddComponent<BoxCollider>().Size = new Vector3(14f, 3f, 1f);
        Vector3? from = null;
        float most = 0f;
        for (int f = 0; f < 60 * 20; f++)
        {
            run.Frames(1);
            bool back = car.Controller!.reverseGear;
            // Distance is counted from where reverse was first engaged, and the loop ends when
            // that first spell is over, so later attempts do not add to it.
            if (back && from is null) from = car.TF.Position;
            if (from is { } p) most = MathF.Max(most, Vector3.Distance(car.TF.Position, p));
            if (from is not null && !back) break;
        }
        Assert.True(from is not null, "never backed off the wall");
        // Half a metre leaves it against the wall, wheels turned; it brakes once clear rather than roll on into the queue behind.
        Assert.InRange(most, 2.5f, 6f);
    }
}
