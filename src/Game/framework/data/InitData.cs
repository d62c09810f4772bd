/*
 * Groups a position, a rotation and a scale, zero until set.
 */
using System.Numerics;

namespace Game;

[NotPlaced("a data shape nothing reads")]
public sealed class InitData
{
    public Vector3 Position, Rotation, Scale;
}
