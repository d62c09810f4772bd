/*
 * Checks how cars reserve lanes, points and connectors on a small crossing, by calling the
 * navigation's reservation methods directly instead of letting the cars drive. Lanes 0 and 1 each
 * lead into a connector, and the two connectors cross, so a hold or a request on one decides
 * whether the other can be had. The tests set occupancy, priority and owners by hand to bring
 * about each case.
 */
using System.Numerics;
using Engine;
using Gritstone.Testing;

namespace Game.Tests;

public sealed class LaneReservationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each one gets a world of its own, disposed
    /// after it.
    /// </summary>
    private readonly TestWorld test = new();
    public void Dispose() => test.Dispose();

    [Fact]
    public void Cars_of_one_lane_share_a_connector_and_a_crossing_lane_waits_until_the_last_has_left()
    {
        var lanes = LaneFixture.Crossing();
        var a = LaneFixture.Car(lanes, "a");
        var b = LaneFixture.Car(lanes, "b");
        var cross = LaneFixture.Car(lanes, "cross");
        var mine = lanes[0].connectors[0];
        var theirs = lanes[1].connectors[0];
        Assert.True(a.ReserveNearConnectorPoints(mine, 0));
        Assert.True(b.ReserveNearConnectorPoints(mine, 0));
        // Reserving one connector also marks the crossing one's point with the reserving lane,
        // here lane 0. That mark is what lets b in and keeps cross out.
        Assert.Equal(0, theirs.points[3].laneReservationID);
        Assert.False(cross.ReserveNearConnectorPoints(theirs, 1));
        a.UnreserveAll(true);
        Assert.False(cross.ReserveNearConnectorPoints(theirs, 1));
        b.UnreserveAll(true);
        Assert.False(mine.isReserved);
        // A laneReservationID of -1 means no lane holds the point, since 0 is a real lane.
        Assert.All(mine.points, p => Assert.Equal(-1, p.laneReservationID));
        Assert.True(cross.ReserveNearConnectorPoints(theirs, 1));
    }

    [Fact]
    public void A_waiting_request_of_higher_priority_holds_off_the_crossing_way_only_while_its_requester_waits_for_it()
    {
        var lanes = LaneFixture.Crossing();
        var main = lanes[0].connectors[0];
        var minor = lanes[1].connectors[0];
        main.priority = 2;
        minor.priority = 0;
        var waiting = LaneFixture.Car(lanes, "waiting");
        var side = LaneFixture.Car(lanes, "side");
        // The main road's next lane is full, so its car asks and waits.
        lanes[2].totalOcupation = 0.9f;
        Assert.False(waiting.ReserveNearConnectorPoints(main, 0));
        Assert.True(main.isRequested);
        // Nobody has reserved anything yet: the waiting request of priority 2 alone turns away the
        // connector of priority 0.
        Assert.False(side.ReserveNearConnectorPoints(minor, 1));
        // Despawned (or gone another way), the waiting car's request goes with it.
        waiting.UnreserveAll(true);
        Assert.False(main.isRequested);
        Assert.True(side.ReserveNearConnectorPoints(minor, 1));
    }

    [Fact]
    public void Asking_for_another_connector_withdraws_the_first_request()
    {
        var lanes = LaneFixture.Crossing();
        var car = LaneFixture.Car(lanes, "car");
        // Both lanes beyond the connectors are nearly full, so each call is refused and leaves
        // only a request behind.
        lanes[2].totalOcupation = lanes[3].totalOcupation = 0.9f;
        Assert.False(car.ReserveNearConnectorPoints(lanes[0].connectors[0], 0));
        Assert.False(car.ReserveNearConnectorPoints(lanes[1].connectors[0], 1));
        Assert.False(lanes[0].connectors[0].isRequested);
        Assert.True(lanes[1].connectors[0].isRequested);
    }

    [Theory]
    [InlineData(0.0f, 0.0f, 0)] // both empty: the first wins
    [InlineData(0.8f, 0.1f, 1)] // a busy lane is never chosen while another qualifies
    [InlineData(0.75f, 0.9f, 0)] // none qualifies: the first
    public void Route_choice_avoids_busy_lanes(float first, float second, int chosen)
    {
        var lanes = LaneFixture.Crossing();
        lanes[0].connectors = [LaneFixture.Connector(Vector3.Zero, Vector3.UnitX, 0, 2), LaneFixture.Connector(Vector3.Zero, Vector3.UnitZ, 0, 3)];
        lanes[2].totalOcupation = first;
        lanes[3].totalOcupation = second;
        var car = LaneFixture.Car(lanes, "car");
        // Asked repeatedly, so that a choice that varies from call to call would show.
        for (int i = 0; i < 20; i++) Assert.Equal(chosen, car.GetNextConnector(0));
    }

    [Fact]
    public void A_car_counts_on_one_lane_at_a_time_and_never_takes_a_lane_below_zero()
    {
        var lanes = LaneFixture.Crossing();
        var car = LaneFixture.Car(lanes, "car");
        car.Occupy(0);
        float share = lanes[0].totalOcupation;
        Assert.True(share > 0f);
        car.Occupy(2);
        Assert.Equal(0f, lanes[0].totalOcupation);
        // Occupancy is a share of the lane's length, so the same car weighs less on a longer lane:
        // 0.1 of a 50 m lane is 0.05 of a 100 m one.
        Assert.Equal(share * lanes[0].totalDistance / lanes[2].totalDistance, lanes[2].totalOcupation, 4);
        // The car's share must come off only once, however often it is released.
        car.UnreserveAll(true);
        car.UnreserveAll(true);
        car.Vacate();
        Assert.All(lanes, l => Assert.Equal(0f, l.totalOcupation));
    }

    [Fact]
    public void Release_leaves_a_point_another_owner_holds()
    {
        var lanes = LaneFixture.Crossing();
        var car = LaneFixture.Car(lanes, "car");
        var p = lanes[0].points[2];
        p.reservationID = 12345;
        car.Release(p);
        Assert.Equal(12345, p.reservationID);
        // Holding the same point twice must queue it once.
        car.HoldAndQueue(lanes[0].points[1], null);
        car.HoldAndQueue(lanes[0].points[1], null);
        Assert.Single(car.reservedPoints);
        car.UnreserveAll(true);
        Assert.Equal(0, lanes[0].points[1].reservationID);
    }
}
