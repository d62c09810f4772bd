using System.Numerics;

namespace Engine;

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
