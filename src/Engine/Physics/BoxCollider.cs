/*
 * Turns a local size into one physics box and a volume; a changed size goes through Changed, which
 * marks a registered collider dirty.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { if (size != value) { size = value; Changed(); } }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        // Positive drops the sign and keeps each side at least 1e-4, so a zero or mirrored scale
        // still gives a box.
        var s = new Vector3(Positive(size.X * scale.X), Positive(size.Y * scale.Y), Positive(size.Z * scale.Z));
        into.Add(Place(new BoxShape(s), offset + Vector3.Transform(Center * scale, rotation), rotation));
    }

    internal override float Volume(Vector3 scale) => MathF.Abs(size.X * size.Y * size.Z * scale.X * scale.Y * scale.Z);
}
