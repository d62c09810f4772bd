/*
 * Builds one physics sphere from a radius and a scaled centre, with shape and volume sharing the
 * same world radius.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; Changed(); } }
    }

    /// <summary>
    /// The largest absolute axis scale wins, keeping it round: radius 0.5 under scale (1, -3, 2)
    /// passes 1.5 to Positive.
    /// </summary>
    internal float WorldRadius(Vector3 scale) => Positive(radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))));

    /// <summary>
    /// The centre scales per axis, signs included, before rotation.
    /// </summary>
    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale) =>
        into.Add(Place(new SphereShape(WorldRadius(scale)), offset + Vector3.Transform(Center * scale, rotation), rotation));

    internal override float Volume(Vector3 scale) { float r = WorldRadius(scale); return 4.18879f * r * r * r; }
}
