using System.Numerics;

namespace Game;

/// <summary>A standing point (quest giver, spawn) with a facing.</summary>
public readonly record struct CityPoint(Vector3 Position, float Yaw, int District = -1);
