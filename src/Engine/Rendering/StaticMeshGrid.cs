using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The registered renderers marked <see cref="MeshRenderer.Static"/>, kept in square cells of the ground. A cell holds
/// its drawable instances grouped by mesh and material look, built when something in it changes (a renderer switched on
/// or off, activated, moved, given another mesh or material, or its material or mesh edited), so a frame tests cells and
/// groups rather than every renderer.
/// </summary>
public sealed class StaticMeshGrid
{
    public const float DefaultCellSize = 64f;

    public float CellSize { get; }
    private readonly Dictionary<(int, int), StaticCell> cells = [];
    private readonly List<StaticCell> dirty = [];
    internal readonly List<StaticCell> all = [];

    public StaticMeshGrid(float cellSize = DefaultCellSize) => CellSize = cellSize;

    /// <summary>The cells that hold any renderer.</summary>
    public IReadOnlyList<StaticCell> Cells => all;

    public int Count { get; private set; }

    /// <summary>Every layer a renderer of the grid was on when its cell was built (bit per layer; it only grows).</summary>
    public int Layers { get; internal set; }

    /// <summary>
    /// A static mesh wider than this on the ground (terrain, all the road paint in one) is drawn in square pieces of this
    /// size, each culled on its own; the pieces hold the same triangles. A piece takes the piece of the mesh's coarser
    /// version over the same square at the distance the whole mesh would.
    /// </summary>
    public float PieceSize => CellSize * 4f;

    /// <summary>The piece size of the default grid; the squares' edges lie on its multiples.</summary>
    public const float DefaultPieceSize = DefaultCellSize * 4f;

    private readonly Dictionary<Mesh, Pieces> pieces = new(ReferenceEqualityComparer.Instance);

    private sealed record Pieces(int Version, int CoarserVersion, Matrix4x4 World, Mesh[] Meshes);

    /// <summary>The mesh cut into pieces by where its triangles' centres fall under this pose, or null when it is small enough to draw whole.</summary>
    internal Mesh[]? PiecesOf(Mesh mesh, Matrix4x4 world, Bounds worldBox)
    {
        if (MathF.Max(worldBox.Size.X, worldBox.Size.Z) <= PieceSize * 1.5f) return null;
        int coarserVersion = CoarserVersion(mesh);
        if (pieces.TryGetValue(mesh, out var p) && p.Version == mesh.Version && p.CoarserVersion == coarserVersion && p.World == world) return p.Meshes;
        var meshes = Cut(mesh, world);
        pieces[mesh] = new Pieces(mesh.Version, coarserVersion, world, meshes);
        return meshes;
    }

    private static int CoarserVersion(Mesh mesh)
    {
        int v = 0;
        for (var m = mesh.Coarser; m is not null; m = m.Coarser) v = v * 31 + m.Version + 1;
        return v;
    }

    // Apart from PiecesOf, whose every call would otherwise make this one's closure.
    private Mesh[] Cut(Mesh mesh, Matrix4x4 world)
    {
        var byPiece = CutByPiece(mesh, world);
        var whole = RenderGather.ScreenRadius(mesh.Bounds.Transformed(world).Extents);
        var coarser = mesh.Coarser is { } c && mesh.CoarserBelowPixels > 0f ? CutByPiece(c, world) : null;
        var result = new Mesh[byPiece.Count];
        int n = 0;
        foreach (var (key, piece) in byPiece)
        {
            // The coarser piece over the same square, handed over where the whole mesh would hand over.
            if (coarser is not null && coarser.TryGetValue(key, out var cp) && whole > 0f)
            {
                piece.Coarser = cp;
                piece.CoarserBelowPixels = mesh.CoarserBelowPixels * RenderGather.ScreenRadius(piece.Bounds.Transformed(world).Extents) / whole;
            }
            result[n++] = piece;
        }
        return result;
    }

