using System.Numerics;
using Engine;

namespace Game;

/// <summary>Terrain height for dropped items, pickups, decals and zones placed at run time.</summary>
public class ControllerTerrain : Behaviour
{
    private static readonly WorldStatic<ControllerTerrain?> iSlot = new();
    public static ControllerTerrain? I { get => iSlot.Value; set => iSlot.Value = value; }
    private static readonly WorldStatic<Terrain?> currentTerrainSlot = new();
    public static Terrain? CurrentTerrain { get => currentTerrainSlot.Value; set => currentTerrainSlot.Value = value; }
    private static readonly WorldStatic<bool> isInitSlot = new();
    public static bool isInit { get => isInitSlot.Value; set => isInitSlot.Value = value; }
    public float PixelError = 200f;

    protected override void Awake()
    {
        I = this;
        var active = Terrain.ActiveTerrain;
        if (active is null)
        {
            Log.Error(GetType().Name + " error: Terrain is no exist");
            return;
        }
        CurrentTerrain = active;
        CurrentTerrain.HeightmapPixelError = PixelError;
        isInit = true;
    }

    protected override void OnDestroy()
    {
        isInit = false;
        CurrentTerrain = null;
        if (I == this || I is { IsDestroyed: true }) I = null;
    }

    /// <summary>Surface height under the point; 0 without a terrain.</summary>
    public static float GetHeight(Vector3 point)
    {
        // A terrain kept from an earlier scene is gone: fall back to the active one.
        var t = isInit && CurrentTerrain ? CurrentTerrain : Terrain.ActiveTerrain;
        return t is null ? 0f : t.SampleHeight(point);
    }

    /// <summary>The height of whatever stands on the terrain under the point (a bridge deck, a roof), else the terrain's.</summary>
    public static float GetHeightByRaycast(Vector3 point)
    {
        float h = GetHeight(point);
        float length = MathF.Abs(point.Y - h);
        if (length <= 0f || World.Current is null) return h;
        if (Physics.Raycast(point, -Vector3.UnitY, out var hit, length, Physics.AllLayers, QueryTriggerInteraction.Ignore)) return hit.Point.Y;
        return h;
    }
}

/// <summary>The terrain's texture weights under a point.</summary>
public static class TrnPlaneN
{
    /// <summary>One weight per texture layer; empty without a terrain, all 0 off the map.</summary>
    public static float[] GetTextureMix(Vector3 worldPos)
    {
        var t = Terrain.ActiveTerrain;
        var data = t.IsAlive() ? t.TerrainData : null;
        if (!t.IsAlive() || data is null) return [];
        var mix = new float[data.AlphamapLayers];
        var origin = t.Transform.Position;
        if (data.Size.X <= 0f || data.Size.Z <= 0f) return mix;
        float fx = (worldPos.X - origin.X) / data.Size.X * data.AlphamapWidth;
        float fz = (worldPos.Z - origin.Z) / data.Size.Z * data.AlphamapHeight;
        if (!(fx >= 0f) || !(fz >= 0f)) return mix;
        int x = (int)fx, z = (int)fz;
        if (x >= data.AlphamapWidth || z >= data.AlphamapHeight) return mix;
        var maps = data.Alphamaps;
        for (int i = 0; i < mix.Length; i++) mix[i] = maps[z, x, i];
        return mix;
    }

    /// <summary>Index of the heaviest layer, the first on a tie, 0 when all are 0.</summary>
    public static int GetMainTexture(Vector3 worldPos)
    {
        var mix = GetTextureMix(worldPos);
        int best = 0;
        float max = 0f;
        for (int i = 0; i < mix.Length; i++)
            if (mix[i] > max) { max = mix[i]; best = i; }
        return best;
    }
}

/// <summary>Relays its trigger and collision contacts to whoever set the callbacks.</summary>
public class DestrColld : Behaviour
{
    public Action<Collider>? OnTrEnter;
    public Action<Collider>? OnTrExit;
    public Action<Collision>? OnColEnter;
    public Action<Collision>? OnColExit;

    protected override void OnTriggerEnter(Collider other) => OnTrEnter?.Invoke(other);
    protected override void OnTriggerExit(Collider other) => OnTrExit?.Invoke(other);
    protected override void OnCollisionEnter(Collision collision) => OnColEnter?.Invoke(collision);
    protected override void OnCollisionExit(Collision collision) => OnColExit?.Invoke(collision);
}
