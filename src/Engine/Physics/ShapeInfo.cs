namespace Engine;

/// <summary>What the collision filters may read about a shape: plain values only, written between steps.</summary>
internal sealed class ShapeInfo(Collider collider, int colliderId)
{
    public readonly Collider Collider = collider;
    public readonly int ColliderId = colliderId;
    public int Layer;
    public bool Trigger;
    public int Group; // rigid body id, 0 for static
}
