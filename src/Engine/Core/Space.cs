using System.Numerics;

namespace Engine;

public enum Space { World, Self }
