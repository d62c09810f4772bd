using System.Numerics;

namespace Engine;

/// <summary>One pointer's event: its id, where it is, where it was pressed and what it pressed.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    /// <summary>The object that took the press (its down handler), if any.</summary>
    public SceneObject? PointerPress { get; internal set; }
    public SceneObject? PointerDrag { get; internal set; }
    /// <summary>The topmost raycast graphic under the pointer.</summary>
    public SceneObject? PointerCurrentRaycast { get; internal set; }
    public bool Dragging { get; internal set; }
    internal SceneObject? pressRaycast;
    internal SceneObject? clickTarget;
}
