/*
 * Answers height questions about the ground and tests whether a point can be seen. TerrainHeights
 * registers itself as Active while it is on; ControllerTerrain picks that terrain up in Awake and
 * serves static height queries from it. For the pick-up to work, the terrain must be enabled
 * before that Awake runs, but GetHeight falls back on Active otherwise. VisChk stands apart and
 * uses only physics.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A ground height field in the scene; the last one switched on is the active terrain.</summary>
public sealed class TerrainHeights : Behaviour
{
    public static TerrainHeights? Active;
    public HeightField Field = new();
    public float PixelError;

    protected override void OnEnable() => Active = this;

    protected override void OnDisable()
    {
        // If another terrain was switched on later, it stays active when this one goes off.
        if (Active == this) Active = null;
    }

    public float SampleHeight(Vector3 p) => Field.Heights.Length == 0 ? 0f : Field.HeightAt(p.X, p.Z);
}

/// <summary>Ground height under a point for drops, pickups, decals and zones.</summary>
public sealed class ControllerTerrain : Behaviour
{
    public static ControllerTerrain? I;
    public static TerrainHeights? CurrentTerrain;
    public static bool isInit;
    public float PixelError = 200f;

    protected override void Awake()
    {
        I = this;
        var t = TerrainHeights.Active;
        if (t is null || !t)
        {
            Log.Error(nameof(ControllerTerrain) + " error: Terrain is no exist");
            return;
        }
        CurrentTerrain = t;
        t.PixelError = PixelError;
        isInit = true;
    }

    protected override void OnDestroy()
    {
        isInit = false;
        CurrentTerrain = null;
    }

    public static float GetHeight(Vector3 point)
    {
        // The captured terrain is used only while it is alive; with no terrain at all the height
        // is 0.
        var t = isInit && CurrentTerrain ? CurrentTerrain : TerrainHeights.Active;
        return t is null || !t ? 0f : t.SampleHeight(point);
    }

    /// <summary>The height of whatever stands under the point on the terrain (a deck, a roof), else the terrain's.</summary>
    public static float GetHeightByRaycast(Vector3 point)
    {
        float h = GetHeight(point);
        // For a point at height 12 over ground at 5 the ray is 7 long, so a deck at 9 gives 9.
        // With the point exactly on the ground no ray is cast.
        float len = MathF.Abs(point.Y - h);
        if (len > 0f && Physics.Raycast(point, -Vector3.UnitY, out var hit, len, ~0, QueryTriggerInteraction.Ignore)) return hit.Point.Y;
        return h;
    }
}

/// <summary>Line-of-sight tests.</summary>
public static class VisChk
{
    public static bool IsAvailablePoint(Transform? from, Vector3 point, float angle, float dist, string layerName)
    {
        if (from is null || !from) return false;
        var delta = point - from.Position;
        if (delta.LengthSquared() > dist * dist) return false;
        int layer = LayerMask.NameToLayer(layerName);
        // Objects on the named layer do not block the view; an unknown name gives a negative
        // number, and then every layer blocks.
        int mask = layer >= 0 ? ~(1 << layer) : ~0;
        var dir = delta.LengthSquared() > 0 ? Vector3.Normalize(delta) : from.Forward;
        if (Physics.Raycast(from.Position, dir, dist, mask)) return false;
        float dot = Vector3.Dot(from.Forward, dir);
        float a = dot >= 1f ? 0f : MathF.Acos(Math.Clamp(dot, -1f, 1f)) * 180f / MathF.PI;
        return a <= angle;
    }
}
