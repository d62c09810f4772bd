using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;

namespace Game;

public enum TypeTemplateCar { Free = 0, Pay = 1, Unique = 2 }
