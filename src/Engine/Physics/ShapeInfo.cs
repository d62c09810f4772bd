using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>What the collision filters may read about a shape: plain values only, written between steps.</summary>
internal sealed class ShapeInfo(Collider collider, int colliderId)
{
    public readonly Collider Collider = collider;
    public readonly int ColliderId = colliderId;
    public int Layer;
    public bool Trigger;
    public int Group; // rigid body id, 0 for static

    // Where the ray and wheel queries find it: a settled static shape sits in the static grid, anything
    // that moves (and a static shape that has ever moved) in the tree of loose shapes.
    public RigidBodyShape Shape = null!;
    public LooseShape? Loose;
    public bool InGrid, Moved, Removed, PendingLoose;
    // Its pose and size while it sits in the static grid as a plain box.
    public StaticShapeGrid.Solid Solid;

    /// <summary>Readies a record that left the world's lists for the same shape of the same collider.</summary>
    public ShapeInfo Reuse()
    {
        // Still queued from before, it stays queued: the queue adds it to the loose grid as a new one.
        InGrid = Moved = Removed = false;
        Solid = default;
        return this;
    }
}
