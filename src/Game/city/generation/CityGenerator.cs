using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Builds the city's data from a seed and the layout settings: the same inputs give the same city.
/// </summary>
public static class CityGenerator
{
    public const string ConfigPath = "city/city";

    /// <summary>The settings of assets/city/city.json, or the defaults (with a report) when it is missing or unreadable.</summary>
    public static CityConfig LoadConfig()
    {
        var text = Resources.LoadText(ConfigPath);
        var cfg = Json.FromJson<CityConfig>(text);
        if (cfg is null)
        {
            EditorDebugError.AnyError(typeof(CityGenerator), "city settings missing or unreadable; using defaults", false);
            return new CityConfig();
        }
        return Sanitize(cfg);
    }

    /// <summary>Keeps every setting in a range the generator can build.</summary>
    public static CityConfig Sanitize(CityConfig c)
    {
        c.BlocksX = Math.Clamp(c.BlocksX, 2, 24);
        c.BlocksZ = Math.Clamp(c.BlocksZ, 2, 24);
        c.LaneWidth = Math.Clamp(c.LaneWidth, 2.5f, 5f);
        c.PavementWidth = Math.Clamp(c.PavementWidth, 2.5f, 8f);
        c.Pitch = Math.Clamp(c.Pitch, 90f, 300f);
        c.OneWayShare = Math.Clamp(c.OneWayShare, 0f, 1f);
        c.RemovedSegments = Math.Clamp(c.RemovedSegments, 0, 40);
        c.Parks = Math.Clamp(c.Parks, 0, c.BlocksX * c.BlocksZ / 4);
        c.TerrainCell = Math.Clamp(c.TerrainCell, 4f, 64f);
        c.TerrainMargin = Math.Clamp(c.TerrainMargin, 0f, 2000f);
        c.DistrictNames = c.DistrictNames is { Length: >= 4 } ? c.DistrictNames : ["Old Town", "Docks", "Heights", "Market"];
        return c;
    }

    public static CityData Generate(CityConfig config) => new CityBuild(Sanitize(config)).Run();

    public static CityData Generate(int seed)
    {
        var c = LoadConfig();
        c.Seed = seed;
        return Generate(c);
    }
}

internal sealed class CityBuild
{
    private const float StopMargin = 3f;
    private const float WalkerInset = 1.4f;
    private static readonly Vector3[] ArmDir = [Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitX];

    private readonly CityConfig cfg;
    private readonly CityRandom rng;
    private readonly CityData d = new();
    private readonly List<LaneMeta> meta = [];
    private readonly List<TSLaneInfo> lanes = [];
    private RoadLine[] cols = [], rows = [];
    private float G => cfg.GroundHeight;

    private sealed class LaneMeta
    {
        public int Segment, K, N;
        public bool TwoWay;
        public Vector3 Dir;
        public int StartJunction, StartArm, EndJunction, EndArm;
        public float Offset; // along the right of the travel direction, from the line's centre
    }

    public CityBuild(CityConfig cfg)
    {
        this.cfg = cfg;
        rng = new CityRandom(cfg.Seed);
        d.Config = cfg;
    }

    public CityData Run()
    {
        MakeLines();
        MakeJunctionsAndSegments();
        MakeLanes();
        MakeConnectors();
        d.Lanes = lanes.ToArray();
        MakeLights();
        MakeBlocks();
        MakeBuildingsAndSites();
        MakeParking();
        MakeFurniture();
        MakeWalkerLanes();
        MakePoints();
        MakeTerrain();
        return d;
    }

    // ---------------- roads ----------------

    private void MakeLines()
    {
        cols = new RoadLine[cfg.BlocksX + 1];
        rows = new RoadLine[cfg.BlocksZ + 1];
        MakeAxis(cols, true, cfg.OriginX);
        MakeAxis(rows, false, cfg.OriginZ);
        d.Lines.AddRange(cols);
        d.Lines.AddRange(rows);
        float m = 30f;
        d.Bounds = new GroundRect(cols[0].Coord - m, rows[0].Coord - m, cols[^1].Coord + m, rows[^1].Coord + m);
    }

    private void MakeAxis(RoadLine[] lines, bool alongZ, float origin)
    {
        int lastOneWayDir = rng.Chance(0.5f) ? 1 : -1;
        for (int i = 0; i < lines.Length; i++)
        {
            var l = new RoadLine { AlongZ = alongZ, Index = i, Coord = origin + i * cfg.Pitch };
            bool boundary = i == 0 || i == lines.Length - 1;
            if (!boundary && rng.Chance(cfg.OneWayShare))
            {
                l.Kind = RoadKind.OneWay;
                lastOneWayDir = -lastOneWayDir;
                int n = rng.Chance(0.5f) ? 2 : 3;
                if (lastOneWayDir > 0) l.LanesPositive = n; else l.LanesNegative = n;
            }
            else
            {
                l.Kind = RoadKind.TwoWay;
                int n = boundary || rng.Chance(0.6f) ? 1 : 2;
                l.LanesPositive = l.LanesNegative = n;
            }
            l.Width = (l.LanesPositive + l.LanesNegative) * cfg.LaneWidth;
            lines[i] = l;
        }
    }

    private int JunctionId(int i, int j) => j * (cfg.BlocksX + 1) + i;

