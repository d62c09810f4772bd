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
}
