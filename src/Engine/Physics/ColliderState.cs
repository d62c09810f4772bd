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
    private readonly List<RigidBodyShape> kept = [];
    private int keptVersion = -1;
    private Vector3 keptOffset, keptScale;
    private Quaternion keptRotation;

    public bool TakeKept(List<RigidBodyShape> into, int version, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        if (kept.Count == 0 || version != keptVersion || offset != keptOffset || rotation != keptRotation || scale != keptScale) return false;
        foreach (var sh in kept) if (sh.RigidBody is not null) return false;
        into.AddRange(kept);
        return true;
    }

    public void Keep(List<RigidBodyShape> made, int from, int version, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        kept.Clear();
        for (int i = from; i < made.Count; i++) kept.Add(made[i]);
        keptVersion = version;
        keptOffset = offset;
        keptRotation = rotation;
        keptScale = scale;
    }
}
