using System.Numerics;

namespace Engine;

/// <summary>
/// A baked navigation mesh: a height grid of walkable cells merged into rectangles (the polygons),
/// with portals between touching rectangles. Paths are A* over the rectangles and a funnel over
/// the portals. One walkable layer: where ground overlaps (a bridge), the highest surface wins.
/// </summary>
public sealed class NavMeshData
{
    private readonly record struct Rect(int X0, int Z0, int X1, int Z1); // inclusive cells
    private readonly record struct Link(int To, Vector2 A, Vector2 B);  // portal in world XZ

    private readonly int width, depth;
    private readonly float cell;
    private readonly Vector2 origin;
    private readonly CellGrid<float> height;
    private readonly CellGrid<int> rectOf;      // cell → rectangle, -1 blocked
    private readonly Rect[] rects;
    private readonly Link[][] links;
    private readonly float stepHeight;

    // A* scratch (single-threaded, like everything in the engine)
    private float[] gScore = [];
    private int[] cameFrom = [];
    private int[] cameLink = [];
    private int[] visitStamp = [];
    private int[] closedStamp = [];
    private int stamp;
    private Vector2[] entry = [];
    private readonly PriorityQueue<int, float> open = new();

    /// <summary>Above 1 the search leans towards the goal: far fewer polygons opened on long paths, slightly longer routes.</summary>
    public float HeuristicWeight { get; set; } = 1.5f;

    /// <summary>The most cells a bake may use (memory); a larger area gets a coarser cell.</summary>
    private static readonly WorldStatic<double> maxCells = new(() => 16_000_000);
    internal static double MaxCells { get => maxCells.Value; set => maxCells.Value = value; }

    public int PolygonCount => rects.Length;
    /// <summary>Polygons the last search opened (for tuning).</summary>
    public int LastExpanded { get; private set; }
    public float CellSize => cell;
    public Vector3 Min => new(origin.X, 0f, origin.Y);
    public Vector3 Max => new(origin.X + width * cell, 0f, origin.Y + depth * cell);

    private NavMeshData(int width, int depth, float cell, Vector2 origin, float[] height, int[] rectOf, Rect[] rects, Link[][] links, float step)
    {
        this.width = width; this.depth = depth; this.cell = cell; this.origin = origin;
        this.height = CellGrid<float>.Pack(height, width, depth);
        this.rectOf = CellGrid<int>.Pack(rectOf, width, depth);
        this.rects = rects; this.links = links; stepHeight = step;
    }

    private NavMeshData(NavMeshData baked)
    {
        width = baked.width; depth = baked.depth; cell = baked.cell; origin = baked.origin;
        height = baked.height; rectOf = baked.rectOf; rects = baked.rects; links = baked.links; stepHeight = baked.stepHeight;
    }

    /// <summary>
    /// The same polygons with a search scratch of its own: what a bake makes never changes afterwards, so meshes
    /// made from one bake can be searched on different threads.
    /// </summary>
    public NavMeshData Share() => new(this);

    // ---------------- bake ----------------

