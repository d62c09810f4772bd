using System.Numerics;
using Engine;

namespace Game;

public enum TypeAITarget { Dynamic = 0, Static = 1 }