    private SortedDictionary<(int, int), Mesh> CutByPiece(Mesh mesh, Matrix4x4 world)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var byPiece = new Dictionary<(int, int), List<int>>();
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var c = Vector3.Transform((v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f, world);
            var key = ((int)MathF.Floor(c.X / PieceSize), (int)MathF.Floor(c.Z / PieceSize));
            if (!byPiece.TryGetValue(key, out var list)) byPiece[key] = list = [];
            list.Add(t[i]); list.Add(t[i + 1]); list.Add(t[i + 2]);
        }
        var pieces = new SortedDictionary<(int, int), Mesh>();
        foreach (var (key, tris) in byPiece) pieces[key] = Piece(mesh, tris);
        return pieces;
    }

    /// <summary>A mesh of some of another's triangles, with only the vertices they use.</summary>
    private static Mesh Piece(Mesh source, List<int> tris)
    {
        var m = new Mesh();
        FillPiece(m, source, tris);
        return m;
    }

    /// <summary>Writes into <paramref name="m"/> some of another mesh's triangles, with only the vertices they use.</summary>
    internal static void FillPiece(Mesh m, Mesh source, List<int> tris)
    {
        var remap = new Dictionary<int, int>();
        var index = new int[tris.Count];
        for (int i = 0; i < tris.Count; i++)
        {
            if (!remap.TryGetValue(tris[i], out int n)) remap[tris[i]] = n = remap.Count;
            index[i] = n;
        }
        var used = new int[remap.Count];
        foreach (var (old, n) in remap) used[n] = old;
        T[] Take<T>(T[] a) => a.Length == 0 ? [] : Array.ConvertAll(used, i => a[i]);
        m.Name = source.Name;
        m.Vertices = Take(source.Vertices);
        m.Normals = Take(source.Normals);
        m.UV = Take(source.UV);
        m.Colors = Take(source.Colors);
        m.Triangles = index;
        m.MarkChanged();
    }

    internal void Add(MeshRenderer r)
    {
        var p = r.Transform.Position;
        // Reading the pose cleans the transform, so its next move reaches the renderer.
        r.Transform.staticRenderer = r;
        Home(r, p).Add(r);
        Count++;
    }

    internal void Remove(MeshRenderer r)
    {
        if (r.staticCell is not { } c) return;
        c.Remove(r);
        if (ReferenceEquals(r.Transform.staticRenderer, r)) r.Transform.staticRenderer = null;
        Count--;
    }

    private StaticCell Home(MeshRenderer r, Vector3 p)
    {
        var key = ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));
        if (!cells.TryGetValue(key, out var c))
        {
            cells[key] = c = new StaticCell(this);
            all.Add(c);
        }
        return c;
    }

    internal void MarkDirty(StaticCell c)
    {
        if (c.dirty) return;
        c.dirty = true;
        dirty.Add(c);
    }

    /// <summary>Rebuilds the cells something changed in; renderers that moved go to the cell of their new place first.</summary>
    public void Refresh()
    {
        for (int i = 0; i < dirty.Count; i++)
        {
            var c = dirty[i];
            // Indexing: re-homing may add cells to the list while it is walked.
            for (int k = c.members.Count - 1; k >= 0; k--)
            {
                var r = c.members[k];
                if (!r.staticMoved) continue;
                r.staticMoved = false;
                var home = Home(r, r.Transform.Position);
                if (home == c) continue;
                c.Remove(r);
                home.Add(r);
            }
        }
        for (int i = 0; i < dirty.Count; i++) dirty[i].Build();
        dirty.Clear();
    }
}

/// <summary>One cell of the <see cref="StaticMeshGrid"/>: its renderers and, once built, their drawable groups and box.</summary>
public sealed class StaticCell
{
    private readonly StaticMeshGrid grid;
    internal readonly List<MeshRenderer> members = [];
    internal bool dirty;
    internal readonly List<StaticGroup> groups = [];
    private readonly List<(Material material, int version)> materials = [];
    private readonly List<(Mesh mesh, int version)> meshes = [];

    internal StaticCell(StaticMeshGrid grid) => this.grid = grid;

    /// <summary>The box around every instance the cell draws.</summary>
    public Bounds Box { get; private set; }
    public bool IsEmpty { get; private set; } = true;
    public IReadOnlyList<StaticGroup> Groups => groups;

    internal void Add(MeshRenderer r)
    {
        r.staticCell = this;
        r.staticIndex = members.Count;
        members.Add(r);
        grid.MarkDirty(this);
    }

    internal void Remove(MeshRenderer r)
    {
        int i = r.staticIndex;
        var last = members[^1];
        members[i] = last;
        last.staticIndex = i;
        members.RemoveAt(members.Count - 1);
        r.staticCell = null;
        r.staticIndex = -1;
        grid.MarkDirty(this);
    }

    internal void Changed() => grid.MarkDirty(this);

    /// <summary>Whether a material or mesh the cell drew from was edited since it was built.</summary>
    internal bool Stale()
    {
        foreach (var (m, v) in CollectionsMarshal.AsSpan(materials)) if (m.Version != v) return true;
        foreach (var (m, v) in CollectionsMarshal.AsSpan(meshes)) if (m.Version != v) return true;
        return false;
    }

    private static bool Holds<T>(List<(T item, int version)> list, T item) where T : class
    {
        foreach (var (x, _) in CollectionsMarshal.AsSpan(list)) if (ReferenceEquals(x, item)) return true;
        return false;
    }

    private readonly Dictionary<StaticGroup.Look, StaticGroup> index = [];

    private StaticGroup GroupOf(StaticGroup.Look look)
    {
        if (!index.TryGetValue(look, out var g)) { index[look] = g = new StaticGroup(look); groups.Add(g); }
        return g;
    }

