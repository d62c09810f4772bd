using System.Numerics;
using Engine;

namespace Game.Tests;

public sealed class LaneNavigationTests
{
    /// <summary>The game's city with its traffic, gathered round a long lane with a way on, and no car woken by the spawner.</summary>
    private static (TrafficCity city, int lane) QuietCityOnALongLane()
    {
        var lanes = CityTests.City(7).Lanes;
        int li = Array.FindIndex(lanes, l => l.points.Length >= 30 && l.connectors.Length > 0);
        var city = new TrafficCity(7, lanes[li].points[10].point);
        city.Spawner.IsSpawningOnDistance = city.Spawner.IsDespawningOnDistance = false;
        city.Run(0.1f);
        return (city, li);
    }

    /// <summary>
    /// A pooled car has its sounds, slip and spark effects, its body's original vertices and its player sensor from
    /// the pool's making, so its first outing builds only its physics body (making them then cost about 75 KB).
    /// </summary>
    [Fact]
    public void A_pooled_car_is_made_ready_with_the_pool_and_its_first_outing_allocates_little()
    {
        var (city, li) = QuietCityOnALongLane();
        using var _ = city;
        var sp = city.Spawner;
        var car = sp.DeactiveObjs[0];
        var c = car.Controller!;
        Assert.True(c.engineSoundOn.IsAlive() && c.crashSound.IsAlive() && c.skidSound.IsAlive());
        Assert.All(c.AllWheels, w => Assert.NotNull(w.Asphalt));
        Assert.NotEmpty(c.contactSparkeList);
        Assert.NotNull(c.originalMeshData);
        Assert.True(((TScarsAITraff)car.AI!).playerSensor.IsAlive());
        var lane = city.Lanes[li];
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(sp.PlaceOn(car, new TStraffSpawnItN.PointsIndex { lane = li, point = 4, lane2 = lane, point2 = lane.points[4] }));
        sp.DeactiveObjs.Remove(car);
        sp.ActiveObjs.Add(car);
        city.Run(0.1f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes < 16_000, $"{bytes} B for a car's first outing");
        Assert.True(c.engineSoundOn!.IsPlaying);
        Assert.NotNull(c.crashSound!.Clip);
    }

    /// <summary>
    /// A car knocked round to face back down its lane: the points ahead of it on the lane now lie behind it, far off,
    /// and were never reached, so its steering point stays near it and it turns back, instead of running on down the
    /// lane (and the next ones) while the car drives off the road after it.
    /// </summary>
    [Fact]
    public void A_car_turned_round_on_its_lane_keeps_its_steering_point_near_and_turns_back_to_it()
    {
        var (city, li) = QuietCityOnALongLane();
        using var _ = city;
        var sp = city.Spawner;
        var car = sp.DeactiveObjs[0];
        var lane = city.Lanes[li];
        Assert.True(sp.PlaceOn(car, new TStraffSpawnItN.PointsIndex { lane = li, point = 4, lane2 = lane, point2 = lane.points[4] }));
        sp.DeactiveObjs.Remove(car);
        sp.ActiveObjs.Add(car);
        var nav = (TsNavN)car.Navigation!;
        city.Run(1f);
        // Knocked round: facing back down the lane, standing where it was.
        var back = MathX.LookRotation(-car.TF.Forward);
        car.TF.Rotation = back;
        car.RB!.Rotation = back;
        car.RB.Velocity = Vector3.Zero;
        int before = nav.currentWaypoint;
        var lane0 = nav.currentLane;
        city.Run(3f);
        Assert.Equal(lane0, nav.currentLane);
        Assert.InRange(nav.currentWaypoint, before, before + 3);
        Assert.InRange(Vector3.Distance(car.TF.Position, nav.waypoints[nav.currentWaypoint].point), 0f, 30f);
    }

    /// <summary>
    /// The tightest right and left turns of the city, a car made to take each from a standstill near the end of its lane: it
    /// follows the turn into the next lane instead of running wide out of it onto the kerb or into the car that
    /// waits at the stop line of the lane beside (steering by the sine alone it went 1.1 m wide here, and 2 m at a lit junction).
    /// </summary>
    [Theory]
    [InlineData(TSLaneConnector.Direction.Right)]
    [InlineData(TSLaneConnector.Direction.Left)]
    public void A_car_follows_a_tight_turn_without_running_wide(TSLaneConnector.Direction direction)
    {
        var data = CityTests.City(7).Lanes;
        var turns = data.SelectMany((l, li) => l.connectors.Select((c, ci) => (li, ci, c)))
            .Where(t => t.c.direction == direction && t.c.points.Length > 2
                && data[t.li].points.Length >= 12 && data[t.c.nextLane].points.Length >= 12)
            .OrderBy(t => t.c.totalDistance).ThenBy(t => t.li).ToList();
        var (li, ci, _) = turns[0];
        using var city = new TrafficCity(7, data[li].points[^1].point);
        var sp = city.Spawner;
        sp.IsSpawningOnDistance = sp.IsDespawningOnDistance = false;
        var lane = city.Lanes[li];
        // Only this turn is open to the car.
        for (int k = 0; k < lane.connectors.Length; k++)
            if (k != ci) lane.connectors[k].vehicleType = 0;
        var turn = lane.connectors[ci];
        var path = lane.points.Concat(turn.points).Concat(city.Lanes[turn.nextLane].points).Select(p => p.point).ToArray();
        city.Run(0.1f);
        var car = sp.DeactiveObjs[0];
        int at = lane.points.Length - 8;
        Assert.True(sp.PlaceOn(car, new TStraffSpawnItN.PointsIndex { lane = li, point = at, lane2 = lane, point2 = lane.points[at] }));
        sp.DeactiveObjs.Remove(car);
        sp.ActiveObjs.Add(car);
        var nav = (TsNavN)car.Navigation!;
        float wide = 0f;
        city.Run(9f, () =>
        {
            var p = car.TF.Position;
            wide = MathF.Max(wide, OffPath(path, new Vector2(p.X, p.Z)));
        });
        Assert.Equal(turn.nextLane, nav.currentLane);
        Assert.InRange(wide, 0f, 0.85f);
    }

    /// <summary>The distance across the ground from a point to a polyline.</summary>
    private static float OffPath(Vector3[] path, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < path.Length; i++)
        {
            var a = new Vector2(path[i].X, path[i].Z);
            var ab = new Vector2(path[i + 1].X, path[i + 1].Z) - a;
            float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    /// <summary>
    /// A car moving across to the lane beside has let go of its old lane's points while its body still stands over
    /// them: the spawner does not wake a car on that spot, into its side.
    /// </summary>
    [Fact]
    public void The_spawner_wakes_no_car_under_one_moving_across_to_the_lane_beside()
    {
        var (city, li) = QuietCityOnALongLane();
        using var _ = city;
        var sp = city.Spawner;
        var lane = city.Lanes[li];
        var spot = new TStraffSpawnItN.PointsIndex { lane = li, point = 10, lane2 = lane, point2 = lane.points[10] };
        var a = sp.DeactiveObjs[0];
        Assert.True(sp.PlaceOn(a, spot));
        sp.DeactiveObjs.Remove(a);
        sp.ActiveObjs.Add(a);
        var nav = (TsNavN)a.Navigation!;
        nav.UnreserveAll(true);
        nav.changingLane = true;
        var b = sp.DeactiveObjs[0];
        Assert.False(sp.PlaceOn(b, spot));
    }
}
