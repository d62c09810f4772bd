using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>What one draw call shares: the mesh (after the choice of detail), the texture and its placement, lighting.</summary>
/// <paramref name="CastsShadow"/>: the renderer casts a moving shadow on the street; <paramref name="Base"/>: the wall's
/// lowest band of cells from another texture (<see cref="Material.WallBase"/>).
public readonly record struct BatchKey(Mesh Mesh, Texture2D? Texture, Vector4 Uv, bool Lit, Vector2 WallCell = default, bool CastsShadow = false, WallBase? Base = null);

/// <summary>
/// Gathers what a camera draws of the registered mesh renderers into instance lists by <see cref="BatchKey"/>: each
/// instance is its world matrix with its colour in the spare last column. Objects under <see cref="MinPixelRadius"/> on
/// screen are left out and the rest take the mesh detail their screen size asks for. Static renderers are taken by cell
/// of the <see cref="StaticMeshGrid"/>, nearest cells first; a group of a cell is tested as a whole when every instance
/// in it must come out the same, else one by one, so either way the result is what testing every renderer would give.
/// </summary>
public sealed class RenderGather
{
    /// <summary>Objects whose bounding sphere would cover less than this radius on screen, in pixels, are not drawn.</summary>
    public const float MinPixelRadius = 1f;

    // Room for rounding when a group's distance range decides for all its instances at once.
    private const float Margin = 1e-4f;

    public readonly Dictionary<BatchKey, List<Matrix4x4>> Opaque = [];
    public readonly Dictionary<BatchKey, List<Matrix4x4>> Transparent = [];
    private readonly List<(StaticCell cell, float distance)> visible = [];

    /// <summary>Cells in view and groups taken whole in the last gather (for benchmarks).</summary>
    public int CellsDrawn { get; private set; }
    public int GroupsWhole { get; private set; }

    /// <summary>The size that stands for a box on screen: the geometric mean of its two largest half-extents, so a thin pole counts by the area it covers rather than by its length.</summary>
    public static float ScreenRadius(Vector3 e)
    {
        float a = MathF.Abs(e.X), b = MathF.Abs(e.Y), c = MathF.Abs(e.Z);
        float max = MathF.Max(a, MathF.Max(b, c)), min = MathF.Min(a, MathF.Min(b, c));
        return MathF.Sqrt(max * (a + b + c - max - min));
    }

    internal static Vector2 WallCellOf(Material mat) => mat.Texture is null ? default : mat.WallCell;
    internal static WallBase? WallBaseOf(Material mat) => mat.Texture is null || mat.WallCell == default ? null : mat.WallBase;

    internal static Vector4 UvOf(Material mat) => new(mat.TextureOffset, mat.TextureScale.X, mat.TextureScale.Y);

    /// <summary>The instance a renderer with this pose and material uploads: the matrix with the drawn colour in its last column.</summary>
    internal static Matrix4x4 Instance(Matrix4x4 m, Material mat, out bool transparent)
    {
        var c = mat.Color;
        if (!mat.Lit || mat.Emission != Color.Black) c = new Color(MathF.Min(1, c.R + mat.Emission.R), MathF.Min(1, c.G + mat.Emission.G), MathF.Min(1, c.B + mat.Emission.B), c.A);
        // Uploaded as it stands, each row becomes a column of the shader's matrix; the spare last column carries the colour.
        m.M14 = c.R; m.M24 = c.G; m.M34 = c.B; m.M44 = c.A;
        transparent = c.A < 0.999f;
        return m;
    }

    /// <summary>The world-to-local matrix of a pose, or all zero when the pose mirrors (its faces' winding flips) or flattens.</summary>
    internal static Matrix4x4 InverseOf(Matrix4x4 world)
    {
        if (world.GetDeterminant() <= 0f || !Matrix4x4.Invert(world, out var inv)) return default;
        return inv;
    }

