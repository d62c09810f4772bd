using System.Numerics;

namespace Engine;

/// <summary>One finger this frame: id, position in screen pixels from the bottom-left, phase and movement.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase, Vector2 DeltaPosition = default);
