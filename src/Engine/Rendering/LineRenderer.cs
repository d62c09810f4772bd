/*
 * Holds the points, widths and colours of a line and lists itself in the render registry while
 * enabled. The points live in one array that is resized, written in place or replaced whole.
 * WorldPoints hands them out in world space, and fewer than two points make the line invisible.
 */
using System.Numerics;

namespace Engine;

/// <summary>A polyline with a width, drawn as a camera-facing strip.</summary>
public sealed class LineRenderer : Component
{
    private Vector3[] positions = [];

    public bool Enabled { get; set; } = true;
    public bool UseWorldSpace { get; set; } = true;
    public bool Loop { get; set; }
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public bool IsVisible => Enabled && !destroyed && SceneObject.ActiveInHierarchy && positions.Length > 1;

    public int PositionCount
    {
        get => positions.Length;
        set
        {
            value = Math.Max(0, value);
            // Resizing keeps the leading points and sets new ones to zero.
            if (value != positions.Length) Array.Resize(ref positions, value);
        }
    }

    /// <summary>
    /// The cast turns a negative index into a huge one, so a single comparison covers both ends; a
    /// bad index is ignored.
    /// </summary>
    public void SetPosition(int index, Vector3 p) { if ((uint)index < (uint)positions.Length) positions[index] = p; }
    public Vector3 GetPosition(int index) => (uint)index < (uint)positions.Length ? positions[index] : Vector3.Zero;

    public void SetPositions(ReadOnlySpan<Vector3> ps) { positions = ps.ToArray(); }

    /// <summary>The points in world space.</summary>
    public IEnumerable<Vector3> WorldPoints()
    {
        // Runs as the caller enumerates, and adds no closing point for Loop.
        if (UseWorldSpace) { foreach (var p in positions) yield return p; yield break; }
        var m = Transform.LocalToWorldMatrix;
        foreach (var p in positions) yield return Vector3.Transform(p, m);
    }

    internal override void EngineEnable() => RenderRegistry.Add(r => r.Lines, this);
    internal override void EngineDisable() => RenderRegistry.Remove(r => r.Lines, this);
}
