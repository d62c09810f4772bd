using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The lane navigator of a traffic car: its place on the lane network, the path of lanes and connectors ahead,
/// the lane occupancy share it holds, and the reservation primitives the AI driver holds points and connectors with.
/// </summary>
public sealed partial class TsNavN : Behaviour
{
    public struct TSNextLaneSelection
    {
        public int nextLane;
        public int nextConnector;
        public bool isConnector;
    }

    public struct TSReservedPoints
    {
        public TSLaneConnector? connector;
        public TSPoints point;
    }

    public int currentWaypoint;
    public int currentWaypointOnCar;
    public Vector3 RelativeWaypointPosition;
    public Vector3 RelativeWaypointPositionOnCar;
    public int currentLane;
    public List<TSNextLaneSelection> nextTrackPath = [];
    public TSPoints[] waypoints = [];
    public TSPoints[] lastWaypoints = [];
    public TSLaneInfo[] lanes = [];
    public bool travelingOnConector;
    public bool wasTravelingOnConnector;
    public int selectedConnector;
    public int lastLane;
    public int myID;
    public bool changingLane;
    public bool overTaking;
    public Queue<TSReservedPoints> reservedPoints = new();
    public int nextTrackIndex;
    public Queue<TSReservedPoints> reservedChangeLanePoints = new();
    public Queue<TSLaneConnector> reservedConnectors = new();
    public bool starting = true;
    public TScarsAITraff? carControllerAI;
    public Transform myTransform = null!;
    public float halfDepth, halfDepthSqr;
    public bool overtakingFromLeft;
    public bool wasConnector;
    public float totalDistance;

    /// <summary>The lane whose occupancy holds this car's share, or -1: a car counts on one lane at most.</summary>
    public int occupiedLane = -1;
    /// <summary>The connector this car has asked for and not yet been given, if any.</summary>
    public TSLaneConnector? requestedConnector;
    /// <summary>The point queued last, so a point reached again by the scan is not queued twice.</summary>
    public TSPoints? lastQueuedPoint;

    /// <summary>The length of lane the queued points span, kept exactly as points are queued and let go.</summary>
    public float heldLength;

    /// <summary>Every point this car took a hold on; stale entries (let go since) are harmless and pruned now and then.</summary>
    private readonly List<TSPoints> ledger = new(LedgerPrune + 1);
    // A car holds a few points at a time: pruned this often, the ledger stays within the room it is given.
    private const int LedgerPrune = 64;

    private const int MaxPathAppends = 32;
    private const float PassedRadius = 12f;
    private const float PassedRadiusSqr = PassedRadius * PassedRadius;

    protected override void Awake()
    {
        // A copied car gets queues of its own: a copy shares its template's otherwise, and every car of one
        // model would hold and let go of the others' points.
        // Sized for what a car holds at a time, so a pooled car's outings do not grow them.
        reservedPoints = new(64);
        reservedChangeLanePoints = new(32);
        reservedConnectors = new(16);
        if (nextTrackPath.Capacity < MaxPathAppends) nextTrackPath.Capacity = MaxPathAppends;
        ledger.Clear();
        ledger.Capacity = LedgerPrune + 1; // a copy's list is made as small as its template's
        lastQueuedPoint = null;
        requestedConnector = null;
        myTransform = Transform;
        carControllerAI = GetComponent<TScarsAITraff>();
        myID = InstanceId;
        SceneObject.Name = SceneObject.Name + "-(" + myID.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";
    }

    protected override void Start()
    {
        if (TSmngrN.Instance.IsAlive() && lanes.Length == 0) lanes = TSmngrN.Instance!.lanes;
        if (!carControllerAI.IsAlive()) carControllerAI = GetComponent<TScarsAITraff>();
        float depth = carControllerAI.IsAlive() ? carControllerAI.carDepth : 4f;
        halfDepth = depth * 0.5f;
        halfDepthSqr = halfDepth * halfDepth;
    }

    protected override void OnDisable() => UnreserveAll(true);

