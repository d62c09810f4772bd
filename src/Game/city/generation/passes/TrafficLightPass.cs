/*
 * Works out where the lights of each lit junction stand and which connector starts they control.
 * Run finds the lanes arriving at each arm through the lane meta data, so lanes, their connectors
 * and the junctions' HasLights must be ready before it.
 */
using System.Collections.Immutable;
using System.Numerics;

namespace Game;

/// <summary>Adds a traffic light per approach of each lit junction, with the connector points it holds on red.</summary>
internal sealed class TrafficLightPass : ICityPass
{
    /// <summary>Arm directions out of a junction: 0 north, 1 east, 2 south, 3 west.</summary>
    private static readonly ImmutableArray<Vector3> ArmDir = [Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitX];

    public void Run(CityContext ctx)
    {
        var d = ctx.City;
        var lanes = ctx.Lanes;
        var meta = ctx.Meta;
        foreach (var j in d.Junctions)
        {
            if (!j.HasLights) continue;
            int order = 0;
            for (int a = 0; a < 4; a++)
            {
                // An arm may have only departing lanes, as on a one-way road; it gets no light and
                // takes no Order number, so the numbers stay consecutive.
                var ins = Enumerable.Range(0, lanes.Count).Where(i => meta[i].EndJunction == j.Id && meta[i].EndArm == a).ToList();
                if (ins.Count == 0) continue;
                var seg = d.Segments[j.Arms[a]];
                // Cars arrive against the arm's outward direction.
                var t = -ArmDir[a];
                var right = LaneGeometry.RightOf(t);
                var stop = lanes[ins[0]].points[^1].point;
                // Moves the lane's end sideways onto the road's centre line, so the pole can be
                // set 0.8 beyond the right edge, whichever lane came first, and 1 back from the
                // stop.
                var lineCentre = seg.Line.AlongZ ? stop with { X = seg.Line.Coord } : stop with { Z = seg.Line.Coord };
                var place = new TrafficLightPlace
                {
                    Junction = j.Id, Order = order++,
                    Position = lineCentre + right * (seg.Line.HalfWidth + 0.8f) - t * 1f,
                    Yaw = MathF.Atan2(-t.X, -t.Z) * 180f / MathF.PI,
                };
                // Each arriving lane contributes the first point of each of its connectors.
                foreach (var li in ins)
                    for (int c = 0; c < lanes[li].connectors.Length; c++)
                        place.StopPoints.Add(new TSPointReference { lane = li, connector = c, point = 0, isConnector = 0 });
                d.TrafficLights.Add(place);
            }
        }
    }
}
