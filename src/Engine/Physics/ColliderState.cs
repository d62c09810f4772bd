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
    // Whether it is in the world's list of colliders (and of triggers): most colliders that go live are in neither.
    public bool listed, listedTrigger;
}