    protected override void FixedUpdate()
    {
        long t = TrafficProfile.Begin();
        NavigateToWaypoints();
        TrafficProfile.End(t);
    }

    private TScarsAITraff AI => carControllerAI!;
    private float CarDepth => carControllerAI.IsAlive() ? carControllerAI.carDepth : 2f * halfDepth;
    private float Share(int lane) => lanes[lane].totalDistance > 0f ? (CarDepth + 3f) / lanes[lane].totalDistance : 0f;

    /// <summary>Counts this car on a lane, taking its share off the lane it was counted on before.</summary>
    public void Occupy(int lane)
    {
        Vacate();
        if ((uint)lane >= (uint)lanes.Length) return;
        lanes[lane].totalOcupation += Share(lane);
        occupiedLane = lane;
    }

    /// <summary>Takes this car's share off the lane it is counted on, never below 0.</summary>
    public void Vacate()
    {
        if ((uint)occupiedLane < (uint)lanes.Length)
        {
            var l = lanes[occupiedLane];
            l.totalOcupation = MathF.Max(0f, l.totalOcupation - Share(occupiedLane));
            if (l.totalOcupation < 1e-5f) l.totalOcupation = 0f;
        }
        occupiedLane = -1;
    }

    public void SetDefault()
    {
        lastLane = currentLane;
        travelingOnConector = wasTravelingOnConnector = false;
        RelativeWaypointPosition = RelativeWaypointPositionOnCar = Vector3.Zero;
        starting = true;
        selectedConnector = 0;
        lastWaypoints = waypoints;
        AddNextTrackToPath();
    }

    public void NavigateToWaypoints()
    {
        if (waypoints.Length == 0 || !carControllerAI.IsAlive()) return;
        currentWaypoint = Math.Clamp(currentWaypoint, 0, waypoints.Length - 1);
        RelativeWaypointPosition = myTransform.InverseTransformPoint(waypoints[currentWaypoint].point);
        if (reservedPoints.Count > 0) RelativeWaypointPositionOnCar = myTransform.InverseTransformPoint(reservedPoints.Peek().point.point);
        // A point left beside the car (a corner taken wide) counts as passed too, or the car would circle it; one
        // far behind it was never reached (the car was turned round by a kerb or a knock): the car turns back to it
        // rather than let the steering point run on down a lane behind it and drive off the road after it.
        var rel = RelativeWaypointPosition;
        bool near = ((rel.Z < AI.LookAheadDistance && MathF.Abs(rel.X) < 10f) || (rel.Z < halfDepth && MathF.Abs(rel.X) < 20f))
            && rel.LengthSquared() < PassedRadiusSqr;
        bool advanced = false;
        if (overTaking)
        {
            if (near)
            {
                currentWaypoint = Math.Max(currentWaypoint - 1, 0);
                advanced = true;
            }
        }
        else
        {
            AddNextTrackToPath();
            if (near)
            {
                currentWaypoint++;
                if (currentWaypoint >= waypoints.Length)
                {
                    if (lanes[currentLane].connectors.Length > 0 && SwitchTrack()) currentWaypoint = 0;
                    else currentWaypoint = waypoints.Length - 1;
                }
                advanced = true;
            }
        }
        if (advanced) RelativeWaypointPosition = myTransform.InverseTransformPoint(waypoints[currentWaypoint].point);
        if (changingLane != overTaking) ReleaseBesideLeftBehind();
        CheckLastPoints();
    }

