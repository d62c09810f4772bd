using System.Numerics;
using Engine;

namespace Game;

public sealed partial class TsNavN
{
    /// <summary>Moves to the neighbour lane on one side, or back to the car's own lane while overtaking.</summary>
    public void LaneChange(bool left)
    {
        if (changingLane || reservedPoints.Count == 0 || !carControllerAI.IsAlive()) return;
        var first = reservedPoints.Peek().point;
        // Back from overtaking, the opposite lane is held beside the car from where it is now, not from where it
        // pulled out (far behind it): the oncoming car it met would drive into its side.
        int initialIndex = overTaking ? Array.IndexOf(waypoints, first) : -1;
        if (initialIndex < 0) initialIndex = currentWaypointOnCar;
        bool useLeft = overTaking ? !overtakingFromLeft : left;
        var cur = lanes[currentLane];
        int newLane = useLeft ? cur.laneLinkLeft : cur.laneLinkRight;
        int start = useLeft ? first.leftParalelLaneIndex : first.rightParalelLaneIndex;
        if (!overTaking && start == -1) return;
        if (overTaking && start == -1) return;
        if ((uint)newLane >= (uint)lanes.Length || !TSLaneInfo.Allows(lanes[newLane].vehicleType, AI.myVehicleType)) return;
        var target = lanes[newLane].points;
        float seg = Vector3.Distance(myTransform.Position, first.point);
        float limit = AI.LaneChangeRoom;
        // Back from overtaking the car may slot in behind the car ahead on its own lane, or run to its end at the junction.
        if (!WalkAcross(target, start, 1, waypoints, initialIndex, overTaking ? -1 : 1, false, limit, 2f * AI.carDepth + 3f, ref seg, out int counter, overTaking)) return;
        bool wasOvertaking = overTaking;
        UnreserveAll(false);
        KeepBeside();
        int from = start, to = start + counter - 1;
        if (counter == 0) to = from;
        for (int k = from; k <= to; k++) HoldAndQueue(target[k], null);
        changingLane = true;
        // It steers across within the stretch it holds beside it (the car's length and 3 m on), not at the far end
        // of the new stretch: a long diagonal leaves it across the line past the last point held beside it.
        int steer = from;
        for (float run = 0f; steer < to && run < AI.carDepth + 3f; steer++) run += target[steer].distanceToNextPoint;
        currentWaypoint = steer;
        currentLane = newLane;
        if (wasOvertaking)
        {
            overTaking = false;
            AI.changeLaneTime = AI.Now;
        }
        currentWaypointOnCar = start;
        Occupy(newLane);
        EnterLane(target, seg, to);
        AddNextTrackToPath();
    }

    /// <summary>Pulls out onto the opposite-direction neighbour on one side to pass a blocker.</summary>
    public void OverTaking(bool left)
    {
        if (overTaking || reservedPoints.Count == 0 || !carControllerAI.IsAlive()) return;
        var first = reservedPoints.Peek().point;
        var cur = lanes[currentLane];
        int start = left ? first.leftParalelLaneIndex : first.rightParalelLaneIndex;
        int newLane = left ? cur.laneLinkLeft : cur.laneLinkRight;
        if ((uint)newLane >= (uint)lanes.Length || !TSLaneInfo.Allows(lanes[newLane].vehicleType, AI.myVehicleType) || start < 25) return;
        var target = lanes[newLane].points;
        if (start >= target.Length) return;
        int initialIndex = left ? target[start].leftParalelLaneIndex : target[start].rightParalelLaneIndex;
        var own = cur.points;
        float seg = Vector3.Distance(myTransform.Position, first.point);
        float limit = MathF.Max(5f * AI.maxLockaheadDistanceFullStop, 10f * AI.carDepth + 3f);
        if (!WalkAcross(target, start, -1, own, initialIndex, 1, true, limit, 3f * AI.carDepth + 3f, ref seg, out int counter)) return;
        UnreserveAll(false);
        KeepBeside();
        if (counter == 0) HoldAndQueue(target[start], null);
        for (int i = 0; i < counter; i++) HoldAndQueue(target[start - i], null);
        overTaking = true;
        overtakingFromLeft = !left;
        currentWaypoint = start - counter / 2;
        currentLane = newLane;
        currentWaypointOnCar = start;
        Occupy(newLane);
        EnterLane(target, seg, start - counter);
        nextTrackPath.Clear();
        nextTrackIndex = 0;
    }

