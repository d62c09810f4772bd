using System.Numerics;
using Engine;

namespace Game;

/// <summary>Line-of-sight tests.</summary>
public static class VisChk
{
    public static bool IsAvailablePoint(Transform? from, Vector3 point, float angle, float dist, string layerName)
    {
        if (from is null || !from) return false;
        var delta = point - from.Position;
        if (delta.LengthSquared() > dist * dist) return false;
        int layer = LayerMask.NameToLayer(layerName);
        int mask = layer >= 0 ? ~(1 << layer) : ~0;
        var dir = delta.LengthSquared() > 0 ? Vector3.Normalize(delta) : from.Forward;
        if (Physics.Raycast(from.Position, dir, dist, mask)) return false;
        float dot = Vector3.Dot(from.Forward, dir);
        float a = dot >= 1f ? 0f : MathF.Acos(Math.Clamp(dot, -1f, 1f)) * 180f / MathF.PI;
        return a <= angle;
    }
}
