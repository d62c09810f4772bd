/*
 * Holds the small types that physics queries and callbacks hand to scripts, and the table of layer
 * names. RaycastHit carries a query's result, while Collision and its ContactPoints carry one
 * side's view of a contact, as put together by PhysicsWorld. LayerMask turns names into the bit
 * masks that the queries take.
 */
using System.Numerics;

namespace Engine;

public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

/// <summary>
/// UseGlobal is the zero value and defers to Physics.QueriesHitTriggers.
/// </summary>
public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    /// <summary>
    /// The flags combine by bits: positions give 2+4+8 = 14, rotations 112, and both together 126.
    /// </summary>
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A default value, as Linecast gives for a miss, has no collider and distance 0, so go by the
/// query's return value.
/// </summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;

    public readonly Rigidbody? Rigidbody => Collider.IsAlive() ? Collider.AttachedRigidbody : null;
    /// <summary>
    /// Prefers the body's transform, so a hit on a child collider leads to the object that moves as
    /// a whole.
    /// </summary>
    public readonly Transform? Transform => Collider is { } c ? (Rigidbody is { } rb ? rb.Transform : c.Transform) : null;
}

/// <summary>
/// The normal points towards ThisCollider, so the two sides of a contact get opposite normals.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider, float Separation);

/// <summary>One side's view of a contact between two colliders.</summary>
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

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    public Collider ThisCollider { get; }
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Transform Transform => Rigidbody is { } rb ? rb.Transform : Collider.Transform;
    public SceneObject SceneObject => Collider.SceneObject;
    /// <summary>
    /// The array itself is handed out, and behaviours on the same side share one Collision, so
    /// changes to it show to the others. It is empty on exit.
    /// </summary>
    public ContactPoint[] Contacts { get; }
    public int ContactCount => Contacts.Length;
    public ContactPoint GetContact(int index) => Contacts[index];
    /// <summary>Velocity of the other body relative to this one just before they met.</summary>
    public Vector3 RelativeVelocity { get; }
    /// <summary>Total impulse the solver applied to this side during the step.</summary>
    public Vector3 Impulse { get; }
}

/// <summary>Names of the 32 physics layers and masks built from them.</summary>
public static class LayerMask
{
    /// <summary>
    /// Layers without a name stay null here, and LayerToName returns an empty string for them.
    /// </summary>
    private static readonly string[] Names = new string[32];

    static LayerMask()
    {
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
        Names[9] = "GunsCamera";
        Names[10] = "Character";
        Names[11] = "DeadLineEnemy";
        Names[13] = "DeadUnit";
        Names[28] = "PlayerCar";
        Names[29] = "Player";
    }

    /// <summary>-1 for an unknown name.</summary>
    public static int NameToLayer(string name)
    {
        // Without this check a null name would equal the first unnamed slot and return 3.
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++) if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>
    /// The cast turns negative numbers into large ones, so one comparison covers both ends of the
    /// range.
    /// </summary>
    public static string LayerToName(int layer) => (uint)layer < 32 ? Names[layer] ?? "" : "";

    /// <summary>Unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            // Skipping -1 matters, as C# would take 1 << -1 as bit 31. "Water" and "UI" give 16 +
            // 32 = 48.
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
