/*
 * Builds simple meshes in code and puts the stock ones on scene objects. Each shape method fills
 * parallel lists of positions, normals and texture coordinates plus a list of triangle indices,
 * and Build turns them into a new Mesh. The round shapes lay out rows of segments + 1 vertices
 * from top to bottom and leave the indexing to Grid, which relies on that layout. Shared hands out
 * lazily built instances that Create attaches to new objects, so changing such a mesh affects its
 * other users too.
 */
using System.Numerics;

namespace Engine;

/// <summary>Unit primitive meshes (shared, do not modify; copy them first) and objects built from them.</summary>
public static class Primitives
{
    /// <summary>
    /// Lazy runs its factory on the first read of Value, on one thread only, so a kind nobody asks
    /// for costs nothing.
    /// </summary>
    [ProcessWide("a built-in mesh, built once for every world")] private static readonly Lazy<Mesh> CubeMesh = new(() => Box(Vector3.One));
    [ProcessWide("a built-in mesh, built once for every world")] private static readonly Lazy<Mesh> SphereMesh = new(() => Sphere(0.5f, 16, 12));
    [ProcessWide("a built-in mesh, built once for every world")] private static readonly Lazy<Mesh> CylinderMesh = new(() => Cylinder(0.5f, 2f, 16));
    [ProcessWide("a built-in mesh, built once for every world")] private static readonly Lazy<Mesh> CapsuleMesh = new(() => Capsule(0.5f, 2f, 16, 6));
    [ProcessWide("a built-in mesh, built once for every world")] private static readonly Lazy<Mesh> PlaneMesh = new(() => Plane(10f, 10f));

    /// <summary>The shared unit mesh of a kind: a 1 m cube, a 1 m sphere, a 1×2 m cylinder and capsule, a 10 m plane.</summary>
    public static Mesh Shared(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => CubeMesh.Value,
        PrimitiveType.Sphere => SphereMesh.Value,
        PrimitiveType.Cylinder => CylinderMesh.Value,
        PrimitiveType.Capsule => CapsuleMesh.Value,
        _ => PlaneMesh.Value,
    };

    /// <summary>A new object drawing a shared primitive with its own material.</summary>
    public static SceneObject Create(PrimitiveType type, string? name = null, Color? color = null)
    {
        var o = new SceneObject(name ?? type.ToString());
        o.AddComponent<MeshFilter>().Mesh = Shared(type);
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(color ?? Color.White);
        return o;
    }

    public static Mesh Box(Vector3 size) => Box(size, Vector3.Zero);

    public static Mesh Box(Vector3 size, Vector3 center)
    {
        var h = size * 0.5f;
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        // u and v must satisfy u × v = n, or the face winds inwards. Scaling by h turns the unit
        // axes into half-extents: for size (2, 4, 6) around the origin, the +X face has c = (1, 0,
        // 0), du = (0, 0, -3) and dv = (0, 2, 0), so its first corner is (1, -2, 3).
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // Faces share no corners, since each needs its own normal; a box therefore has 24
            // vertices.
            int b = verts.Count;
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            verts.Add(center + c - du - dv); verts.Add(center + c + du - dv);
            verts.Add(center + c + du + dv); verts.Add(center + c - du + dv);
            for (int i = 0; i < 4; i++) norms.Add(n);
            uvs.Add(new(0, 0)); uvs.Add(new(1, 0)); uvs.Add(new(1, 1)); uvs.Add(new(0, 1));
            // Counter-clockwise seen from outside, with the outward normal n = u × v.
            tris.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return Build("Box", verts, norms, uvs, tris);
    }

