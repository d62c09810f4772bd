/*
 * Holds break limits and a collider, with no logic of its own.
 */
using Engine;

namespace Game;

[NotPlaced("a marker kept for scene data nothing loads")]
public class KnockDownObject : Behaviour
{
    public float BreakForce;
    public float BreakTorque;
    public Collider? thisCollider;
}
