using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>
/// Moves sideways on a straight road of three lanes of 40 points, 4 m apart: the car's own lane 0 running east, lane
/// 1 beside it on its left running the same way, and lane 2 on its right running back west.
/// </summary>
public sealed class OvertakingRulesTests : IDisposable
{
    private const int N = 40;
    private readonly TestWorld test = new();
    public void Dispose() => test.Dispose();

    private static TSLaneInfo[] Road()
    {
        var own = LaneFixture.Lane(Vector3.Zero, Vector3.UnitX, N);
        var beside = LaneFixture.Lane(new Vector3(0, 0, -3.5f), Vector3.UnitX, N);
        var opposite = LaneFixture.Lane(new Vector3(4 * (N - 1), 0, 3.5f), -Vector3.UnitX, N);
        own.laneLinkLeft = 1;
        own.laneLinkRight = 2;
        beside.laneLinkRight = 0;
        opposite.laneLinkRight = 0;
        for (int i = 0; i < N; i++)
        {
            own.points[i].leftParalelLaneIndex = i;
            beside.points[i].rightParalelLaneIndex = i;
            own.points[i].rightParalelLaneIndex = N - 1 - i;
            opposite.points[i].rightParalelLaneIndex = N - 1 - i;
        }
        return [own, beside, opposite];
    }

    /// <summary>A car a metre short of point <paramref name="at"/> of its lane, holding that point and the two after it.</summary>
    private static TsNavN Car(TSLaneInfo[] lanes, int at)
    {
        // The driver's object never wakes: the navigator only reads its sizes and clock.
        var driverObject = new SceneObject("Driver");
        driverObject.SetActive(false);
        var ai = driverObject.AddComponent<TScarsAITraff>();
        ai.carDepth = 4f;
        ai.maxLockaheadDistanceFullStop = 8f;
        ai.LookAheadDistance = 2f;
        var nav = LaneFixture.Car(lanes, "car");
        nav.carControllerAI = ai;
        nav.Transform.Position = lanes[0].points[at].point - Vector3.UnitX;
        nav.currentLane = 0;
        nav.waypoints = nav.lastWaypoints = lanes[0].points;
        nav.currentWaypoint = nav.currentWaypointOnCar = at;
        for (int k = at; k < at + 3; k++) nav.HoldAndQueue(lanes[0].points[k], null);
        return nav;
    }

    private static int[] Held(TSLaneInfo lane, TsNavN nav) => lane.points.Select((p, i) => (p, i)).Where(x => x.p.reservationID == nav.myID).Select(x => x.i).ToArray();

    private static void AssertUnmoved(TSLaneInfo[] lanes, TsNavN nav, int at)
    {
        Assert.Equal(0, nav.currentLane);
        Assert.False(nav.overTaking || nav.changingLane);
        Assert.Equal([at, at + 1, at + 2], Held(lanes[0], nav));
        Assert.Empty(Held(lanes[1], nav));
        Assert.Empty(Held(lanes[2], nav));
        Assert.Empty(nav.reservedChangeLanePoints);
        Assert.Equal(3, nav.reservedPoints.Count);
    }

    /// <summary>On the lane the car left it holds exactly the points beside it, queued to be let go as it passes them.</summary>
    private static void AssertFlankHeld(TSLaneInfo left, TsNavN nav)
    {
        var beside = nav.reservedChangeLanePoints.Select(r => Array.IndexOf(left.points, r.point)).Where(i => i >= 0).Order().ToArray();
        Assert.NotEmpty(beside);
        Assert.Equal(beside, Held(left, nav));
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(14, true)] // the point beside it on the opposite lane is 25
    [InlineData(15, false)] // ... 24
    [InlineData(30, false)]
    public void Overtaking_is_refused_beside_an_opposite_point_below_25_and_holds_the_opposite_lane_against_its_order(int at, bool overtakes)
    {
        var lanes = Road();
        var nav = Car(lanes, at);
        nav.OverTaking(false);
        if (!overtakes)
        {
            AssertUnmoved(lanes, nav, at);
            return;
        }
        int start = N - 1 - at;
        Assert.True(nav.overTaking);
        Assert.True(nav.overtakingFromLeft);
        Assert.Equal(2, nav.currentLane);
        var order = nav.reservedPoints.Select(r => Array.IndexOf(lanes[2].points, r.point)).ToArray();
        Assert.True(order.Length > 1, "held a single point");
        Assert.Equal(Enumerable.Range(0, order.Length).Select(i => start - i), order);
        AssertFlankHeld(lanes[0], nav);
        Assert.Empty(nav.nextTrackPath);

        // Back to its own lane: the side it came from, the lane change clock restarted.
        nav.carControllerAI!.changeLaneTime = -10f;
        nav.LaneChange(true);
        Assert.False(nav.overTaking);
        Assert.True(nav.changingLane);
        Assert.Equal(0, nav.currentLane);
        Assert.Equal(nav.carControllerAI.Now, nav.carControllerAI.changeLaneTime);
        AssertFlankHeld(lanes[2], nav);
    }

    public enum Refusal { NoParallelPoint, MaskRefuses, StretchHeld }

    [Theory]
    [InlineData(Refusal.NoParallelPoint, false)]
    [InlineData(Refusal.MaskRefuses, false)]
    [InlineData(Refusal.MaskRefuses, true)]
    [InlineData(Refusal.StretchHeld, false)]
    [InlineData(Refusal.StretchHeld, true)]
    public void A_move_sideways_that_cannot_be_made_changes_nothing(Refusal why, bool overtaking)
    {
        var lanes = Road();
        const int at = 10;
        var target = overtaking ? lanes[2] : lanes[1];
        switch (why)
        {
            case Refusal.NoParallelPoint:
                foreach (var p in lanes[0].points) p.leftParalelLaneIndex = -1;
                break;
            case Refusal.MaskRefuses:
                target.vehicleType = (TSLaneInfo.VehicleType)(1 << (int)TSLaneInfo.VehicleType.Heavy);
                break;
            case Refusal.StretchHeld:
                // Another car a few points along the way.
                target.points[overtaking ? N - 1 - at - 3 : at + 3].reservationID = 999_999;
                break;
        }
        var nav = Car(lanes, at);
        if (overtaking) nav.OverTaking(false);
        else nav.LaneChange(true);
        AssertUnmoved(lanes, nav, at);
        if (why == Refusal.StretchHeld) Assert.Equal(999_999, target.points.Single(p => p.reservationID != 0).reservationID);
    }

    [Fact]
    public void A_lane_change_holds_the_new_stretch_and_keeps_the_old_points_beside_the_car_held()
    {
        var lanes = Road();
        var nav = Car(lanes, 10);
        nav.LaneChange(true);
        Assert.True(nav.changingLane);
        Assert.Equal(1, nav.currentLane);
        var held = Held(lanes[1], nav);
        Assert.Equal(10, held[0]);
        Assert.Equal(Enumerable.Range(10, held.Length), held);
        var beside = nav.reservedChangeLanePoints.Select(r => Array.IndexOf(lanes[0].points, r.point)).ToArray();
        Assert.NotEmpty(beside);
        Assert.Equal(beside, Held(lanes[0], nav));
        // Held in its name, so another car's scan or move stops short of them.
        Assert.All(beside, i => Assert.Same(nav.carControllerAI, lanes[0].points[i].carwhoReserved));
    }
}
