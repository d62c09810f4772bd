using System.Numerics;
using Engine;

namespace Game;

public enum TypeAITransformControl { NonePositionControl = 0, PositionControl = 1 }
