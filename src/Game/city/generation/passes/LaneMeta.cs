using System.Numerics;

namespace Game;

/// <summary>What the generator knows of a lane beyond its points: where it runs and between which junction arms.</summary>
internal sealed class LaneMeta
{
    public int Segment, K, N;
    public bool TwoWay;
    public Vector3 Dir;
    public int StartJunction, StartArm, EndJunction, EndArm;
    /// <summary>Along the right of the travel direction, from the line's centre.</summary>
    public float Offset;
}
