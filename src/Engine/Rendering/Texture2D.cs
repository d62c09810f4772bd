namespace Engine;
/// <summary>A texture's pixels (RGBA, row 0 at the top). Backends upload it when its version changes.</summary>
public sealed class Texture2D(int width, int height)
{
    public string Name { get; set; } = "Texture";
    public int Width { get; } = Math.Max(1, width);
    public int Height { get; } = Math.Max(1, height);
    public Color[] Pixels { get; } = new Color[Math.Max(1, width) * Math.Max(1, height)];
    public int Version { get; private set; }
    /// <summary>Drawn from smaller copies where it is seen small, so a fine repeated pattern does not shimmer far off.</summary>
    public bool Mipmaps { get; set; }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height) Pixels[y * Width + x] = c;
    }

    public Color GetPixel(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height ? Pixels[y * Width + x] : Color.Clear;

    public void Apply() => Version++;
}
