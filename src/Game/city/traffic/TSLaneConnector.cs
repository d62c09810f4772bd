using System.Numerics;

namespace Game;

/// <summary>One way across a junction from the end of a lane to the start of another.</summary>
public sealed class TSLaneConnector
{
    public enum Direction { Left = 0, Right = 1, Straight = 2 }

    public Vector3 conectorA, conectorB;
    public List<Vector3> middlePoints = [];
    public TSPoints[] points = [];
    public int nextLane;
    public int previousLane;
    public bool forcedStop;
    public bool isReserved;
    public bool isRequested;
    /// <summary>Navigator ids of the cars that asked for the connector and wait for it; <c>isRequested</c> while any.</summary>
    // Room for the few cars that queue at a junction at once: the first to ask does not grow the list mid-drive.
    public List<int> requestedByID = new(4);
    public List<int> reservedByID = new(4);
    public int priority = 1;
    public Direction direction = Direction.Straight;
    public float totalDistance;
    public float randomWeight;
    public TSLaneInfo.VehicleType vehicleType = (TSLaneInfo.VehicleType)7;
    public bool connectorReservedByTrafficLight;
    public float remainingGreenLightTime = -1f;
}
