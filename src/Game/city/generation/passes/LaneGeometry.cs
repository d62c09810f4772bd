using System.Numerics;
using System.Runtime.CompilerServices;

namespace Game;

/// <summary>Shapes the lanes and the connectors across junctions share.</summary>
internal static class LaneGeometry
{
    /// <summary>
    /// Two paths closer than this conflict: the widest car (2.2 m) with a margin, yet less than the narrowest lane,
    /// so that cars on side-by-side lanes never do.
    /// </summary>
    public const float PathClearance = 2.4f;

    /// <summary>The most a curve may turn at one of its points, in degrees, so cars steer smoothly through it.</summary>
    public const float MaxBend = 25f;

    public static Vector3 RightOf(Vector3 dir) => new(dir.Z, 0, -dir.X);

    /// <summary>
    /// Points along a curve, evenly spaced no farther apart than the step, and closer where that would turn it by
    /// more than the bend (degrees) at a point.
    /// </summary>
    public static TSPoints[] SampleBend(IReadOnlyList<Vector3> poly, float step, float bend)
    {
        var pts = Sample(poly, step);
        for (int n = pts.Length - 1, most = n * 4; n < most && MaxBendOf(pts) > bend; ) pts = Sample(poly, ++n);
        return pts;
    }

    private static float Length(IReadOnlyList<Vector3> poly)
    {
        float total = 0;
        for (int i = 1; i < poly.Count; i++) total += Vector3.Distance(poly[i - 1], poly[i]);
        return total;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float MaxBendOf(TSPoints[] pts)
    {
        float most = 0;
        for (int i = 1; i + 1 < pts.Length; i++) most = MathF.Max(most, Bend(pts[i - 1].point, pts[i].point, pts[i + 1].point));
        return most;
    }

    /// <summary>How far, in degrees on the ground, the way a→b→c turns at b.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Bend(Vector3 a, Vector3 b, Vector3 c)
    {
        var u = new Vector2(b.X - a.X, b.Z - a.Z);
        var v = new Vector2(c.X - b.X, c.Z - b.Z);
        if (u.LengthSquared() < 1e-8f || v.LengthSquared() < 1e-8f) return 0;
        float cos = Vector2.Dot(Vector2.Normalize(u), Vector2.Normalize(v));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>The shortest distance on the ground between the segments a-b and c-d; 0 when they cross or touch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float SegmentDistance(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Vector2 A = new(a.X, a.Z), B = new(b.X, b.Z), C = new(c.X, c.Z), D = new(d.X, d.Z);
        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        Vector2 r = B - A, s = D - C;
        float den = Cross(r, s);
        if (MathF.Abs(den) > 1e-9f)
        {
            float t = Cross(C - A, s) / den, w = Cross(C - A, r) / den;
            if (t is >= 0 and <= 1 && w is >= 0 and <= 1) return 0;
        }
        static float ToSegment(Vector2 p, Vector2 x, Vector2 y)
        {
            var e = y - x;
            float len = e.LengthSquared();
            float t = len > 0 ? Math.Clamp(Vector2.Dot(p - x, e) / len, 0, 1) : 0;
            return Vector2.Distance(p, x + e * t);
        }
        return MathF.Min(MathF.Min(ToSegment(A, C, D), ToSegment(B, C, D)), MathF.Min(ToSegment(C, A, B), ToSegment(D, A, B)));
    }

    /// <summary>The ground rectangle around a path's points.</summary>
    public static GroundRect Box(TSPoints[] pts)
    {
        if (pts.Length == 0) return new GroundRect(0, 0, 0, 0);
        float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
        foreach (var p in pts)
        {
            x0 = MathF.Min(x0, p.point.X); z0 = MathF.Min(z0, p.point.Z);
            x1 = MathF.Max(x1, p.point.X); z1 = MathF.Max(z1, p.point.Z);
        }
        return new GroundRect(x0, z0, x1, z1);
    }

    /// <summary>The ground rectangle around a piece of a path.</summary>
    public static GroundRect Box(Vector3 a, Vector3 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Z, b.Z), MathF.Max(a.X, b.X), MathF.Max(a.Z, b.Z));

    /// <summary>Whether two paths' rectangles come within the clearance of each other, so their paths may.</summary>
    public static bool Near(GroundRect a, GroundRect b) =>
        a.MinX - PathClearance <= b.MaxX && b.MinX - PathClearance <= a.MaxX && a.MinZ - PathClearance <= b.MaxZ && b.MinZ - PathClearance <= a.MaxZ;

    /// <summary>Points along a polyline, evenly spaced no farther apart than the step.</summary>
    public static TSPoints[] Sample(IReadOnlyList<Vector3> poly, float step) =>
        Sample(poly, Math.Max(1, (int)MathF.Ceiling(Length(poly) / step - 1e-4f)));

    /// <summary>Points along a polyline, cutting it into the given number of equal pieces.</summary>
    private static TSPoints[] Sample(IReadOnlyList<Vector3> poly, int segs)
    {
        var cum = new float[poly.Count];
        for (int i = 1; i < poly.Count; i++) cum[i] = cum[i - 1] + Vector3.Distance(poly[i - 1], poly[i]);
        float total = cum[^1];
        var pts = new TSPoints[segs + 1];
        int at = 0;
        for (int i = 0; i <= segs; i++)
        {
            float s = total * i / segs;
            while (at < poly.Count - 2 && cum[at + 1] < s) at++;
            float len = cum[at + 1] - cum[at];
            float t = len > 0 ? (s - cum[at]) / len : 0;
            pts[i] = new TSPoints { point = Vector3.Lerp(poly[at], poly[at + 1], Math.Clamp(t, 0, 1)) };
        }
        return pts;
    }

    /// <summary>Fills each point's distance to the next and returns the whole length.</summary>
    public static void Finish(TSPoints[] pts, out float total)
    {
        total = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            pts[i].distanceToNextPoint = i + 1 < pts.Length ? Vector3.Distance(pts[i].point, pts[i + 1].point) : 0f;
            total += pts[i].distanceToNextPoint;
        }
    }
}
