/*
 * Immutable value describing one contact, compared field by field for equality.
 */
using System.Numerics;

namespace Engine;

public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider, float Separation);
