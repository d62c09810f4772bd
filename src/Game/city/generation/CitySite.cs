using System.Numerics;
using Engine;

namespace Game;

/// <summary>A place of the city that other parts find by kind (shops, the house, the garage, the paint shop).</summary>
public sealed class CitySite : Behaviour
{
    public BuildingSiteKind Kind;
    public Vector3 Entrance;
    public Vector3 DriveIn;
    public float Yaw;
    public Vector3 Inside;
}
