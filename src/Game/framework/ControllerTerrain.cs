using System.Numerics;
using Engine;

namespace Game;

/// <summary>Terrain height for dropped items, pickups, decals and zones placed at run time.</summary>
public class ControllerTerrain : Behaviour
{
    public static ControllerTerrain? I { get => WorldSingleton<ControllerTerrain>.Value; set => WorldSingleton<ControllerTerrain>.Value = value; }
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
