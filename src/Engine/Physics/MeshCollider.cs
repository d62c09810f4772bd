using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>A static triangle mesh (ground, ramps, buildings). On a moving body it stays put as a static collider.</summary>
public sealed class MeshCollider : Collider
{
    private Mesh? mesh;

    public Mesh? SharedMesh
    {
        get => mesh;
        set { if (!ReferenceEquals(mesh, value)) { mesh = value; Changed(); } }
    }

    internal override bool StaticOnly => true;

    private Task<(TriangleMesh? mesh, string? error)>? prepared;
    private Mesh? preparedFor;
    private int preparedVersion;

    /// <summary>
    /// Starts working out the collision triangles of the shared mesh on a worker thread, for the object at its own
    /// origin and unit scale, so that a large mesh built while a scene loads is ready when it goes live.
    /// </summary>
    public void PrepareInBackground()
    {
        var m = mesh;
        if (m is null) return;
        var (verts, tris) = (m.Vertices, m.Triangles);
        preparedFor = m;
        preparedVersion = m.Version;
        prepared = Task.Run(() => Make(verts, tris, Vector3.Zero, Quaternion.Identity, Vector3.One));
    }

    private static (TriangleMesh? mesh, string? error) Make(Vector3[] vertices, int[] tris, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var verts = new JVector[vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = offset + Vector3.Transform(vertices[i] * scale, rotation);
        int n = tris.Length / 3 * 3;
        var indices = new int[n];
        for (int i = 0; i < n; i++) indices[i] = (uint)tris[i] < (uint)verts.Length ? tris[i] : 0;
        try { return (new TriangleMesh(verts, indices, true), null); }
        catch (Exception e) { return (null, e.Message); }
    }

    /// <summary>The mesh its shapes are made of: its own, else its object's.</summary>
    internal Mesh? ShapeMesh
    {
        get
        {
            var filter = SceneObject.GetComponent<MeshFilter>();
            return mesh ?? (filter.IsAlive() ? filter.Mesh : null);
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        if (MakeShapes(ShapeMesh, into, offset, rotation, scale) is { } error) Report(error);
    }

    internal void Report(string error) => Log.Warning($"Mesh collider on {Name}: {error}");

    /// <summary>Adds the triangles of <paramref name="m"/>; what went wrong, if anything. Touches nothing but the mesh.</summary>
    internal string? MakeShapes(Mesh? m, List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        if (m is null || m.Triangles.Length < 3 || m.Vertices.Length < 3) return null;
        bool ready = prepared is not null && ReferenceEquals(preparedFor, m) && m.Version == preparedVersion
            && offset == Vector3.Zero && rotation == Quaternion.Identity && scale == Vector3.One;
        var (tm, error) = ready ? prepared!.Result : Make(m.Vertices, m.Triangles, offset, rotation, scale);
        if (tm is null) return error;
        into.AddRange(TriangleShape.CreateAllShapes(tm));
        return null;
    }

    internal override float Volume(Vector3 scale) => 0f;
}
