/*
 * Checks the rules by which cars claim connectors, crossing points and room on lanes, without
 * physics, a spawner or any driving. Each test builds the four lanes of LaneFixture.Crossing, puts
 * bare navigators on them and calls their reserve, hold and release methods directly. The cars
 * meet only through the shared lanes array, so one car's claim shows to another as ids, request
 * flags and occupancy there. A connector as a whole is claimed for a lane, whose cars share it,
 * while a point and the crossings it lists are held for one car by its myID.
 */
using System.Numerics;
using Engine;
using Gritstone.Testing;

namespace Game.Tests;

public sealed class LaneReservationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so every one of
    /// them has its own world, disposed after it.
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
        // The claim on lane 0's connector is written on the crossing point of the other one. The
        // value is the index of the claiming lane, so 0 means lane 0 here, and a free point has
        // -1.
        Assert.Equal(0, theirs.points[3].laneReservationID);
        Assert.False(cross.ReserveNearConnectorPoints(theirs, 1));
        // Both cars hold the connector, so the first to leave must not free it for the crossing
        // lane.
        a.UnreserveAll(true);
        Assert.False(cross.ReserveNearConnectorPoints(theirs, 1));
        b.UnreserveAll(true);
        Assert.False(mine.isReserved);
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
        // The side car's own next lane, 3, is empty and nobody has reserved the main connector:
        // the pending request of priority 2 against 0 is what refuses it.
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
        // With both next lanes full, each call below is refused and can leave only a request,
        // never a reservation.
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
        // The fixture gives lane 0 one way on, so it gets two here, into lanes 2 and 3, whose
        // occupancy decides the choice.
        lanes[0].connectors = [LaneFixture.Connector(Vector3.Zero, Vector3.UnitX, 0, 2), LaneFixture.Connector(Vector3.Zero, Vector3.UnitZ, 0, 3)];
        lanes[2].totalOcupation = first;
        lanes[3].totalOcupation = second;
        var car = LaneFixture.Car(lanes, "car");
        // Asked repeatedly, so that a choice varying from call to call would show.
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
        // The car takes up the same length on either lane, so its share scales with the inverse of
        // the lane's length. Both lanes are 28 m long here (7 steps of 4 m), which makes the two
        // shares equal.
        Assert.Equal(share * lanes[0].totalDistance / lanes[2].totalDistance, lanes[2].totalOcupation, 4);
        car.UnreserveAll(true);
        // Giving up again, with nothing left to give, must not subtract the car's share a second
        // time and take a lane below zero.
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
        // An id that is not this car's stands for another owner; Release has to compare owners
        // before it clears the point.
        p.reservationID = 12345;
        car.Release(p);
        Assert.Equal(12345, p.reservationID);
        car.HoldAndQueue(lanes[0].points[1], null);
        // Holding a point already held succeeds quietly and must not queue it twice.
        car.HoldAndQueue(lanes[0].points[1], null);
        Assert.Single(car.reservedPoints);
        car.UnreserveAll(true);
        // A free point has reservationID 0, unlike laneReservationID, where free is -1.
        Assert.Equal(0, lanes[0].points[1].reservationID);
    }

    /// <summary>
    /// A crossing listed by several points of a connector in a row: the car that passes the first of them keeps the
    /// crossing until it has passed the last, so the car behind it on the same connector cannot take it meanwhile.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_crossing_listed_by_several_points_stays_held_until_the_car_has_passed_the_last_of_them(int listings)
    {
        var lanes = LaneFixture.Crossing();
        var mine = lanes[0].connectors[0];
        var theirs = lanes[1].connectors[0];
        var cross = theirs.points[3];
        var listing = Enumerable.Range(1, listings).ToArray();
        // Clears the fixture's own listing at point 3, which would otherwise keep the crossing
        // listed beyond point 1 in the row with one listing.
        foreach (var p in mine.points) p.otherConnectorsPoints = [];
        foreach (int i in listing) mine.points[i].otherConnectorsPoints = [new TSConnectorOtherPoints { lane = 1, connector = 0, pointIndex = 3 }];
        // The crossing point lists the same points back, so both sides agree on where the ways
        // meet.
        cross.otherConnectorsPoints = listing.Select(i => new TSConnectorOtherPoints { lane = 0, connector = 0, pointIndex = i }).ToArray();
        var front = LaneFixture.Car(lanes, "front");
        var behind = LaneFixture.Car(lanes, "behind");
        Assert.True(front.ReserveNearConnectorPoints(mine, 0));
        // Sharing the connector is allowed to cars of one lane; the crossing itself is then taken
        // point by point, by one car at a time.
        Assert.True(behind.ReserveNearConnectorPoints(mine, 0));
        // The front car holds the connector's points up to the one after the last listing, with their crossings.
        for (int i = 0; i <= listings + 1; i++)
        {
            // The point is held first, then its crossings are reserved. With 5 listings the last
            // index is 6, the end of the connector's 7 points.
            front.HoldAndQueue(mine.points[i], mine);
            Assert.True(front.ReserveNearConnectorPoints(mine.points[i], mine));
        }
        Assert.Equal(front.myID, cross.reservationID);
        // No driver moves this car, so the state of one travelling on the connector is set by hand
        // before its points are passed.
        front.wasTravelingOnConnector = true;
        front.RelativeWaypointPositionOnCar = new Vector3(0f, 0f, -10f); // far behind the car: passed
        for (int passed = 0; passed <= listings; passed++)
        {
            front.CheckLastPoints(); // passes point `passed`
            bool stillListed = passed < listings;
            // With 3 listings the crossing stays the front car's after points 0, 1 and 2 are
            // passed and is free after point 3. This is checked before the car behind asks, since
            // its successful call takes the crossing at once.
            Assert.Equal(stillListed ? front.myID : 0, cross.reservationID);
            Assert.Equal(!stillListed, behind.ReserveNearConnectorPoints(mine.points[1], mine));
            if (!stillListed) Assert.Equal(behind.myID, cross.reservationID);
        }
    }

    [Fact]
    public void A_point_whose_crossing_another_car_holds_gives_back_only_the_crossings_no_held_point_lists()
    {
        var lanes = LaneFixture.Crossing();
        var mine = lanes[0].connectors[0];
        var theirs = lanes[1].connectors[0];
        // Points 2 and 3 both cross point 3 of the other connector; point 3 also crosses its point 4, which another car holds.
        mine.points[2].otherConnectorsPoints = [new TSConnectorOtherPoints { lane = 1, connector = 0, pointIndex = 3 }];
        mine.points[3].otherConnectorsPoints = [new TSConnectorOtherPoints { lane = 1, connector = 0, pointIndex = 3 }, new TSConnectorOtherPoints { lane = 1, connector = 0, pointIndex = 4 }];
        var car = LaneFixture.Car(lanes, "car");
        Assert.True(car.ReserveNearConnectorPoints(mine, 0));
        car.HoldAndQueue(mine.points[2], mine);
        Assert.True(car.ReserveNearConnectorPoints(mine.points[2], mine));
        // Set only after the connector and point 2 are secured, so that the request for point 3 is
        // the one that meets the other owner.
        theirs.points[4].reservationID = 4242;
        Assert.False(car.ReserveNearConnectorPoints(mine.points[3], mine));
        // The refused request for point 3 must undo what it took, but point 2 is still held and
        // lists this crossing too, so the car keeps it.
        Assert.Equal(car.myID, theirs.points[3].reservationID);
        Assert.Equal(4242, theirs.points[4].reservationID);
        car.UnreserveAll(true);
        Assert.Equal(0, theirs.points[3].reservationID);
    }
}
