using System.Numerics;

namespace Game;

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