    /// <summary>
    /// Lets go of the old lane's points beside the car, oldest first, once the car has passed each and is clear of
    /// that lane: a car still across the line when it has passed them (a return from overtaking runs back
    /// diagonally over many metres) would otherwise be driven into by the car that takes them.
    /// </summary>
    private void ReleaseBesideLeftBehind()
    {
        var d = LaneHeading();
        var pos = myTransform.Position;
        float clear = (carControllerAI.IsAlive() ? AI.carWidth : 1.8f) + 0.3f;
        while (reservedChangeLanePoints.Count > 0)
        {
            var v = reservedChangeLanePoints.Peek().point.point - pos;
            float along = v.X * d.X + v.Z * d.Z;
            float side = MathF.Abs(d.X * v.Z - d.Z * v.X);
            // Far behind, a point no longer stands in anyone's way beside the car.
            // Clear of the old lane, the car stands in no one's way there, even beside points it has not reached: it
            // may wait on a car in its new lane while a car on the old one waits on those points (a ring of waits).
            if (!(side >= clear || along < -(4f * halfDepth + 10f))) break;
            // Let go of even when a light took it meanwhile, or the change would never end.
            Release(reservedChangeLanePoints.Dequeue().point);
        }
        if (reservedChangeLanePoints.Count == 0 && changingLane) changingLane = false;
    }

    /// <summary>The way the car's lane runs where it steers now, flat (the opposite lane is driven against its order while overtaking).</summary>
    private Vector3 LaneHeading()
    {
        var w = waypoints;
        var d = myTransform.Forward;
        if (w.Length >= 2)
        {
            int k = Math.Clamp(currentWaypoint, 0, w.Length - 1);
            int a = Math.Min(k, w.Length - 2);
            d = w[a + 1].point - w[a].point;
            if (overTaking) d = -d;
        }
        d.Y = 0f;
        float len = d.Length();
        return len > 1e-4f ? d / len : Vector3.UnitZ;
    }

    /// <summary>Keeps the path ahead at least a braking distance and the car's length long.</summary>
    public void AddNextTrackToPath()
    {
        if (lanes.Length == 0 || !carControllerAI.IsAlive()) return;
        float dist = MathF.Max(AI.maxLockaheadDistanceFullStop, AI.LookAheadDistance) + AI.carDepth + 2f;
        // Measured from the car each time: a running sum drifts whenever a point is let go out of turn.
        if (!starting) totalDistance = AheadDistance();
        for (int n = 0; totalDistance < dist && n < MaxPathAppends; n++)
        {
            if (starting)
            {
                starting = false;
                wasConnector = true;
                nextTrackPath.Add(new TSNextLaneSelection { nextLane = currentLane, nextConnector = -1 });
                nextTrackIndex = 1;
                var l = lanes[currentLane];
                if (currentWaypointOnCar >= l.points.Length) currentWaypointOnCar = l.points.Length - 1;
                float d = l.totalDistance;
                for (int i = 0; i < currentWaypointOnCar; i++) d -= l.points[i].distanceToNextPoint;
                totalDistance = d;
            }
            else if (wasConnector)
            {
                int lane = nextTrackPath.Count > 0 ? nextTrackPath[^1].nextLane : currentLane;
                // A lane without a way out ends the path; the car stops at its end.
                if (lanes[lane].connectors.Length == 0) return;
                wasConnector = false;
                int c = GetNextConnector(lane);
                nextTrackPath.Add(new TSNextLaneSelection { nextLane = lane, nextConnector = c, isConnector = true });
                totalDistance += lanes[lane].connectors[c].totalDistance;
            }
            else
            {
                wasConnector = true;
                int next;
                if (nextTrackPath.Count > 0)
                {
                    var last = nextTrackPath[^1];
                    next = lanes[last.nextLane].connectors[last.nextConnector].nextLane;
                }
                else next = lanes[currentLane].connectors[selectedConnector].nextLane;
                nextTrackPath.Add(new TSNextLaneSelection { nextLane = next, nextConnector = -1 });
                totalDistance += lanes[next].totalDistance;
            }
        }
    }

    /// <summary>The length of the path from the car's waypoint to the end of the last entry planned.</summary>
    private float AheadDistance()
    {
        float d = 0f;
        var w = waypoints;
        for (int k = Math.Max(currentWaypoint, 0); k < w.Length - 1; k++) d += w[k].distanceToNextPoint;
        for (int k = Math.Max(nextTrackIndex, 0); k < nextTrackPath.Count; k++)
        {
            var e = nextTrackPath[k];
            d += e.isConnector ? lanes[e.nextLane].connectors[e.nextConnector].totalDistance : lanes[e.nextLane].totalDistance;
        }
        return d;
    }

