using System.Numerics;

namespace Game;

public enum RoadKind { TwoWay, OneWay }
