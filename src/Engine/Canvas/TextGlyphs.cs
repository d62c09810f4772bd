namespace Engine;

/// <summary>
/// The characters the game may show, so the window backend bakes exactly those glyphs. Text tables register
/// their strings at start; any text shown later with a new character asks for a rebake.
/// </summary>
public static class TextGlyphs
{
    [ProcessWide("the one font's glyph set, locked")] private static readonly HashSet<int> codepoints = [];
    private static readonly object gate = new();

    /// <summary>Rises whenever a new character is added.</summary>
    [ProcessWide("the one font's glyph set, locked")] public static int Version { get; private set; }

    static TextGlyphs()
    {
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        for (int c = 0x410; c <= 0x44F; c++) codepoints.Add(c);
        codepoints.Add(0x401); codepoints.Add(0x451); codepoints.Add(0x2026); codepoints.Add(0xB0);
    }

    public static void Register(string? s)
    {
        if (string.IsNullOrEmpty(s)) return;
        lock (gate)
        {
            bool added = false;
            for (int i = 0; i < s.Length; i++)
            {
                int cp = Utf32At(s, ref i);
                if (cp >= 32 && codepoints.Add(cp)) added = true;
            }
            if (added) Version++;
        }
    }

    public static void RegisterAll(IEnumerable<string> strings)
    {
        foreach (var s in strings) Register(s);
    }

    public static int[] Snapshot()
    {
        lock (gate) return codepoints.Order().ToArray();
    }

    private static int Utf32At(string s, ref int i)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { int cp = char.ConvertToUtf32(s[i], s[i + 1]); i++; return cp; }
        return s[i];
    }
}