    public static NavMeshData Bake(NavMeshBuildInput input)
    {
        float cs = MathF.Max(0.05f, input.CellSize);
        var verts = input.Vertices;
        var tris = input.Triangles;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        bool Usable(int t) =>
            (uint)tris[t] < (uint)verts.Count && (uint)tris[t + 1] < (uint)verts.Count && (uint)tris[t + 2] < (uint)verts.Count
            && Finite(verts[tris[t]]) && Finite(verts[tris[t + 1]]) && Finite(verts[tris[t + 2]]);
        int bad = 0;
        for (int t = 0; t + 2 < tris.Count; t += 3)
        {
            if (!Usable(t)) { bad++; continue; }
            for (int corner = 0; corner < 3; corner++)
            {
                var v = verts[tris[t + corner]];
                minX = MathF.Min(minX, v.X); minZ = MathF.Min(minZ, v.Z); maxX = MathF.Max(maxX, v.X); maxZ = MathF.Max(maxZ, v.Z);
            }
        }
        if (bad > 0) Log.Warning($"NavMesh bake: {bad} triangles with bad indices or coordinates skipped");
        if (input.Area is { } area)
        {
            minX = MathF.Max(minX, area.Min.X); minZ = MathF.Max(minZ, area.Min.Y);
            maxX = MathF.Min(maxX, area.Max.X); maxZ = MathF.Min(maxZ, area.Max.Y);
        }
        if (minX > maxX || minZ > maxZ) { minX = minZ = 0f; maxX = maxZ = cs; }
        // a huge area at a fine cell would not fit in memory: coarsen the cell instead
        double cells = (double)(maxX - minX) * (maxZ - minZ) / ((double)cs * cs);
        if (cells > MaxCells)
        {
            float coarse = (float)(cs * Math.Sqrt(cells / MaxCells));
            Log.Warning($"NavMesh bake: {cells:0} cells of {cs} m is too many; using {coarse:0.00} m cells");
            cs = coarse;
        }
        var org = new Vector2(minX, minZ);
        int w = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cs - 1e-4f));
        int d = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cs - 1e-4f));
        var h = new float[w * d];
        Array.Fill(h, float.NegativeInfinity);
        float cosSlope = MathF.Cos(input.MaxSlopeDegrees * MathX.Deg2Rad);

        for (int t = 0; t + 2 < tris.Count; t += 3)
        {
            if (!Usable(t)) continue;
            var a = verts[tris[t]]; var b = verts[tris[t + 1]]; var c = verts[tris[t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            if (len < 1e-9f || MathF.Abs(n.Y) / len < cosSlope) continue;
            int x0 = Math.Max(0, (int)MathF.Floor((MathF.Min(a.X, MathF.Min(b.X, c.X)) - minX) / cs));
            int x1 = Math.Min(w - 1, (int)MathF.Floor((MathF.Max(a.X, MathF.Max(b.X, c.X)) - minX) / cs));
            int z0 = Math.Max(0, (int)MathF.Floor((MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) - minZ) / cs));
            int z1 = Math.Min(d - 1, (int)MathF.Floor((MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) - minZ) / cs));
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    var p = new Vector2(minX + (x + 0.5f) * cs, minZ + (z + 0.5f) * cs);
                    if (!Barycentric(p, a, b, c, out float y)) continue;
                    int i = z * w + x;
                    if (y > h[i]) h[i] = y;
                }
        }

        var walk = new bool[w * d];
        for (int i = 0; i < walk.Length; i++) walk[i] = !float.IsNegativeInfinity(h[i]);

        foreach (var box in input.Obstacles)
        {
            if (!Finite(box.Center) || !Finite(box.HalfExtents) || !float.IsFinite(box.YawDegrees)) continue;
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, box.YawDegrees * MathX.Deg2Rad);
            var inv = Quaternion.Inverse(rot);
            float reach = MathF.Sqrt(box.HalfExtents.X * box.HalfExtents.X + box.HalfExtents.Z * box.HalfExtents.Z) + cs * 0.5f;
            int x0 = Math.Max(0, (int)MathF.Floor((box.Center.X - reach - minX) / cs));
            int x1 = Math.Min(w - 1, (int)MathF.Floor((box.Center.X + reach - minX) / cs));
            int z0 = Math.Max(0, (int)MathF.Floor((box.Center.Z - reach - minZ) / cs));
            int z1 = Math.Min(d - 1, (int)MathF.Floor((box.Center.Z + reach - minZ) / cs));
            float bottom = box.Center.Y - box.HalfExtents.Y, top = box.Center.Y + box.HalfExtents.Y;
            // A box thinner than a cell (a lamp pole, a post) would slip between the cell centres: it blocks at least a cell's width.
            float thin = cs * 0.5f + 1e-3f;
            float hx = MathF.Max(box.HalfExtents.X, thin), hz = MathF.Max(box.HalfExtents.Z, thin);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int i = z * w + x;
                    if (!walk[i]) continue;
                    var p = new Vector3(minX + (x + 0.5f) * cs, 0f, minZ + (z + 0.5f) * cs) - new Vector3(box.Center.X, 0f, box.Center.Z);
                    var local = Vector3.Transform(p, inv);
                    if (MathF.Abs(local.X) >= hx || MathF.Abs(local.Z) >= hz) continue;
                    // the box blocks when it stands in the space a body needs above the ground
                    if (bottom < h[i] + input.AgentHeight && top > h[i] + input.StepHeight) walk[i] = false;
                }
        }

        // keep the agent's radius away from every edge and obstacle, and from every wall whose top is walkable too (a
        // building's roof): a neighbour the body cannot step to is an edge
        int k = (int)MathF.Ceiling(input.AgentRadius / cs - 0.5f);
        if (k > 0)
        {
            var eroded = (bool[])walk.Clone();
            for (int z = 0; z < d; z++)
                for (int x = 0; x < w; x++)
                {
                    if (!walk[z * w + x]) continue;
                    for (int dz = -k; dz <= k && eroded[z * w + x]; dz++)
                        for (int dx = -k; dx <= k; dx++)
                        {
                            int xx = x + dx, zz = z + dz;
                            if (xx < 0 || zz < 0 || xx >= w || zz >= d || !walk[zz * w + xx]
                                || MathF.Abs(h[zz * w + xx] - h[z * w + x]) > input.StepHeight * (Math.Abs(dx) + Math.Abs(dz))) { eroded[z * w + x] = false; break; }
                        }
                }
            walk = eroded;
        }

        // merge walkable cells into rectangles: widest run first, then grow down the rows
        var rectOf = new int[w * d];
        Array.Fill(rectOf, -1);
        var rects = new List<Rect>();
        float step = input.StepHeight;
        int maxCells = Math.Max(1, (int)MathF.Round(input.MaxPolygonSize / cs));
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                if (!walk[i] || rectOf[i] >= 0) continue;
                int x1 = x;
                while (x1 + 1 < w && x1 + 1 - x < maxCells && walk[z * w + x1 + 1] && rectOf[z * w + x1 + 1] < 0 && MathF.Abs(h[z * w + x1 + 1] - h[z * w + x1]) <= step) x1++;
                int z1 = z;
                while (z1 + 1 < d && z1 + 1 - z < maxCells)
                {
                    bool ok = true;
                    for (int xx = x; xx <= x1 && ok; xx++)
                    {
                        int j = (z1 + 1) * w + xx;
                        ok = walk[j] && rectOf[j] < 0 && MathF.Abs(h[j] - h[z1 * w + xx]) <= step;
                    }
                    if (!ok) break;
                    z1++;
                }
                int id = rects.Count;
                rects.Add(new Rect(x, z, x1, z1));
                for (int zz = z; zz <= z1; zz++)
                    for (int xx = x; xx <= x1; xx++) rectOf[zz * w + xx] = id;
            }

        // portals along the four borders of each rectangle
        var links = new Link[rects.Count][];
        var tmp = new Dictionary<int, (int Min, int Max)>();
        for (int r = 0; r < rects.Count; r++)
        {
            var R = rects[r];
            var list = new List<Link>();
            void Side(int fixedOut, int fixedIn, bool vertical, int from, int to, float line)
            {
                tmp.Clear();
                for (int s = from; s <= to; s++)
                {
                    int xo = vertical ? fixedOut : s, zo = vertical ? s : fixedOut;
                    int xi = vertical ? fixedIn : s, zi = vertical ? s : fixedIn;
                    if (xo < 0 || zo < 0 || xo >= w || zo >= d) continue;
                    int o = rectOf[zo * w + xo];
                    if (o < 0 || MathF.Abs(h[zo * w + xo] - h[zi * w + xi]) > step) continue;
                    tmp[o] = tmp.TryGetValue(o, out var m) ? (Math.Min(m.Min, s), Math.Max(m.Max, s)) : (s, s);
                }
                foreach (var (o, (mn, mx)) in tmp)
                {
                    if (vertical)
                    {
                        float z0 = minZ + mn * cs, z1 = minZ + (mx + 1) * cs;
                        list.Add(new Link(o, new Vector2(line, z0), new Vector2(line, z1)));
                    }
                    else
                    {
                        float x0 = minX + mn * cs, x1 = minX + (mx + 1) * cs;
                        list.Add(new Link(o, new Vector2(x0, line), new Vector2(x1, line)));
                    }
                }
            }
            Side(R.X0 - 1, R.X0, true, R.Z0, R.Z1, minX + R.X0 * cs);
            Side(R.X1 + 1, R.X1, true, R.Z0, R.Z1, minX + (R.X1 + 1) * cs);
            Side(R.Z0 - 1, R.Z0, false, R.X0, R.X1, minZ + R.Z0 * cs);
            Side(R.Z1 + 1, R.Z1, false, R.X0, R.X1, minZ + (R.Z1 + 1) * cs);
            links[r] = list.ToArray();
        }
        return new NavMeshData(w, d, cs, org, h, rectOf, rects.ToArray(), links, step);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Barycentric(Vector2 p, Vector3 a, Vector3 b, Vector3 c, out float y)
    {
        float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
        y = 0f;
        if (MathF.Abs(d) < 1e-12f) return false;
        float l1 = ((b.Z - c.Z) * (p.X - c.X) + (c.X - b.X) * (p.Y - c.Z)) / d;
        float l2 = ((c.Z - a.Z) * (p.X - c.X) + (a.X - c.X) * (p.Y - c.Z)) / d;
        float l3 = 1f - l1 - l2;
        const float e = -1e-5f;
        if (l1 < e || l2 < e || l3 < e) return false;
        y = l1 * a.Y + l2 * b.Y + l3 * c.Y;
        return true;
    }

    // ---------------- queries ----------------

    private bool Cell(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.X - origin.X) / cell);
        z = (int)MathF.Floor((p.Z - origin.Y) / cell);
        return x >= 0 && z >= 0 && x < width && z < depth;
    }

    /// <summary>The rectangle under a point, or -1.</summary>
    public int PolygonAt(Vector3 p)
    {
        if (!Cell(p, out int x, out int z)) return -1;
        int r = rectOf[x, z];
        if (r < 0 || MathF.Abs(height[x, z] - p.Y) > 2f) return -1;
        return r;
    }

    public bool IsWalkable(Vector3 p) => PolygonAt(p) >= 0;

    /// <summary>Whether a straight walk from a to b stays on the mesh (sampled at half a cell).</summary>
    public bool IsSegmentClear(Vector3 a, Vector3 b)
    {
        float len = MathF.Sqrt((b.X - a.X) * (b.X - a.X) + (b.Z - a.Z) * (b.Z - a.Z));
        int n = (int)(len / (cell * 0.5f)) + 1;
        float y = a.Y;
        for (int i = 0; i <= n; i++)
        {
            var p = Vector3.Lerp(a, b, i / (float)n);
            p.Y = y;
            if (!Cell(p, out int x, out int z)) return false;
            float hk = height[x, z];
            if (rectOf[x, z] < 0 || MathF.Abs(hk - y) > stepHeight + 0.05f) return false;
            y = hk;
        }
        return true;
    }

    /// <summary>The height of the mesh under a point (or the point's own height off the mesh).</summary>
    public float HeightAt(Vector3 p)
    {
        if (!Cell(p, out int x, out int z)) return p.Y;
        float y = height[x, z];
        return float.IsNegativeInfinity(y) ? p.Y : y;
    }

    /// <summary>The nearest point of the mesh within <paramref name="maxDistance"/> of a point.</summary>
    public bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        Cell(source, out int cx, out int cz);
        int rings = (int)MathF.Ceiling(maxDistance / cell) + 1;
        float best = float.MaxValue;
        Vector3 bestP = default;
        for (int ring = 0; ring <= rings; ring++)
        {
            // a hit in ring n cannot be beaten by ring n + 2 or further
            if (best < float.MaxValue && (ring - 1.5f) * cell > MathF.Sqrt(best)) break;
            for (int z = cz - ring; z <= cz + ring; z++)
                for (int x = cx - ring; x <= cx + ring; x++)
                {
                    if (Math.Max(Math.Abs(x - cx), Math.Abs(z - cz)) != ring) continue;
                    if (x < 0 || z < 0 || x >= width || z >= depth) continue;
                    if (rectOf[x, z] < 0) continue;
                    float x0 = origin.X + x * cell, z0 = origin.Y + z * cell;
                    var p = new Vector3(Math.Clamp(source.X, x0, x0 + cell), height[x, z], Math.Clamp(source.Z, z0, z0 + cell));
                    float dd = Vector3.DistanceSquared(p, source);
                    if (dd < best) { best = dd; bestP = p; }
                }
        }
        if (best > maxDistance * maxDistance) return false;
        hit = new NavMeshHit { position = bestP, distance = MathF.Sqrt(best), hit = true };
        return true;
    }

    /// <summary>Plans a path. A goal off the reachable mesh gives a partial path to the nearest reachable point.</summary>
    public bool CalculatePath(Vector3 start, Vector3 end, NavMeshPath path)
    {
        path.Corners.Clear();
        path.Status = NavMeshPathStatus.PathInvalid;
        if (!SamplePosition(start, out var s, 2f)) return false;
        bool goalOnMesh = SamplePosition(end, out var e, 2f);
        int sr = PolygonAt(s.position);
        if (sr < 0) return false;
        Vector2 s2 = new(s.position.X, s.position.Z);
        Vector2 goal2 = goalOnMesh ? new(e.position.X, e.position.Z) : new(end.X, end.Z);
        int er = goalOnMesh ? PolygonAt(e.position) : -1;

        EnsureScratch();
        stamp++;
        LastExpanded = 0;
        open.Clear();
        Visit(sr, 0f, -1, -1, s2);
        open.Enqueue(sr, Vector2.Distance(s2, goal2));
        int found = -1;
        int closest = sr;
        float closestD = DistanceToRect(sr, goal2);
        // A goal the start cannot reach ends the path at the reachable polygon nearest it: known beforehand, the
        // search stops when it opens that one (its way is settled then), instead of opening the whole island.
        int nearest = -1;
        if (NearestByIslands && Islands() is { Length: > 0 } isl && (er < 0 || isl[er] != isl[sr])) nearest = NearestOfIsland(isl, isl[sr], goal2);
        while (open.TryDequeue(out int r, out _))
        {
            if (closedStamp[r] == stamp) continue; // stale entry
            closedStamp[r] = stamp;
            LastExpanded++;
            float g = gScore[r];
            if (r == er) { found = r; break; }
            float dr = DistanceToRect(r, goal2);
            if (dr < closestD) { closestD = dr; closest = r; }
            if (r == nearest) break;
            var ls = links[r];
            for (int li = 0; li < ls.Length; li++)
            {
                var l = ls[li];
                if (closedStamp[l.To] == stamp) continue;
                var mid = ClosestOnSegment(l.A, l.B, entry[r], goal2);
                float ng = g + Vector2.Distance(entry[r], mid);
                if (visitStamp[l.To] == stamp && ng >= gScore[l.To]) continue;
                Visit(l.To, ng, r, li, mid);
                open.Enqueue(l.To, ng + HeuristicWeight * Vector2.Distance(mid, goal2));
            }
        }

        int last = found >= 0 ? found : closest;
        Vector2 end2 = found >= 0 ? goal2 : ClampToRect(last, goal2);
        // portals from start to end
        var portals = portalScratch;
        portals.Clear();
        for (int r = last; cameFrom[r] >= 0; r = cameFrom[r])
        {
            var l = links[cameFrom[r]][cameLink[r]];
            portals.Add(Oriented(cameFrom[r], l));
        }
        portals.Reverse();
        Funnel(s2, end2, portals, path.Corners);
        path.Status = found >= 0 ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return true;
    }

    /// <summary>Off, a goal the start cannot reach opens every polygon the start reaches (the plain search, for tests).</summary>
    internal bool NearestByIslands { get; set; } = true;

    // Polygon → island (polygons joined by portals); empty when some portal leads one way only, as then what a
    // start reaches is not its island. Made at the first plan.
    private int[]? island;
    private int[][] islandPolygons = [];
    private int[] ringSeen = [];
    private int ringStamp;
    private const int MaxRing = 96;

    private int[] Islands()
    {
        if (island is not null) return island;
        var id = new int[rects.Length];
        Array.Fill(id, -1);
        for (int r = 0; r < links.Length; r++)
            foreach (var l in links[r])
                if (Array.FindIndex(links[l.To], back => back.To == r) < 0) return island = [];
        var stack = new Stack<int>();
        int next = 0;
        for (int r0 = 0; r0 < id.Length; r0++)
        {
            if (id[r0] >= 0) continue;
            id[r0] = next;
            stack.Push(r0);
            while (stack.Count > 0)
            {
                int r = stack.Pop();
                foreach (var l in links[r])
                    if (id[l.To] < 0) { id[l.To] = next; stack.Push(l.To); }
            }
            next++;
        }
        var counts = new int[next];
        foreach (int i in id) counts[i]++;
        islandPolygons = new int[next][];
        for (int i = 0; i < next; i++) islandPolygons[i] = new int[counts[i]];
        Array.Clear(counts);
        for (int r = 0; r < id.Length; r++) islandPolygons[id[r]][counts[id[r]]++] = r;
        return island = id;
    }

    /// <summary>Up to this many polygons an island is looked through whole; a larger one ring by ring round the goal.</summary>
    internal int SmallIsland { get; set; } = 2048;

    /// <summary>
    /// The polygon of the island nearest the point: a small island looked through whole, a large one outward from
    /// the point cell ring by cell ring; -1 when the point is off the grid of a large island, none lies within reach
    /// of the rings, or two are as near (the search then decides).
    /// </summary>
    private int NearestOfIsland(int[] isl, int which, Vector2 p)
    {
        float best = float.MaxValue;
        int bestR = -1;
        bool tie = false;
        var members = islandPolygons[which];
        if (members.Length <= SmallIsland)
        {
            foreach (int r in members)
            {
                float d = DistanceToRect(r, p);
                if (d < best) { best = d; bestR = r; tie = false; }
                else if (d == best) tie = true;
            }
            return tie ? -1 : bestR;
        }
        int gx = (int)MathF.Floor((p.X - origin.X) / cell), gz = (int)MathF.Floor((p.Y - origin.Y) / cell);
        if (gx < 0 || gz < 0 || gx >= width || gz >= depth) return -1;
        EnsureScratch();
        ringStamp++;
        for (int rad = 0; rad <= MaxRing; rad++)
        {
            // Every polygon within the best distance (and a little) has a cell in the rings seen so far.
            if (bestR >= 0 && (rad - 1) * cell > MathF.Sqrt(best) + 1e-3f) return tie ? -1 : bestR;
            for (int z = gz - rad; z <= gz + rad; z++)
            {
                if (z < 0 || z >= depth) continue;
                bool edgeRow = z == gz - rad || z == gz + rad;
                for (int x = gx - rad; x <= gx + rad; x += edgeRow || rad == 0 ? 1 : 2 * rad)
                {
                    if (x < 0 || x >= width) continue;
                    int r = rectOf[x, z];
                    if (r < 0 || ringSeen[r] == ringStamp) continue;
                    ringSeen[r] = ringStamp;
                    if (isl[r] != which) continue;
                    float d = DistanceToRect(r, p);
                    if (d < best) { best = d; bestR = r; tie = false; }
                    else if (d == best) tie = true;
                }
            }
        }
        return -1;
    }

    // Kept between plans: walkers plan a path at every lane point, and a steady frame allocates nothing.
    private readonly List<(Vector2 L, Vector2 R)> portalScratch = [];

    private void EnsureScratch()
    {
        if (gScore.Length == rects.Length) return;
        // All at once, at the first plan: the rings round a far goal are looked at first mid-game, by whichever walker meets one.
        ringSeen = new int[rects.Length];
        gScore = new float[rects.Length];
        cameFrom = new int[rects.Length];
        cameLink = new int[rects.Length];
        visitStamp = new int[rects.Length];
        closedStamp = new int[rects.Length];
        entry = new Vector2[rects.Length];
    }

    private void Visit(int r, float g, int from, int link, Vector2 at)
    {
        visitStamp[r] = stamp;
        gScore[r] = g;
        cameFrom[r] = from;
        cameLink[r] = link;
        entry[r] = at;
    }

    private (float X0, float Z0, float X1, float Z1) Bounds(int r)
    {
        var R = rects[r];
        return (origin.X + R.X0 * cell, origin.Y + R.Z0 * cell, origin.X + (R.X1 + 1) * cell, origin.Y + (R.Z1 + 1) * cell);
    }

    private Vector2 ClampToRect(int r, Vector2 p)
    {
        var (x0, z0, x1, z1) = Bounds(r);
        return new Vector2(Math.Clamp(p.X, x0, x1), Math.Clamp(p.Y, z0, z1));
    }

    private float DistanceToRect(int r, Vector2 p) => Vector2.DistanceSquared(ClampToRect(r, p), p);

    private static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 from, Vector2 to)
    {
        // the point of the portal nearest to the straight line from here to the goal, else its nearest end
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-9f) return a;
        var mid = (from + to) * 0.5f;
        float t = Math.Clamp(Vector2.Dot(mid - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Portal ends as seen walking out of rectangle <paramref name="from"/>: left, then right.</summary>
    private (Vector2, Vector2) Oriented(int from, Link l)
    {
        var (x0, z0, x1, z1) = Bounds(from);
        var centre = new Vector2((x0 + x1) * 0.5f, (z0 + z1) * 0.5f);
        var mid = (l.A + l.B) * 0.5f;
        var dir = mid - centre;
        // cross > 0: A lies to the left of the walking direction
        float cross = dir.X * (l.A.Y - mid.Y) - dir.Y * (l.A.X - mid.X);
        return cross > 0 ? (l.A, l.B) : (l.B, l.A);
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    // the simple stupid funnel: corners where the path must bend around portal ends
    private void Funnel(Vector2 start, Vector2 end, List<(Vector2 L, Vector2 R)> portals, List<Vector3> corners)
    {
        portals.Add((end, end));
        corners.Add(At(start));
        Vector2 apex = start, left = start, right = start;
        int apexI = 0, leftI = 0, rightI = 0;
        for (int i = 0; i < portals.Count; i++)
        {
            var (pl, pr) = portals[i];
            // right side
            if (Cross(apex, right, pr) >= 0f)
            {
                if (apex == right || Cross(apex, left, pr) < 0f) { right = pr; rightI = i; }
                else
                {
                    apex = left; apexI = leftI;
                    AddCorner(corners, apex);
                    left = right = apex; leftI = rightI = apexI;
                    i = apexI;
                    continue;
                }
            }
            // left side
            if (Cross(apex, left, pl) <= 0f)
            {
                if (apex == left || Cross(apex, right, pl) > 0f) { left = pl; leftI = i; }
                else
                {
                    apex = right; apexI = rightI;
                    AddCorner(corners, apex);
                    left = right = apex; leftI = rightI = apexI;
                    i = apexI;
                    continue;
                }
            }
        }
        AddCorner(corners, end);
        portals.RemoveAt(portals.Count - 1);
    }

    private void AddCorner(List<Vector3> corners, Vector2 p)
    {
        var v = At(p);
        if (corners.Count > 0 && Vector3.DistanceSquared(corners[^1], v) < 1e-8f) return;
        corners.Add(v);
    }

    private Vector3 At(Vector2 p)
    {
        // a corner on a cell border takes the height of the walkable cell touching it
        var q = new Vector3(p.X, 0f, p.Y);
        float y = float.NegativeInfinity;
        for (int dz = -1; dz <= 0; dz++)
            for (int dx = -1; dx <= 0; dx++)
            {
                var c = q + new Vector3((dx + 0.5f) * cell * 0.5f, 0f, (dz + 0.5f) * cell * 0.5f);
                if (Cell(c, out int x, out int z) && rectOf[x, z] >= 0) y = MathF.Max(y, height[x, z]);
            }
        return new Vector3(p.X, float.IsNegativeInfinity(y) ? 0f : y, p.Y);
    }
}
