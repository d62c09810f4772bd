using System.Numerics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>The columns of a uniform grid over the ground plane that a ray crosses, nearest first.</summary>
internal struct ColumnWalk
{
    private int sx, sz, cols, rows;
    private float nextX, nextZ, stepX, stepZ, end;

    /// <summary>The column now visited, counted from the grid's corner.</summary>
    public int X, Z;

    /// <summary>How far along the ray it enters the column now visited.</summary>
    public float Enter;

    /// <summary>
    /// Starts at the first column of the grid (corner <paramref name="minX"/>, <paramref name="minZ"/>,
    /// <paramref name="cols"/> × <paramref name="rows"/> columns of <paramref name="cell"/> metres) that the
    /// ray meets within <paramref name="length"/>; false when it meets none.
    /// </summary>
    public bool Begin(Vector3 o, Vector3 dir, Vector3 invDir, float length, float minX, float minZ, float cell, int cols, int rows)
    {
        float t0 = 0f, t1 = length;
        if (!Clip(o.X, dir.X, minX, minX + cols * cell, ref t0, ref t1) || !Clip(o.Z, dir.Z, minZ, minZ + rows * cell, ref t0, ref t1)) return false;
        this.cols = cols;
        this.rows = rows;
        float inv = 1f / cell;
        X = Math.Clamp((int)((o.X + dir.X * t0 - minX) * inv), 0, cols - 1);
        Z = Math.Clamp((int)((o.Z + dir.Z * t0 - minZ) * inv), 0, rows - 1);
        sx = dir.X > 0f ? 1 : dir.X < 0f ? -1 : 0;
        sz = dir.Z > 0f ? 1 : dir.Z < 0f ? -1 : 0;
        // The ray length at which it crosses the next column line, and between two lines, along each axis.
        nextX = sx == 0 ? float.PositiveInfinity : (minX + (X + (sx > 0 ? 1 : 0)) * cell - o.X) * invDir.X;
        nextZ = sz == 0 ? float.PositiveInfinity : (minZ + (Z + (sz > 0 ? 1 : 0)) * cell - o.Z) * invDir.Z;
        stepX = sx == 0 ? float.PositiveInfinity : cell * MathF.Abs(invDir.X);
        stepZ = sz == 0 ? float.PositiveInfinity : cell * MathF.Abs(invDir.Z);
        Enter = t0;
        end = t1;
        return true;
    }

    /// <summary>Moves to the next column; false past the ray's end or the grid's edge.</summary>
    public bool Next()
    {
        if (nextX < nextZ)
        {
            Enter = nextX;
            X += sx;
            nextX += stepX;
            if (X < 0 || X >= cols) return false;
        }
        else
        {
            if (float.IsPositiveInfinity(nextZ)) return false;
            Enter = nextZ;
            Z += sz;
            nextZ += stepZ;
            if (Z < 0 || Z >= rows) return false;
        }
        return Enter <= end;
    }

    private static bool Clip(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (d == 0f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    private const float Slack = 1e-3f;

    /// <summary>
    /// Whether the ray may meet the box before <paramref name="best"/>: the slab test, with a little slack so a
    /// hit on the box's very face still goes to the exact test (as does a ray along a face plane, 0 × infinity).
    /// </summary>
    public static bool MayHit(in JBoundingBox b, Vector3 o, Vector3 invDir, float best)
    {
        float tx0 = (b.Min.X - o.X) * invDir.X, tx1 = (b.Max.X - o.X) * invDir.X;
        float ty0 = (b.Min.Y - o.Y) * invDir.Y, ty1 = (b.Max.Y - o.Y) * invDir.Y;
        float tz0 = (b.Min.Z - o.Z) * invDir.Z, tz1 = (b.Max.Z - o.Z) * invDir.Z;
        float lo = MathF.Max(MathF.Max(MathF.Min(tx0, tx1), MathF.Min(ty0, ty1)), MathF.Max(MathF.Min(tz0, tz1), 0f));
        float hi = MathF.Min(MathF.Min(MathF.Max(tx0, tx1), MathF.Max(ty0, ty1)), MathF.Max(tz0, tz1));
        if (float.IsNaN(lo) || float.IsNaN(hi)) return true;
        return lo <= hi + Slack && lo <= best + Slack;
    }

    // Shapes farther out than this (100 km) are few and odd: the columns cover the world where things happen.
    private const float Reach = 1e5f;

    /// <summary>Whether a box lies within the columns' reach (false for a box beyond numbers, from a corrupt pose): the others are kept aside.</summary>
    public static bool WithinReach(in JBoundingBox b) =>
        MathF.Abs(b.Min.X) < Reach && MathF.Abs(b.Min.Z) < Reach && MathF.Abs(b.Max.X) < Reach && MathF.Abs(b.Max.Z) < Reach;

    /// <summary>Whether a column beginning this far along the ray can still hold a hit nearer than <paramref name="best"/>.</summary>
    public static bool Within(float enter, float best) => enter <= best + Slack;
}