    /// <summary>
    /// Walks the lane the car moves to from <paramref name="start"/> one point at a time (<paramref name="step"/> is
    /// +1 or -1) until <paramref name="limit"/> metres are covered, holding the old lane's points beside the car over
    /// the first <paramref name="besideLimit"/> metres. False, with those points given back, when a point on the way
    /// is another's or the lane runs out (or the old lane does, when it <paramref name="besideNeeded"/>). When
    /// <paramref name="shortIsEnough"/>, the lane's end or a held point past the first <paramref name="besideLimit"/>
    /// metres ends the walk instead: the car joins the lane behind the holder.
    /// </summary>
    private bool WalkAcross(TSPoints[] target, int start, int step, TSPoints[] beside, int besideAt, int besideStep, bool besideNeeded, float limit, float besideLimit, ref float seg, out int counter, bool shortIsEnough = false)
    {
        counter = 0;
        int taken = 0;
        // Beside the car up to the next car on the old lane, not past it: that car would wait on this one's holds.
        bool besideOpen = true;
        while (seg < limit)
        {
            int k = start + step * counter;
            int m = besideAt + besideStep * counter;
            bool free = k >= 0 && k < target.Length && (target[k].reservationID == 0 || target[k].reservationID == myID);
            if (shortIsEnough && counter > 0 && (k >= target.Length || (!free && seg >= besideLimit))) break;
            if (!free || (besideNeeded && (besideAt < 0 || m >= beside.Length - 1)))
            {
                DropNewestBeside(taken);
                return false;
            }
            if (besideOpen && seg < besideLimit && m >= 0 && m < beside.Length)
            {
                if (TakeBeside(beside[m])) taken++;
                else besideOpen = false;
            }
            seg += target[k].distanceToNextPoint;
            counter++;
        }
        DropOlderBeside(taken);
        return true;
    }

    /// <summary>Holds a point of the old lane beside the car while it moves across; true when it is queued.</summary>
    private bool TakeBeside(TSPoints p)
    {
        if (p.reservationID == 0) Hold(p);
        if (p.reservationID != myID) return false;
        reservedChangeLanePoints.Enqueue(new TSReservedPoints { point = p });
        return true;
    }

    /// <summary>
    /// The points beside the car that it also held on its way (the stretch it drove) were let go with that way:
    /// they are held again, or the car coming the other way takes them while this car is still across the line.
    /// </summary>
    private void KeepBeside()
    {
        foreach (var r in reservedChangeLanePoints)
            if (r.point.reservationID == 0) Hold(r.point);
    }

    /// <summary>
    /// An abandoned move gives back the points it took beside the car, but not those the car held already: the
    /// points ahead of it on its own lane, or beside it from a lane change not yet over.
    /// </summary>
    private void DropNewestBeside(int taken)
    {
        int keep = reservedChangeLanePoints.Count - taken;
        for (int i = 0; i < keep; i++) reservedChangeLanePoints.Enqueue(reservedChangeLanePoints.Dequeue());
        for (int i = 0; i < taken; i++)
        {
            var p = reservedChangeLanePoints.Dequeue().point;
            if (!Queued(reservedPoints, p) && !Queued(reservedChangeLanePoints, p)) Release(p);
        }
    }

    private static bool Queued(Queue<TSReservedPoints> queue, TSPoints p)
    {
        foreach (var r in queue) if (ReferenceEquals(r.point, p)) return true;
        return false;
    }

    private void DropOlderBeside(int taken)
    {
        while (reservedChangeLanePoints.Count > taken) Release(reservedChangeLanePoints.Dequeue().point);
    }

    private void EnterLane(TSPoints[] target, float seg, int scanAt)
    {
        waypoints = lastWaypoints = target;
        travelingOnConector = wasTravelingOnConnector = false;
        lastLane = 0;
        RelativeWaypointPositionOnCar = reservedPoints.Count > 0 ? myTransform.InverseTransformPoint(reservedPoints.Peek().point.point) : Vector3.Zero;
        var ai = AI;
        ai.previousWaypointCurve = scanAt;
        ai.nextPathIndex = 0;
        ai.currenPoint = target[Math.Clamp(scanAt, 0, target.Length - 1)];
        ai.currentConnector = null;
        ai.lane = 0;
        ai.brakeSpeeds.Clear();
        selectedConnector = 0;
        starting = true;
    }
}
