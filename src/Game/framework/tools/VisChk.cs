/*
 * Decides whether a point, or a character or car there, can be seen from a transform.
 * IsAvailablePoint checks range, obstacles and viewing angle. The two object tests go through
 * IsVisible, which repeats that check, casts a second ray to find what stands there, and asks a
 * caller-supplied test whether it is alive.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Line-of-sight tests.</summary>
[NotPlaced("a level-editing tool")]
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
        // The angle is measured from the forward direction, so a limit of 60 opens a cone 120
        // degrees wide. Rounding can push the dot product past 1, where Acos would give NaN, so it
        // is bounded first.
        float a = dot >= 1f ? 0f : MathF.Acos(Math.Clamp(dot, -1f, 1f)) * 180f / MathF.PI;
        return a <= angle;
    }

    /// <summary>The point is in view and the ray towards it meets a living, tagged character.</summary>
    public static bool IsVisibleObject(Transform? from, Vector3 point, Transform? target, float angle, float dist, int mask, string tag, string layer) =>
        IsVisible(from, point, angle, dist, tag, layer, c => c.SceneObject.GetComponentInChildren<HealScr>() is var h && h.IsAlive() && h.isLived);

    /// <summary>The point is in view and the ray towards it meets a tagged car that still has life.</summary>
    public static bool IsVisibleCar(Transform? from, Vector3 point, Transform? target, float angle, float dist, int mask, string tag, string layer) =>
        IsVisible(from, point, angle, dist, tag, layer, c => c.SceneObject.GetComponentInChildren<CrLScrN>() is var l && l.IsAlive() && l.Life > 0f);

    private static bool IsVisible(Transform? from, Vector3 point, float angle, float dist, string tag, string layer, Func<Collider, bool> alive)
    {
        // This also rejects a null from, which the lines below rely on.
        if (!IsAvailablePoint(from, point, angle, dist, layer)) return false;
        var delta = point - from!.Position;
        var dir = delta.LengthSquared() > 0 ? Vector3.Normalize(delta) : from.Forward;
        // Unlike the first ray, this one does not leave out the named layer, so it can meet the
        // object looked for.
        if (!Physics.Raycast(from.Position, dir, out var hit, dist) || hit.Collider is not { } c) return false;
        return c.SceneObject.CompareTag(tag) && alive(c);
    }
}
