using Engine;

namespace Game;

public class KnockDownObject : Behaviour
{
    public float BreakForce;
    public float BreakTorque;
    public Collider? thisCollider;
}
