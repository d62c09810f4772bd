using System.Numerics;

namespace Engine;

public enum ParticleShape { Point, Sphere, Cone }