    public static Mesh Plane(float width, float depth, int cells = 1)
    {
        // Zero or negative counts become one cell, which also keeps the divisions below valid.
        cells = Math.Max(1, cells);
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                verts.Add(new((x / (float)cells - 0.5f) * width, 0, (z / (float)cells - 0.5f) * depth));
                norms.Add(Vector3.UnitY);
                uvs.Add(new(x / (float)cells, z / (float)cells));
            }
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // One cell gives a = 0, b = 1, c = 2, d = 3; the order a, c, d is
                // counter-clockwise seen from above, matching the +Y normal.
                int a = z * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
                tris.AddRange([a, c, d, a, d, b]);
            }
        return Build("Plane", verts, norms, uvs, tris);
    }

    public static Mesh Sphere(float radius, int segments, int rings)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // The last column repeats the first one's position with u = 1 instead of 0, so the
            // texture does not run backwards across the seam.
            for (int s = 0; s <= segments; s++)
            {
                float th = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                verts.Add(n * radius);
                norms.Add(n);
                uvs.Add(new(s / (float)segments, r / (float)rings));
            }
        }
        Grid(tris, segments, rings, poles: true);
        return Build("Sphere", verts, norms, uvs, tris);
    }

    public static Mesh Cylinder(float radius, float height, int segments)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        float h = height * 0.5f;
        for (int r = 0; r <= 1; r++)
            for (int s = 0; s <= segments; s++)
            {
                float th = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(th), 0, MathF.Cos(th));
                verts.Add(n * radius + new Vector3(0, r == 0 ? h : -h, 0));
                norms.Add(n);
                uvs.Add(new(s / (float)segments, r));
            }
        Grid(tris, segments, 1);
        foreach (int sign in new[] { 1, -1 })
        {
            // The caps get their own vertices because the rim needs a vertical normal here and a
            // radial one on the side. With 16 segments the side takes 34 vertices, so c is 34 for
            // the top and 52 for the bottom.
            int c = verts.Count;
            verts.Add(new(0, sign * h, 0)); norms.Add(new(0, sign, 0)); uvs.Add(new(0.5f, 0.5f));
            for (int s = 0; s <= segments; s++)
            {
                float th = 2f * MathF.PI * s / segments;
                verts.Add(new(MathF.Sin(th) * radius, sign * h, MathF.Cos(th) * radius));
                norms.Add(new(0, sign, 0));
                uvs.Add(new(0.5f + MathF.Sin(th) * 0.5f, 0.5f + MathF.Cos(th) * 0.5f));
            }
            // Angles run from +Z towards +X, counter-clockwise seen from above; the bottom swaps
            // two indices to face down.
            for (int s = 0; s < segments; s++)
                if (sign > 0) tris.AddRange([c, c + 1 + s, c + 2 + s]);
                else tris.AddRange([c, c + 2 + s, c + 1 + s]);
        }
        return Build("Cylinder", verts, norms, uvs, tris);
    }

    /// <summary>A capsule along Y: total height including the caps.</summary>
    public static Mesh Capsule(float radius, float height, int segments, int capRings)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        // Half the straight part's length: 0.5 for radius 0.5 and height 2. A height of at most
        // twice the radius gives 0, and so a full sphere.
        float half = MathF.Max(0f, height * 0.5f - radius);
        // Each cap has its own equator row, and the extra ring between them is the straight wall.
        int rings = capRings * 2 + 1;
        for (int r = 0; r <= rings; r++)
        {
            // Top cap rings 0..capRings, bottom cap rings capRings+1..rings.
            bool top = r <= capRings;
            // With capRings = 6, rows 6 and 7 both get π/2 and row 13 reaches π. capRings must be
            // at least 1, being a divisor.
            float phi = top ? MathF.PI * 0.5f * r / capRings : MathF.PI * 0.5f + MathF.PI * 0.5f * (r - capRings - 1) / capRings;
            float yOff = top ? half : -half;
            for (int s = 0; s <= segments; s++)
            {
                float th = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                verts.Add(n * radius + new Vector3(0, yOff, 0));
                norms.Add(n);
                uvs.Add(new(s / (float)segments, r / (float)rings));
            }
        }
        Grid(tris, segments, rings, poles: true);
        return Build("Capsule", verts, norms, uvs, tris);
    }

    /// <summary>Two triangles per quad of a ring grid; with <paramref name="poles"/> the first and last rows meet in a point, and their triangles of no area are left out.</summary>
    private static void Grid(List<int> tris, int segments, int rings, bool poles = false)
    {
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // Indices count from vertex 0, so the grid's rows must come first in the mesh,
                // ahead of extras such as the cylinder's caps.
                int a = r * (segments + 1) + s, b = a + 1, c = a + segments + 1, d = c + 1;
                // In the first row a and b meet at the pole, in the last c and d do. A sphere of
                // 16 segments and 12 rings thus gets 352 triangles, not 384.
                if (!poles || r > 0) tris.AddRange([a, c, b]);
                if (!poles || r < rings - 1) tris.AddRange([b, c, d]);
            }
    }

    private static Mesh Build(string name, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t)
    {
        // The first three lists must be equally long, as one index addresses all three.
        var m = new Mesh { Name = name, Vertices = v.ToArray(), Normals = n.ToArray(), UV = uv.ToArray(), Triangles = t.ToArray() };
        m.MarkChanged();
        return m;
    }
}
