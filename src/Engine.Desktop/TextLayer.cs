using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// One text layer over two font files: DejaVu Sans for Latin and Cyrillic, Droid Sans Fallback for CJK.
/// Only the characters the game registered are baked; a new character triggers a rebake before drawing.
/// </summary>
internal sealed unsafe class TextLayer : IDisposable
{
    private const int BakeSize = 40;
    private Font latin, cjk;
    private bool loaded;
    private int bakedVersion = -1;
    private readonly string latinPath, cjkPath;
    private readonly HashSet<int> cjkSet = [];
    private readonly Dictionary<int, (int font, int index)> lookup = [];

    public TextLayer(string fontsDir)
    {
        latinPath = Path.Combine(fontsDir, "DejaVuSans.ttf");
        cjkPath = Path.Combine(fontsDir, "DroidSansFallbackFull.ttf");
    }

    public static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x3000 and <= 0x303F or >= 0x20000 and <= 0x2FFFF;

    public void EnsureBaked()
    {
        if (loaded && bakedVersion == TextGlyphs.Version) return;
        bakedVersion = TextGlyphs.Version;
        var all = TextGlyphs.Snapshot();
        var lat = all.Where(c => !IsCjk(c)).ToArray();
        var han = all.Where(IsCjk).ToArray();
        if (loaded) { Raylib.UnloadFont(latin); if (cjk.GlyphCount > 0) Raylib.UnloadFont(cjk); }
        latin = LoadFont(latinPath, lat, Raylib.GetFontDefault(), "the built-in font is used");
        Raylib.SetTextureFilter(latin.Texture, TextureFilter.Bilinear);
        cjk = default;
        if (han.Length > 0)
        {
            cjk = LoadFont(cjkPath, han, default, "Chinese texts are drawn with the other font");
            if (cjk.GlyphCount > 0) Raylib.SetTextureFilter(cjk.Texture, TextureFilter.Bilinear);
        }
        cjkSet.Clear();
        foreach (var c in han) cjkSet.Add(c);
        lookup.Clear();
        loaded = true;
    }

    private readonly HashSet<string> warned = [];

