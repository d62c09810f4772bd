/*
 * Builds a capsule, or a sphere when no straight part is left. BuildShapes and Volume both take
 * their dimensions from WorldSize, so they agree on scale and limits.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A capsule along the local X (0), Y (1) or Z (2) axis; height counts the two caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; Changed(); } }
    }

    public float Height
    {
        get => height;
        set { if (height != value) { height = value; Changed(); } }
    }

    public int Direction
    {
        get => direction;
        set { value = Math.Clamp(value, 0, 2); if (direction != value) { direction = value; Changed(); } }
    }

    internal (float radius, float halfLength) WorldSize(Vector3 scale)
    {
        var a = new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        float along = direction == 0 ? a.X : direction == 1 ? a.Y : a.Z;
        // The section must stay round, so the larger cross scale wins: along Y, scale (1, 1, 3)
        // turns radius 0.5 into 1.5.
        float across = direction == 0 ? MathF.Max(a.Y, a.Z) : direction == 1 ? MathF.Max(a.X, a.Z) : MathF.Max(a.X, a.Y);
        float r = Positive(radius * across);
        // Half the straight part, without caps: height 2 and radius 0.5 give 1 - 0.5 = 0.5. A
        // height below the diameter clamps to 0.
        float half = MathF.Max(0f, height * along * 0.5f - r);
        return (r, half);
    }

    /// <summary>
    /// The unturned capsule lies along Y, so X and Z need a quarter turn.
    /// </summary>
    internal Quaternion AxisRotation => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var (r, half) = WorldSize(scale);
        RigidBodyShape shape = half > 1e-4f ? new CapsuleShape(r, half * 2f) : new SphereShape(r);
        // AxisRotation applies before the object's rotation and leaves Center unturned.
        into.Add(Place(shape, offset + Vector3.Transform(Center * scale, rotation), rotation * AxisRotation));
    }

    internal override float Volume(Vector3 scale)
    {
        var (r, half) = WorldSize(scale);
        // Cylinder plus the two caps, which together make one sphere.
        return MathF.PI * r * r * (half * 2f + 4f / 3f * r);
    }
}
