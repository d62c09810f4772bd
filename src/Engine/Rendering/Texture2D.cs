namespace Engine;
/// <summary>A texture's pixels (RGBA, row 0 at the top). Backends upload it when its version changes.</summary>
public sealed class Texture2D(int width, int height)
{
    public string Name { get; set; } = "Texture";
    public int Width { get; } = Math.Max(1, width);
    public int Height { get; } = Math.Max(1, height);
    public Rgba32[] Pixels { get; private set; } = new Rgba32[Math.Max(1, width) * Math.Max(1, height)];
    public int Version { get; private set; }
    /// <summary>Drawn from smaller copies where it is seen small, so a fine repeated pattern does not shimmer far off.</summary>
    public bool Mipmaps { get; set; }
    /// <summary>
    /// False for a picture nothing reads back once it is drawn: the backend lets its pixels go after the upload
    /// (<see cref="ReleasePixels"/>), so the process keeps one copy, the GPU's.
    /// </summary>
    public bool Readable { get; set; } = true;
    /// <summary>Whether the pixels were let go; the texture keeps its size and its last upload.</summary>
    public bool Released { get; private set; }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height && !Released) Pixels[y * Width + x] = c;
    }

    public Color GetPixel(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height && !Released ? Pixels[y * Width + x].ToColor() : Color.Clear;

    public void Apply() => Version++;

    /// <summary>Called by a backend once the pixels are on the GPU, for a texture that is not <see cref="Readable"/>.</summary>
    public void ReleasePixels()
    {
        if (Readable || Released) return;
        Released = true;
        Pixels = [];
    }
}
