/*
 * Pairs a parking place's position and heading with a flag.
 */
using System.Numerics;

namespace Game;

public sealed class ParkingSpot
{
    public Vector3 Position;
    public float Yaw;
    public bool Free;
}
