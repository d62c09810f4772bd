/*
 * Holds one hit; its body and transform are looked up from the collider at each read.
 */
using System.Numerics;

namespace Engine;

public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;

    public readonly Rigidbody? Rigidbody => Collider.IsAlive() ? Collider.AttachedRigidbody : null;
    /// <summary>
    /// The body's transform wins over the collider's own; null without a collider.
    /// </summary>
    public readonly Transform? Transform => Collider is { } c ? (Rigidbody is { } rb ? rb.Transform : c.Transform) : null;
}
