using System.Numerics;
using Engine;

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
}

/// <summary>The address of a crossing point: point <c>pointIndex</c> of connector <c>connector</c> of lane <c>lane</c>.</summary>
public sealed class TSConnectorOtherPoints
{
    public int lane = -1;
    public int connector = -1;
    public int pointIndex = -1;
}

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
    public List<int> reservedByID = [];
    public int priority = 1;
    public Direction direction = Direction.Straight;
    public float totalDistance;
    public float randomWeight;
    public TSLaneInfo.VehicleType vehicleType = (TSLaneInfo.VehicleType)7;
    public bool connectorReservedByTrafficLight;
    public float remainingGreenLightTime = -1f;
}

/// <summary>One lane: a polyline in driving order with the ways out of its end.</summary>
public sealed class TSLaneInfo
{
    /// <summary>A vehicle type; lanes and connectors hold a bit mask of these in a field of this type.</summary>
    public enum VehicleType { Taxi = 0, Bus = 1, Light = 2, Medium = 3, Heavy = 4, Train = 5, Heavy_Machinery = 6, Pedestrians = 7 }

    public Vector3 conectorA, conectorB;
    public List<Vector3> middlePoints = [];
    public float laneWidth = 2.5f;
    public VehicleType vehicleType = (VehicleType)7;
    public float maxSpeed = 50f;
    public int CountPoints;
    public int CountConnectors;
    public TSPoints[] points = [];
    public TSLaneConnector[] connectors = [];
    public int laneLinkRight = -1;
    public int laneLinkLeft = -1;
    public float trafficDensity = 1f;
    public float totalOcupation;
    public float totalDistance;

    /// <summary>Whether a car of a type may use a lane or connector with this mask.</summary>
    public static bool Allows(VehicleType mask, VehicleType carType) => ((int)mask & (1 << ((int)carType & 7))) != 0;
}

/// <summary>The lane network of the game scene.</summary>
public sealed class TSmngrN : Behaviour
{
    public sealed class VehicleTypePresets
    {
        public TSLaneInfo.VehicleType vehicleType;
        public string name = "";
    }

    private static readonly WorldStatic<TSmngrN?> instanceSlot = new();
    public static TSmngrN? Instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    public TSLaneInfo[] lanes = [];
    public int CountLanes;
    public int menuSelection, laneMenuSelection, connectionsMenuSelection, settingsMenuSelection;
    public float visualLinesWidth = 5f;
    public float resolution = 4f;
    public float resolutionConnectors = 4f;
    public float laneCurveSpeedMultiplier = 1f;
    public float connectorsCurveSpeedMultiplier = 1f;
    public TSLaneInfo.VehicleType defaultVehicleType = (TSLaneInfo.VehicleType)7;
    public List<VehicleTypePresets> vehicleTypePresets = [];

    protected override void Awake()
    {
        if (Instance)
        {
            EditorDebugError.DublicateScript(typeof(TSmngrN), Instance!.SceneObject, SceneObject, false);
            Destroy(this);
            return;
        }
        Instance = this;
        CountLanes = lanes.Length;
        foreach (var l in lanes) l.CountPoints = l.points.Length;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
