using System.Numerics;

namespace Engine;

/// <summary>A height field over a rectangle and the weights of its texture layers per cell.</summary>
public sealed class TerrainData
{
    /// <summary>Heights 0..1 of the size's Y, [z, x], at least 2 x 2.</summary>
    public float[,] Heights { get; private set; } = new float[2, 2];
    /// <summary>Width (X), height range (Y) and depth (Z) in metres.</summary>
    public Vector3 Size { get; set; } = new(100f, 10f, 100f);
    /// <summary>Layer weights [z, x, layer].</summary>
    public float[,,] Alphamaps { get; private set; } = new float[1, 1, 0];

    public int AlphamapWidth => Alphamaps.GetLength(1);
    public int AlphamapHeight => Alphamaps.GetLength(0);
    public int AlphamapLayers => Alphamaps.GetLength(2);

    public void SetHeights(float[,] heights)
    {
        if (heights.GetLength(0) < 2 || heights.GetLength(1) < 2) throw new ArgumentException("A height field needs at least 2 x 2 samples.");
        Heights = heights;
    }

    public void SetAlphamaps(float[,,] maps) => Alphamaps = maps;

    /// <summary>Interpolated height in metres at a point given in the terrain's own frame; clamped to the edge outside.</summary>
    public float HeightAt(float x, float z)
    {
        int rz = Heights.GetLength(0), rx = Heights.GetLength(1);
        float fx = Size.X > 0f ? Math.Clamp(x / Size.X, 0f, 1f) * (rx - 1) : 0f;
        float fz = Size.Z > 0f ? Math.Clamp(z / Size.Z, 0f, 1f) * (rz - 1) : 0f;
        int ix = Math.Min((int)fx, rx - 2), iz = Math.Min((int)fz, rz - 2);
        float tx = fx - ix, tz = fz - iz;
        float h0 = MathX.LerpUnclamped(Heights[iz, ix], Heights[iz, ix + 1], tx);
        float h1 = MathX.LerpUnclamped(Heights[iz + 1, ix], Heights[iz + 1, ix + 1], tx);
        return MathX.LerpUnclamped(h0, h1, tz) * Size.Y;
    }
}

/// <summary>A terrain placed at its object's position (its corner; rotation is not used).</summary>
public sealed class Terrain : Behaviour
{
    public TerrainData? TerrainData { get; set; }
    public float HeightmapPixelError { get; set; } = 5f;

    /// <summary>The first enabled terrain of the current world.</summary>
    public static Terrain? ActiveTerrain
    {
        get
        {
            var list = World.Current?.Services.Get<TerrainList>();
            if (list is null) return null;
            foreach (var t in list.Items) if (t && t.IsActiveAndEnabled) return t;
            return null;
        }
    }

    /// <summary>World height of the surface under a point (edge height outside the rectangle).</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        var origin = Transform.Position;
        if (TerrainData is null) return origin.Y;
        return origin.Y + TerrainData.HeightAt(worldPosition.X - origin.X, worldPosition.Z - origin.Z);
    }

    protected override void OnEnable()
    {
        var w = World.Current;
        if (w is null) return;
        var list = w.Services.Get<TerrainList>();
        if (list is null) w.Services.Set(list = new TerrainList());
        if (!list.Items.Contains(this)) list.Items.Add(this);
    }

    protected override void OnDisable() => World.Current?.Services.Get<TerrainList>()?.Items.Remove(this);

    private sealed class TerrainList
    {
        public readonly List<Terrain> Items = [];
    }
}
