/*
 * Rasterises filled outlines into a float buffer and converts that to bytes for the PNG. Fill asks
 * Coverage how much of each pixel the contours cover, then blends the colour over what the buffer
 * holds, so the order of Fill calls decides what lies on top. The contours of one call form a
 * single shape under the nonzero winding rule. ToRgba only reads the buffer and gives the picture
 * as painted so far.
 */
using System.Numerics;
using Engine;

namespace SpriteGen;

/// <summary>
/// A picture drawn from filled outlines, painted in order over a clear background. Each fill's coverage is exact
/// across a row and sampled on 16 lines down each pixel, so edges are smooth at any angle.
/// </summary>
public sealed class VectorPicture
{
    private const int SubRows = 16;
    private readonly float[] rgba; // premultiplied
    private readonly float scale;

    public int Width { get; }
    public int Height { get; }
    /// <summary>The design size: drawing coordinates run 0..DesignWidth by 0..DesignHeight, y down.</summary>
    public float DesignWidth { get; }
    public float DesignHeight { get; }
    /// <summary>Pixels per design unit.</summary>
    public float Scale => scale;

    public VectorPicture(int width, int height, float designWidth)
    {
        Width = width;
        Height = height;
        // One scale serves both axes, and the design height follows from it: 192 by 96 pixels at
        // design width 200 gives 0.96 and a height of 100.
        scale = width / designWidth;
        DesignWidth = designWidth;
        DesignHeight = height / scale;
        rgba = new float[width * height * 4];
    }

    public void Fill(Color c, params Contour[] contours)
    {
        var cov = Coverage(contours);
        for (int i = 0; i < cov.Length; i++)
        {
            // Summed coverage can pass 1 slightly through float rounding, which would make k
            // negative for an opaque colour.
            float a = MathF.Min(1f, cov[i]) * c.A;
            if (a <= 0) continue;
            int p = i * 4;
            float k = 1f - a;
            rgba[p] = c.R * a + rgba[p] * k;
            rgba[p + 1] = c.G * a + rgba[p + 1] * k;
            rgba[p + 2] = c.B * a + rgba[p + 2] * k;
            rgba[p + 3] = a + rgba[p + 3] * k;
        }
    }

    private float[] Coverage(Contour[] contours)
    {
        var edges = new List<(float x0, float y0, float x1, float y1, int dir)>();
        foreach (var c in contours)
        {
            var pts = c.Oriented();
            // j trails i by one and starts at the last point, so the closing edge is included.
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var a = pts[j] * scale;
                var b = pts[i] * scale;
                // A level edge bounds no span on a sample line, and its zero height would divide
                // by zero below.
                if (a.Y == b.Y) continue;
                edges.Add(a.Y < b.Y ? (a.X, a.Y, b.X, b.Y, 1) : (b.X, b.Y, a.X, a.Y, -1));
            }
        }
        var cov = new float[Width * Height];
        var hits = new List<(float x, int dir)>();
        const float w = 1f / SubRows;
        for (int y = 0; y < Height; y++)
            for (int s = 0; s < SubRows; s++)
            {
                float sy = y + (s + 0.5f) * w;
                hits.Clear();
                // The top end counts and the bottom end does not, so a line through a vertex
                // shared by two stacked edges hits once, not twice.
                foreach (var e in edges)
                    if (sy >= e.y0 && sy < e.y1) hits.Add((e.x0 + (sy - e.y0) / (e.y1 - e.y0) * (e.x1 - e.x0), e.dir));
                if (hits.Count == 0) continue;
                hits.Sort((p, q) => p.x != q.x ? p.x.CompareTo(q.x) : p.dir.CompareTo(q.dir));
                int wind = 0;
                float start = 0;
                foreach (var (x, dir) in hits)
                {
                    // A span opens when the count leaves zero and closes when it returns. Hits of
                    // +1 at 2, +1 at 5, -1 at 8 and -1 at 10 give one span from 2 to 10, so
                    // overlaps are not counted twice.
                    int before = wind;
                    wind += dir;
                    if (before == 0 && wind != 0) start = x;
                    else if (before != 0 && wind == 0) Span(cov, y, start, x, w);
                }
            }
        return cov;
    }

    private void Span(float[] cov, int y, float x0, float x1, float weight)
    {
        x0 = MathF.Max(0, x0);
        x1 = MathF.Min(Width, x1);
        if (x1 <= x0) return;
        int row = y * Width;
        // An x1 equal to Width would index the next row, hence the limit. A span from 2.25 to 4.5
        // gives pixel 2 a share of 0.75, pixel 3 all and pixel 4 half.
        int p0 = (int)x0, p1 = Math.Min(Width - 1, (int)x1);
        if (p0 == p1) { cov[row + p0] += (x1 - x0) * weight; return; }
        cov[row + p0] += (p0 + 1 - x0) * weight;
        for (int p = p0 + 1; p < p1; p++) cov[row + p] += weight;
        cov[row + p1] += (x1 - p1) * weight;
    }

    /// <summary>Straight (not premultiplied) 8-bit RGBA, rows from the top.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < Width * Height; i++)
        {
            int p = i * 4;
            float a = MathF.Min(1f, rgba[p + 3]);
            // Alpha that would round to zero leaves the pixel at four zero bytes and keeps the
            // division below away from zero.
            if (a <= 0.5f / 255f) continue;
            for (int k = 0; k < 3; k++) bytes[p + k] = ToByte(rgba[p + k] / a);
            bytes[p + 3] = ToByte(a);
        }
        return bytes;
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