    private void MakeJunctionsAndSegments()
    {
        for (int j = 0; j <= cfg.BlocksZ; j++)
            for (int i = 0; i <= cfg.BlocksX; i++)
            {
                var p = new Vector3(cols[i].Coord, G, rows[j].Coord);
                d.Junctions.Add(new Junction
                {
                    Id = JunctionId(i, j), I = i, J = j, Position = p,
                    Surface = GroundRect.Around(p.X, p.Z, cols[i].Width, rows[j].Width),
                });
            }
        var candidates = new List<RoadSegment>();
        for (int j = 0; j <= cfg.BlocksZ; j++)
            for (int i = 0; i < cfg.BlocksX; i++)
                candidates.Add(new RoadSegment
                {
                    Line = rows[j], FromJunction = JunctionId(i, j), ToJunction = JunctionId(i + 1, j),
                    Surface = new GroundRect(cols[i].Coord + cols[i].HalfWidth, rows[j].Coord - rows[j].HalfWidth,
                        cols[i + 1].Coord - cols[i + 1].HalfWidth, rows[j].Coord + rows[j].HalfWidth),
                });
        for (int i = 0; i <= cfg.BlocksX; i++)
            for (int j = 0; j < cfg.BlocksZ; j++)
                candidates.Add(new RoadSegment
                {
                    Line = cols[i], FromJunction = JunctionId(i, j), ToJunction = JunctionId(i, j + 1),
                    Surface = new GroundRect(cols[i].Coord - cols[i].HalfWidth, rows[j].Coord + rows[j].HalfWidth,
                        cols[i].Coord + cols[i].HalfWidth, rows[j + 1].Coord - rows[j + 1].HalfWidth),
                });

        var arms = new int[d.Junctions.Count];
        foreach (var s in candidates) { arms[s.FromJunction]++; arms[s.ToJunction]++; }
        var removed = new HashSet<RoadSegment>();
        var order = candidates.Where(s => s.Line.Index > 0 && s.Line.Index < (s.Line.AlongZ ? cfg.BlocksX : cfg.BlocksZ)).ToList();
        rng.Shuffle(order);
        foreach (var s in order)
        {
            if (removed.Count >= cfg.RemovedSegments) break;
            if (arms[s.FromJunction] < 4 || arms[s.ToJunction] < 4) continue;
            if (SpotNear(s.Surface, 40f)) continue;
            removed.Add(s);
            if (!Connected(candidates, removed)) { removed.Remove(s); continue; }
            arms[s.FromJunction]--; arms[s.ToJunction]--;
        }
        foreach (var s in candidates)
        {
            if (removed.Contains(s)) { d.Plazas.Add(s.Surface); continue; }
            s.Id = d.Segments.Count;
            d.Segments.Add(s);
            var a = d.Junctions[s.FromJunction];
            var b = d.Junctions[s.ToJunction];
            if (s.Line.AlongZ) { a.Arms[0] = s.Id; b.Arms[2] = s.Id; }
            else { a.Arms[1] = s.Id; b.Arms[3] = s.Id; }
        }
        foreach (var j in d.Junctions)
        {
            bool inner = j.I > 0 && j.I < cfg.BlocksX && j.J > 0 && j.J < cfg.BlocksZ;
            if (j.ArmCount == 4) j.HasLights = inner;
            else if (j.ArmCount == 3)
                for (int a = 0; a < 4; a++)
                    if (j.Arms[a] < 0) j.StopArm = (a + 2) % 4;
        }
    }

    private bool SpotNear(GroundRect r, float margin)
    {
        var p = cfg.ReplacementCarSpot;
        return r.Inset(-margin).Contains(p.X, p.Z);
    }

    private bool Connected(List<RoadSegment> all, HashSet<RoadSegment> removed)
    {
        var adj = new List<int>[d.Junctions.Count];
        for (int i = 0; i < adj.Length; i++) adj[i] = [];
        foreach (var s in all)
        {
            if (removed.Contains(s)) continue;
            adj[s.FromJunction].Add(s.ToJunction);
            adj[s.ToJunction].Add(s.FromJunction);
        }
        var seen = new bool[adj.Length];
        var q = new Queue<int>();
        q.Enqueue(0);
        seen[0] = true;
        int count = 1;
        while (q.Count > 0)
            foreach (var n in adj[q.Dequeue()])
                if (!seen[n]) { seen[n] = true; count++; q.Enqueue(n); }
        return count == adj.Length;
    }

    private static Vector3 RightOf(Vector3 dir) => new(dir.Z, 0, -dir.X);

    private void MakeLanes()
    {
        foreach (var s in d.Segments)
        {
            var line = s.Line;
            var a = d.Junctions[s.FromJunction];
            var b = d.Junctions[s.ToJunction];
            var axis = line.AlongZ ? Vector3.UnitZ : Vector3.UnitX;
            float aAlong = line.AlongZ ? a.Position.Z : a.Position.X;
            float bAlong = line.AlongZ ? b.Position.Z : b.Position.X;
            float aCross = (line.AlongZ ? rows[a.J] : cols[a.I]).HalfWidth;
            float bCross = (line.AlongZ ? rows[b.J] : cols[b.I]).HalfWidth;
            float start = aAlong + aCross + StopMargin, end = bAlong - bCross - StopMargin;
            int firstOfSegment = lanes.Count;
            foreach (int dir in new[] { 1, -1 })
            {
                int n = dir > 0 ? line.LanesPositive : line.LanesNegative;
                var t = axis * dir;
                var right = RightOf(t);
                for (int k = 0; k < n; k++)
                {
                    float off = line.Kind == RoadKind.TwoWay ? cfg.LaneWidth * (k + 0.5f) : -line.HalfWidth + cfg.LaneWidth * (k + 0.5f);
                    var centre = line.AlongZ ? new Vector3(line.Coord, G, 0) : new Vector3(0, G, line.Coord);
                    Vector3 At(float along) => (line.AlongZ ? centre with { Z = along } : centre with { X = along }) + right * off;
                    var p0 = At(dir > 0 ? start : end);
                    var p1 = At(dir > 0 ? end : start);
                    var lane = new TSLaneInfo
                    {
                        conectorA = p0, conectorB = p1, laneWidth = cfg.LaneWidth,
                        maxSpeed = line.Kind == RoadKind.TwoWay && n == 1 ? 50f : 60f,
                        points = Sample([p0, p1], 4f),
                    };
                    Finish(lane.points, out lane.totalDistance);
                    lane.CountPoints = lane.points.Length;
                    s.Lanes.Add(lanes.Count);
                    lanes.Add(lane);
                    meta.Add(new LaneMeta
                    {
                        Segment = s.Id, K = k, N = n, TwoWay = line.Kind == RoadKind.TwoWay, Dir = t, Offset = off,
                        StartJunction = dir > 0 ? a.Id : b.Id, StartArm = line.AlongZ ? (dir > 0 ? 0 : 2) : (dir > 0 ? 1 : 3),
                        EndJunction = dir > 0 ? b.Id : a.Id, EndArm = line.AlongZ ? (dir > 0 ? 2 : 0) : (dir > 0 ? 3 : 1),
                    });
                }
            }
            // Side links: same direction by k, and the two innermost lanes of a two-way road face each other.
            for (int li = firstOfSegment; li < lanes.Count; li++)
            {
                var m = meta[li];
                int Same(int k) => s.Lanes.First(x => meta[x].Dir == m.Dir && meta[x].K == k);
                if (m.K > 0) lanes[li].laneLinkLeft = Same(m.K - 1);
                else if (m.TwoWay) lanes[li].laneLinkLeft = s.Lanes.First(x => meta[x].Dir != m.Dir && meta[x].K == 0);
                if (m.K < m.N - 1) lanes[li].laneLinkRight = Same(m.K + 1);
            }
            foreach (var li in s.Lanes)
            {
                var lane = lanes[li];
                for (int p = 0; p < lane.points.Length; p++)
                {
                    if (lane.laneLinkLeft >= 0) lane.points[p].leftParalelLaneIndex = Parallel(li, lane.laneLinkLeft, p);
                    if (lane.laneLinkRight >= 0) lane.points[p].rightParalelLaneIndex = Parallel(li, lane.laneLinkRight, p);
                }
            }
        }
    }

