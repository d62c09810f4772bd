using System.Numerics;

namespace Game;

public sealed class InitData
{
    public Vector3 Position, Rotation, Scale;
}
