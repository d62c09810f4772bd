using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A collision volume. Without a rigid body in its parents it is static and follows its transform;
/// a trigger reports overlaps instead of colliding.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool isTrigger;
    private Vector3 center;
    internal ColliderState? state;

    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; Changed(); } }
    }

    /// <summary>Centre of the volume in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { if (center != value) { center = value; Changed(); } }
    }

    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (state is { attachedTo: { } rb } && rb) return rb;
            return SceneObject.GetComponentInParent<Rigidbody>();
        }
    }

    /// <summary>World-space box around the collider (of its physics shapes once registered).</summary>
    public Bounds Bounds
    {
        get
        {
            PhysicsWorld.Current?.Flush();
            if (state is { shapes.Count: > 0 } s)
            {
                var box = s.shapes[0].WorldBoundingBox;
                for (int i = 1; i < s.shapes.Count; i++) box = JBoundingBox.CreateMerged(box, s.shapes[i].WorldBoundingBox);
                return Bounds.FromMinMax(box.Min, box.Max);
            }
            return new Bounds(Transform.TransformPoint(center), Vector3.Zero);
        }
    }

    /// <summary>Wheels are colliders that make no shape of their own.</summary>
    internal virtual bool MakesShapes => true;

    /// <summary>Triangle meshes never join a moving body.</summary>
    internal virtual bool StaticOnly => false;

    /// <summary>Adds the shapes of this collider, posed in a body's frame (offset and rotation of the object there, its world scale).</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale);

    /// <summary>Volume for the default centre of mass.</summary>
    internal abstract float Volume(Vector3 scale);

    protected void Changed()
    {
        if (state is not null) PhysicsWorld.Current?.MarkDirty(this);
    }

    internal override void EngineEnable()
    {
        var w = World.Current;
        if (w is not null) PhysicsWorld.Of(w).MarkDirty(this);
    }

    internal override void EngineDisable()
    {
        if (state is not null) PhysicsWorld.Current?.MarkDirty(this);
    }

    internal override void EngineDestroy()
    {
        if (state is not null) PhysicsWorld.Current?.MarkDirty(this);
    }

    protected internal override void OnCloned(Component source) => state = null;

    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        if (offset.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 0.999999f) return shape;
        return new TransformedShape(shape, offset, JMatrix.CreateFromQuaternion(rotation));
    }

    internal static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}

public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { if (size != value) { size = value; Changed(); } }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var s = new Vector3(Positive(size.X * scale.X), Positive(size.Y * scale.Y), Positive(size.Z * scale.Z));
        into.Add(Place(new BoxShape(s), offset + Vector3.Transform(Center * scale, rotation), rotation));
    }

    internal override float Volume(Vector3 scale) => MathF.Abs(size.X * size.Y * size.Z * scale.X * scale.Y * scale.Z);
}

public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; Changed(); } }
    }

    internal float WorldRadius(Vector3 scale) => Positive(radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))));

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale) =>
        into.Add(Place(new SphereShape(WorldRadius(scale)), offset + Vector3.Transform(Center * scale, rotation), rotation));

    internal override float Volume(Vector3 scale) { float r = WorldRadius(scale); return 4.18879f * r * r * r; }
}

/// <summary>A capsule along the local X (0), Y (1) or Z (2) axis; height counts the two caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; Changed(); } }
    }

    public float Height
    {
        get => height;
        set { if (height != value) { height = value; Changed(); } }
    }

    public int Direction
    {
        get => direction;
        set { value = Math.Clamp(value, 0, 2); if (direction != value) { direction = value; Changed(); } }
    }

    internal (float radius, float halfLength) WorldSize(Vector3 scale)
    {
        var a = new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        float along = direction == 0 ? a.X : direction == 1 ? a.Y : a.Z;
        float across = direction == 0 ? MathF.Max(a.Y, a.Z) : direction == 1 ? MathF.Max(a.X, a.Z) : MathF.Max(a.X, a.Y);
        float r = Positive(radius * across);
        float half = MathF.Max(0f, height * along * 0.5f - r);
        return (r, half);
    }

    internal Quaternion AxisRotation => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var (r, half) = WorldSize(scale);
        RigidBodyShape shape = half > 1e-4f ? new CapsuleShape(r, half * 2f) : new SphereShape(r);
        into.Add(Place(shape, offset + Vector3.Transform(Center * scale, rotation), rotation * AxisRotation));
    }

    internal override float Volume(Vector3 scale)
    {
        var (r, half) = WorldSize(scale);
        return MathF.PI * r * r * (half * 2f + 4f / 3f * r);
    }
}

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

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var filter = SceneObject.GetComponent<MeshFilter>();
        var m = mesh ?? (filter.IsAlive() ? filter.Mesh : null);
        if (m is null || m.Triangles.Length < 3 || m.Vertices.Length < 3) return;
        bool ready = prepared is not null && ReferenceEquals(preparedFor, m) && m.Version == preparedVersion
            && offset == Vector3.Zero && rotation == Quaternion.Identity && scale == Vector3.One;
        var (tm, error) = ready ? prepared!.Result : Make(m.Vertices, m.Triangles, offset, rotation, scale);
        if (tm is null)
        {
            Log.Warning($"Mesh collider on {Name}: {error}");
            return;
        }
        into.AddRange(TriangleShape.CreateAllShapes(tm));
    }

    internal override float Volume(Vector3 scale) => 0f;
}
