using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// The contact between two capsules or spheres found from their axes, the closest points of two segments. The general
/// search costs about a microsecond a pair and several when they are pressed more than 2 cm into each other, as the
/// figures of a crowd pushing round the player are; this costs a tenth of that and gives the exact answer.
/// </summary>
internal static class RoundPairs
{
    /// <summary>Whether both shapes are round (a capsule along its local Y axis, or a sphere), placed at their bodies.</summary>
    public static bool Both(RigidBodyShape a, RigidBodyShape b) => IsRound(a) && IsRound(b);

    private static bool IsRound(RigidBodyShape s) => s is CapsuleShape or SphereShape;

    private static void Axis(RigidBodyShape s, out Vector3 p, out Vector3 q, out float radius)
    {
        var body = s.RigidBody;
        Vector3 at = body.Position;
        if (s is CapsuleShape c)
        {
            var up = Vector3.Transform(new Vector3(0f, c.Length * 0.5f, 0f), (Quaternion)body.Orientation);
            p = at - up;
            q = at + up;
            radius = c.Radius;
        }
        else
        {
            p = q = at;
            radius = ((SphereShape)s).Radius;
        }
    }

    /// <summary>
    /// Whether the test could tell (false when the axes meet, so no normal follows from them); if so, whether the
    /// shapes overlap, with the deepest point of each inside the other and the unit normal from A towards B, as the
    /// library's own test gives them.
    /// </summary>
    public static bool Touch(RigidBodyShape a, RigidBodyShape b, out bool touching, out JVector pointA, out JVector pointB, out JVector normal)
    {
        Axis(a, out var p1, out var q1, out float ra);
        Axis(b, out var p2, out var q2, out float rb);
        Closest(p1, q1, p2, q2, out var ca, out var cb);
        var d = cb - ca;
        float dist2 = d.LengthSquared();
        float reach = ra + rb;
        pointA = pointB = normal = JVector.Zero;
        touching = false;
        if (dist2 < 1e-12f) return false;
        if (dist2 >= reach * reach) return true;
        touching = true;
        float dist = MathF.Sqrt(dist2);
        var n = d / dist;
        pointA = ca + n * ra;
        pointB = cb - n * rb;
        normal = n;
        return true;
    }

    /// <summary>
    /// Whether a capsule or sphere lies farther than its radius from a triangle, so they cannot touch. A figure standing
    /// on the ground has the neighbours of the triangle under its feet inside its box, and the ground's triangles a
    /// hand's breadth under a pavement slab: the general test for each of them costs as much as a real contact.
    /// </summary>
    public static bool Clear(RigidBodyShape round, TriangleShape triangle)
    {
        if (!IsRound(round)) return false;
        triangle.GetWorldVertices(out var ja, out var jb, out var jc);
        Vector3 a = ja, b = jb, c = jc;
        var n = Vector3.Cross(b - a, c - a);
        float len2 = n.LengthSquared();
        if (len2 < 1e-12f) return false;
        n /= MathF.Sqrt(len2);
        Axis(round, out var p, out var q, out float radius);
        // a millimetre to spare, so a shape resting on the triangle is always left to the full test
        float reach = radius + 1e-3f, reach2 = reach * reach;
        float dp = Vector3.Dot(p - a, n), dq = Vector3.Dot(q - a, n);
        if ((dp > reach && dq > reach) || (dp < -reach && dq < -reach)) return true;
        // The nearest points of a segment and a triangle the segment does not pierce: an end over the face, or a
        // point of an edge.
        if ((dp <= 0f) != (dq <= 0f))
        {
            float t = dp / (dp - dq);
            if (Inside(p + (q - p) * t, a, b, c, n)) return false;
        }
        if (MathF.Abs(dp) <= reach && Inside(p - n * dp, a, b, c, n)) return false;
        if (MathF.Abs(dq) <= reach && Inside(q - n * dq, a, b, c, n)) return false;
        return EdgeFar(p, q, a, b, reach2) && EdgeFar(p, q, b, c, reach2) && EdgeFar(p, q, c, a, reach2);
    }

    private static bool EdgeFar(Vector3 p, Vector3 q, Vector3 e0, Vector3 e1, float reach2)
    {
        Closest(p, q, e0, e1, out var c1, out var c2);
        return Vector3.DistanceSquared(c1, c2) > reach2;
    }

    // x on the triangle's plane lies within it (its edges included)
    private static bool Inside(Vector3 x, Vector3 a, Vector3 b, Vector3 c, Vector3 n) =>
        Vector3.Dot(Vector3.Cross(b - a, x - a), n) >= 0f && Vector3.Dot(Vector3.Cross(c - b, x - b), n) >= 0f
        && Vector3.Dot(Vector3.Cross(a - c, x - c), n) >= 0f;

    /// <summary>The closest points of segments p1-q1 and p2-q2 (either may be a point).</summary>
    internal static void Closest(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        const float tiny = 1e-12f;
        if (a <= tiny && e <= tiny) { c1 = p1; c2 = p2; return; }
        if (a <= tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel axes (two figures standing upright): any point of the shared stretch will do, its middle is steadiest.
                if (denom <= 1e-7f * a * e)
                {
                    float lo = Math.Clamp(-c / a, 0f, 1f), hi = Math.Clamp((b - c) / a, 0f, 1f);
                    s = 0.5f * (lo + hi);
                }
                else s = Math.Clamp((b * f - c * e) / denom, 0f, 1f);
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }
}
