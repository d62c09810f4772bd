namespace Engine;

/// <summary>An offscreen colour target a camera can draw into and a raw image can show.</summary>
public sealed class RenderTexture(int width, int height)
{
    public string Name { get; set; } = "RenderTexture";
    public int Width { get; } = Math.Max(1, width);
    public int Height { get; } = Math.Max(1, height);
}
