using System.Numerics;
using Engine;

namespace Game;

public sealed partial class TsNavN
{
    /// <summary>Moves to the neighbour lane on one side, or back to the car's own lane while overtaking.</summary>
    public void LaneChange(bool left)
    {
        if (changingLane || reservedPoints.Count == 0 || !carControllerAI.IsAlive()) return;
        int initialIndex = currentWaypointOnCar;
        var first = reservedPoints.Peek().point;
        bool useLeft = overTaking ? !overtakingFromLeft : left;
        var cur = lanes[currentLane];
        int newLane = useLeft ? cur.laneLinkLeft : cur.laneLinkRight;
        int start = useLeft ? first.leftParalelLaneIndex : first.rightParalelLaneIndex;
        if (!overTaking && start == -1) return;
        if (overTaking && start == -1) return;
        if ((uint)newLane >= (uint)lanes.Length || !TSLaneInfo.Allows(lanes[newLane].vehicleType, AI.myVehicleType)) return;
        var target = lanes[newLane].points;
        float seg = Vector3.Distance(myTransform.Position, first.point);
        int counter = 0, taken = 0;
        float limit = MathF.Max(AI.maxLockaheadDistanceFullStop, AI.LookAheadDistance) + 2f * AI.carDepth + 3f;
        bool abort = false;
        while (seg < limit)
        {
            int k = start + counter;
            if (k >= target.Length || (target[k].reservationID != 0 && target[k].reservationID != myID)) { abort = true; break; }
            if (seg < 2f * AI.carDepth + 3f)
            {
                int m = overTaking ? initialIndex - counter : initialIndex + counter;
                if (m >= 0 && m < waypoints.Length && TakeBeside(waypoints[m])) taken++;
            }
            seg += target[k].distanceToNextPoint;
            counter++;
        }
        if (abort)
        {
            DropNewestBeside(taken);
            return;
        }
        DropOlderBeside(taken);
        bool wasOvertaking = overTaking;
        UnreserveAll(false);
        int from = start, to = start + counter - 1;
        if (counter == 0) to = from;
        for (int k = from; k <= to; k++) HoldAndQueue(target[k], null);
        changingLane = true;
        currentWaypoint = to;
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
        int counter = 0, taken = 0;
        float limit = MathF.Max(5f * AI.maxLockaheadDistanceFullStop, 10f * AI.carDepth + 3f);
        bool abort = false;
        while (seg < limit)
        {
            int k = start - counter;
            if (k < 0 || (target[k].reservationID != 0 && target[k].reservationID != myID)) { abort = true; break; }
            int m = initialIndex + counter;
            if (own.Length == 0 || initialIndex < 0 || m >= own.Length - 1) { abort = true; break; }
            if (seg < 3f * AI.carDepth + 3f && TakeBeside(own[m])) taken++;
            seg += target[k].distanceToNextPoint;
            counter++;
        }
        if (abort)
        {
            DropNewestBeside(taken);
            return;
        }
        DropOlderBeside(taken);
        UnreserveAll(false);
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

    /// <summary>Holds a point of the old lane beside the car while it moves across; true when it is queued.</summary>
    private bool TakeBeside(TSPoints p)
    {
        if (p.reservationID == 0) Hold(p);
        if (p.reservationID != myID) return false;
        reservedChangeLanePoints.Enqueue(new TSReservedPoints { point = p });
        return true;
    }

    /// <summary>An abandoned move gives back the points it took beside the car.</summary>
    private void DropNewestBeside(int taken)
    {
        int keep = reservedChangeLanePoints.Count - taken;
        for (int i = 0; i < keep; i++) reservedChangeLanePoints.Enqueue(reservedChangeLanePoints.Dequeue());
        for (int i = 0; i < taken; i++) Release(reservedChangeLanePoints.Dequeue().point);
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
