/*
 * Holds the lane array that spawning, navigation and traffic-light stop points share, and
 * publishes itself through Instance on waking.
 */
using Engine;

namespace Game;

/// <summary>The lane network of the game scene.</summary>
public sealed class TSmngrN : Behaviour
{
    public sealed class VehicleTypePresets
    {
        public TSLaneInfo.VehicleType vehicleType;
        public string name = "";
    }

    public static TSmngrN? Instance { get => WorldSingleton<TSmngrN>.Value; set => WorldSingleton<TSmngrN>.Value = value; }

    /// <summary>
    /// Lanes are known by their index here: laneLinkLeft, currentLane and TSPointReference.lane all
    /// hold one, so reordering breaks them.
    /// </summary>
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
        // A refused duplicate leaves Instance and the counts untouched.
        if (!EditorDebugError.KeepFirst(this, Instance)) return;
        Instance = this;
        CountLanes = lanes.Length;
        // Spawning bounds its point scans by this count, so replacing a lane's points later means
        // setting it again.
        foreach (var l in lanes) l.CountPoints = l.points.Length;
    }
}