    private int Parallel(int from, int to, int p)
    {
        int n = lanes[to].points.Length;
        return meta[from].Dir == meta[to].Dir ? Math.Min(p, n - 1) : Math.Clamp(n - 1 - p, 0, n - 1);
    }

    /// <summary>Points along a polyline, evenly spaced no farther apart than the step.</summary>
    private static TSPoints[] Sample(IReadOnlyList<Vector3> poly, float step)
    {
        var cum = new float[poly.Count];
        for (int i = 1; i < poly.Count; i++) cum[i] = cum[i - 1] + Vector3.Distance(poly[i - 1], poly[i]);
        float total = cum[^1];
        int segs = Math.Max(1, (int)MathF.Ceiling(total / step - 1e-4f));
        var pts = new TSPoints[segs + 1];
        int at = 0;
        for (int i = 0; i <= segs; i++)
        {
            float s = total * i / segs;
            while (at < poly.Count - 2 && cum[at + 1] < s) at++;
            float len = cum[at + 1] - cum[at];
            float t = len > 0 ? (s - cum[at]) / len : 0;
            pts[i] = new TSPoints { point = Vector3.Lerp(poly[at], poly[at + 1], Math.Clamp(t, 0, 1)) };
        }
        return pts;
    }

    private static void Finish(TSPoints[] pts, out float total)
    {
        total = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            pts[i].distanceToNextPoint = i + 1 < pts.Length ? Vector3.Distance(pts[i].point, pts[i + 1].point) : 0f;
            total += pts[i].distanceToNextPoint;
        }
    }

    // ---------------- junctions ----------------

    private void MakeConnectors()
    {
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
                var c = MakeConnector(from, to, dir);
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
    }

    private TSLaneConnector MakeConnector(int from, int to, TSLaneConnector.Direction dir)
    {
        var p0 = lanes[from].points[^1].point;
        var p1 = lanes[to].points[0].point;
        var d0 = meta[from].Dir;
        var d1 = meta[to].Dir;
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
        c.points = Sample(poly, 4f);
        Finish(c.points, out c.totalDistance);
        if (!float.IsPositiveInfinity(radius))
        {
            // Side grip of about 3 m/s² in the bend.
            float limit = MathF.Max(10f, MathF.Sqrt(3f * radius) * 3.6f);
            for (int i = 1; i < c.points.Length - 1; i++) c.points[i].maxSpeedLimit = limit;
        }
        return c;
    }

    private void Crossings(List<(int lane, TSLaneConnector c)> made, List<TSLaneConnector>[] perLane)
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

    private void MakeLights()
    {
        foreach (var j in d.Junctions)
        {
            if (!j.HasLights) continue;
            int order = 0;
            for (int a = 0; a < 4; a++)
            {
                var ins = Enumerable.Range(0, lanes.Count).Where(i => meta[i].EndJunction == j.Id && meta[i].EndArm == a).ToList();
                if (ins.Count == 0) continue;
                var seg = d.Segments[j.Arms[a]];
                var t = -ArmDir[a];
                var right = RightOf(t);
                var stop = lanes[ins[0]].points[^1].point;
                var lineCentre = seg.Line.AlongZ ? stop with { X = seg.Line.Coord } : stop with { Z = seg.Line.Coord };
                var place = new TrafficLightPlace
                {
                    Junction = j.Id, Order = order++,
                    Position = lineCentre + right * (seg.Line.HalfWidth + 0.8f) - t * 1f,
                    Yaw = MathF.Atan2(-t.X, -t.Z) * 180f / MathF.PI,
                };
                foreach (var li in ins)
                    for (int c = 0; c < lanes[li].connectors.Length; c++)
                        place.StopPoints.Add(new TSPointReference { lane = li, connector = c, point = 0, isConnector = 0 });
                d.TrafficLights.Add(place);
            }
        }
    }

    // ---------------- blocks ----------------

    private void MakeBlocks()
    {
        float pave = cfg.PavementWidth;
        for (int j = 0; j < cfg.BlocksZ; j++)
            for (int i = 0; i < cfg.BlocksX; i++)
            {
                var outer = new GroundRect(cols[i].Coord + cols[i].HalfWidth, rows[j].Coord + rows[j].HalfWidth,
                    cols[i + 1].Coord - cols[i + 1].HalfWidth, rows[j + 1].Coord - rows[j + 1].HalfWidth);
                var b = new CityBlock
                {
                    Id = d.Blocks.Count, I = i, J = j, Outer = outer, Interior = outer.Inset(pave),
                    District = (i >= cfg.BlocksX / 2 ? 1 : 0) + (j >= cfg.BlocksZ / 2 ? 2 : 0),
                };
                if (b.Interior.Contains(cfg.ReplacementCarSpot.X, cfg.ReplacementCarSpot.Z)) b.Kind = BlockKind.Parking;
                d.Blocks.Add(b);
                var inn = b.Interior;
                d.Pavements.Add(new GroundRect(outer.MinX, outer.MinZ, outer.MaxX, inn.MinZ));
                d.Pavements.Add(new GroundRect(outer.MinX, inn.MaxZ, outer.MaxX, outer.MaxZ));
                d.Pavements.Add(new GroundRect(outer.MinX, inn.MinZ, inn.MinX, inn.MaxZ));
                d.Pavements.Add(new GroundRect(inn.MaxX, inn.MinZ, outer.MaxX, inn.MaxZ));
            }
        if (!d.Blocks.Any(b => b.Kind == BlockKind.Parking))
            EditorDebugError.AnyError(typeof(CityGenerator), "the replacement car spot is not inside a block", false);
        var free = d.Blocks.Where(b => b.Kind == BlockKind.Buildings).ToList();
        rng.Shuffle(free);
        foreach (var b in free.Take(cfg.Parks)) b.Kind = BlockKind.Park;
        var c = d.Bounds.Center;
        string Name(int i) => cfg.DistrictNames[i];
        d.Districts.Add(new District { Id = 0, Name = Name(0), Area = new GroundRect(d.Bounds.MinX, d.Bounds.MinZ, SplitX, SplitZ) });
        d.Districts.Add(new District { Id = 1, Name = Name(1), Area = new GroundRect(SplitX, d.Bounds.MinZ, d.Bounds.MaxX, SplitZ) });
        d.Districts.Add(new District { Id = 2, Name = Name(2), Area = new GroundRect(d.Bounds.MinX, SplitZ, SplitX, d.Bounds.MaxZ) });
        d.Districts.Add(new District { Id = 3, Name = Name(3), Area = new GroundRect(SplitX, SplitZ, d.Bounds.MaxX, d.Bounds.MaxZ) });
    }

    private float SplitX => cols[cfg.BlocksX / 2].Coord;
    private float SplitZ => rows[cfg.BlocksZ / 2].Coord;

    private static readonly Vector4[][] Palettes =
    [
        [new(0.62f, 0.52f, 0.45f, 1), new(0.55f, 0.36f, 0.30f, 1), new(0.72f, 0.66f, 0.55f, 1), new(0.48f, 0.44f, 0.42f, 1)],
        [new(0.45f, 0.50f, 0.55f, 1), new(0.36f, 0.40f, 0.44f, 1), new(0.60f, 0.62f, 0.60f, 1), new(0.52f, 0.46f, 0.38f, 1)],
        [new(0.78f, 0.76f, 0.72f, 1), new(0.66f, 0.72f, 0.78f, 1), new(0.56f, 0.60f, 0.66f, 1), new(0.82f, 0.80f, 0.74f, 1)],
        [new(0.80f, 0.62f, 0.42f, 1), new(0.70f, 0.55f, 0.50f, 1), new(0.86f, 0.78f, 0.60f, 1), new(0.62f, 0.40f, 0.34f, 1)],
    ];

    private static readonly Dictionary<BuildingSiteKind, Vector4> SiteColors = new()
    {
        [BuildingSiteKind.CarShop] = new(0.20f, 0.45f, 0.75f, 1),
        [BuildingSiteKind.ClothesShop] = new(0.80f, 0.35f, 0.60f, 1),
        [BuildingSiteKind.WeaponShop] = new(0.35f, 0.38f, 0.30f, 1),
        [BuildingSiteKind.House] = new(0.90f, 0.85f, 0.70f, 1),
        [BuildingSiteKind.Garage] = new(0.55f, 0.55f, 0.58f, 1),
        [BuildingSiteKind.PaintShop] = new(0.95f, 0.60f, 0.10f, 1),
    };

    private void MakeBuildingsAndSites()
    {
        var kinds = new[] { BuildingSiteKind.CarShop, BuildingSiteKind.ClothesShop, BuildingSiteKind.WeaponShop, BuildingSiteKind.House, BuildingSiteKind.PaintShop };
        var centre = d.Bounds.Center;
        var candidates = d.Blocks.Where(b => b.Kind == BlockKind.Buildings)
            .OrderBy(b => Vector2.Distance(b.Interior.Center, centre) + rng.Range(0f, cfg.Pitch * 1.5f)).ToList();
        var siteOfBlock = new Dictionary<int, BuildingSiteKind>();
        for (int i = 0; i < kinds.Length && i < candidates.Count; i++) siteOfBlock[candidates[i].Id] = kinds[i];
        if (siteOfBlock.Count < kinds.Length) EditorDebugError.AnyError(typeof(CityGenerator), "not enough blocks for every building site", false);

        float maxR = Vector2.Distance(centre, new Vector2(d.Bounds.MinX, d.Bounds.MinZ));
        foreach (var b in d.Blocks)
        {
            if (b.Kind != BlockKind.Buildings) continue;
            var inn = b.Interior;
            float ds = rng.Range(14, 26), dn = rng.Range(14, 26), dw = rng.Range(14, 24), de = rng.Range(14, 24);
            int siteSide = siteOfBlock.ContainsKey(b.Id) ? rng.Range(0, 4) : -1;
            var palette = Palettes[b.District % Palettes.Length];
            float tall = 1f - Vector2.Distance(inn.Center, centre) / maxR;
            // Sides: 0 south, 1 east, 2 north, 3 west; each lot's front faces that side's road.
            for (int side = 0; side < 4; side++)
            {
                float a0, a1; // along the side
                switch (side)
                {
                    case 0: case 2: a0 = inn.MinX; a1 = inn.MaxX; break;
                    default: a0 = inn.MinZ + ds; a1 = inn.MaxZ - dn; break;
                }
                float depth = side switch { 0 => ds, 1 => de, 2 => dn, _ => dw };
                float len = a1 - a0;
                var widths = new List<float>();
                float rest = len;
                while (rest > 0.5f)
                {
                    float w = rest < 34 ? rest : rng.Range(12, 30);
                    if (rest - w < 12 && rest - w > 0) w = rest;
                    widths.Add(w);
                    rest -= w;
                }
                int siteLot = side == siteSide ? widths.IndexOf(widths.Max()) : -1;
                float at = a0;
                for (int li = 0; li < widths.Count; li++)
                {
                    float w = widths[li];
                    var lot = LotRect(inn, side, at, at + w, depth);
                    at += w;
                    if (li == siteLot && w >= 16)
                    {
                        MakeSite(b, side, lot, siteOfBlock[b.Id]);
                        continue;
                    }
                    float gap = rng.Range(0.3f, 1.5f);
                    float setback = rng.Range(0f, 1.5f);
                    var fp = Shrink(lot, side, gap, setback);
                    d.Buildings.Add(new Building
                    {
                        Id = d.Buildings.Count, Block = b.Id, Footprint = fp,
                        Height = 7f + rng.Range(0f, 1f) * (8f + 52f * tall * tall) + (rng.Chance(0.1f) ? 20f * tall : 0f),
                        Color = (palette[rng.Range(0, palette.Length)] * (0.92f + 0.08f * rng.Range(0, 3))) with { W = 1 },
                    });
                }
            }
        }
    }

    /// <summary>A lot on one side of a block: along [a0, a1], reaching depth into the block from that side's edge.</summary>
    private static GroundRect LotRect(GroundRect inn, int side, float a0, float a1, float depth) => side switch
    {
        0 => new GroundRect(a0, inn.MinZ, a1, inn.MinZ + depth),
        2 => new GroundRect(a0, inn.MaxZ - depth, a1, inn.MaxZ),
        1 => new GroundRect(inn.MaxX - depth, a0, inn.MaxX, a1),
        _ => new GroundRect(inn.MinX, a0, inn.MinX + depth, a1),
    };

    /// <summary>The lot made smaller: gap on its two flanks and the back, setback at the front.</summary>
    private static GroundRect Shrink(GroundRect lot, int side, float gap, float front) => side switch
    {
        0 => new GroundRect(lot.MinX + gap, lot.MinZ + front, lot.MaxX - gap, lot.MaxZ - gap),
        2 => new GroundRect(lot.MinX + gap, lot.MinZ + gap, lot.MaxX - gap, lot.MaxZ - front),
        1 => new GroundRect(lot.MinX + gap, lot.MinZ + gap, lot.MaxX - front, lot.MaxZ - gap),
        _ => new GroundRect(lot.MinX + front, lot.MinZ + gap, lot.MaxX - gap, lot.MaxZ - gap),
    };

    private static readonly Vector3[] SideOut = [-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitX];

    private void MakeSite(CityBlock b, int side, GroundRect lot, BuildingSiteKind kind)
    {
        bool cars = kind is BuildingSiteKind.CarShop or BuildingSiteKind.House or BuildingSiteKind.PaintShop;
        float forecourt = cars ? 8f : 2.5f;
        var outDir = SideOut[side];
        float yaw = MathF.Atan2(outDir.X, outDir.Z) * 180f / MathF.PI;
        var fp = Shrink(lot, side, 0.8f, forecourt);
        var lc = lot.Center;
        // The lot's front edge, on the pavement side.
        var front = new Vector3(lc.X, G, lc.Y) + outDir * (side is 0 or 2 ? lot.Depth * 0.5f : lot.Width * 0.5f);
        var entrance = front + outDir * WalkerInset;
        entrance.Y = G + cfg.PavementHeight;
        GroundRect fc = side switch
        {
            0 => new GroundRect(lot.MinX, lot.MinZ, lot.MaxX, fp.MinZ),
            2 => new GroundRect(lot.MinX, fp.MaxZ, lot.MaxX, lot.MaxZ),
            1 => new GroundRect(fp.MaxX, lot.MinZ, lot.MaxX, lot.MaxZ),
            _ => new GroundRect(lot.MinX, lot.MinZ, fp.MinX, lot.MaxZ),
        };
        if (kind == BuildingSiteKind.House)
        {
            // The house takes the lot's first part, its garage the rest, the garage door on the forecourt.
            bool alongX = side is 0 or 2;
            float split = alongX ? fp.MinX + fp.Width * 0.55f : fp.MinZ + fp.Depth * 0.55f;
            var house = alongX ? fp with { MaxX = split - 0.5f } : fp with { MaxZ = split - 0.5f };
            var garage = alongX ? fp with { MinX = split + 0.5f } : fp with { MinZ = split + 0.5f };
            int hid = AddSiteBuilding(b, house, 9f, BuildingSiteKind.House);
            int gid = AddSiteBuilding(b, garage, 4.5f, BuildingSiteKind.Garage);
            var gc = garage.Center;
            var gFront = FrontPoint(gc, garage, side, outDir) + outDir * 4f;
            d.Sites.Add(new BuildingSite { Kind = BuildingSiteKind.House, Building = hid, Entrance = entrance, Yaw = yaw, DriveIn = gFront, Forecourt = fc });
            d.Sites.Add(new BuildingSite { Kind = BuildingSiteKind.Garage, Building = gid, Entrance = entrance, Yaw = yaw, DriveIn = gFront, Forecourt = fc });
            return;
        }
        int id = AddSiteBuilding(b, fp, kind == BuildingSiteKind.CarShop ? 7f : kind == BuildingSiteKind.PaintShop ? 6f : 10f, kind);
        var drive = cars ? FrontPoint(fp.Center, fp, side, outDir) + outDir * 4f : entrance;
        d.Sites.Add(new BuildingSite { Kind = kind, Building = id, Entrance = entrance, Yaw = yaw, DriveIn = drive, Forecourt = fc });
    }

    private Vector3 FrontPoint(Vector2 c, GroundRect r, int side, Vector3 outDir) =>
        new Vector3(c.X, G, c.Y) + outDir * (side is 0 or 2 ? r.Depth * 0.5f : r.Width * 0.5f);

    private int AddSiteBuilding(CityBlock b, GroundRect fp, float height, BuildingSiteKind kind)
    {
        d.Buildings.Add(new Building { Id = d.Buildings.Count, Block = b.Id, Footprint = fp, Height = height, Color = SiteColors[kind], Site = kind });
        return d.Buildings.Count - 1;
    }

    private void MakeParking()
    {
        var block = d.Blocks.FirstOrDefault(b => b.Kind == BlockKind.Parking);
        if (block is null) return;
        var s = cfg.ReplacementCarSpot;
        var area = block.Interior.Inset(3f);
        const float spotW = 3f, rowGap = 14f, pair = 5.5f;
        for (float z0 = s.Z - MathF.Floor((s.Z - area.MinZ) / rowGap) * rowGap; z0 <= area.MaxZ; z0 += rowGap)
            foreach (var z in new[] { z0, z0 + pair })
            {
                if (z < area.MinZ + 2.5f || z > area.MaxZ - 2.5f) continue;
                for (float x = s.X - MathF.Floor((s.X - area.MinX - 1.5f) / spotW) * spotW; x <= area.MaxX - 1.5f; x += spotW)
                {
                    bool fixedSpot = MathF.Abs(x - s.X) < 0.01f && MathF.Abs(z - s.Z) < 0.01f;
                    var spot = new ParkingSpot
                    {
                        Position = fixedSpot ? s : new Vector3(x, G + 1f, z),
                        Yaw = z == z0 ? 180f : 0f,
                        Free = fixedSpot || rng.Chance(0.7f),
                    };
                    d.ParkingSpots.Add(spot);
                    if (fixedSpot) d.ReplacementCarSpot = spot;
                }
            }
        if (d.ReplacementCarSpot is null)
        {
            var spot = new ParkingSpot { Position = s, Free = true };
            d.ParkingSpots.Add(spot);
            d.ReplacementCarSpot = spot;
        }
    }

    // ---------------- furniture ----------------

    private bool FreeOfSites(Vector3 p, float r) =>
        !d.Sites.Any(s => s.Forecourt.Inset(-r).Contains(p.X, p.Z) || FrontOf(s).Inset(-r).Contains(p.X, p.Z));

    /// <summary>The pavement strip in front of a site, where cars cross to its forecourt.</summary>
    private GroundRect FrontOf(BuildingSite s)
    {
        var fc = s.Forecourt.Inset(-cfg.PavementWidth);
        var o = d.Blocks[d.Buildings[s.Building].Block].Outer;
        return new GroundRect(MathF.Max(o.MinX, fc.MinX), MathF.Max(o.MinZ, fc.MinZ), MathF.Min(o.MaxX, fc.MaxX), MathF.Min(o.MaxZ, fc.MaxZ));
    }

    private void AddFurniture(FurnitureKind kind, Vector3 p, float yaw)
    {
        var size = kind switch
        {
            FurnitureKind.StreetLamp => new Vector3(0.3f, 6f, 0.3f),
            FurnitureKind.Tree => new Vector3(0.5f, 6f, 0.5f),
            FurnitureKind.Bench => new Vector3(1.8f, 0.9f, 0.6f),
            FurnitureKind.Bin => new Vector3(0.5f, 0.9f, 0.5f),
            FurnitureKind.Hydrant => new Vector3(0.35f, 0.8f, 0.35f),
            FurnitureKind.TrafficLightPole => new Vector3(0.3f, 4.5f, 0.3f),
            FurnitureKind.BusStop => new Vector3(3.5f, 2.6f, 1.2f),
            _ => new Vector3(4f, 1.2f, 4f),
        };
        d.Furniture.Add(new Furniture { Kind = kind, Position = p, Yaw = yaw, Size = size });
    }

    private void MakeFurniture()
    {
        float y = G + cfg.PavementHeight;
        foreach (var b in d.Blocks)
        {
            var o = b.Outer;
            for (int side = 0; side < 4; side++)
            {
                var outDir = SideOut[side];
                float yaw = MathF.Atan2(outDir.X, outDir.Z) * 180f / MathF.PI;
                bool alongX = side is 0 or 2;
                float a0 = alongX ? o.MinX : o.MinZ, a1 = alongX ? o.MaxX : o.MaxZ;
                float edge = side switch { 0 => o.MinZ, 1 => o.MaxX, 2 => o.MaxZ, _ => o.MinX };
                Vector3 At(float along, float fromEdge)
                {
                    float cross = edge - (side is 0 ? -fromEdge : side is 2 ? fromEdge : side is 1 ? fromEdge : -fromEdge);
                    return alongX ? new Vector3(along, y, cross) : new Vector3(cross, y, along);
                }
                int n = 0;
                for (float a = a0 + 10f; a <= a1 - 10f; a += 12f, n++)
                {
                    var lamp = At(a, 0.7f);
                    if (!FreeOfSites(lamp, 1f)) continue;
                    if (n % 2 == 0) AddFurniture(FurnitureKind.StreetLamp, lamp, yaw + 180f);
                    else if (b.Kind != BlockKind.Parking) AddFurniture(FurnitureKind.Tree, At(a, 1.2f), 0);
                    if (rng.Chance(0.12f)) AddFurniture(rng.Chance(0.5f) ? FurnitureKind.Bench : FurnitureKind.Bin, At(a + 3f, cfg.PavementWidth - 0.5f), yaw);
                    else if (rng.Chance(0.05f)) AddFurniture(FurnitureKind.Hydrant, At(a + 2f, 0.6f), 0);
                }
                if (b.Kind == BlockKind.Buildings && rng.Chance(0.12f))
                {
                    var stop = At((a0 + a1) * 0.5f + 6f, 0.9f);
                    if (FreeOfSites(stop, 2f)) AddFurniture(FurnitureKind.BusStop, stop, yaw + 180f);
                }
            }
            if (b.Kind == BlockKind.Park)
            {
                var inn = b.Interior.Inset(4f);
                var c = inn.Center;
                AddFurniture(FurnitureKind.Fountain, new Vector3(c.X, G, c.Y), 0);
                for (float x = inn.MinX; x <= inn.MaxX; x += 11f)
                    for (float z = inn.MinZ; z <= inn.MaxZ; z += 11f)
                    {
                        var p = new Vector3(x + rng.Range(-3f, 3f), G, z + rng.Range(-3f, 3f));
                        if (Vector2.Distance(new Vector2(p.X, p.Z), c) < 10f) continue;
                        if (MathF.Abs(p.X - c.X) < 3f || MathF.Abs(p.Z - c.Y) < 3f) AddFurniture(FurnitureKind.Bench, p, rng.Range(0, 4) * 90f);
                        else if (rng.Chance(0.75f)) AddFurniture(FurnitureKind.Tree, p, 0);
                    }
            }
        }
        foreach (var p in d.Plazas)
        {
            bool alongX = p.Width > p.Depth;
            var c = p.Center;
            for (float a = (alongX ? p.MinX : p.MinZ) + 8f; a <= (alongX ? p.MaxX : p.MaxZ) - 8f; a += 10f)
            {
                var pos = alongX ? new Vector3(a, G + cfg.PavementHeight, c.Y) : new Vector3(c.X, G + cfg.PavementHeight, a);
                AddFurniture(rng.Chance(0.7f) ? FurnitureKind.Tree : FurnitureKind.Bench, pos, alongX ? 0 : 90);
            }
        }
        foreach (var l in d.TrafficLights) AddFurniture(FurnitureKind.TrafficLightPole, l.Position with { Y = y }, l.Yaw);
    }

    // ---------------- walkers ----------------

    private void MakeWalkerLanes()
    {
        var list = new List<LaneController>();
        float y = G + cfg.PavementHeight;
        Vector3 Corner(CityBlock b, int c)
        {
            var r = b.Interior.Inset(-WalkerInset);
            return c switch
            {
                0 => new Vector3(r.MinX, y, r.MinZ),
                1 => new Vector3(r.MaxX, y, r.MinZ),
                2 => new Vector3(r.MaxX, y, r.MaxZ),
                _ => new Vector3(r.MinX, y, r.MaxZ),
            };
        }
        foreach (var b in d.Blocks)
            for (int side = 0; side < 4; side++)
                list.Add(new LaneController { ID = list.Count, points = Walk(Corner(b, side), Corner(b, (side + 1) % 4), 5f) });
        var links = new List<(int lane, bool fromEnd, int target, int point)>();
        var lit = new HashSet<int>(); // crossings at junctions with lights
        int SideLane(CityBlock b, int side) => b.Id * 4 + side;
        // Round each block: from a side's end to the next side's start, from its start back along the previous side.
        foreach (var b in d.Blocks)
            for (int s = 0; s < 4; s++)
            {
                links.Add((SideLane(b, s), true, SideLane(b, (s + 1) % 4), 0));
                var prev = SideLane(b, (s + 3) % 4);
                links.Add((SideLane(b, s), false, prev, list[prev].points.Length - 1));
            }
        CityBlock? BlockAt(int i, int j) => i >= 0 && j >= 0 && i < cfg.BlocksX && j < cfg.BlocksZ ? d.Blocks[j * cfg.BlocksX + i] : null;
        foreach (var jn in d.Junctions)
        {
            int i = jn.I, j = jn.J;
            var pairs = new (CityBlock? a, int ca, CityBlock? b, int cb)[]
            {
                (BlockAt(i - 1, j), 1, BlockAt(i, j), 0),         // across the north arm
                (BlockAt(i, j), 0, BlockAt(i, j - 1), 3),         // across the east arm
                (BlockAt(i, j - 1), 3, BlockAt(i - 1, j - 1), 2), // across the south arm
                (BlockAt(i - 1, j - 1), 2, BlockAt(i - 1, j), 1), // across the west arm
            };
            foreach (var (ba, ca, bb, cb) in pairs)
            {
                if (ba is null || bb is null) continue;
                int id = list.Count;
                var lane = new LaneController { ID = id, points = Walk(Corner(ba, ca), Corner(bb, cb), 4f) };
                list.Add(lane);
                if (jn.HasLights) lit.Add(id);
                int last = lane.points.Length - 1;
                foreach (var (blk, corner, end) in new[] { (ba, ca, false), (bb, cb, true) })
                {
                    int ending = SideLane(blk, (corner + 3) % 4), starting = SideLane(blk, corner);
                    links.Add((id, end, ending, list[ending].points.Length - 1));
                    links.Add((id, end, starting, 0));
                    links.Add((ending, true, id, end ? last : 0));
                    links.Add((starting, false, id, end ? last : 0));
                }
            }
        }
        foreach (var g in links.GroupBy(l => (l.lane, l.fromEnd)))
        {
            var arr = g.Select(l => new LaneController.LaneToLane
            {
                NumTargetLane = (short)l.target, NumTargetPoint = (short)l.point,
                rule = lit.Contains(l.target) ? Rule.TraffLight : Rule.No,
            }).ToArray();
            if (g.Key.fromEnd) list[g.Key.lane].lanesFromEnd = arr; else list[g.Key.lane].lanesFromStart = arr;
        }
        foreach (var l in list) l.CountPoints = (short)l.points.Length;
        d.WalkerLanes = list.ToArray();
    }

    private static Vector3[] Walk(Vector3 a, Vector3 b, float step)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / step));
        var pts = new Vector3[n + 1];
        for (int i = 0; i <= n; i++) pts[i] = Vector3.Lerp(a, b, i / (float)n);
        return pts;
    }

    // ---------------- points ----------------

    private void MakePoints()
    {
        var sides = d.WalkerLanes.Take(d.Blocks.Count * 4).ToList();
        var blockOf = (LaneController l) => d.Blocks[l.ID / 4];
        CityPoint? PointOn(LaneController l, float t)
        {
            var p = l.points[Math.Clamp((int)(t * (l.points.Length - 1)), 0, l.points.Length - 1)];
            if (!FreeOfSites(p, 2f)) return null;
            if (d.Furniture.Any(f => Vector3.DistanceSquared(f.Position with { Y = p.Y }, p) < 1.5f * 1.5f)) return null;
            var b = blockOf(l);
            var c = b.Interior.Center;
            float yaw = MathF.Atan2(p.X - c.X, p.Z - c.Y) * 180f / MathF.PI;
            return new CityPoint(p, yaw, b.District);
        }
        List<CityPoint> Pick(IEnumerable<LaneController> pool, int count, float t0, float t1)
        {
            var res = new List<CityPoint>();
            var l = pool.ToList();
            rng.Shuffle(l);
            foreach (var lane in l)
            {
                if (res.Count >= count) break;
                var p = PointOn(lane, rng.Range(t0, t1));
                if (p is not null && res.All(r => Vector3.DistanceSquared(r.Position, p.Value.Position) > 400f)) res.Add(p.Value);
            }
            return res;
        }
        var building = sides.Where(l => blockOf(l).Kind == BlockKind.Buildings).ToList();
        d.QuestGivers = Pick(building.Where(l => Vector2.Distance(blockOf(l).Interior.Center, d.Bounds.Center) < cfg.Pitch * 2.5f), 2, 0.4f, 0.6f);
        if (d.QuestGivers.Count < 2) d.QuestGivers = Pick(building, 2, 0.4f, 0.6f);
        d.PoliceSpawns = Pick(sides, cfg.PoliceSpawnPoints, 0.25f, 0.75f);
        for (int di = 0; di < d.Districts.Count; di++)
            d.GangStarts.AddRange(Pick(building.Where(l => blockOf(l).District == di), cfg.GangStartPointsPerDistrict, 0.3f, 0.7f));
        d.PickupSpawns = Pick(sides, cfg.PickupSpawnPoints, 0.2f, 0.8f);
        foreach (var b in d.Blocks.Where(b => b.Kind == BlockKind.Park))
        {
            var c = b.Interior.Center;
            d.PickupSpawns.Add(new CityPoint(new Vector3(c.X + 7f, G, c.Y), 0, b.District));
        }
        d.QuestGivers = d.QuestGivers.Select(q => q with { Position = q.Position }).ToList();
    }

    // ---------------- terrain ----------------

    private void MakeTerrain()
    {
        var b = d.Bounds;
        float m = cfg.TerrainMargin, cell = cfg.TerrainCell;
        var t = d.Terrain;
        t.Cell = cell;
        t.MinX = b.MinX - m;
        t.MinZ = b.MinZ - m;
        t.CountX = (int)MathF.Ceiling((b.Width + 2 * m) / cell) + 1;
        t.CountZ = (int)MathF.Ceiling((b.Depth + 2 * m) / cell) + 1;
        t.Heights = new float[t.CountX * t.CountZ];
        var noise = new float[8 * 8];
        for (int i = 0; i < noise.Length; i++) noise[i] = rng.Next01();
        float Noise(float x, float z)
        {
            x = x / 180f; z = z / 180f;
            int ix = (int)MathF.Floor(x), iz = (int)MathF.Floor(z);
            float fx = x - ix, fz = z - iz;
            fx = fx * fx * (3 - 2 * fx); fz = fz * fz * (3 - 2 * fz);
            float N(int a, int c) => noise[(((a % 8) + 8) % 8) + (((c % 8) + 8) % 8) * 8];
            float a0 = N(ix, iz) + (N(ix + 1, iz) - N(ix, iz)) * fx;
            float a1 = N(ix, iz + 1) + (N(ix + 1, iz + 1) - N(ix, iz + 1)) * fx;
            return a0 + (a1 - a0) * fz;
        }
        for (int iz = 0; iz < t.CountZ; iz++)
            for (int ix = 0; ix < t.CountX; ix++)
            {
                float x = t.MinX + ix * cell, z = t.MinZ + iz * cell;
                float dx = MathF.Max(0, MathF.Max(b.MinX - x, x - b.MaxX));
                float dz = MathF.Max(0, MathF.Max(b.MinZ - z, z - b.MaxZ));
                float dist = MathF.Sqrt(dx * dx + dz * dz);
                float k = Math.Clamp((dist - 20f) / 180f, 0f, 1f);
                k = k * k * (3 - 2 * k);
                t.Heights[iz * t.CountX + ix] = G + k * cfg.HillHeight * (0.35f + Noise(x, z));
            }
    }
}