    /// <summary>The mesh less the faces an instance with this world-to-local matrix turns away from the eye.</summary>
    private static Mesh Turned(Mesh mesh, in Matrix4x4 inverse, Vector3 eye) =>
        inverse.M44 == 0f ? mesh : mesh.TurnedTo(Vector3.Transform(eye, inverse));

    /// <summary>Whether the mesh or one of its coarser versions leaves out faces turned away from the eye.</summary>
    private static bool Faces(Mesh mesh)
    {
        for (Mesh? m = mesh; m is not null; m = m.Coarser)
            if (MeshFacing.Of(m).Useful) return true;
        return false;
    }

    /// <summary>A dynamic renderer's world pose and box, kept while its transform and mesh stay as they were.</summary>
    private sealed class DrawCache
    {
        public int Version = int.MinValue, MeshVersion;
        public Mesh? Mesh;
        public Matrix4x4 World, Inverse;
        public Bounds Bounds;
        public float Radius;
        public BatchKey Key;
        public bool Whole;
        public Func<Mesh, bool>? WholeBy;
        public List<Matrix4x4>? Batch;
        public Dictionary<BatchKey, List<Matrix4x4>>? BatchOf;
    }

    /// <summary>Moving meshes the drawing leaves faces out of by itself: they are handed over whole, and their batches stay put as they turn.</summary>
    public Func<Mesh, bool>? KeepsWhole { get; set; }

    /// <summary>Fills <see cref="Opaque"/> and <see cref="Transparent"/> with what <paramref name="cam"/> draws.</summary>
    public void Gather(RenderRegistry reg, Camera cam)
    {
        foreach (var l in Opaque.Values) l.Clear();
        foreach (var l in Transparent.Values) l.Clear();
        var frustum = new Frustum(cam.ViewProjection);
        var eye = cam.Transform.Position;
        // Pixels of radius on screen of one metre at one metre's distance (0 for orthographic cameras: no size test).
        float ppr = cam.Orthographic ? 0f : cam.PixelRect.Height * 0.5f / MathF.Tan(Math.Clamp(cam.FieldOfView, 1e-3f, 179f) * 0.5f * MathX.Deg2Rad);
        GatherStatic(reg.Statics, cam, frustum, eye, ppr);
        foreach (var r in reg.DynamicMeshes) GatherDynamic(r, cam, frustum, eye, ppr);
    }

    private void GatherDynamic(MeshRenderer r, Camera cam, in Frustum frustum, Vector3 eye, float ppr)
    {
        if (!r.IsVisible || !cam.Draws(r.SceneObject.Layer)) return;
        var mesh = r.Mesh;
        if (mesh is null) return;
        var t = r.Transform;
        if (r.drawCache is not DrawCache dc) r.drawCache = dc = new DrawCache();
        int version = t.Version;
        bool meshChanged = !ReferenceEquals(dc.Mesh, mesh) || dc.MeshVersion != mesh.Version;
        if (meshChanged || !ReferenceEquals(dc.WholeBy, KeepsWhole))
        {
            dc.WholeBy = KeepsWhole;
            dc.Whole = KeepsWhole is { } whole && whole(mesh);
        }
        if (dc.Version != version || meshChanged)
        {
            dc.Version = version;
            dc.Mesh = mesh;
            dc.MeshVersion = mesh.Version;
            dc.World = t.LocalToWorldMatrix;
            dc.Inverse = InverseOf(dc.World);
            dc.Bounds = mesh.Bounds.Transformed(dc.World);
            dc.Radius = ScreenRadius(dc.Bounds.Extents);
        }
        if (ppr > 0f)
        {
            float d = Vector3.Distance(dc.Bounds.Center, eye);
            float pixels = d > dc.Bounds.Extents.Length() ? dc.Radius * ppr / d : float.MaxValue;
            if (pixels < MinPixelRadius) return;
            mesh = mesh.ForScreenSize(pixels);
        }
        if (!frustum.MaySee(dc.Bounds)) return;
        if (!dc.Whole) mesh = Turned(mesh, dc.Inverse, eye);
        var mat = r.SharedMaterial;
        var key = new BatchKey(mesh, mat.Texture, UvOf(mat), mat.Lit, WallCellOf(mat), r.CastsShadow, WallBaseOf(mat));
        var m = Instance(dc.World, mat, out bool transparent);
        var dict = transparent ? Transparent : Opaque;
        // The batch this renderer went to last time, while its key holds (the lists live as long as the renderer).
        var list = dc.Batch;
        if (list is null || dc.BatchOf != dict || dc.Key != key)
        {
            list = ListOf(dict, key);
            (dc.Batch, dc.BatchOf, dc.Key) = (list, dict, key);
            movingLists.Add(list);
        }
        list.Add(m);
    }

