using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>Draws the canvases over the scene: screen-space ones in pixels, world-space ones projected by their camera.</summary>
internal sealed class CanvasRenderer(GpuCache gpu, TextLayer text)
{
    private readonly List<List<Graphic>> graphicsOf = [];
    private readonly List<Canvas> canvases = [];
    private readonly HashSet<Engine.RenderTexture> shown = new(ReferenceEqualityComparer.Instance);
    private bool prepared;
    public int Elements { get; private set; }

    /// <summary>
    /// Lays the canvases out and gathers what they draw this frame, before the cameras: a camera drawing into a render
    /// texture that nothing shows this frame need not draw.
    /// </summary>
    public void Prepare()
    {
        Canvas.ActiveRootsInOrder(canvases);
        shown.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            canvases[i].Layout();
            if (graphicsOf.Count <= i) graphicsOf.Add([]);
            var graphics = graphicsOf[i];
            graphics.Clear();
            canvases[i].CollectGraphics(graphics);
            foreach (var g in graphics)
                if (g is RawImage { RenderTexture: { } rt } raw && raw.Color.A > 0f) shown.Add(rt);
        }
        prepared = true;
    }

    /// <summary>Whether a canvas shows the render texture this frame (after <see cref="Prepare"/>).</summary>
    public bool Shows(Engine.RenderTexture rt) => shown.Contains(rt);

    /// <summary>A graphic to draw this frame with its window corners.</summary>
    private struct Item
    {
        public Graphic G;
        public Vector2 BL, TL, TR, BR;
    }

    private readonly List<Item> gathered = [];
    private readonly List<Item> items = [];
    private CanvasBatches.Entry[] entries = new CanvasBatches.Entry[64];
    private int entryCount;

    public void Draw(int screenH)
    {
        if (!prepared) Prepare();
        prepared = false;
        Elements = 0;
        Gather(screenH);
        Batch();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Span<Vector2> w = stackalloc Vector2[4];
        foreach (var it in items)
        {
            w[0] = it.BL; w[1] = it.TL; w[2] = it.TR; w[3] = it.BR;
            switch (it.G)
            {
                case Image img: DrawImage(img, w); break;
                case RawImage raw: DrawRaw(raw, w); break;
                case Text t: DrawText(t, w); break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    /// <summary>What the canvases draw this frame, in their order, with the corners in window pixels.</summary>
    private void Gather(int screenH)
    {
        gathered.Clear();
        entryCount = 0;
        Span<Vector3> c = stackalloc Vector3[4];
        Span<Vector2> w = stackalloc Vector2[4];
        for (int ci = 0; ci < canvases.Count; ci++)
        {
            var canvas = canvases[ci];
            var graphics = graphicsOf[ci];
            Camera? cam = canvas.IsScreenSpace ? null : canvas.WorldCamera ?? Camera.Main;
            if (!canvas.IsScreenSpace && cam is null) continue;
            foreach (var g in graphics)
            {
                g.RectTransform.GetWorldCorners(c);
                bool visible = true;
                for (int i = 0; i < 4; i++)
                {
                    var p = c[i];
                    if (cam is not null)
                    {
                        p = cam.WorldToScreenPoint(p);
                        if (p.Z <= cam.NearClipPlane) visible = false;
                    }
                    w[i] = new Vector2(p.X, screenH - p.Y);
                }
                if (!visible) continue;
                Elements++;
                var it = new Item { G = g, BL = w[0], TL = w[1], TR = w[2], BR = w[3] };
                if (!Place(g, gathered.Count, w, out var entry)) continue;
                if (entryCount == entries.Length) Array.Resize(ref entries, entries.Length * 2);
                entries[entryCount++] = entry;
                gathered.Add(it);
            }
        }
    }

    /// <summary>
    /// The texture the graphic's quads use and the window box they fall in; false when it draws nothing. A graphic that
    /// cannot share a batch (a radial fill's fan, a text in both fonts) gets a key of its own.
    /// </summary>
    private bool Place(Graphic g, int order, ReadOnlySpan<Vector2> w, out CanvasBatches.Entry entry)
    {
        entry = default;
        float minX = MathF.Min(MathF.Min(w[0].X, w[1].X), MathF.Min(w[2].X, w[3].X));
        float maxX = MathF.Max(MathF.Max(w[0].X, w[1].X), MathF.Max(w[2].X, w[3].X));
        float minY = MathF.Min(MathF.Min(w[0].Y, w[1].Y), MathF.Min(w[2].Y, w[3].Y));
        float maxY = MathF.Max(MathF.Max(w[0].Y, w[1].Y), MathF.Max(w[2].Y, w[3].Y));
        long own = -1 - order, key;
        switch (g)
        {
            case Image img:
                if (SceneRenderer.ToR(img.Color).A == 0) return false;
                key = img.Sprite is { } sp ? gpu.Texture(sp.Texture).Id : gpu.White.Id;
                if (img.Type == ImageType.Filled && img.FillAmount < 1f)
                {
                    if (img.FillAmount <= 0f) return false;
                    if (img.FillMethod is not (FillMethod.Horizontal or FillMethod.Vertical)) key = own;
                }
                break;
            case RawImage raw:
                key = raw.RenderTexture is { } rt && gpu.PictureOf(rt, out uint picture) ? picture
                    : raw.Texture is { } tex ? gpu.Texture(tex).Id : gpu.White.Id;
                break;
            case Text t:
                if (t.Content.Length == 0) return false;
                uint font = text.TextureOf(t.Content);
                key = font == 0 ? own : font;
                // Lines may stand out of their rect (centred wider, or more of them than it holds) and glyphs past their
                // advance: the box takes what the text can reach, with room.
                float size = TextSize(t, minY, maxY);
                var reach = text.Reach(t.Content, new Rectangle(minX, minY, maxX - minX, maxY - minY), size, t.Alignment);
                minX = MathF.Min(minX, reach.X); minY = MathF.Min(minY, reach.Y);
                maxX = MathF.Max(maxX, reach.X + reach.Width); maxY = MathF.Max(maxY, reach.Y + reach.Height);
                break;
            default: return false;
        }
        // A pixel of room on every side for the rasteriser's rounding: a box a little large only batches less.
        entry = new CanvasBatches.Entry(key, minX - 1, minY - 1, maxX + 1, maxY + 1, order);
        return true;
    }

    /// <summary>The gathered graphics in drawing order: a batch a texture where they do not meet (<see cref="CanvasBatches"/>).</summary>
    private void Batch()
    {
        var order = entries.AsSpan(0, entryCount);
        CanvasBatches.Order(order);
        items.Clear();
        foreach (var e in order) items.Add(gathered[e.Order]);
    }

    private static float TextSize(Text t, float minY, float maxY)
    {
        float rectH = t.RectTransform.LocalRect.Height;
        float scale = rectH > 0 ? (maxY - minY) / rectH : t.RectTransform.LossyScale.Y;
        return t.FontSize * scale;
    }

    // Corners arrive bottom-left, top-left, top-right, bottom-right (window coordinates, y down).
    private static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;

    private void DrawImage(Image img, ReadOnlySpan<Vector2> w)
    {
        var col = SceneRenderer.ToR(img.Color);
        if (col.A == 0) return;
        Raylib_cs.Texture2D tex = gpu.White;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        ulong empty = 0;
        (float inner, float outer) band = default;
        if (img.Sprite is { } sp)
        {
            tex = gpu.Texture(sp.Texture);
            u0 = sp.Rect.X / sp.Texture.Width; u1 = sp.Rect.XMax / sp.Texture.Width;
            v0 = 1 - sp.Rect.YMax / sp.Texture.Height; v1 = 1 - sp.Rect.Y / sp.Texture.Height;
            if (u0 == 0 && v0 == 0 && u1 == 1 && v1 == 1) { empty = gpu.EmptyCells(sp.Texture); band = gpu.Band(sp.Texture); }
        }
        Vector2 bl = w[0], tl = w[1], tr = w[2], br = w[3];
        if (img.Type == ImageType.Filled && img.FillAmount < 1f)
        {
            float f = img.FillAmount;
            if (f <= 0) return;
            switch (img.FillMethod)
            {
                case FillMethod.Horizontal:
                    if (img.FillOrigin == 0) { tr = Lerp(tl, tr, f); br = Lerp(bl, br, f); u1 = u0 + (u1 - u0) * f; }
                    else { tl = Lerp(tr, tl, f); bl = Lerp(br, bl, f); u0 = u1 - (u1 - u0) * f; }
                    break;
                case FillMethod.Vertical:
                    if (img.FillOrigin == 0) { tl = Lerp(bl, tl, f); tr = Lerp(br, tr, f); v0 = v1 - (v1 - v0) * f; }
                    else { bl = Lerp(tl, bl, f); br = Lerp(tr, br, f); v1 = v0 + (v1 - v0) * f; }
                    break;
                default:
                    DrawRadial(img, w, tex, col, f);
                    return;
            }
        }
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        bool whole = u1 == 1 && v1 == 1 && u0 == 0 && v0 == 0;
        if (whole && band.outer > 0 && BandWorthIt(band, empty, tl, tr, bl)) DrawBand(band, tl, tr, bl, br);
        else if (empty != 0 && whole && WorthCutting(empty, tl, tr, bl)) DrawCells(empty, tl, tr, bl, br, img.Sprite!.Texture);
        else
        {
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // Each rectangle more is a triangle set-up for the driver on this thread: cut only quads large on screen with much to leave out.
    private const float MinCutPixels = 100f * 100f;
    private const int MinEmptyCells = TextureCells.N * TextureCells.N / 4;

    private static bool WorthCutting(ulong empty, Vector2 tl, Vector2 tr, Vector2 bl)
    {
        var x = tr - tl; var y = bl - tl;
        return MathF.Abs(x.X * y.Y - x.Y * y.X) >= MinCutPixels && System.Numerics.BitOperations.PopCount(empty) >= MinEmptyCells;
    }

    private const int BandSegments = 16;
    // Each triangle more is a set-up for the driver: only a large ring (the joystick's, the weapon button's) saves more fill than that costs.
    private const float MinBandPixels = MinCutPixels;
    private static readonly System.Collections.Immutable.ImmutableArray<Vector2> BandDirections =
        [.. Enumerable.Range(0, BandSegments + 1).Select(i => new Vector2(MathF.Cos(2f * MathF.PI * i / BandSegments), MathF.Sin(2f * MathF.PI * i / BandSegments)))];

    /// <summary>The part of the quad the band's polygons cover (outer one drawn round the circle, inner one inside the hole).</summary>
    private static float BandArea((float inner, float outer) band)
    {
        float k = BandSegments * 0.5f * MathF.Sin(2f * MathF.PI / BandSegments), r = band.outer / MathF.Cos(MathF.PI / BandSegments);
        return k * (r * r - band.inner * band.inner);
    }

    private static bool BandWorthIt((float inner, float outer) band, ulong empty, Vector2 tl, Vector2 tr, Vector2 bl)
    {
        var x = tr - tl; var y = bl - tl;
        if (MathF.Abs(x.X * y.Y - x.Y * y.X) < MinBandPixels) return false;
        float cells = 1f - System.Numerics.BitOperations.PopCount(empty) / (float)(TextureCells.N * TextureCells.N);
        return BandArea(band) < 0.9f * cells;
    }

    /// <summary>
    /// A ring or a disc as the band of quads that holds its shown texels, so the hole and the corners cost no fill: the
    /// software rasteriser blends every transparent texel a full quad would cover.
    /// </summary>
    private static void DrawBand((float inner, float outer) band, Vector2 tl, Vector2 tr, Vector2 bl, Vector2 br)
    {
        // Outer corners on the circumscribed polygon, inner ones on the inscribed: the band between holds the whole annulus.
        float ro = band.outer / MathF.Cos(MathF.PI / BandSegments), ri = band.inner;
        Span<Vector2> piece = stackalloc Vector2[8];
        Span<Vector2> spare = stackalloc Vector2[8];
        for (int i = 0; i < BandSegments; i++)
        {
            Vector2 d0 = BandDirections[i], d1 = BandDirections[i + 1];
            var mid = new Vector2(0.5f);
            piece[0] = mid + ri * d0; piece[1] = mid + ro * d0; piece[2] = mid + ro * d1; piece[3] = mid + ri * d1;
            // The texture's square cuts the outer corners that stand past its sides.
            int n = TextureCells.ClipToUnit(piece, 4, spare);
            for (int k = 1; k + 1 < n; k++)
            {
                Emit(piece[0], tl, tr, bl, br); Emit(piece[k], tl, tr, bl, br); Emit(piece[k + 1], tl, tr, bl, br); Emit(piece[k + 1], tl, tr, bl, br);
            }
        }
    }

    private static void Emit(Vector2 uv, Vector2 tl, Vector2 tr, Vector2 bl, Vector2 br)
    {
        var p = Lerp(Lerp(tl, tr, uv.X), Lerp(bl, br, uv.X), uv.Y);
        Rlgl.TexCoord2f(uv.X, uv.Y); Rlgl.Vertex2f(p.X, p.Y);
    }


    /// <summary>
    /// The whole texture over the quad less its empty cells, as few rectangles as the rows allow: runs of shown cells,
    /// each stretched down over the rows below that show the same run. A ring leaves its hole and a disc its corners
    /// unfilled; every extra triangle costs the driver a set-up on this thread, so rows alike go as one.
    /// </summary>
    private static void DrawCells(ulong empty, Vector2 tl, Vector2 tr, Vector2 bl, Vector2 br, Engine.Texture2D tex)
    {
        const int n = TextureCells.N;
        const ulong rowBits = (1UL << n) - 1;
        Vector2 At(float u, float v) => Lerp(Lerp(tl, tr, u), Lerp(bl, br, u), v);
        int row = 0;
        while (row < n)
        {
            ulong shown = ~(empty >> (row * n)) & rowBits;
            int below = row + 1;
            while (below < n && (~(empty >> (below * n)) & rowBits) == shown) below++;
            float va = TextureCells.Edge(row, tex.Height) / (float)tex.Height, vb = TextureCells.Edge(below, tex.Height) / (float)tex.Height;
            int col = 0;
            while (col < n)
            {
                if ((shown >> col & 1) == 0) { col++; continue; }
                int end = col;
                while (end < n && (shown >> end & 1) != 0) end++;
                float ua = TextureCells.Edge(col, tex.Width) / (float)tex.Width, ub = TextureCells.Edge(end, tex.Width) / (float)tex.Width;
                var a = At(ua, va); var b = At(ua, vb); var c = At(ub, vb); var d = At(ub, va);
                Rlgl.TexCoord2f(ua, va); Rlgl.Vertex2f(a.X, a.Y);
                Rlgl.TexCoord2f(ua, vb); Rlgl.Vertex2f(b.X, b.Y);
                Rlgl.TexCoord2f(ub, vb); Rlgl.Vertex2f(c.X, c.Y);
                Rlgl.TexCoord2f(ub, va); Rlgl.Vertex2f(d.X, d.Y);
                col = end;
            }
            row = below;
        }
    }

    private static void DrawRadial(Image img, ReadOnlySpan<Vector2> w, Raylib_cs.Texture2D tex, RColor col, float f)
    {
        // A fan from the centre, starting at the top and turning clockwise (or not) by the fill.
        Vector2 bl = w[0], tl = w[1], tr = w[2], br = w[3];
        var centre = (bl + tr) * 0.5f;
        Vector2 Uv(float a)
        {
            float ang = a * MathF.PI * 2f;
            float sx = MathF.Sin(ang), sy = MathF.Cos(ang);
            float k = 1f / MathF.Max(MathF.Abs(sx), MathF.Abs(sy));
            return new Vector2(0.5f + 0.5f * sx * k, 0.5f - 0.5f * sy * k);
        }
        Vector2 At(float a)
        {
            // a in 0..1 around the rect, mapped through its square parametrisation.
            float ang = a * MathF.PI * 2f;
            float sx = MathF.Sin(ang), sy = MathF.Cos(ang);
            float k = 1f / MathF.Max(MathF.Abs(sx), MathF.Abs(sy));
            float x = 0.5f + 0.5f * sx * k, y = 0.5f + 0.5f * sy * k;
            var bottom = Lerp(bl, br, x); var top = Lerp(tl, tr, x);
            return Lerp(bottom, top, y);
        }
        int segs = Math.Max(4, (int)(64 * f));
        // A fresh batch, so the triangle draw gets its own slot with this texture.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int i = 0; i < segs; i++)
        {
            float a0 = f * i / segs, a1 = f * (i + 1) / segs;
            if (!img.FillClockwise) { a0 = -a0; a1 = -a1; }
            var p0 = At(a0); var p1 = At(a1);
            var t0 = Uv(a0); var t1 = Uv(a1);
            Rlgl.TexCoord2f(0.5f, 0.5f); Rlgl.Vertex2f(centre.X, centre.Y);
            Rlgl.TexCoord2f(t1.X, t1.Y); Rlgl.Vertex2f(p1.X, p1.Y);
            Rlgl.TexCoord2f(t0.X, t0.Y); Rlgl.Vertex2f(p0.X, p0.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawRaw(RawImage raw, ReadOnlySpan<Vector2> w)
    {
        var col = SceneRenderer.ToR(raw.Color);
        uint tex = gpu.White.Id;
        bool flip = false;
        if (raw.RenderTexture is { } rt && gpu.PictureOf(rt, out uint picture)) { tex = picture; flip = true; }
        else if (raw.Texture is { } t) tex = gpu.Texture(t).Id;
        var uv = raw.UVRect;
        float u0 = uv.X, u1 = uv.XMax;
        float v0 = flip ? uv.YMax : 1 - uv.YMax, v1 = flip ? uv.Y : 1 - uv.Y;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(tex);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(w[1].X, w[1].Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(w[0].X, w[0].Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(w[3].X, w[3].Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(w[2].X, w[2].Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawText(Text t, ReadOnlySpan<Vector2> w)
    {
        float minX = MathF.Min(MathF.Min(w[0].X, w[1].X), MathF.Min(w[2].X, w[3].X));
        float maxX = MathF.Max(MathF.Max(w[0].X, w[1].X), MathF.Max(w[2].X, w[3].X));
        float minY = MathF.Min(MathF.Min(w[0].Y, w[1].Y), MathF.Min(w[2].Y, w[3].Y));
        float maxY = MathF.Max(MathF.Max(w[0].Y, w[1].Y), MathF.Max(w[2].Y, w[3].Y));
        text.DrawInRect(t.Content, new Rectangle(minX, minY, maxX - minX, maxY - minY), TextSize(t, minY, maxY), t.Alignment, SceneRenderer.ToR(t.Color), t.Outline);
    }
}