    internal void Build()
    {
        dirty = false;
        foreach (var g in groups) g.Clear();
        materials.Clear();
        meshes.Clear();
        index.Clear();
        foreach (var g in groups) index[g.Key] = g;
        bool any = false;
        Vector3 min = default, max = default;
        foreach (var r in members)
        {
            grid.Layers |= 1 << (r.SceneObject.Layer & 31);
            // Every member's pose is read, drawn or not, so each transform is clean and its next move is heard.
            var world = r.Transform.LocalToWorldMatrix;
            var mesh = r.Mesh;
            if (mesh is null) continue;
            var mat = r.SharedMaterial;
            if (!Holds(materials, mat)) materials.Add((mat, mat.Version));
            if (!Holds(meshes, mesh)) meshes.Add((mesh, mesh.Version));
            var m = RenderGather.Instance(world, mat, out bool transparent);
            var inverse = RenderGather.InverseOf(world);
            if (!r.IsVisible)
            {
                // Room for it when it is switched on, so the distance culling's switching allocates nothing.
                GroupOf(new StaticGroup.Look(mesh, mat.Texture, RenderGather.UvOf(mat), mat.Lit, r.SceneObject.Layer, transparent, RenderGather.WallCellOf(mat), RenderGather.WallBaseOf(mat))).Reserved++;
                continue;
            }
            var box = mesh.Bounds.Transformed(world);
            var split = grid.PiecesOf(mesh, world, box);
            int parts = split is null ? 1 : split.Length;
            for (int i = 0; i < parts; i++)
            {
                var part = split is null ? mesh : split[i];
                var g = GroupOf(new StaticGroup.Look(part, mat.Texture, RenderGather.UvOf(mat), mat.Lit, r.SceneObject.Layer, transparent, RenderGather.WallCellOf(mat), RenderGather.WallBaseOf(mat)));
                var b = split is null ? box : part.Bounds.Transformed(world);
                g.Add(m, inverse, b, RenderGather.ScreenRadius(b.Extents));
                if (!any) { min = b.Min; max = b.Max; any = true; }
                else { min = Vector3.Min(min, b.Min); max = Vector3.Max(max, b.Max); }
            }
        }
        // Emptied groups are kept for when their renderers come back, so switching them allocates nothing.
        foreach (var g in groups) g.Reserve();
        IsEmpty = !any;
        Box = any ? Bounds.FromMinMax(min, max) : default;
    }
}

/// <summary>The instances of one cell that share a mesh (with its coarser versions), texture, lighting, layer and blending.</summary>
public sealed class StaticGroup
{
    internal readonly record struct Look(Mesh Mesh, Texture2D? Texture, Vector4 Uv, bool Lit, int Layer, bool Transparent, Vector2 WallCell = default, WallBase? Base = null);

    internal readonly Look Key;
    internal Matrix4x4[] Matrices = new Matrix4x4[4];
    // Each instance's world-to-local matrix, for which of its faces turn to the eye (all zero for a mirrored one).
    internal Matrix4x4[] Inverses = new Matrix4x4[4];
    internal Bounds[] Boxes = new Bounds[4];
    internal float[] Radii = new float[4];
    public int Count { get; private set; }
    // Over the group: the box of the boxes' centres, the smallest and largest screen radius, the longest half-diagonal.
    internal Vector3 CentreMin, CentreMax;
    internal float MinRadius, MaxRadius, MaxReach;

    internal StaticGroup(Look key) => Key = key;

    public Mesh Mesh => Key.Mesh;

    internal void Clear() => Count = 0;

    /// <summary>Instances not drawn now that the group keeps room for.</summary>
    internal int Reserved;

    private bool fitted;

    internal void Reserve()
    {
        int need = Count + Reserved;
        Reserved = 0;
        // The first build fits the arrays to what the group holds (most of a city's groups hold one to three parts, and
        // the doubling left up to twice that); later builds only grow them, so switching parts allocates nothing.
        if (need <= Matrices.Length && (fitted || need == Matrices.Length)) return;
        fitted = true;
        need = Math.Max(need, Math.Max(1, Count));
        Array.Resize(ref Matrices, need);
        Array.Resize(ref Inverses, need);
        Array.Resize(ref Boxes, need);
        Array.Resize(ref Radii, need);
    }

    internal void Add(Matrix4x4 m, Matrix4x4 inverse, Bounds b, float radius)
    {
        if (Count == Matrices.Length)
        {
            Array.Resize(ref Matrices, Math.Max(4, Count * 2));
            Array.Resize(ref Inverses, Math.Max(4, Count * 2));
            Array.Resize(ref Boxes, Math.Max(4, Count * 2));
            Array.Resize(ref Radii, Math.Max(4, Count * 2));
        }
        float reach = b.Extents.Length();
        if (Count == 0)
        {
            CentreMin = CentreMax = b.Center;
            MinRadius = MaxRadius = radius;
            MaxReach = reach;
        }
        else
        {
            CentreMin = Vector3.Min(CentreMin, b.Center);
            CentreMax = Vector3.Max(CentreMax, b.Center);
            MinRadius = MathF.Min(MinRadius, radius);
            MaxRadius = MathF.Max(MaxRadius, radius);
            MaxReach = MathF.Max(MaxReach, reach);
        }
        Matrices[Count] = m;
        Inverses[Count] = inverse;
        Boxes[Count] = b;
        Radii[Count] = radius;
        Count++;
    }
}