    private List<Matrix4x4> ListOf(Dictionary<BatchKey, List<Matrix4x4>> dict, BatchKey key)
    {
        ref var list = ref CollectionsMarshal.GetValueRefOrAddDefault(dict, key, out bool had);
        if (had) return list!;
        list = [];
        // Batches are drawn in the order their meshes were first met; a mesh less its turned-away faces takes its
        // whole mesh's place, so surfaces drawn at equal depth (window bands on walls far off) settle as they did.
        var source = key.Mesh.facingSource ?? key.Mesh;
        var rankKey = key with { Mesh = source };
        ref int rank = ref CollectionsMarshal.GetValueRefOrAddDefault(ranks, rankKey, out bool ranked);
        if (!ranked) rank = ranks.Count - 1;
        var (order, orderRanks) = dict == Opaque ? (opaqueOrder, opaqueRanks) : (transparentOrder, transparentRanks);
        int at = order.Count;
        while (at > 0 && orderRanks[at - 1] > rank) at--;
        order.Insert(at, (key, list));
        orderRanks.Insert(at, rank);
        return list;
    }

    private readonly Dictionary<BatchKey, int> ranks = [];
    private readonly HashSet<List<Matrix4x4>> movingLists = [];

    /// <summary>Whether moving (not static) renderers have put instances in this batch list.</summary>
    public bool FromMoving(List<Matrix4x4> list) => movingLists.Contains(list);
    private readonly List<(BatchKey Key, List<Matrix4x4> List)> opaqueOrder = [], transparentOrder = [];
    private readonly List<int> opaqueRanks = [], transparentRanks = [];

    /// <summary>The opaque batches (as in <see cref="Opaque"/>) in the order to draw them.</summary>
    public IReadOnlyList<(BatchKey Key, List<Matrix4x4> List)> OpaqueInOrder => opaqueOrder;
    /// <summary>The blended batches (as in <see cref="Transparent"/>) in the order to draw them.</summary>
    public IReadOnlyList<(BatchKey Key, List<Matrix4x4> List)> TransparentInOrder => transparentOrder;

