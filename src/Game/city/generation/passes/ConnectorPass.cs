using System.Numerics;

namespace Game;

/// <summary>Adds the connectors across each junction, with their curves, speed limits and crossing points, and publishes the lane table.</summary>
internal sealed class ConnectorPass : ICityPass
{
    public void Run(CityContext ctx)
    {
        var d = ctx.City;
        var lanes = ctx.Lanes;
        var meta = ctx.Meta;
        var outgoing = new Dictionary<(int j, int arm), List<int>>();
        var incoming = new Dictionary<(int j, int arm), List<int>>();
        for (int i = 0; i < lanes.Count; i++)
        {
            var m = meta[i];
            Add(outgoing, (m.StartJunction, m.StartArm), i);
            Add(incoming, (m.EndJunction, m.EndArm), i);
        }
        static void Add(Dictionary<(int, int), List<int>> map, (int, int) key, int lane)
        {
            if (!map.TryGetValue(key, out var l)) map[key] = l = [];
            l.Add(lane);
        }
        var perLane = new List<TSLaneConnector>[lanes.Count];
        for (int i = 0; i < perLane.Length; i++) perLane[i] = [];

        foreach (var j in d.Junctions)
        {
            // Light cycles need three or four approaches; a crossing of two one-way roads gets a stop sign instead.
            var inArms = Enumerable.Range(0, 4).Where(a => incoming.ContainsKey((j.Id, a))).ToList();
            if (j.HasLights && inArms.Count < 3)
            {
                j.HasLights = false;
                j.StopArm = inArms.OrderBy(a => incoming[(j.Id, a)].Count).ThenBy(a => a).First();
            }
            var made = new List<(int lane, TSLaneConnector c)>();
            var fed = new List<(int from, int to, TSLaneConnector.Direction dir, int arm)>();
            for (int a = 0; a < 4; a++)
            {
                if (!incoming.TryGetValue((j.Id, a), out var ins)) continue;
                ins = ins.OrderBy(x => meta[x].Offset).ToList(); // left to right in the travel direction
                int straight = (a + 2) % 4, rightArm = (a + 3) % 4, leftArm = (a + 1) % 4;
                List<int>? Outs(int arm) => outgoing.TryGetValue((j.Id, arm), out var o) ? o.OrderBy(x => meta[x].Offset).ToList() : null;
                var so = Outs(straight);
                var ro = Outs(rightArm);
                var lo = Outs(leftArm);
                var links = new List<(int from, int to, TSLaneConnector.Direction dir)>();
                if (so is not null)
                    for (int k = 0; k < ins.Count; k++)
                    {
                        int t = ins.Count == 1 ? 0 : (int)MathF.Round(k * (so.Count - 1) / (float)(ins.Count - 1));
                        links.Add((ins[k], so[Math.Clamp(t, 0, so.Count - 1)], TSLaneConnector.Direction.Straight));
                    }
                if (ro is not null) links.Add((ins[^1], ro[^1], TSLaneConnector.Direction.Right));
                if (lo is not null) links.Add((ins[0], lo[0], TSLaneConnector.Direction.Left));
                for (int k = 0; k < ins.Count; k++)
                {
                    if (links.Any(l => l.from == ins[k])) continue;
                    // A middle lane with no way on (a T junction ahead): it turns to the nearer side.
                    bool rightHalf = k >= ins.Count / 2f;
                    if ((rightHalf || lo is null) && ro is not null) links.Add((ins[k], ro[Math.Min(ro.Count - 1, Math.Max(0, ro.Count - ins.Count + k))], TSLaneConnector.Direction.Right));
                    else if (lo is not null) links.Add((ins[k], lo[Math.Min(lo.Count - 1, k)], TSLaneConnector.Direction.Left));
                }
                foreach (var l in links) fed.Add((l.from, l.to, l.dir, a));
            }
            // An outgoing lane nobody turns into is fed from the lane that feeds its neighbour.
            for (int b = 0; b < 4; b++)
            {
                if (!outgoing.TryGetValue((j.Id, b), out var outs)) continue;
                foreach (var o in outs)
                {
                    if (fed.Any(f => f.to == o)) continue;
                    var donors = fed.Where(f => outs.Contains(f.to)).OrderBy(f => MathF.Abs(meta[f.to].Offset - meta[o].Offset)).ToList();
                    if (donors.Count == 0) continue;
                    var donor = donors[0];
                    fed.Add((donor.from, o, donor.dir, donor.arm));
                }
            }
            foreach (var (from, to, dir, a) in fed)
            {
                var c = MakeConnector(ctx, from, to, dir);
                if (j.StopArm == a) { c.forcedStop = true; c.priority = 0; }
                c.previousLane = from;
                made.Add((from, c));
            }
            foreach (var (lane, c) in made) perLane[lane].Add(c);
            Crossings(made, perLane);
        }
        for (int i = 0; i < lanes.Count; i++)
        {
            lanes[i].connectors = perLane[i].ToArray();
            lanes[i].CountConnectors = lanes[i].connectors.Length;
        }
        d.Lanes = lanes.ToArray();
    }

