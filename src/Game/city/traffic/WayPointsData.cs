using System.Numerics;

namespace Game;

/// <summary>One point of a driven route; a negative <c>MaxSpeed</c> means no limit.</summary>
public struct WayPointsData
{
    public float MaxSpeed;
    public Vector3 Position;
}
