using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>Overtaking on the opposite lane of a two-way street of the game's city, with the traffic's own drivers.</summary>
public sealed class OvertakingTests
{
    /// <summary>A lane of a two-way street, the lane beside it running the other way, parallel points along it.</summary>
    private static (int lane, int other) TwoWay(TSLaneInfo[] lanes)
    {
        for (int i = 0; i < lanes.Length; i++)
        {
            var l = lanes[i];
            if ((uint)l.laneLinkLeft >= (uint)lanes.Length || lanes[l.laneLinkLeft].laneLinkLeft != i || l.points.Length < 30) continue;
            if (l.points.Take(28).All(p => p.leftParalelLaneIndex >= 0)) return (i, l.laneLinkLeft);
        }
        throw new InvalidOperationException("no two-way street");
    }

    private static void Place(TStraffSpawnItN sp, AboutCar car, TSLaneInfo[] lanes, int lane, int point)
    {
        Assert.True(sp.PlaceOn(car, new TStraffSpawnItN.PointsIndex { lane = lane, point = point, lane2 = lanes[lane], point2 = lanes[lane].points[point] }));
        sp.DeactiveObjs.Remove(car);
        sp.ActiveObjs.Add(car);
    }

    /// <summary>
    /// A car pulls out past one waiting at a light and meets a car coming the other way: the oncoming car stops for
    /// it, the overtaking car goes back to its own lane, and they pass without touching; the car back in its lane
    /// keeps the oncoming lane beside it held until it is clear of that lane.
    /// </summary>
    [Fact]
    public void An_overtaking_car_met_head_on_is_waited_for_and_gets_back_to_its_lane_without_touching_the_oncoming_car()
    {
        var (li, ni) = TwoWay(CityTests.City(7).Lanes);
        using var city = new TrafficCity(7, CityTests.City(7).Lanes[li].points[15].point);
        var sp = city.Spawner;
        sp.IsSpawningOnDistance = sp.IsDespawningOnDistance = false;
        city.Run(0.1f);
        var lanes = city.Lanes;
        var (slow, over, oncoming) = (sp.DeactiveObjs[0], sp.DeactiveObjs[1], sp.DeactiveObjs[2]);
        Place(sp, slow, lanes, li, 3);
        Place(sp, over, lanes, li, 0);
        lanes[li].points[7].reservationID = 999_999; // a red light's stop point ahead of the slow car
        var nav = (TsNavN)over.Navigation!;
        ((TScarsAITraff)over.AI!).changeLaneTime = -100f;
        bool pulledOut = false, waited = false, touched = false;
        float backAt = -1f, t = 0f;
        city.Run(15f, () =>
        {
            t += TrafficCity.Step;
            if (!pulledOut && nav.overTaking)
            {
                pulledOut = true;
                Place(sp, oncoming, lanes, ni, 6);
            }
            if (!pulledOut) return;
            waited |= nav.overTaking && oncoming.Controller!.speed < 1f && ((TScarsAITraff)oncoming.AI!).brake >= 1f;
            if (backAt < 0f && !nav.overTaking && nav.currentLane == li) backAt = t;
            touched |= Overlap(over, oncoming) > 0.05f;
        });
        Assert.True(pulledOut, "never pulled out past the waiting car");
        Assert.True(waited, "the oncoming car did not stop for the overtaking car");
        Assert.True(backAt > 0f, "never got back to its own lane");
        Assert.False(touched, "the two cars touched");
        // Both went on their ways past each other.
        var along = Vector3.Normalize(lanes[li].points[20].point - lanes[li].points[10].point);
        Assert.True(Vector3.Dot(over.TF.Position - oncoming.TF.Position, along) > 30f, $"over at {over.TF.Position}, oncoming at {oncoming.TF.Position}");
    }

