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
    // Rises with every change of the shape, so a body made for an earlier one is not taken.
    internal int shapeVersion;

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
        shapeVersion++;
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
