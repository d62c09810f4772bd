using System.Numerics;

namespace Game;

public sealed class Furniture
{
    public FurnitureKind Kind;
    public Vector3 Position;
    public float Yaw;
    /// <summary>The footprint size (x, z) and height (y).</summary>
    public Vector3 Size;
}
