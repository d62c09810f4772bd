using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>One corner of a box face laid out for the lit shader: the cube's corner and normal, and the box's pose with its colour in the spare column.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct BoxVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Matrix4x4 Pose;
}

/// <summary>
/// Moving plain meshes made only of boxes (a person's pieces, a gun) laid out on the CPU as the faces of one cube, each
/// corner carrying its box's pose, so the whole crowd goes to the driver as one draw of its lit boxes (one more for unlit
/// ones) and one of their shadows. The software driver runs its whole vertex pipeline again for every instance of an
/// instanced draw, so a few hundred instances of a dozen triangles cost it far more than the same faces in one draw.
/// Each box keeps only the faces turned to the eye (for the shadow, those turned to the sun), as the culling would.
/// </summary>
public sealed class BoxInstances
{
    /// <summary>Off: every batch is drawn from its own mesh (the benchmarks' A/B of the two).</summary>
    [ProcessWide("a switch of the process's one window, flipped only by the benchmarks")] public static bool Enabled { get; set; } = true;

    /// <summary>Meshes of more boxes than this are left as they are: the win is in small pieces.</summary>
    public const int MaxBoxes = 8;

    /// <summary>How far from the eye a box's owner still lays its moving shadow, in metres (as for every moving caster).</summary>
    public const float ShadowReach = 60f;

    private readonly Mesh cube = Primitives.Box(Vector3.One);
    private readonly Vector3[] corners, normals;
    private readonly int[] cubeTriangles;

    public BoxInstances() => (corners, normals, cubeTriangles) = (cube.Vertices, cube.Normals, cube.Triangles);

    // A mesh's boxes as cube-to-mesh matrices, worked out once for each version of the mesh (null: not boxes).
    private sealed class Shape
    {
        public int Version = int.MinValue;
        public Matrix4x4[]? Boxes;
    }

    private readonly ConditionalWeakTable<Mesh, Shape> shapes = new();

    /// <summary>A growing run of corners, three to a triangle.</summary>
    public sealed class Stream
    {
        public BoxVertex[] Items = new BoxVertex[256];
        public int Count;
        public ReadOnlySpan<BoxVertex> Span => Items.AsSpan(0, Count);

        internal Span<BoxVertex> Grow(int n)
        {
            if (Items.Length < Count + n) Array.Resize(ref Items, Math.Max(Items.Length * 2, Count + n));
            var s = Items.AsSpan(Count, n);
            Count += n;
            return s;
        }
    }

    /// <summary>The faces of lit boxes, of unlit ones, and of the boxes' moving shadows.</summary>
    public Stream Lit { get; } = new();
    public Stream Unlit { get; } = new();
    public Stream Shadows { get; } = new();

    /// <summary>Boxes taken since the last <see cref="Clear"/>.</summary>
    public int Boxes { get; private set; }

    public void Clear()
    {
        Lit.Count = Unlit.Count = Shadows.Count = 0;
        Boxes = 0;
    }

    /// <summary>
    /// Takes a batch's instances (each the world matrix with the colour in its last column) when its mesh is plain boxes,
    /// laying out their faces turned to <paramref name="eye"/>, and those turned to the sun along <paramref name="sunDir"/>
    /// for a batch that casts a moving shadow; false leaves the batch to be drawn as it is.
    /// </summary>
    public bool Take(in BatchKey key, ReadOnlySpan<Matrix4x4> instances, Vector3 eye, Vector3 sunDir)
    {
        if (key.Texture is not null || key.WallCell != Vector2.Zero || key.Base is not null) return false;
        var boxes = BoxesOf(key.Mesh.facingSource ?? key.Mesh);
        if (boxes is null) return false;
        var faces = key.Lit ? Lit : Unlit;
        foreach (ref readonly var inst in instances)
        {
            var world = inst;
            world.M14 = 0f; world.M24 = 0f; world.M34 = 0f; world.M44 = 1f;
            // A pose that mirrors or flattens keeps every face, as the gather does for it.
            var inverse = default(Matrix4x4);
            bool turns = world.GetDeterminant() > 0f && Matrix4x4.Invert(world, out inverse);
            var localEye = turns ? Vector3.Transform(eye, inverse) : default;
            var toSun = turns ? Vector3.TransformNormal(-sunDir, inverse) : default;
            bool shadow = key.CastsShadow && Vector3.DistanceSquared(inst.Translation, eye) <= ShadowReach * ShadowReach;
            foreach (ref readonly var box in boxes.AsSpan())
            {
                var m = box * world;
                m.M14 = inst.M14; m.M24 = inst.M24; m.M34 = inst.M34; m.M44 = inst.M44;
                // The eye in the cube's own space: the box's matrix is a scale and a shift.
                var size = new Vector3(box.M11, box.M22, box.M33);
                Lay(faces, m, turns ? Seen((localEye - box.Translation) / size) : AllFaces);
                if (shadow) Lay(Shadows, m, turns ? Facing(toSun / size) : AllFaces);
                Boxes++;
            }
        }
        return true;
    }

