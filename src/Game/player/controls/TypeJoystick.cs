using System.Numerics;
using Engine;

namespace Game;

public enum TypeJoystick { Dynamic = 0, Static = 1 }
