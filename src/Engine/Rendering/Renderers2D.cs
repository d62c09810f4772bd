/*
 * Holds the state of sprites, world text, lines and trails for drawing code to read; no drawing
 * happens here. Each component enters its own RenderRegistry list in EngineEnable and leaves it in
 * EngineDisable, while IsVisible adds the finer test of whether there is anything to show.
 * Sprites, text and lines change only when their members are set, but a trail samples its object's
 * position in LateUpdate.
 */
using System.Numerics;

namespace Engine;

/// <summary>A region of a texture with a pivot, drawn by sprite renderers and canvas images.</summary>
public sealed class Sprite
{
    public string Name { get; set; } = "Sprite";
    public Texture2D Texture { get; }
    /// <summary>Pixels of the texture, bottom-left origin.</summary>
    public Rect Rect { get; }
    /// <summary>Normalised pivot inside the rect.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    public Sprite(Texture2D texture, Rect? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        // Zero, negative and NaN values all fail the test and become 100, so the stored scale is
        // above zero.
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
    }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f) => new(texture, rect, pivot, pixelsPerUnit);

    /// <summary>A sprite of a solid texture, for code-made interface pictures.</summary>
    public static Sprite Solid(Color c, int size = 4, string name = "Solid")
    {
        var t = new Texture2D(size, size) { Name = name };
        // Looping over the array's own length also covers a size below 1, which Texture2D raises
        // to 1, giving one filled pixel.
        for (int i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = c;
        // Raises the version after the fill, since backends upload on a version change.
        t.Apply();
        return new Sprite(t) { Name = name };
    }
}

/// <summary>Draws a sprite as a quad in the world, facing its forward (-Z side visible).</summary>
public sealed class SpriteRenderer : Component
{
    public bool Enabled { get; set; } = true;
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public int SortingOrder { get; set; }
    public bool IsVisible => Enabled && !destroyed && SceneObject.ActiveInHierarchy;

    internal override void EngineEnable() => RenderRegistry.Add(r => r.Sprites, this);
    internal override void EngineDisable() => RenderRegistry.Remove(r => r.Sprites, this);
}

/// <summary>
/// Members run row by row, so value / 3 is the row and value % 3 the column: MiddleRight is 5,
/// giving row 1, column 2.
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text placed in the world, drawn as a billboard.</summary>
public sealed class TextMesh : Component
{
    public bool Enabled { get; set; } = true;
    private string text = "";
    /// <summary>
    /// Null is stored as an empty string, so the length test in IsVisible cannot fail; each
    /// assignment registers the text with TextGlyphs, even when it is unchanged.
    /// </summary>
    public string Text { get => text; set { text = value ?? ""; TextGlyphs.Register(text); } }
    public int FontSize { get; set; } = 32;
    /// <summary>World height of one line.</summary>
    public float CharacterSize { get; set; } = 0.25f;
    public Color Color { get; set; } = Color.White;
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
    public bool IsVisible => Enabled && !destroyed && SceneObject.ActiveInHierarchy && Text.Length > 0;

    internal override void EngineEnable() => RenderRegistry.Add(r => r.Texts, this);
    internal override void EngineDisable() => RenderRegistry.Remove(r => r.Texts, this);
}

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
            // A negative count becomes 0. Resizing keeps the points that fit and zeroes new ones:
            // going from 2 to 4 leaves points 2 and 3 at the origin until set.
            value = Math.Max(0, value);
            if (value != positions.Length) Array.Resize(ref positions, value);
        }
    }

    /// <summary>
    /// The unsigned cast turns -1 into a huge number, so one comparison rejects both ends. A point
    /// outside the count is dropped, so set PositionCount first.
    /// </summary>
    public void SetPosition(int index, Vector3 p) { if ((uint)index < (uint)positions.Length) positions[index] = p; }
    public Vector3 GetPosition(int index) => (uint)index < (uint)positions.Length ? positions[index] : Vector3.Zero;

    /// <summary>
    /// Copies the span, so later writes to the caller's buffer do not reach the line; the count
    /// becomes the span's length.
    /// </summary>
    public void SetPositions(ReadOnlySpan<Vector3> ps) { positions = ps.ToArray(); }

    /// <summary>The points in world space.</summary>
    public IEnumerable<Vector3> WorldPoints()
    {
        if (UseWorldSpace) { foreach (var p in positions) yield return p; yield break; }
        // Read once per enumeration, so all points share one pose. Loop is not applied: the first
        // point is not repeated at the end.
        var m = Transform.LocalToWorldMatrix;
        foreach (var p in positions) yield return Vector3.Transform(p, m);
    }

    internal override void EngineEnable() => RenderRegistry.Add(r => r.Lines, this);
    internal override void EngineDisable() => RenderRegistry.Remove(r => r.Lines, this);
}

/// <summary>Leaves a fading strip behind its object; points expire after <see cref="Time"/> game seconds.</summary>
public sealed class TrailRenderer : Behaviour
{
    public readonly struct Point(Vector3 position, float born)
    {
        public Vector3 Position { get; } = position;
        public float Born { get; } = born;
    }

    /// <summary>
    /// Oldest first, because points are appended as age grows; expiry relies on this and checks
    /// only the front.
    /// </summary>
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

    public void Clear() => points.Clear();

    internal override void EngineEnable() => RenderRegistry.Add(r => r.Trails, this);
    internal override void EngineDisable() => RenderRegistry.Remove(r => r.Trails, this);

    protected override void LateUpdate()
    {
        age += Clock.DeltaTime;
        while (points.Count > 0 && age - points[0].Born > Time) points.RemoveAt(0);
        // Tested after expiry, so a trail that stops emitting still fades away.
        if (!Emitting) return;
        var p = Transform.Position;
        // The empty test must come first, as points[^1] needs an element. Distances are compared
        // squared: with a minimum of 0.1, a move of 0.05 gives 0.0025, below 0.01, and adds
        // nothing.
        if (points.Count == 0 || Vector3.DistanceSquared(points[^1].Position, p) >= MinVertexDistance * MinVertexDistance)
            points.Add(new Point(p, age));
    }
}
