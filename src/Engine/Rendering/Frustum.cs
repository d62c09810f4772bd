/*
 * Takes the six planes out of a view-projection matrix once, then tests boxes against them with no
 * further matrix work. Each plane is positive towards the inside of the view. MaySee rejects a box
 * wholly behind one plane, while Contains needs the whole box in front of all six.
 */
using System.Numerics;

namespace Engine;

/// <summary>The six clip planes of a view, for testing many boxes against one camera.</summary>
public readonly struct Frustum
{
    private readonly Vector4 p0, p1, p2, p3, p4, p5;

    public Frustum(Matrix4x4 vp)
    {
        // With row vectors, clip x is a dot product with column 1 and w with column 4, so -w <= x
        // becomes column 4 plus column 1 >= 0.
        p0 = new(vp.M14 + vp.M11, vp.M24 + vp.M21, vp.M34 + vp.M31, vp.M44 + vp.M41);
        p1 = new(vp.M14 - vp.M11, vp.M24 - vp.M21, vp.M34 - vp.M31, vp.M44 - vp.M41);
        p2 = new(vp.M14 + vp.M12, vp.M24 + vp.M22, vp.M34 + vp.M32, vp.M44 + vp.M42);
        p3 = new(vp.M14 - vp.M12, vp.M24 - vp.M22, vp.M34 - vp.M32, vp.M44 - vp.M42);
        p4 = new(vp.M14 + vp.M13, vp.M24 + vp.M23, vp.M34 + vp.M33, vp.M44 + vp.M43);
        p5 = new(vp.M14 - vp.M13, vp.M24 - vp.M23, vp.M34 - vp.M33, vp.M44 - vp.M43);
    }

    public bool MaySee(Bounds b) =>
        Side(p0, b) && Side(p1, b) && Side(p2, b) && Side(p3, b) && Side(p4, b) && Side(p5, b);

    /// <summary>Whether the box lies wholly inside the view.</summary>
    public bool Contains(Bounds b) =>
        Inside(p0, b) && Inside(p1, b) && Inside(p2, b) && Inside(p3, b) && Inside(p4, b) && Inside(p5, b);

    private static bool Inside(Vector4 p, Bounds b)
    {
        var c = b.Center; var e = b.Extents;
        float d = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
        float r = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
        return d - r >= 0;
    }

    private static bool Side(Vector4 p, Bounds b)
    {
        var c = b.Center; var e = b.Extents;
        float d = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
        // The box's reach along the plane's normal; the planes stay unnormalised because d and r
        // scale alike and only the sign counts.
        float r = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
        return d + r >= 0;
    }
}
