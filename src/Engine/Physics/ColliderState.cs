using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>Physics bookkeeping of one collider.</summary>
internal sealed class ColliderState(int id)
{
    public readonly int id = id;
    public Rigidbody? attachedTo;
    public JBody? ownBody;
    public readonly List<RigidBodyShape> shapes = [];
    public int lastVersion = -1;
    public int layer;
    // Whether it listened to collisions at the step numbered listenStamp.
    public int listenStamp = -1;
    public bool listens;
    // Whether it is in the world's list of colliders (and of triggers): most colliders that go live are in neither.
    public bool listed, listedTrigger;
    // Set while listed, so the per-step pass over every listed collider reads only the state, its transform and its object.
    public Collider collider = null!;
    public Transform transform = null!;
    public SceneObject obj = null!;
    public int listIndex = -1;

    // The shapes last made for a body, kept for the next body with the same pose, size and shape: a pooled
    // object switched off and on again gets them back instead of new ones.
    // With the query record last made for each: a shape taken back gets its record back too.
    private readonly List<(RigidBodyShape Shape, ShapeInfo? Info)> kept = [];
    private int keptVersion = -1;
    private Vector3 keptOffset, keptScale;
    private Quaternion keptRotation;

    public bool TakeKept(List<RigidBodyShape> into, int version, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        // The pose in the body's frame comes out of a rotation and its inverse, so it differs by rounding between
        // two makings of the same body.
        if (kept.Count == 0 || version != keptVersion || !Near(offset, keptOffset) || !Near(scale, keptScale)
            || !Near(new Vector4(rotation.X, rotation.Y, rotation.Z, rotation.W), new Vector4(keptRotation.X, keptRotation.Y, keptRotation.Z, keptRotation.W))) return false;
        foreach (var k in kept) if (k.Shape.RigidBody is not null) return false;
        foreach (var k in kept) into.Add(k.Shape);
        return true;
    }

    private const float Rounding = 1e-6f;

    private static bool Near(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= Rounding && MathF.Abs(a.Y - b.Y) <= Rounding && MathF.Abs(a.Z - b.Z) <= Rounding;

    private static bool Near(Vector4 a, Vector4 b) => MathF.Abs(a.X - b.X) <= Rounding && MathF.Abs(a.Y - b.Y) <= Rounding
        && MathF.Abs(a.Z - b.Z) <= Rounding && MathF.Abs(a.W - b.W) <= Rounding;

    public void Keep(List<RigidBodyShape> made, int from, int version, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        kept.Clear();
        for (int i = from; i < made.Count; i++) kept.Add((made[i], null));
        keptVersion = version;
        keptOffset = offset;
        keptRotation = rotation;
        keptScale = scale;
    }

    /// <summary>The record last made for a kept shape, once it has left the world's lists; null for any other shape.</summary>
    public ShapeInfo? KeptInfo(RigidBodyShape sh)
    {
        foreach (var k in kept) if (ReferenceEquals(k.Shape, sh)) return k.Info is { Removed: true } info ? info : null;
        return null;
    }

    public void KeepInfo(RigidBodyShape sh, ShapeInfo info)
    {
        for (int i = 0; i < kept.Count; i++)
            if (ReferenceEquals(kept[i].Shape, sh)) { kept[i] = (sh, info); return; }
    }
}