    private const int AllFaces = 0b111111;

    // The cube's faces in its own order: +x, -x, +y, -y, +z, -z. A face is seen from a point beyond its plane.
    private static int Seen(Vector3 e) =>
        (e.X > 0.5f ? 1 : 0) | (e.X < -0.5f ? 2 : 0) | (e.Y > 0.5f ? 4 : 0) | (e.Y < -0.5f ? 8 : 0) | (e.Z > 0.5f ? 16 : 0) | (e.Z < -0.5f ? 32 : 0);

    // Faces turned to a direction: laid flat along the sun, only they come out facing up, the rest would be culled.
    private static int Facing(Vector3 d) =>
        (d.X > 0f ? 1 : 0) | (d.X < 0f ? 2 : 0) | (d.Y > 0f ? 4 : 0) | (d.Y < 0f ? 8 : 0) | (d.Z > 0f ? 16 : 0) | (d.Z < 0f ? 32 : 0);

    private void Lay(Stream s, in Matrix4x4 pose, int mask)
    {
        var out6 = s.Grow(BitOperations.PopCount((uint)mask) * 6);
        int o = 0;
        for (int f = 0; f < 6; f++)
        {
            if ((mask & (1 << f)) == 0) continue;
            int b = f * 4;
            // The cube's two triangles a face, wound the other way round as every uploaded mesh is: the engine's frame is
            // left-handed, so through the GL projection the winding flips.
            foreach (int c in (ReadOnlySpan<int>)[0, 2, 1, 0, 3, 2])
            {
                ref var v = ref out6[o++];
                v.Position = corners[b + c];
                v.Normal = normals[b + c];
                v.Pose = pose;
            }
        }
    }

    /// <summary>The mesh's boxes as matrices from the unit cube, or null when it is not made of whole boxes laid out as <see cref="Primitives.Box(Vector3, Vector3)"/> makes them.</summary>
    public Matrix4x4[]? BoxesOf(Mesh mesh)
    {
        var shape = shapes.GetValue(mesh, _ => new Shape());
        if (shape.Version != mesh.Version)
        {
            shape.Boxes = Analyse(mesh);
            shape.Version = mesh.Version;
        }
        return shape.Boxes;
    }

    private Matrix4x4[]? Analyse(Mesh mesh)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        int per = corners.Length, count = v.Length / per;
        if (count == 0 || count > MaxBoxes || v.Length != count * per || n.Length != v.Length || t.Length != count * cubeTriangles.Length) return null;
        var boxes = new Matrix4x4[count];
        for (int b = 0; b < count; b++)
        {
            var span = v.AsSpan(b * per, per);
            Vector3 min = span[0], max = span[0];
            foreach (var p in span) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            var size = max - min;
            if (size.X <= 0f || size.Y <= 0f || size.Z <= 0f) return null;
            var centre = (min + max) * 0.5f;
            float tolerance = 1e-5f * (1f + MathF.Max(MathF.Abs(centre.X), MathF.Max(MathF.Abs(centre.Y), MathF.Abs(centre.Z))) + size.Length());
            for (int i = 0; i < per; i++)
            {
                if (Vector3.Distance(span[i], corners[i] * size + centre) > tolerance) return null;
                if (n[b * per + i] != normals[i]) return null;
            }
            for (int i = 0; i < cubeTriangles.Length; i++)
                if (t[b * cubeTriangles.Length + i] != cubeTriangles[i] + b * per) return null;
            boxes[b] = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre);
        }
        return boxes;
    }
}