    // A font file that is missing or does not load gives the fallback and one warning line for the run.
    private Font LoadFont(string path, int[] codepoints, Font fallback, string instead)
    {
        string? fault = null;
        var font = fallback;
        if (!File.Exists(path)) fault = "the file is missing";
        else if (Check(path) is { } damaged) fault = damaged;
        else
        {
            var baked = WithSlack(codepoints);
            font = Raylib.LoadFontEx(path, BakeSize, baked, baked.Length);
            // The library hands back its own font when it cannot read the file.
            if (font.GlyphCount == 0 || font.Texture.Id == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            {
                fault = "the font is unreadable";
                font = fallback;
            }
        }
        if (fault is not null && warned.Add(path)) Log.Warning($"Data file fonts/{Path.GetFileName(path)}: {fault}; {instead}");
        return font;
    }

    // The library sizes the atlas from the glyphs' widths but packs them in rows that each waste up to a glyph and its
    // padding, so near a size step the last glyphs (the highest characters: Chinese ones late in a run) found no room
    // and drew as a dot. Copies of a wide glyph at the end take that shortfall; a lookup finds the first copy.
    private const int SlackGlyphs = 16;

    private static int[] WithSlack(int[] codepoints)
    {
        if (codepoints.Length == 0) return codepoints;
        int wide = codepoints.Contains('W') ? 'W' : codepoints.Contains(0x56FD) ? 0x56FD : codepoints[^1];
        var all = new int[codepoints.Length + SlackGlyphs];
        codepoints.CopyTo(all, 0);
        Array.Fill(all, wide, codepoints.Length, SlackGlyphs);
        return all;
    }

    private static string? Check(string path)
    {
        try { return FontFile.Fault(File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "the file could not be read (" + e.Message + ")"; }
    }

    private (Font font, int index) Glyph(int cp)
    {
        bool useCjk = cjkSet.Contains(cp) && cjk.GlyphCount > 0;
        var f = useCjk ? cjk : latin;
        if (!lookup.TryGetValue(cp, out var e))
        {
            e = (useCjk ? 1 : 0, Raylib.GetGlyphIndex(f, cp));
            lookup[cp] = e;
        }
        return (f, e.index);
    }

    public float Advance(int cp, float size)
    {
        var (f, i) = Glyph(cp);
        float scale = size / f.BaseSize;
        var g = f.Glyphs[i];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : f.Recs[i].Width;
        return adv * scale + size * 0.02f;
    }

    public float Measure(ReadOnlySpan<int> cps, float size)
    {
        float w = 0;
        foreach (var c in cps) w += Advance(c, size);
        return w;
    }

    private readonly Dictionary<(string text, float size, float width), List<int[]>> wrapped = [];

    /// <summary>Splits into lines that fit the width (breaking at spaces, or anywhere for CJK).</summary>
    public List<int[]> Wrap(string text, float size, float maxWidth)
    {
        var lines = new List<int[]>();
        foreach (var raw in text.Replace("\r", "").Split('\n'))
        {
            var cps = Codepoints(raw);
            if (maxWidth <= 0) { lines.Add(cps); continue; }
            int start = 0;
            while (start < cps.Length)
            {
                float w = 0; int i = start, lastSpace = -1;
                while (i < cps.Length)
                {
                    float a = Advance(cps[i], size);
                    if (w + a > maxWidth && i > start) break;
                    if (cps[i] == ' ') lastSpace = i;
                    w += a; i++;
                }
                if (i < cps.Length && lastSpace > start && !IsCjk(cps[i])) i = lastSpace + 1;
                lines.Add(cps[start..i]);
                start = i;
                while (start < cps.Length && cps[start] == ' ' && start > 0) start++;
            }
            if (cps.Length == 0) lines.Add([]);
        }
        return lines;
    }

    public static int[] Codepoints(string s)
    {
        var list = new List<int>(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { list.Add(char.ConvertToUtf32(s[i], s[i + 1])); i++; }
            else list.Add(s[i]);
        }
        return list.ToArray();
    }

    /// <summary>Draws one line with its top-left at a window position (pixels, y down).</summary>
    public void DrawLine(ReadOnlySpan<int> cps, Vector2 topLeft, float size, RColor color)
    {
        float x = topLeft.X;
        foreach (var c in cps)
        {
            var (f, _) = Glyph(c);
            if (c != ' ') Raylib.DrawTextCodepoint(f, c, new Vector2(x, topLeft.Y), size, color);
            x += Advance(c, size);
        }
    }

    private List<int[]> Lines(string text, float size, float width)
    {
        // The same texts are drawn every frame: their lines are wrapped once.
        var key = (text, size, width);
        if (!wrapped.TryGetValue(key, out var lines))
        {
            if (wrapped.Count >= 1024) wrapped.Clear();
            wrapped[key] = lines = Wrap(text, size, width);
        }
        return lines;
    }

    /// <summary>Draws text aligned inside a window rect (y down).</summary>
    public void DrawInRect(string text, Rectangle rect, float size, TextAnchor align, RColor color, bool shadow = false)
    {
        if (string.IsNullOrEmpty(text) || size < 1f) return;
        var lines = Lines(text, size, rect.Width);
        float lineH = size * 1.15f;
        float total = lines.Count * lineH;
        int row = (int)align / 3, col = (int)align % 3;
        float y = row switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - total) * 0.5f, _ => rect.Y + rect.Height - total };
        foreach (var line in lines)
        {
            float w = Measure(line, size);
            float x = col switch { 0 => rect.X, 1 => rect.X + (rect.Width - w) * 0.5f, _ => rect.X + rect.Width - w };
            if (shadow) DrawLine(line, new Vector2(x + size * 0.06f, y + size * 0.06f), size, new RColor((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.6f)));
            DrawLine(line, new Vector2(x, y), size, color);
            y += lineH;
        }
    }

    /// <summary>
    /// The window box <see cref="DrawInRect"/> draws the text's glyphs in, with half the size as room on every side (a
    /// glyph's padding, its overhang past its advance, the shadow), which may stand out of the rect.
    /// </summary>
    public Rectangle Reach(string text, Rectangle rect, float size, TextAnchor align)
    {
        if (string.IsNullOrEmpty(text) || size < 1f) return rect;
        var lines = Lines(text, size, rect.Width);
        float lineH = size * 1.15f;
        float total = lines.Count * lineH;
        int row = (int)align / 3, col = (int)align % 3;
        float y = row switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - total) * 0.5f, _ => rect.Y + rect.Height - total };
        float minX = rect.X, maxX = rect.X + rect.Width;
        foreach (var line in lines)
        {
            float w = Measure(line, size);
            float x = col switch { 0 => rect.X, 1 => rect.X + (rect.Width - w) * 0.5f, _ => rect.X + rect.Width - w };
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x + w);
        }
        float pad = size * 0.5f, top = MathF.Min(rect.Y, y), bottom = MathF.Max(rect.Y + rect.Height, y + total);
        return new Rectangle(minX - pad, top - pad, maxX - minX + 2 * pad, bottom - top + 2 * pad);
    }

    /// <summary>The id of the one font texture the text's glyphs come from, or 0 when it draws from both.</summary>
    public uint TextureOf(string text)
    {
        bool latinUsed = false, cjkUsed = false;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp is ' ' or '\n' or '\r') continue;
            if (cjkSet.Contains(cp) && cjk.GlyphCount > 0) cjkUsed = true; else latinUsed = true;
        }
        if (latinUsed && cjkUsed) return 0;
        return cjkUsed ? cjk.Texture.Id : latin.Texture.Id;
    }

    public void Dispose()
    {
        if (!loaded) return;
        Raylib.UnloadFont(latin);
        if (cjk.GlyphCount > 0) Raylib.UnloadFont(cjk);
    }
}
