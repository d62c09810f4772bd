using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A shape that moves, as the queries' grid keeps it: under a box a little larger than the shape's own,
/// so a shape moving a little stays in its columns.
/// </summary>
internal sealed class LooseShape
{
    // Handed to another shape once it leaves the grid: the world keeps left entries for the next shapes to join.
    public ShapeInfo Info;
    public JBoundingBox Fat;
    // The shape's own box when last refitted: a ray that misses it need not read the shape.
    public JBoundingBox Box;
    // The grid's bookkeeping: its slot, the columns it is linked into, or wide (tested by every query).
    public int Slot = -1, X0, Z0, X1, Z1;
    public bool Wide;

    public LooseShape(ShapeInfo info)
    {
        Info = info;
        Refit();
    }

    /// <summary>A spare entry, for a shape to be handed later; it is fitted as it joins the grid.</summary>
    public LooseShape() => Info = null!;

    /// <summary>Whether the shape's box left the margin; if so the margin is laid anew around it and the grid must be told.</summary>
    public bool Refit()
    {
        var box = Info.Shape.WorldBoundingBox;
        Box = box;
        if (Slot >= 0 && JBoundingBox.Contains(Fat, box)) return false;
        // A quarter of a metre around it, and another fifth of a second of its motion ahead.
        var v = ((IDynamicTreeProxy)Info.Shape).Velocity * 0.2f;
        var m = new JVector(0.25f);
        Fat = new JBoundingBox(box.Min - m + JVector.Min(v, JVector.Zero), box.Max + m + JVector.Max(v, JVector.Zero));
        return true;
    }
}
