using System.Numerics;

namespace Engine;

/// <summary>
/// One side's view of a contact between two colliders. The record (and its <see cref="Contacts"/>) is refilled when
/// the pair next reports, and handed on to other pairs once this one parts: a listener reads it in its callback and
/// copies what it keeps.
/// </summary>
public sealed class Collision
{
    internal Collision(Collider self, Collider other, ContactPoint[] contacts, Vector3 relativeVelocity, Vector3 impulse)
    {
        ThisCollider = self;
        Collider = other;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
    }

    internal void Refill(Collider self, Collider other, ContactPoint[] contacts, Vector3 relativeVelocity, Vector3 impulse)
    {
        ThisCollider = self;
        Collider = other;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; }
    public Collider ThisCollider { get; private set; }
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Transform Transform => Rigidbody is { } rb ? rb.Transform : Collider.Transform;
    public SceneObject SceneObject => Collider.SceneObject;
    public ContactPoint[] Contacts { get; private set; }
    public int ContactCount => Contacts.Length;
    public ContactPoint GetContact(int index) => Contacts[index];
    /// <summary>Velocity of the other body relative to this one just before they met.</summary>
    public Vector3 RelativeVelocity { get; private set; }
    /// <summary>Total impulse the solver applied to this side during the step.</summary>
    public Vector3 Impulse { get; private set; }
}
