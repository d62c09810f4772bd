using System.Numerics;

namespace Engine.Desktop;

/// <summary>The mouse of one scripted frame: where it is, in window pixels from the top left, and its two buttons.</summary>
public readonly record struct ScriptedPointer(Vector2 Position, bool Left, bool Right);