    /// <summary>Route choice: a random pick weighted against busy lanes among the connectors the car may take.</summary>
    public int GetNextConnector(int lane)
    {
        var l = lanes[lane];
        int count = l.connectors.Length;
        var rng = Application.Random;
        var type = carControllerAI.IsAlive() ? carControllerAI.myVehicleType : TSLaneInfo.VehicleType.Light;
        int best = -1;
        float bestWeight = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            var c = l.connectors[i];
            var next = lanes[c.nextLane];
            float w;
            if (TSLaneInfo.Allows(next.vehicleType, type) && TSLaneInfo.Allows(c.vehicleType, type))
            {
                float r1 = 1f + (float)rng.NextDouble() * 99f;
                float r2 = 1f + (float)rng.NextDouble() * (r1 * count - 1f);
                w = next.totalOcupation * 100f * r2;
            }
            else w = float.MaxValue - rng.Next(1, count + 1);
            c.randomWeight = w;
            if (w < float.MaxValue && next.totalOcupation < 0.7f && w < bestWeight)
            {
                bestWeight = w;
                best = i;
            }
        }
        return best >= 0 ? best : 0;
    }

    public bool SwitchTrack()
    {
        if (nextTrackIndex >= nextTrackPath.Count) return false;
        var e = nextTrackPath[nextTrackIndex];
        if (lanes[e.nextLane].connectors.Length == 0) return false;
        currentWaypoint = 0;
        currentLane = e.nextLane;
        if (e.isConnector)
        {
            selectedConnector = e.nextConnector;
            waypoints = lanes[currentLane].connectors[selectedConnector].points;
            travelingOnConector = true;
        }
        else
        {
            waypoints = lanes[currentLane].points;
            Occupy(currentLane);
            travelingOnConector = false;
        }
        nextTrackIndex++;
        return true;
    }

    /// <summary>Releases the first held point (and its crossings) once the car has passed it by half its length.</summary>
    public void CheckLastPoints()
    {
        var rel = RelativeWaypointPositionOnCar;
        float distanceForCheck = MathF.Sign(rel.Z) * rel.LengthSquared();
        if (!(distanceForCheck < -halfDepthSqr && MathF.Abs(rel.X) < 10f && reservedPoints.Count >= 2)) return;
        var f = reservedPoints.Peek();
        bool isConnector = f.connector is not null;
        totalDistance -= f.point.distanceToNextPoint;
        bool changed = wasTravelingOnConnector != isConnector;
        Release(f.point);
        ReleaseCrossings(f.point, f.point);
        if (changed)
        {
            if (nextTrackPath.Count == 0 && !overTaking) AddNextTrackToPath();
            if (nextTrackPath.Count > 0)
            {
                if (isConnector)
                {
                    lastLane = nextTrackPath[0].nextLane;
                    wasTravelingOnConnector = true;
                    Vacate();
                }
                else wasTravelingOnConnector = false;
                if (carControllerAI.IsAlive()) AI.nextPathIndex = Math.Max(0, AI.nextPathIndex - 1);
                nextTrackPath.RemoveAt(0);
                nextTrackIndex = Math.Max(0, nextTrackIndex - 1);
            }
        }
        reservedPoints.Dequeue();
        heldLength = MathF.Max(0f, heldLength - f.point.distanceToNextPoint);
        if (reservedPoints.Count == 0) lastQueuedPoint = null;
    }

    /// <summary>Frees a point this car holds; a point held by another owner is left alone.</summary>
    public void Release(TSPoints p)
    {
        if (p.reservationID != myID) return;
        p.reservationID = 0;
        p.carwhoReserved = null;
    }

    /// <summary>Holds a point for this car and queues it, unless it was the point queued last.</summary>
    public void HoldAndQueue(TSPoints p, TSLaneConnector? connector)
    {
        Hold(p);
        if (ReferenceEquals(p, lastQueuedPoint)) return;
        reservedPoints.Enqueue(new TSReservedPoints { connector = connector, point = p });
        heldLength += p.distanceToNextPoint;
        lastQueuedPoint = p;
    }

    /// <summary>Takes a point for this car and notes it, so leaving the road lets go of it wherever it lies.</summary>
    public void Hold(TSPoints p)
    {
        if (p.reservationID != myID) ledger.Add(p);
        p.reservationID = myID;
        p.carwhoReserved = carControllerAI;
        if (ledger.Count > LedgerPrune) PruneLedger();
    }

    private int ledgerPrunings;

    /// <summary>
    /// Drops the points no longer held, in place and in order. A point let go and held again was noted twice: it is
    /// kept once, or the ledger of a car that keeps holding the same stretch would grow past the pruning mark and be
    /// walked at every point it takes.
    /// </summary>
    private void PruneLedger()
    {
        // Unique to this car and this pruning: another car's mark on a point it held before never matches.
        long mark = (long)myID << 32 | (uint)++ledgerPrunings;
        int kept = 0;
        for (int i = 0; i < ledger.Count; i++)
        {
            var p = ledger[i];
            if (p.reservationID != myID || p.ledgerMark == mark) continue;
            p.ledgerMark = mark;
            ledger[kept++] = p;
        }
        ledger.RemoveRange(kept, ledger.Count - kept);
    }

    private TSPoints CrossPoint(TSConnectorOtherPoints q, out TSLaneConnector c)
    {
        c = lanes[q.lane].connectors[q.connector];
        return c.points[q.pointIndex];
    }

    /// <summary>Asks for a connector; a car asks for one connector at a time.</summary>
    public void Request(TSLaneConnector c)
    {
        if (!ReferenceEquals(requestedConnector, c)) DropRequest();
        if (!c.requestedByID.Contains(myID)) c.requestedByID.Add(myID);
        c.isRequested = true;
        requestedConnector = c;
    }

    public void DropRequest()
    {
        var c = requestedConnector;
        requestedConnector = null;
        if (c is null) return;
        c.requestedByID.Remove(myID);
        c.isRequested = c.requestedByID.Count > 0;
    }

    /// <summary>Holds a connector for the cars of lane <paramref name="lane"/>, the lane the car comes from.</summary>
    public bool ReserveNearConnectorPoints(TSLaneConnector connector, int lane)
    {
        Request(connector);
        if (!connector.isReserved)
        {
            if (lanes[connector.nextLane].totalOcupation > 0.75f) return false;
            if (connector.forcedStop && carControllerAI.IsAlive() && AI.carSpeed > 1f) return false;
            foreach (var p in connector.points)
            {
                foreach (var q in p.otherConnectorsPoints)
                {
                    var qp = CrossPoint(q, out var c);
                    if (c.isRequested && connector.priority < c.priority) return false;
                    bool markOk = qp.laneReservationID == -1 || qp.laneReservationID == lane;
                    if (!markOk || (c.isReserved && qp.laneReservationID != lane)) return false;
                }
                if (p.laneReservationID != -1 && p.laneReservationID != lane) return false;
            }
            foreach (var p in connector.points)
            {
                foreach (var q in p.otherConnectorsPoints)
                {
                    var qp = CrossPoint(q, out _);
                    qp.laneReservationID = lane;
                    qp.connectorReservationCount++;
                }
                p.laneReservationID = lane;
                p.connectorReservationCount++;
            }
            connector.isReserved = true;
            if (!connector.reservedByID.Contains(myID)) connector.reservedByID.Add(myID);
            DropRequest();
        }
        else if (!connector.reservedByID.Contains(myID))
        {
            if (lanes[connector.nextLane].totalOcupation > 0.75f) return false;
            connector.reservedByID.Add(myID);
            DropRequest();
        }
        else DropRequest();
        if (connector.isReserved && !reservedConnectors.Contains(connector)) reservedConnectors.Enqueue(connector);
        return connector.isReserved;
    }

    /// <summary>Holds the crossing points of one connector point; all or none.</summary>
    public bool ReserveNearConnectorPoints(TSPoints point, TSLaneConnector connector)
    {
        if (!connector.isReserved) return false;
        foreach (var q in point.otherConnectorsPoints)
        {
            var qp = CrossPoint(q, out var c);
            if (qp.reservationID == 0) Hold(qp);
            if (qp.reservationID != myID && !c.connectorReservedByTrafficLight)
            {
                ReleaseCrossings(point, null);
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Lets go of a point's crossing points, except those another point the car still holds lists too: a crossing
    /// is listed by several points of a connector in a row, and letting it go at the first of them would hand it
    /// to the car behind while this car still drives over it.
    /// </summary>
    private void ReleaseCrossings(TSPoints point, TSPoints? passed)
    {
        foreach (var q in point.otherConnectorsPoints)
        {
            var qp = CrossPoint(q, out _);
            if (qp.reservationID == myID && !StillNeeds(q, qp, passed)) Release(qp);
        }
    }

    private bool StillNeeds(TSConnectorOtherPoints q, TSPoints qp, TSPoints? passed)
    {
        foreach (var r in reservedPoints)
        {
            if (ReferenceEquals(r.point, passed)) continue;
            if (ReferenceEquals(r.point, qp)) return true;
            if (r.connector is null) continue;
            foreach (var o in r.point.otherConnectorsPoints)
                if (o.lane == q.lane && o.connector == q.connector && o.pointIndex == q.pointIndex) return true;
        }
        return false;
    }

    public void UnReserveNearConnectorPoints(TSPoints point)
    {
        foreach (var q in point.otherConnectorsPoints) Release(CrossPoint(q, out _));
    }

    public void UnReserveNearConnectorPoints(TSLaneConnector connector)
    {
        if (!connector.isReserved) return;
        if (connector.reservedByID.Count == 1 && connector.reservedByID[0] == myID)
        {
            foreach (var p in connector.points)
            {
                foreach (var q in p.otherConnectorsPoints) Unmark(CrossPoint(q, out _), connector.previousLane);
                Unmark(p, connector.previousLane);
            }
            connector.isReserved = false;
            connector.isRequested = connector.requestedByID.Count > 0;
        }
        connector.reservedByID.Remove(myID);
    }

    private static void Unmark(TSPoints p, int lane)
    {
        if (p.laneReservationID != lane) return;
        if (p.connectorReservationCount > 1) p.connectorReservationCount--;
        else
        {
            p.laneReservationID = -1;
            p.connectorReservationCount = 0;
        }
    }

    /// <summary>Leaving the road, the car lets go of every point it took a hold on that is still its own.</summary>
    private void ReleaseLedger()
    {
        foreach (var p in ledger) Release(p);
        ledger.Clear();
    }

    /// <summary>Releases everything the car holds and forgets the path; <paramref name="all"/> also ends a lane change or overtaking.</summary>
    public void UnreserveAll(bool all)
    {
        Vacate();
        changingLane = false;
        if (all)
        {
            while (reservedChangeLanePoints.Count > 0) Release(reservedChangeLanePoints.Dequeue().point);
            overTaking = false;
        }
        while (reservedConnectors.Count > 0) UnReserveNearConnectorPoints(reservedConnectors.Dequeue());
        while (reservedPoints.Count > 0)
        {
            var r = reservedPoints.Dequeue();
            Release(r.point);
            UnReserveNearConnectorPoints(r.point);
        }
        lastQueuedPoint = null;
        DropRequest();
        if (all) ReleaseLedger();
        if (carControllerAI.IsAlive())
        {
            AI.nextPathIndex = 0;
            AI.segDistance = 0f;
        }
        heldLength = 0f;
        totalDistance = 0f;
        nextTrackIndex = 0;
        nextTrackPath.Clear();
    }
}
