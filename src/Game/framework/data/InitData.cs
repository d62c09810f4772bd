using System.Numerics;
using Engine;

namespace Game;

public sealed class InitData
{
    public Vector3 Position, Rotation, Scale;
}
