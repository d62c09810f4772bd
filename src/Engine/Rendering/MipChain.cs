namespace Engine;

/// <summary>
/// A texture's smaller copies, each half the one before (down to 1×1), every texel the mean of the 2×2 it covers.
/// Built here rather than by the driver: a software GL spends the better part of a tenth of a second on its first
/// mipmap generation, in the first frame of the game.
/// </summary>
public static class MipChain
{
    /// <summary>How many levels a full chain of a width × height picture has, the picture itself included.</summary>
    public static int Levels(int width, int height) => 1 + (int)Math.Floor(Math.Log2(Math.Max(1, Math.Max(width, height))));

    /// <summary>The picture followed by each smaller level, row by row, as one run of pixels.</summary>
    public static Rgba32[] Build(ReadOnlySpan<Rgba32> pixels, int width, int height)
    {
        if (pixels.Length != width * height) throw new ArgumentException("The pixels do not fill the picture");
        int levels = Levels(width, height);
        int total = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += w * h;
        var all = new Rgba32[total];
        pixels.CopyTo(all);
        int from = 0, sw = width, sh = height, to = width * height;
        for (int l = 1; l < levels; l++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                // A single row or column is read twice and an odd last one left out (as drivers do), never read past the edge.
                int y0 = Math.Min(y * 2, sh - 1), y1 = Math.Min(y * 2 + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(x * 2, sw - 1), x1 = Math.Min(x * 2 + 1, sw - 1);
                    Rgba32 a = all[from + y0 * sw + x0], b = all[from + y0 * sw + x1], c = all[from + y1 * sw + x0], d = all[from + y1 * sw + x1];
                    all[to + y * dw + x] = new Rgba32(
                        (byte)((a.R + b.R + c.R + d.R + 2) >> 2), (byte)((a.G + b.G + c.G + d.G + 2) >> 2),
                        (byte)((a.B + b.B + c.B + d.B + 2) >> 2), (byte)((a.A + b.A + c.A + d.A + 2) >> 2));
                }
            }
            from = to;
            to += dw * dh;
            sw = dw;
            sh = dh;
        }
        return all;
    }
}
