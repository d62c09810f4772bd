using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>The mouse of one scripted frame: where it is, in window pixels from the top left, and its two buttons.</summary>
public readonly record struct ScriptedPointer(Vector2 Position, bool Left, bool Right);
