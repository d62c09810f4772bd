/*
 * Builds the outlines of recurring signs as Contour values; nothing is painted here. The methods
 * share no state and work out their points on each call with the helpers in Shapes. The contours
 * of one array can go to a single VectorPicture.Fill, which merges overlaps by winding count.
 * Parts that take their own colour come from separate methods or out parameters and have to be
 * filled after the shape beneath them. Shapes.Fit scales the 100-unit box to its place in a
 * picture.
 */
using System.Numerics;
using static SpriteGen.Shapes;

namespace SpriteGen;

/// <summary>The signs the pictures share, each drawn in a 100-unit box (y down).</summary>
public static class Motifs
{
    public static Contour CarBody() => Poly(V(6, 50), V(22, 44), V(33, 25), V(67, 25), V(80, 44), V(94, 48), V(96, 62), V(4, 62));
    public static Contour[] CarWindows() => [Poly(V(35, 43), V(40, 30), V(49, 30), V(49, 43)), Poly(V(53, 43), V(53, 30), V(64, 30), V(72, 43))];
    /// <summary>
    /// The wheels reach up to y 54 and the body down to y 62, so they overlap and fill as one mass.
    /// CarHubs repeats these centres and has to move with them.
    /// </summary>
    public static Contour[] CarWheels() => [Circle(V(26, 66), 12), Circle(V(74, 66), 12)];
    public static Contour[] CarHubs() => [Circle(V(26, 66), 4.5f), Circle(V(74, 66), 4.5f)];

    /// <summary>A car seen from the side, one colour, its windows and hubs cut out.</summary>
    public static Contour[] Car() => [CarBody(), .. CarWheels(), .. CarWindows().Select(w => w.AsHole()), .. CarHubs().Select(h => h.AsHole())];

    public static Contour House() => Poly(V(50, 10), V(92, 46), V(80, 46), V(80, 90), V(20, 90), V(20, 46), V(8, 46));
    public static Contour HouseDoor() => RoundRect(42, 60, 16, 30, 3);
    public static Contour[] HouseSign() => [House(), HouseDoor().AsHole()];

    public static Contour Shirt() => Poly(V(34, 14), V(42, 20), V(58, 20), V(66, 14), V(92, 28), V(82, 46), V(72, 41), V(72, 88), V(28, 88), V(28, 41), V(18, 46), V(8, 28));

    /// <summary>
    /// Each bar crosses the ring's band, 27 to 36 from the centre, and stops 14 from it, which
    /// leaves a gap of 8 around the dot.
    /// </summary>
    public static Contour[] Crosshair() =>
    [
        .. Ring(V(50, 50), 36, 27),
        Rect(46, 6, 8, 30), Rect(46, 64, 8, 30), Rect(6, 46, 30, 8), Rect(64, 46, 30, 8),
        Circle(V(50, 50), 6),
    ];

    /// <summary>
    /// Runs clockwise from the tip: right side, half circle, left side. Each piece begins on the
    /// point where the last one ended, so Skip(1) drops the repeat; SkipLast(1) drops the return to
    /// the tip, as the outline closes itself.
    /// </summary>
    public static Contour Drop()
    {
        var pts = new List<Vector2> { V(50, 8) };
        pts.AddRange(Cubic(V(50, 8), V(60, 26), V(80, 44), V(80, 62), 16).Skip(1));
        pts.AddRange(Arc(V(50, 62), 30, 0, 180).Skip(1));
        pts.AddRange(Cubic(V(20, 62), V(20, 44), V(40, 26), V(50, 8), 16).Skip(1).SkipLast(1));
        return new(pts.ToArray());
    }

    public static Contour[] GarageSign() =>
    [
        Poly(V(50, 10), V(94, 36), V(94, 90), V(80, 90), V(80, 44), V(20, 44), V(20, 90), V(6, 90), V(6, 36)),
        Rect(26, 50, 48, 9), Rect(26, 64, 48, 9), Rect(26, 78, 48, 9),
    ];

    public static Contour[] Exclamation() => [Poly(V(41, 12), V(59, 12), V(55, 64), V(45, 64)), Circle(V(50, 80), 9)];

    public static Contour[] Target() => [.. Ring(V(50, 50), 40, 28), Circle(V(50, 50), 14)];

    /// <summary>An arrow pointing up with a notch at its tail.</summary>
    public static Contour Arrow() => Poly(V(50, 4), V(90, 92), V(50, 70), V(10, 92));

