using System.Numerics;
using Engine;

namespace Game;

#pragma warning disable IDE1006
public sealed class _define;
