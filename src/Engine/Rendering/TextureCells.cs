using System.Numerics;

namespace Engine;

/// <summary>
/// Which parts of a texture are fully see-through, on a grid of <see cref="N"/>×<see cref="N"/> cells: a quad that
/// shows the whole texture need not fill the pixels of an empty cell (a ring's hole, a disc's corners), which a software
/// rasteriser would blend to no effect one by one. A cell counts as empty only when its texels and the texels round it
/// are clear, so filtering across its edge brings nothing in.
/// </summary>
public static class TextureCells
{
    public const int N = 8;

    /// <summary>Larger textures are pictures, not widgets: scanning them at upload would only slow the start.</summary>
    public const int MaxTexels = 512 * 512;

    /// <summary>
    /// Bit <c>row * N + col</c> is set when that cell is empty; row 0 is the texture's top row (v = 0), col 0 its left
    /// (u = 0). Zero for a texture too small to split, larger than <see cref="MaxTexels"/>, or drawn from smaller copies, whose filtering reaches further.
    /// </summary>
    public static ulong EmptyMask(ReadOnlySpan<Rgba32> pixels, int width, int height, bool mipmaps)
    {
        if (mipmaps || width < 2 * N || height < 2 * N || width * height > MaxTexels || pixels.Length < width * height) return 0;
        ulong mask = 0;
        for (int row = 0; row < N; row++)
        {
            int y0 = Math.Max(0, Edge(row, height) - 1), y1 = Math.Min(height, Edge(row + 1, height) + 1);
            for (int col = 0; col < N; col++)
            {
                int x0 = Math.Max(0, Edge(col, width) - 1), x1 = Math.Min(width, Edge(col + 1, width) + 1);
                if (Clear(pixels, width, x0, x1, y0, y1)) mask |= 1UL << (row * N + col);
            }
        }
        return mask;
    }

    /// <summary>The texel where cell <paramref name="i"/> starts along a side of <paramref name="size"/> texels.</summary>
    public static int Edge(int i, int size) => i * size / N;

    private static bool Clear(ReadOnlySpan<Rgba32> pixels, int width, int x0, int x1, int y0, int y1)
    {
        for (int y = y0; y < y1; y++)
            foreach (var p in pixels.Slice(y * width + x0, x1 - x0))
                if (p.A != 0) return false;
        return true;
    }

    /// <summary>
    /// For a square texture whose shown texels lie in a band around its centre (a ring, a disc), the band's inner and
    /// outer radius in texture coordinates (the side is 1), widened by the reach of bilinear filtering, so nothing
    /// drawn outside it could show. (0, 0) when the texture is not square or is a picture (see <see cref="EmptyMask"/>).
    /// </summary>
    public static (float inner, float outer) Band(ReadOnlySpan<Rgba32> pixels, int width, int height, bool mipmaps)
    {
        if (mipmaps || width != height || width < 2 * N || width * height > MaxTexels || pixels.Length < width * height) return (0, 0);
        float c = width * 0.5f, inner2 = float.MaxValue, outer2 = 0;
        for (int y = 0; y < height; y++)
        {
            var row = pixels.Slice(y * width, width);
            float dy = y + 0.5f - c;
            for (int x = 0; x < width; x++)
            {
                if (row[x].A == 0) continue;
                float dx = x + 0.5f - c, d2 = dx * dx + dy * dy;
                if (d2 < inner2) inner2 = d2;
                if (d2 > outer2) outer2 = d2;
            }
        }
        if (outer2 == 0) return (0, 0);
        // A fragment sampled within a texel and a half (the diagonal of bilinear's reach) of a shown texel's centre may show it.
        const float Reach = 1.5f;
        float inner = MathF.Max(0, MathF.Sqrt(inner2) - Reach), outer = MathF.Sqrt(outer2) + Reach;
        return (inner / width, outer / width);
    }

    /// <summary>Clips a convex polygon (its first <paramref name="n"/> points, room for n + 4) to the texture's square in place, using <paramref name="spare"/>; returns its new count.</summary>
    public static int ClipToUnit(Span<Vector2> poly, int n, Span<Vector2> spare)
    {
        for (int side = 0; side < 4 && n > 0; side++)
        {
            int m = 0;
            for (int i = 0; i < n; i++)
            {
                Vector2 a = poly[i], b = poly[(i + 1) % n];
                float da = Inside(a, side), db = Inside(b, side);
                if (da >= 0) spare[m++] = a;
                if ((da >= 0) != (db >= 0)) spare[m++] = a + (b - a) * (da / (da - db));
            }
            spare[..m].CopyTo(poly);
            n = m;
        }
        return n;
    }

    // How far inside one side of the unit square a point lies (negative outside): x >= 0, x <= 1, y >= 0, y <= 1.
    private static float Inside(Vector2 p, int side) => side switch { 0 => p.X, 1 => 1f - p.X, 2 => p.Y, _ => 1f - p.Y };
}