    private void GatherStatic(StaticMeshGrid grid, Camera cam, in Frustum frustum, Vector3 eye, float ppr)
    {
        grid.Refresh();
        visible.Clear();
        CellsDrawn = GroupsWhole = 0;
        // A camera that draws none of the grid's layers (the minimap's) need not walk its cells.
        if ((grid.Layers & cam.CullingMask) == 0) return;
        foreach (var c in grid.all)
        {
            if (c.IsEmpty) continue;
            if (c.Stale()) c.Build();
            if (c.IsEmpty || !frustum.MaySee(c.Box)) continue;
            visible.Add((c, DistanceTo(c.Box.Min, c.Box.Max, eye)));
        }
        // Nearest first, so near walls fill the depth buffer before what they hide is drawn.
        SortByDistance(CollectionsMarshal.AsSpan(visible));
        CellsDrawn = visible.Count;
        GroupsWhole = 0;
        foreach (var (c, _) in visible)
        {
            bool inside = frustum.Contains(c.Box);
            foreach (var g in c.groups)
            {
                var look = g.Key;
                if (g.Count == 0 || !cam.Draws(look.Layer)) continue;
                var dict = look.Transparent ? Transparent : Opaque;
                var mesh = look.Mesh;
                bool whole = inside;
                if (ppr > 0f)
                {
                    // Every instance's distance lies in [near, far]; when no instance is closer than its own reach,
                    // its screen size lies in [lo, hi], and one decision may hold for all.
                    float near = DistanceTo(g.CentreMin, g.CentreMax, eye), far = FarthestFrom(g.CentreMin, g.CentreMax, eye);
                    if (near > g.MaxReach * (1 + Margin) && far > 0f)
                    {
                        float lo = g.MinRadius * ppr / far * (1 - Margin), hi = g.MaxRadius * ppr / near * (1 + Margin);
                        if (hi < MinPixelRadius) continue;
                        if (whole && lo >= MinPixelRadius && ReferenceEquals(mesh.ForScreenSize(lo), mesh.ForScreenSize(hi))) mesh = mesh.ForScreenSize(lo);
                        else whole = false;
                    }
                    else whole = false;
                }
                if (whole)
                {
                    if (!Faces(mesh)) ListOf(dict, new BatchKey(mesh, look.Texture, look.Uv, look.Lit, look.WallCell, Base: look.Base)).AddRange(new ReadOnlySpan<Matrix4x4>(g.Matrices, 0, g.Count));
                    else
                    {
                        // Each instance leaves out the faces its own place turns away; neighbours mostly agree, so runs go in at once.
                        int start = 0;
                        Mesh? run = null;
                        for (int i = 0; i <= g.Count; i++)
                        {
                            var turned = i < g.Count ? Turned(mesh, g.Inverses[i], eye) : null;
                            if (ReferenceEquals(turned, run)) continue;
                            if (run is not null) ListOf(dict, new BatchKey(run, look.Texture, look.Uv, look.Lit, look.WallCell, Base: look.Base)).AddRange(new ReadOnlySpan<Matrix4x4>(g.Matrices, start, i - start));
                            (run, start) = (turned, i);
                        }
                    }
                    GroupsWhole++;
                    continue;
                }
                List<Matrix4x4>? last = null;
                Mesh? lastMesh = null;
                for (int i = 0; i < g.Count; i++)
                {
                    ref readonly var b = ref g.Boxes[i];
                    var drawn = look.Mesh;
                    if (ppr > 0f)
                    {
                        float d = Vector3.Distance(b.Center, eye);
                        float pixels = d > b.Extents.Length() ? g.Radii[i] * ppr / d : float.MaxValue;
                        if (pixels < MinPixelRadius) continue;
                        drawn = drawn.ForScreenSize(pixels);
                    }
                    if (!inside && !frustum.MaySee(b)) continue;
                    drawn = Turned(drawn, g.Inverses[i], eye);
                    if (!ReferenceEquals(drawn, lastMesh)) { last = ListOf(dict, new BatchKey(drawn, look.Texture, look.Uv, look.Lit, look.WallCell, Base: look.Base)); lastMesh = drawn; }
                    last!.Add(g.Matrices[i]);
                }
            }
        }
    }

    // Insertion sort: allocates nothing, and the cells in view come nearly in the same order frame after frame.
    private static void SortByDistance(Span<(StaticCell cell, float distance)> s)
    {
        for (int i = 1; i < s.Length; i++)
        {
            var x = s[i];
            int j = i - 1;
            while (j >= 0 && s[j].distance > x.distance) { s[j + 1] = s[j]; j--; }
            s[j + 1] = x;
        }
    }

    private static float DistanceTo(Vector3 min, Vector3 max, Vector3 p) => Vector3.Distance(Vector3.Clamp(p, min, max), p);

    private static float FarthestFrom(Vector3 min, Vector3 max, Vector3 p)
    {
        var c = (min + max) * 0.5f;
        var far = new Vector3(p.X < c.X ? max.X : min.X, p.Y < c.Y ? max.Y : min.Y, p.Z < c.Z ? max.Z : min.Z);
        return Vector3.Distance(far, p);
    }
}
