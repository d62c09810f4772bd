namespace Engine;

/// <summary>Shows a texture or a camera's render texture.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }
    public RenderTexture? RenderTexture { get; set; }
    public Rect UVRect { get; set; } = new(0, 0, 1, 1);
}