    private static TSLaneConnector MakeConnector(CityContext ctx, int from, int to, TSLaneConnector.Direction dir)
    {
        var p0 = ctx.Lanes[from].points[^1].point;
        var p1 = ctx.Lanes[to].points[0].point;
        var d0 = ctx.Meta[from].Dir;
        var d1 = ctx.Meta[to].Dir;
        var c = new TSLaneConnector { conectorA = p0, conectorB = p1, nextLane = to, direction = dir };
        List<Vector3> poly;
        float radius = float.PositiveInfinity;
        if (dir == TSLaneConnector.Direction.Straight || MathF.Abs(Vector3.Dot(d0, d1)) > 0.99f)
        {
            poly = [p0, p1];
            c.priority = 2;
        }
        else
        {
            // The corner where the two lane lines meet is the curve's control point.
            var ctrl = Math.Abs(d0.X) > 0.5f ? new Vector3(p1.X, p0.Y, p0.Z) : new Vector3(p0.X, p0.Y, p1.Z);
            c.middlePoints.Add(ctrl);
            poly = [];
            for (int i = 0; i <= 16; i++)
            {
                float t = i / 16f;
                poly.Add((1 - t) * (1 - t) * p0 + 2 * (1 - t) * t * ctrl + t * t * p1);
            }
            radius = MathF.Min(Vector3.Distance(p0, ctrl), Vector3.Distance(p1, ctrl));
            c.priority = dir == TSLaneConnector.Direction.Right ? 1 : 0;
        }
        c.points = LaneGeometry.Sample(poly, 4f);
        LaneGeometry.Finish(c.points, out c.totalDistance);
        if (!float.IsPositiveInfinity(radius))
        {
            // Side grip of about 3 m/s² in the bend.
            float limit = MathF.Max(10f, MathF.Sqrt(3f * radius) * 3.6f);
            for (int i = 1; i < c.points.Length - 1; i++) c.points[i].maxSpeedLimit = limit;
        }
        return c;
    }

    /// <summary>Marks the points where two connectors of a junction come close, each pointing at the other.</summary>
    private static void Crossings(List<(int lane, TSLaneConnector c)> made, List<TSLaneConnector>[] perLane)
    {
        const float near = 2.2f * 2.2f;
        var lists = new Dictionary<TSPoints, List<TSConnectorOtherPoints>>();
        for (int x = 0; x < made.Count; x++)
            for (int y = x + 1; y < made.Count; y++)
            {
                var (la, ca) = made[x];
                var (lb, cb) = made[y];
                if (la == lb) continue;
                int ia = perLane[la].IndexOf(ca), ib = perLane[lb].IndexOf(cb);
                for (int p = 0; p < ca.points.Length; p++)
                    for (int q = 0; q < cb.points.Length; q++)
                    {
                        if (Vector3.DistanceSquared(ca.points[p].point, cb.points[q].point) > near) continue;
                        Get(ca.points[p]).Add(new TSConnectorOtherPoints { lane = lb, connector = ib, pointIndex = q });
                        Get(cb.points[q]).Add(new TSConnectorOtherPoints { lane = la, connector = ia, pointIndex = p });
                    }
            }
        foreach (var (pt, l) in lists) pt.otherConnectorsPoints = l.ToArray();
        List<TSConnectorOtherPoints> Get(TSPoints p)
        {
            if (!lists.TryGetValue(p, out var l)) lists[p] = l = [];
            return l;
        }
    }
}