    /// <summary>
    /// A car that moved to the lane beside (same way) and stands there behind a hold lets go of the old lane's points
    /// even those beside it it has not reached: a car behind on the old lane would wait on them while this one waits
    /// on a car in its new lane, a ring of waits seen at junctions.
    /// </summary>
    [Fact]
    public void A_car_clear_of_its_old_lane_after_a_lane_change_holds_none_of_it_while_it_waits_in_the_new_one()
    {
        var city7 = CityTests.City(7).Lanes;
        int li = -1, ni = -1;
        bool left = false;
        for (int i = 0; i < city7.Length && li < 0; i++)
        {
            var l = city7[i];
            if (l.points.Length < 30) continue;
            if ((uint)l.laneLinkLeft < (uint)city7.Length && city7[l.laneLinkLeft].laneLinkRight == i && l.points.Take(20).All(p => p.leftParalelLaneIndex >= 0)) (li, ni, left) = (i, l.laneLinkLeft, true);
            else if ((uint)l.laneLinkRight < (uint)city7.Length && city7[l.laneLinkRight].laneLinkLeft == i && l.points.Take(20).All(p => p.rightParalelLaneIndex >= 0)) (li, ni, left) = (i, l.laneLinkRight, false);
        }
        Assert.True(li >= 0, "no street of two lanes one way");
        using var city = new TrafficCity(7, city7[li].points[10].point);
        var sp = city.Spawner;
        sp.IsSpawningOnDistance = sp.IsDespawningOnDistance = false;
        city.Run(0.1f);
        var lanes = city.Lanes;
        var car = sp.DeactiveObjs[0];
        Place(sp, car, lanes, li, 0);
        var nav = (TsNavN)car.Navigation!;
        var ai = (TScarsAITraff)car.AI!;
        ai.changeLaneTime = -100f;
        lanes[li].points[6].reservationID = 999_999; // something stands ahead in its lane
        var p0 = lanes[li].points[0].point;
        var dir = Vector3.Normalize(lanes[li].points[20].point - p0);
        bool changed = false;
        float side = 0f;
        city.Run(12f, () =>
        {
            var v = car.TF.Position - p0;
            side = MathF.Abs(dir.X * v.Z - dir.Z * v.X);
            if (changed || nav.currentLane != ni || side < ai.carWidth + 0.5f) return;
            // Across, it is stopped at once (by what stands ahead in the new lane), short of the old lane's points beside it.
            changed = true;
            ai.changeLaneTime = 1e9f;
            ai.emergencyBrake = 1f;
        });
        Assert.True(changed, "never moved to the lane beside");
        Assert.True(car.Controller!.speed < 1f && side > ai.carWidth, $"not standing clear of the old lane: {car.Controller.speed} km/h, {side} m aside");
        var held = lanes[li].points.Select((p, k) => (p, k)).Where(x => x.p.reservationID == nav.myID).Select(x => x.k).ToList();
        Assert.True(held.Count == 0, $"still holds old-lane points {string.Join(",", held)}; at {car.TF.Position}");
    }

    /// <summary>How deep two car footprints (boxes of their size seen from above) sink into each other, 0 when apart.</summary>
    private static float Overlap(AboutCar a, AboutCar b)
    {
        static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
        var (sa, sb) = (a.Details!.SizeVeh, b.Details!.SizeVeh);
        var fa = Vector2.Normalize(Flat(a.TF.Forward));
        var fb = Vector2.Normalize(Flat(b.TF.Forward));
        var d = Flat(b.TF.Position) - Flat(a.TF.Position);
        static float Extent(Vector2 f, Vector3 s, Vector2 axis) =>
            MathF.Abs(Vector2.Dot(f, axis)) * s.Z * 0.5f + MathF.Abs(Vector2.Dot(new Vector2(-f.Y, f.X), axis)) * s.X * 0.5f;
        float depth = float.MaxValue;
        foreach (var axis in new[] { fa, new Vector2(-fa.Y, fa.X), fb, new Vector2(-fb.Y, fb.X) })
            depth = MathF.Min(depth, Extent(fa, sa, axis) + Extent(fb, sb, axis) - MathF.Abs(Vector2.Dot(d, axis)));
        return MathF.Max(depth, 0f);
    }
}
