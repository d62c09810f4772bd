using System.Numerics;
using System.Runtime.CompilerServices;

namespace Game;

/// <summary>Adds the connectors across each junction, with their curves, speed limits and crossing points, and publishes the lane table.</summary>
internal sealed class ConnectorPass : ICityPass
{
    /// <summary>A stop sign's movements yield to every movement of the main road, left turns (0) included.</summary>
    public const int StopPriority = -1;

    /// <summary>The most a generated curve turns at a point, kept under the lint's bound.</summary>
    private const float CurveBend = 20f;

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
            var made = new List<(int lane, int arm, TSLaneConnector c)>();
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
                if (j.StopArm == a) { c.forcedStop = true; c.priority = StopPriority; }
                c.previousLane = from;
                made.Add((from, a, c));
            }
            foreach (var (lane, _, c) in made) perLane[lane].Add(c);
            var indexed = new List<(int lane, int index, TSLaneConnector c)>(made.Count);
            var arms = new List<int>(made.Count);
            foreach (var (lane, arm, c) in made) { indexed.Add((lane, perLane[lane].IndexOf(c), c)); arms.Add(arm); }
            TakeTurns(indexed, arms, Crossings(indexed), j.StopArm);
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
        c.points = float.IsPositiveInfinity(radius) ? LaneGeometry.Sample(poly, 4f) : LaneGeometry.SampleBend(poly, 2f, CurveBend);
        LaneGeometry.Finish(c.points, out c.totalDistance);
        if (!float.IsPositiveInfinity(radius))
        {
            // Side grip of about 3 m/s² in the bend.
            float limit = MathF.Max(10f, MathF.Sqrt(3f * radius) * 3.6f);
            for (int i = 1; i < c.points.Length - 1; i++) c.points[i].maxSpeedLimit = limit;
        }
        return c;
    }

    /// <summary>
    /// Gives every two movements of one approach that meet a right of way (lights part the approaches of a lit
    /// junction, priorities those of an unlit one): of two with the same priority the longer way, which merges in
    /// from farther out, yields. A stop sign's movements then stay below every movement of the main road.
    /// </summary>
    private static void TakeTurns(List<(int lane, int index, TSLaneConnector c)> cons, List<int> arms, bool[,] met, int stopArm)
    {
        bool changed = true;
        for (int round = 0; changed && round <= cons.Count; round++)
        {
            changed = false;
            for (int x = 0; x < cons.Count; x++)
                for (int y = x + 1; y < cons.Count; y++)
                {
                    var (la, _, ca) = cons[x];
                    var (lb, _, cb) = cons[y];
                    if (arms[x] != arms[y] || ca.priority != cb.priority || !met[x, y]) continue;
                    bool longer = ca.totalDistance > cb.totalDistance + 0.01f || (MathF.Abs(ca.totalDistance - cb.totalDistance) <= 0.01f && la > lb);
                    (longer ? ca : cb).priority--;
                    changed = true;
                }
        }
        if (stopArm < 0) return;
        // The stop sign's movements below every movement of the main road.
        int top = int.MinValue, main = int.MaxValue;
        for (int i = 0; i < cons.Count; i++)
            if (arms[i] == stopArm) top = Math.Max(top, cons[i].c.priority);
            else main = Math.Min(main, cons[i].c.priority);
        int over = top == int.MinValue || main == int.MaxValue ? 0 : top - main + 1;
        for (int i = 0; i < cons.Count && over > 0; i++)
            if (arms[i] == stopArm) cons[i].c.priority -= over;
    }

    /// <summary>
    /// Lists where connectors of different lanes of one junction meet: wherever two of their pieces come closer than
    /// a car's width, the end points of each piece list those of the other. Returns which two, by their places in the
    /// list, meet.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // runs at boot, over every two pieces of a junction's ways
    internal static bool[,] Crossings(IReadOnlyList<(int lane, int index, TSLaneConnector c)> cons)
    {
        var met = new bool[cons.Count, cons.Count];
        var lists = new List<TSConnectorOtherPoints>?[cons.Count][];
        var boxes = new GroundRect[cons.Count];
        for (int x = 0; x < cons.Count; x++)
        {
            lists[x] = new List<TSConnectorOtherPoints>?[cons[x].c.points.Length];
            boxes[x] = LaneGeometry.Box(cons[x].c.points);
        }
        var hit = Array.Empty<bool>();
        for (int x = 0; x < cons.Count; x++)
            for (int y = x + 1; y < cons.Count; y++)
            {
                var (la, ia, ca) = cons[x];
                var (lb, ib, cb) = cons[y];
                if (la == lb || !LaneGeometry.Near(boxes[x], boxes[y])) continue;
                int na = ca.points.Length, nb = cb.points.Length;
                if (hit.Length < na * nb) hit = new bool[na * nb];
                else Array.Clear(hit, 0, na * nb);
                for (int p = 0; p + 1 < na; p++)
                {
                    Vector3 a0 = ca.points[p].point, a1 = ca.points[p + 1].point;
                    if (!LaneGeometry.Near(LaneGeometry.Box(a0, a1), boxes[y])) continue;
                    for (int q = 0; q + 1 < nb; q++)
                    {
                        if (LaneGeometry.SegmentDistance(a0, a1, cb.points[q].point, cb.points[q + 1].point) >= LaneGeometry.PathClearance) continue;
                        hit[p * nb + q] = hit[p * nb + q + 1] = hit[(p + 1) * nb + q] = hit[(p + 1) * nb + q + 1] = true;
                        met[x, y] = met[y, x] = true;
                    }
                }
                if (!met[x, y]) continue;
                for (int u = 0; u < na; u++)
                    for (int v = 0; v < nb; v++)
                    {
                        if (!hit[u * nb + v]) continue;
                        (lists[x][u] ??= []).Add(new TSConnectorOtherPoints { lane = lb, connector = ib, pointIndex = v });
                        (lists[y][v] ??= []).Add(new TSConnectorOtherPoints { lane = la, connector = ia, pointIndex = u });
                    }
            }
        for (int x = 0; x < cons.Count; x++)
            for (int p = 0; p < lists[x].Length; p++)
                if (lists[x][p] is { } l) cons[x].c.points[p].otherConnectorsPoints = l.ToArray();
        return met;
    }
}
