/*
 * Measures and tests flat rectangles given by their X and Z limits. Points passed or returned as
 * Vector2 carry world Z in Y. Crosses narrows a segment to the part inside by running Clip once
 * per side.
 */
using System.Numerics;

namespace Game;

/// <summary>An axis-aligned rectangle on the ground plane.</summary>
public readonly record struct GroundRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;
    public Vector2 Center => new((MinX + MaxX) * 0.5f, (MinZ + MaxZ) * 0.5f);

    public static GroundRect Around(float x, float z, float sizeX, float sizeZ) =>
        new(x - sizeX * 0.5f, z - sizeZ * 0.5f, x + sizeX * 0.5f, z + sizeZ * 0.5f);

    /// <summary>
    /// Points on the edge count as inside, unlike in Overlaps.
    /// </summary>
    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;

    /// <summary>True when the interiors overlap (touching edges do not count).</summary>
    public bool Overlaps(GroundRect o, float eps = 0.01f) =>
        MinX < o.MaxX - eps && MaxX > o.MinX + eps && MinZ < o.MaxZ - eps && MaxZ > o.MinZ + eps;

    /// <summary>
    /// A negative d grows the rectangle; one above half a side leaves min greater than max.
    /// </summary>
    public GroundRect Inset(float d) => new(MinX + d, MinZ + d, MaxX - d, MaxZ - d);

    /// <summary>Whether the segment a-b crosses the rectangle's interior.</summary>
    public bool Crosses(Vector2 a, Vector2 b)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        return Clip(-d.X, a.X - MinX, ref t0, ref t1) && Clip(d.X, MaxX - a.X, ref t0, ref t1)
            && Clip(-d.Y, a.Y - MinZ, ref t0, ref t1) && Clip(d.Y, MaxZ - a.Y, ref t0, ref t1) && t1 - t0 > 1e-4f;
    }

    /// <summary>
    /// Narrows t0..t1 against one side: negative p is entering and raises t0, positive is leaving
    /// and lowers t1. For X limits 0..10 and a segment from X -5 to 15, the range becomes
    /// 0.25..0.75.
    /// </summary>
    private static bool Clip(float p, float q, ref float t0, ref float t1)
    {
        // A segment parallel to this side passes only when strictly inside it.
        if (MathF.Abs(p) < 1e-9f) return q > 0f;
        float r = q / p;
        if (p < 0) { if (r > t1) return false; if (r > t0) t0 = r; }
        else { if (r < t0) return false; if (r < t1) t1 = r; }
        return true;
    }
}
