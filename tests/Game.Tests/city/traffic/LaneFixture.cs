using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>
/// A crossing of two straight one-way roads: lanes 0 (west to east) and 1 (south to north) lead by connectors 0 and
/// 1 across the middle into lanes 2 and 3; the connectors' middle points cross each other.
/// </summary>
public static class LaneFixture
{
    public static TSLaneInfo Lane(Vector3 from, Vector3 dir, int points, float step = 4f)
    {
        var pts = new TSPoints[points];
        for (int i = 0; i < points; i++) pts[i] = new TSPoints { point = from + dir * (i * step), distanceToNextPoint = i < points - 1 ? step : 0f };
        return new TSLaneInfo { points = pts, CountPoints = points, totalDistance = step * (points - 1) };
    }

    public static TSLaneInfo[] Crossing()
    {
        var we = Lane(new Vector3(-40, 0, 0), Vector3.UnitX, 8);
        var sn = Lane(new Vector3(0, 0, -40), Vector3.UnitZ, 8);
        var east = Lane(new Vector3(12, 0, 0), Vector3.UnitX, 8);
        var north = Lane(new Vector3(0, 0, 12), Vector3.UnitZ, 8);
        we.connectors = [Connector(new Vector3(-12, 0, 0), Vector3.UnitX, 0, 2)];
        sn.connectors = [Connector(new Vector3(0, 0, -12), Vector3.UnitZ, 1, 3)];
        east.connectors = [Connector(new Vector3(40, 0, 0), Vector3.UnitX, 2, 2)];
        north.connectors = [Connector(new Vector3(0, 0, 40), Vector3.UnitZ, 3, 3)];
        // The middle points (index 3, at the origin) cross.
        we.connectors[0].points[3].otherConnectorsPoints = [new TSConnectorOtherPoints { lane = 1, connector = 0, pointIndex = 3 }];
        sn.connectors[0].points[3].otherConnectorsPoints = [new TSConnectorOtherPoints { lane = 0, connector = 0, pointIndex = 3 }];
        return [we, sn, east, north];
    }

    public static TSLaneConnector Connector(Vector3 from, Vector3 dir, int previous, int next)
    {
        var l = Lane(from, dir, 7);
        return new TSLaneConnector { points = l.points, totalDistance = l.totalDistance, previousLane = previous, nextLane = next };
    }

    /// <summary>A bare navigator on the lanes, as a car's would be (no driver needed for the reservation rules).</summary>
    public static TsNavN Car(TSLaneInfo[] lanes, string name)
    {
        var nav = new SceneObject(name).AddComponent<TsNavN>();
        nav.lanes = lanes;
        return nav;
    }
}
