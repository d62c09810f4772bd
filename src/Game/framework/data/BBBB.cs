using System.Numerics;
using Engine;

namespace Game;

public sealed class BBBB
{
    public int K;
}
