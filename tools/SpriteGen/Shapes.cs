/*
 * Turns a few numbers into point lists and closed Contour outlines, which the motif and weapon
 * classes combine into pictures. Arc and Cubic return bare points, to be joined into a larger
 * outline or passed to Stroke. An outline need not repeat its first point at the end, since
 * VectorPicture closes it. Turned, Moved and Fit return changed copies and leave their input as it
 * was.
 */
using System.Numerics;

namespace SpriteGen;

/// <summary>Outlines of the common shapes, in design units (y down, angles in degrees clockwise from +x).</summary>
public static class Shapes
{
    private const int CircleSegments = 128;

    public static Vector2 V(float x, float y) => new(x, y);

    public static Contour Poly(params Vector2[] points) => new(points);

    public static Contour Rect(float x, float y, float w, float h) => Poly(V(x, y), V(x + w, y), V(x + w, y + h), V(x, y + h));

    public static Contour Circle(Vector2 c, float r) => Ellipse(c, r, r);

    public static Contour Ellipse(Vector2 c, float rx, float ry, float rotation = 0)
    {
        var pts = new Vector2[CircleSegments];
        float rot = rotation * MathF.PI / 180f;
        for (int i = 0; i < pts.Length; i++)
        {
            float a = i * MathF.Tau / pts.Length;
            var p = new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
            // The offset is turned before the centre is added, so the ellipse spins in place.
            pts[i] = c + Turn(p, rot);
        }
        return new(pts);
    }

    public static Contour[] Ring(Vector2 c, float outer, float inner) => [Circle(c, outer), Circle(c, inner).AsHole()];

    public static Contour RoundRect(float x, float y, float w, float h, float r)
    {
        // A radius above half the shorter side would make the corner arcs overlap. At exactly
        // half, as with 48 by 12 and r 6, the ends become half circles.
        r = MathF.Min(r, MathF.Min(w, h) * 0.5f);
        var pts = new List<Vector2>();
        // The corners follow clockwise from the top right, and the straight sides arise where one
        // arc's last point joins the next arc's first.
        pts.AddRange(Arc(V(x + w - r, y + r), r, -90, 0));
        pts.AddRange(Arc(V(x + w - r, y + h - r), r, 0, 90));
        pts.AddRange(Arc(V(x + r, y + h - r), r, 90, 180));
        pts.AddRange(Arc(V(x + r, y + r), r, 180, 270));
        return new(pts.ToArray());
    }

    /// <summary>Points along a circular arc from <paramref name="from"/> to <paramref name="to"/> degrees.</summary>
    public static Vector2[] Arc(Vector2 c, float r, float from, float to)
    {
        // Keeps the point spacing of a full circle: 90 degrees gives 32 steps and so 33 points,
        // both ends included. The minimum of 2 keeps n - 1 above zero when from equals to.
        int n = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(to - from) / 360f * CircleSegments) + 1);
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = (from + (to - from) * i / (n - 1)) * MathF.PI / 180f;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    /// <summary>A band between two radii from one angle to another, as a closed outline.</summary>
    public static Contour ArcBand(Vector2 c, float outer, float inner, float from, float to)
    {
        var a = Arc(c, outer, from, to);
        // Reversed so that the outline goes out along the outer arc and back along the inner one;
        // in the same direction its end edges would cross.
        var b = Arc(c, inner, from, to).Reverse();
        return new(a.Concat(b).ToArray());
    }

    public static Contour Star(Vector2 c, float outer, float inner, int points, float rotation = -90)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            // Tips and notches alternate every 180 / points degrees, 36 for a five-pointed star.
            // The default rotation of -90 puts the first tip straight up.
            float a = (rotation + i * 180f / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return new(pts);
    }

    /// <summary>A line of the given width through the points, with round ends and joints.</summary>
    public static Contour[] Stroke(float width, params Vector2[] points) => Stroke(width, false, points);

    /// <summary>
    /// Returns one quad per segment and one circle per point, all overlapping. They belong in one
    /// Fill call, because separate fills in a translucent colour would darken or thicken the
    /// overlaps.
    /// </summary>
    public static Contour[] Stroke(float width, bool closed, params Vector2[] points)
    {
        var parts = new List<Contour>();
        float h = width * 0.5f;
        int segments = closed ? points.Length : points.Length - 1;
        for (int i = 0; i < segments; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            var d = b - a;
            // Normalising a zero vector would give NaN points. The circles below are still added,
            // so a lone or repeated point leaves a round dot.
            if (d.LengthSquared() < 1e-8f) continue;
            var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * h;
            parts.Add(Poly(a + n, b + n, b - n, a - n));
        }
        foreach (var p in points) parts.Add(Circle(p, h));
        return parts.ToArray();
    }

    /// <summary>Points of a cubic curve (end points included).</summary>
    public static Vector2[] Cubic(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, int steps = 24)
    {
        // The curve has steps + 1 points, and steps must be at least 1. The first and last equal
        // p0 and p3 exactly, so chained curves meet without a gap.
        var pts = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps, u = 1 - t;
            pts[i] = u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3;
        }
        return pts;
    }

    public static Contour Turned(Contour c, Vector2 about, float degrees)
    {
        float rot = degrees * MathF.PI / 180f;
        // Only Points is replaced; whatever else the contour holds carries over to the copy.
        return c with { Points = c.Points.Select(p => about + Turn(p - about, rot)).ToArray() };
    }

    public static Contour[] Turned(Contour[] cs, Vector2 about, float degrees) => cs.Select(c => Turned(c, about, degrees)).ToArray();

    public static Contour Moved(Contour c, Vector2 by) => c with { Points = c.Points.Select(p => p + by).ToArray() };

    private static Vector2 Turn(Vector2 p, float rot)
    {
        // Takes radians. With y down, a positive angle turns clockwise: (1, 0) turned by 90
        // degrees becomes (0, 1), which points down.
        float cs = MathF.Cos(rot), sn = MathF.Sin(rot);
        return new(p.X * cs - p.Y * sn, p.X * sn + p.Y * cs);
    }

    /// <summary>Outlines drawn in a 100-unit box, placed into the box at (x, y) of side <paramref name="size"/>.</summary>
    public static Contour[] Fit(Contour[] cs, float x, float y, float size)
    {
        // A design x of 50 placed with x 10 and size 40 lands at 10 + 50 * 0.4 = 30.
        float k = size / 100f;
        return cs.Select(c => c with { Points = c.Points.Select(p => new Vector2(x + p.X * k, y + p.Y * k)).ToArray() }).ToArray();
    }
}
