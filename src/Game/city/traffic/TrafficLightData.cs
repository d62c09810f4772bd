using System.Numerics;

namespace Game;

public enum TrafficLightType { Red = 0, Yellow = 1, Green = 2, NoLights = 3 }

/// <summary>One step of a light's cycle.</summary>
public sealed class TSLight
{
    public TrafficLightType lightType = TrafficLightType.Red;
    public float lightTime = 20f;
}

/// <summary>One stop point of a traffic light.</summary>
public sealed class TSPointReference
{
    public int lane;
    /// <summary>Connector index in the lane, -1 for a point of the lane itself.</summary>
    public int connector = -1;
    public int point;
    public TSLaneInfo? lane2;
    public TSLaneConnector? connector2;
    /// <summary>-1 marks a lane point; any other value a connector point.</summary>
    public int isConnector = -1;
    public TSPoints? point2;

    public void Init(TSmngrN manager)
    {
        lane2 = manager.lanes[lane];
        if (connector == -1) point2 = lane2.points[point];
        else
        {
            connector2 = lane2.connectors[connector];
            point2 = connector2.points[point];
        }
    }
}

/// <summary>Where one approach's traffic light stands, and the points it holds on red.</summary>
public sealed class TrafficLightPlace
{
    public int Junction;
    /// <summary>The approach's order around its junction (the light's child index in its group).</summary>
    public int Order;
    public Vector3 Position;
    /// <summary>Degrees about Y; the lamp faces the approaching traffic.</summary>
    public float Yaw;
    public List<TSPointReference> StopPoints = [];
}
