using System.Numerics;

namespace Engine;

/// <summary>A ray: an origin and a direction (the point along it uses the direction normalised).</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + MathX.NormalizedOrZero(Direction) * distance;
}
