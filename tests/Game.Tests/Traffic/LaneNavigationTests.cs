using System.Numerics;
using Engine;

namespace Game.Tests;

public sealed class LaneNavigationTests
{
    /// <summary>
    /// A car knocked round to face back down its lane: the points ahead of it on the lane now lie behind it, far off,
    /// and were never reached, so its steering point stays near it and it turns back, instead of running on down the
    /// lane (and the next ones) while the car drives off the road after it.
    /// </summary>
    [Fact]
    public void A_car_turned_round_on_its_lane_keeps_its_steering_point_near_and_turns_back_to_it()
    {
        var lanes = CityTests.City(7).Lanes;
        int li = Array.FindIndex(lanes, l => l.points.Length >= 30 && l.connectors.Length > 0);
        using var city = new TrafficCity(7, lanes[li].points[10].point);
        var sp = city.Spawner;
        sp.IsSpawningOnDistance = sp.IsDespawningOnDistance = false;
        city.Run(0.1f);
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
}
