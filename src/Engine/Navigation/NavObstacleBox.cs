using System.Numerics;

namespace Engine;

/// <summary>An obstacle for the bake: a box with a turn about the vertical axis (degrees).</summary>
public readonly record struct NavObstacleBox(Vector3 Center, Vector3 HalfExtents, float YawDegrees = 0f);