    /// <summary>
    /// Goes from the lower tip up the left side to the notch at (50, 26) and down the right. The
    /// halves mirror each other about x 50, so a point changed on one side needs its partner at 100
    /// - x changed too.
    /// </summary>
    public static Contour Heart()
    {
        var pts = new List<Vector2>();
        pts.AddRange(Cubic(V(50, 90), V(20, 68), V(4, 50), V(4, 34), 20));
        pts.AddRange(Cubic(V(4, 34), V(4, 6), V(42, 4), V(50, 26), 20).Skip(1));
        pts.AddRange(Cubic(V(50, 26), V(58, 4), V(96, 6), V(96, 34), 20).Skip(1));
        pts.AddRange(Cubic(V(96, 34), V(96, 50), V(80, 68), V(50, 90), 20).Skip(1).SkipLast(1));
        return new(pts.ToArray());
    }

    public static Contour Shield()
    {
        var pts = new List<Vector2> { V(50, 6), V(88, 18) };
        pts.AddRange(Cubic(V(88, 18), V(88, 56), V(74, 78), V(50, 94), 20).Skip(1));
        // The last point stays, because the closing edge from (12, 18) back to (50, 6) forms the
        // left shoulder.
        pts.AddRange(Cubic(V(50, 94), V(26, 78), V(12, 56), V(12, 18), 20).Skip(1));
        return new(pts.ToArray());
    }

    public static Contour[] Cross(float arm = 13) => [Rect(50 - arm, 18, arm * 2, 64), Rect(18, 50 - arm, 64, arm * 2)];

    public static Contour[] Pistol() =>
    [
        RoundRect(8, 18, 84, 20, 4),
        Poly(V(52, 36), V(78, 36), V(72, 88), V(48, 88)),
        .. Stroke(5, [.. Arc(V(42, 40), 11, 0, 180)]),
        Rect(86, 12, 5, 7),
    ];

    public static Contour Gem() => Poly(V(26, 18), V(74, 18), V(94, 40), V(50, 90), V(6, 40));
    public static Contour[] GemFacets() => [Poly(V(26, 18), V(38, 40), V(6, 40)), Poly(V(74, 18), V(94, 40), V(62, 40)), Poly(V(38, 40), V(62, 40), V(50, 90))];

    /// <summary>
    /// Hands out the layers separately so that each can have its own colour. The returned head has
    /// to be filled first, or its ellipse would paint over the eyes and mouth.
    /// </summary>
    public static Contour[] Face(out Contour[] hair, out Contour[] eyes, out Contour[] mouth)
    {
        hair = [Poly([.. Arc(V(50, 46), 34, 180, 360), V(84, 52), V(74, 38), V(26, 38), V(16, 52)])];
        eyes = [Ellipse(V(38, 56), 5, 6), Ellipse(V(62, 56), 5, 6), Rect(31, 45, 14, 3.5f), Rect(55, 45, 14, 3.5f)];
        mouth = [.. Stroke(4, [.. Arc(V(50, 64), 12, 30, 150)])];
        return [Ellipse(V(50, 56), 30, 36)];
    }

    /// <summary>A bullet standing upright in the box at x, its width w.</summary>
    public static Contour[] Bullet(float x, float w, out Contour[] casing)
    {
        // Here x is the left edge, so the nose stands at x + r: with x 40 and w 20 it is at (50,
        // 10).
        float r = w * 0.5f;
        var tip = new List<Vector2> { V(x, 40) };
        tip.AddRange(Cubic(V(x, 40), V(x, 22), V(x + r, 12), V(x + r, 10), 12).Skip(1));
        tip.AddRange(Cubic(V(x + r, 10), V(x + r, 12), V(x + w, 22), V(x + w, 40), 12).Skip(1));
        casing = [Rect(x, 40, w, 46), Rect(x - 1.5f, 84, w + 3, 6)];
        return [new(tip.ToArray())];
    }

    public static Contour[] Play() => [Poly(V(36, 26), V(76, 50), V(36, 74))];

    /// <summary>A circular arrow turning clockwise, its head at the upper right.</summary>
    public static Contour[] RestartArrow()
    {
        var c = V(50, 54);
        // The band covers radii 23 to 37 from -320 to -50 degrees, leaving a quarter turn open in
        // front of the head.
        const float mid = 30, half = 7, end = -50;
        float a = end * MathF.PI / 180f;
        var radial = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // A quarter turn from radial, pointing the way angles grow, which is clockwise on screen:
        // here about (0.77, 0.64), right and down.
        var ahead = new Vector2(-radial.Y, radial.X);
        var p = c + radial * mid;
        return
        [
            ArcBand(c, mid + half, mid - half, end - 270, end),
            Poly(p + radial * (half + 9), p + ahead * 20, p - radial * (half + 9)),
        ];
    }
}
