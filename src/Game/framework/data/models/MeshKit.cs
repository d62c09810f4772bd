using System.Numerics;
using Engine;

namespace Game;

/// <summary>Mesh building blocks for the game's procedural models.</summary>
public static class MeshKit
{
    /// <summary>A box centred at the origin whose faces are split into grids (for meshes that bend and dent).</summary>
    public static Mesh SubdividedBox(Vector3 size, int nx, int ny, int nz, Func<Vector3, Vector3>? shape = null)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        var uvs = new List<Vector2>();
        void Face(Vector3 n, Vector3 u, Vector3 v, int nu, int nv)
        {
            int b = verts.Count;
            for (int j = 0; j <= nv; j++)
                for (int i = 0; i <= nu; i++)
                {
                    float fu = i / (float)nu - 0.5f, fv = j / (float)nv - 0.5f;
                    var p = n * 0.5f + u * fu + v * fv;
                    if (shape is not null) p = shape(p);
                    verts.Add(p * size);
                    uvs.Add(new Vector2(i / (float)nu, j / (float)nv));
                }
            for (int j = 0; j < nv; j++)
                for (int i = 0; i < nu; i++)
                {
                    int a = b + j * (nu + 1) + i, c = a + nu + 1;
                    tris.AddRange([a, a + 1, c + 1, a, c + 1, c]);
                }
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, nz, ny);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, nz, ny);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, nx, nz);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, nx, nz);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, nx, ny);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, nx, ny);
        var m = new Mesh { Name = "SubdividedBox", Vertices = verts.ToArray(), UV = uvs.ToArray(), Triangles = tris.ToArray() };
        m.RecalculateNormals();
        m.MarkChanged();
        return m;
    }

    /// <summary>A child object drawing a mesh with a material, placed in its parent's space.</summary>
    public static SceneObject Part(string name, Transform parent, Mesh mesh, Material material, Vector3 position, Vector3 scale, Quaternion? rotation = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        if (rotation is { } r) o.Transform.LocalRotation = r;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    public static SceneObject Anchor(string name, Transform parent, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = position;
        return o;
    }

    public static Mesh Cube => Primitives.Shared(PrimitiveType.Cube);
    public static Mesh Cylinder => Primitives.Shared(PrimitiveType.Cylinder);
    public static Mesh Sphere => Primitives.Shared(PrimitiveType.Sphere);

    [ProcessWide("paint materials by colour, lighting and glow, locked")] private static readonly Dictionary<ulong, Material> Materials = [];

    /// <summary>One shared material per colour, lighting and glow (so renderers can be drawn together).</summary>
    public static Material Paint(Color c, bool lit = true, Color? emission = null)
    {
        var (r, g, b, a) = c.ToBytes();
        // Unlit and glowing paints of one colour are different materials.
        var (er, eg, eb, _) = (emission ?? Color.Black).ToBytes();
        // Packed into one number: a tuple of eight boxes its last part each time it is hashed (a car's brake lights ask every time they switch).
        ulong key = (ulong)r | (ulong)g << 8 | (ulong)b << 16 | (ulong)a << 24
            | (lit ? 1ul : 0ul) << 32 | (ulong)er << 40 | (ulong)eg << 48 | (ulong)eb << 56;
        lock (Materials)
        {
            if (!Materials.TryGetValue(key, out var m))
                Materials[key] = m = new Material(c) { Name = $"Paint {r} {g} {b}", Lit = lit, Emission = emission ?? Color.Black };
            return m;
        }
    }
}
