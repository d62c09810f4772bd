/*
 * Records where its object has been as a list of timed positions, oldest first, that a renderer
 * can draw as a strip. Enabling and disabling add it to and remove it from the render registry's
 * trails, and LateUpdate drops expired points, then adds new ones.
 */
using System.Numerics;

namespace Engine;

/// <summary>Leaves a fading strip behind its object; points expire after <see cref="Time"/> game seconds.</summary>
public sealed class TrailRenderer : Behaviour
{
    public readonly struct Point(Vector3 position, float born)
    {
        public Vector3 Position { get; } = position;
        public float Born { get; } = born;
    }

    private readonly List<Point> points = [];
    private float age;

    public float Time { get; set; } = 1f;
    public float MinVertexDistance { get; set; } = 0.1f;
    public float StartWidth { get; set; } = 0.2f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    public bool Emitting { get; set; } = true;

    public IReadOnlyList<Point> Points => points;
    public float Age => age;
    public bool IsVisible => IsActiveAndEnabled && points.Count > 1;

    /// <summary>
    /// Leaves the age running, so points added later still carry birth times on the same clock.
    /// </summary>
    public void Clear() => points.Clear();

    internal override void EngineEnable() => RenderRegistry.Add(r => r.Trails, this);
    internal override void EngineDisable() => RenderRegistry.Remove(r => r.Trails, this);

    protected override void LateUpdate()
    {
        // Births only grow along the list, so expiry need only look at the front: with Time 1, a
        // point born at 2.0 goes once age passes 3.0.
        age += Clock.DeltaTime;
        while (points.Count > 0 && age - points[0].Born > Time) points.RemoveAt(0);
        // Comes after the expiry, so a trail that stopped emitting still fades out.
        if (!Emitting) return;
        var p = Transform.Position;
        // The empty check must come first, since points[^1] throws on an empty list.
        if (points.Count == 0 || Vector3.DistanceSquared(points[^1].Position, p) >= MinVertexDistance * MinVertexDistance)
            points.Add(new Point(p, age));
    }
}
