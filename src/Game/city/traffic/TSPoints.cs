using System.Numerics;

namespace Game;

/// <summary>One point of a lane or connector.</summary>
public sealed class TSPoints
{
    public Vector3 point;
    /// <summary>0 free, else the holder's id (a car's navigator or a traffic light).</summary>
    public int reservationID;
    /// <summary>The AI driver holding the point, when known (the traffic driver's type).</summary>
    public object? carwhoReserved;
    public int laneReservationID = -1;
    public int connectorReservationCount;
    public float distanceToNextPoint;
    public int rightParalelLaneIndex = -1;
    public int leftParalelLaneIndex = -1;
    public float maxSpeedLimit = 1000f;
    public TSConnectorOtherPoints[] otherConnectorsPoints = [];
    /// <summary>The last ledger pruning that kept this point, so a point held again is kept once.</summary>
    internal long ledgerMark;
}
