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
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
    }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f) => new(texture, rect, pivot, pixelsPerUnit);

    /// <summary>A sprite of a solid texture, for code-made interface pictures.</summary>
    public static Sprite Solid(Color c, int size = 4, string name = "Solid")
    {
        var t = new Texture2D(size, size) { Name = name };
        for (int i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = c;
        t.Apply();
        return new Sprite(t) { Name = name };
    }
}
