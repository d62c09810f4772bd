namespace Engine;
/// <summary>A texture's pixels (RGBA, row 0 at the top). Backends upload it when its version changes.</summary>
public sealed class Texture2D(int width, int height)
{
    public string Name { get; set; } = "Texture";
    public int Width { get; } = Math.Max(1, width);
    public int Height { get; } = Math.Max(1, height);
    private Rgba32[]? pixels;
    private Action<Rgba32[]>? painter;

    /// <summary>
    /// The pixels; a picture whose pixels were set aside (<see cref="SetAside"/>) reads them back from its
    /// <see cref="Reload"/> first, and a painted one is painted at its first read.
    /// </summary>
    public Rgba32[] Pixels
    {
        get
        {
            if (pixels is null)
            {
                if (Reload is null) return Paint();
                var read = Reload!();
                if (read.Length != Width * Height) throw new InvalidOperationException($"the picture '{Name}' came back at another size");
                pixels = read;
            }
            return pixels;
        }
    }

    /// <summary>
    /// Where the pixels come from again once set aside (a baked file's bytes, decoded anew); null for a picture made in
    /// code, whose pixels stay.
    /// </summary>
    public Func<Rgba32[]>? Reload { get; set; }

    /// <summary>Whether the pixels are in memory now (false once set aside or let go).</summary>
    public bool HoldsPixels => pixels is { Length: > 0 };

    /// <summary>
    /// Lets the pixels go until someone reads them again, for a picture with a <see cref="Reload"/>; its version stays,
    /// so a GPU copy already made stays current.
    /// </summary>
    public void SetAside()
    {
        if (Reload is not null && !Released) pixels = null;
    }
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

    /// <summary>
    /// A texture whose pixels (row by row, <see cref="Width"/> a row) are painted when they are first read, by a
    /// backend's upload: a process that never draws it never holds them.
    /// </summary>
    public static Texture2D Painted(int width, int height, string name, Action<Rgba32[]> paint)
    {
        var t = new Texture2D(width, height) { Name = name, painter = paint };
        t.Apply();
        return t;
    }

    private Rgba32[] Paint()
    {
        var p = new Rgba32[Width * Height];
        painter?.Invoke(p);
        // Two threads reading at once may both paint; they paint the same, and one copy is kept.
        return Interlocked.CompareExchange(ref pixels, p, null) ?? p;
    }

    /// <summary>
    /// A white disc (or, with <paramref name="inner"/> above 0, a ring from that fraction of the radius out), its alpha
    /// falling to zero a pixel past each edge.
    /// </summary>
    public static Texture2D Disc(int size, float inner, string name = "Disc")
    {
        var t = new Texture2D(size, size) { Name = name };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = System.Numerics.Vector2.Distance(new System.Numerics.Vector2(x + 0.5f, y + 0.5f), new System.Numerics.Vector2(r, r)) / r;
                float a = MathX.Clamp01((1f - d) * size * 0.5f);
                if (inner > 0) a *= MathX.Clamp01((d - inner) * size * 0.5f);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        t.Apply();
        return t;
    }

    /// <summary>Called by a backend once the pixels are on the GPU, for a texture that is not <see cref="Readable"/>.</summary>
    public void ReleasePixels()
    {
        if (Readable || Released) return;
        Released = true;
        painter = null;
        pixels = [];
    }
}
