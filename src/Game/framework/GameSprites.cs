using Engine;

namespace Game;

/// <summary>
/// The interface's baked pictures (assets/Sprites/NAME.png), decoded the first time a scene asks for one and kept for the
/// world. A missing or unreadable file is reported once and its role drawn plain instead.
/// </summary>
public static class GameSprites
{
    private static readonly WorldStatic<Dictionary<string, Sprite>> cacheSlot = new(() => new(StringComparer.Ordinal));
    private static readonly WorldStatic<HashSet<Texture2D>> bakedSlot = new(() => new());
    private static readonly WorldStatic<Dictionary<string, Task<(Texture2D? tex, string? error)>>> pendingSlot = new(() => new(StringComparer.Ordinal));

    /// <summary>The baked picture, or a one-colour one when it cannot be read.</summary>
    public static Sprite Get(string name, Color plain, float pixelsPerUnit = 100f) => Get(name, () => SpriteData.Plain(name, plain), pixelsPerUnit);

    /// <summary>The baked picture, or what <paramref name="fallback"/> makes when it cannot be read.</summary>
    public static Sprite Get(string name, Func<Sprite> fallback, float pixelsPerUnit = 100f)
    {
        var cache = cacheSlot.Value;
        if (cache.TryGetValue(name, out var s)) return s;
        s = Load(name, pixelsPerUnit) ?? fallback();
        cache[name] = s;
        return s;
    }

    /// <summary>
    /// Sets aside the pixels of every baked picture the window has not taken yet (the panels not opened, the icons not
    /// shown); each is decoded again from its file's bytes the first time it is drawn.
    /// </summary>
    public static void SetAsideUnshown()
    {
        foreach (var t in bakedSlot.Value) t.SetAside();
    }

    /// <summary>True for a picture read from its baked file.</summary>
    public static bool IsBaked(Sprite? s) => s is not null && bakedSlot.Value.Contains(s.Texture);

    /// <summary>
    /// Starts decoding every baked picture on workers, for a scene that shows them all; a later <see cref="Get(string, Color, float)"/>
    /// takes the result instead of decoding, and reports as it would.
    /// </summary>
    public static void Prefetch()
    {
        var dir = Path.Combine(Resources.AssetsRoot, "Sprites");
        if (!Directory.Exists(dir)) return;
        var pending = pendingSlot.Value;
        var cache = cacheSlot.Value;
        foreach (var file in Directory.GetFiles(dir, "*.png"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (!cache.ContainsKey(name) && !pending.ContainsKey(name)) pending[name] = Task.Run(() => Decode(file, name));
        }
    }

    private static Sprite? Load(string name, float pixelsPerUnit)
    {
        var path = "Sprites/" + name + ".png";
        (Texture2D? tex, string? error) read;
        if (pendingSlot.Value.Remove(name, out var task)) read = task.Result;
        else if (Resources.FindFile(path) is { } file) read = Decode(file, name);
        else read = (null, "is missing");
        if (read.tex is null)
        {
            EditorDebugError.AnyError(typeof(GameSprites), $"the picture '{path}' {read.error}; it is drawn plain", false);
            DataFile.Warn(path, [read.error!.StartsWith("is ", StringComparison.Ordinal) ? "the picture " + read.error : read.error], "it is drawn plain");
            return null;
        }
        // Nothing reads a baked picture back: the window keeps the GPU's copy only, and a world that draws nothing
        // keeps no pixels at all (the file was still read whole, so a broken one is reported all the same).
        read.tex.Readable = false;
        if (World.Current is { DrawsNothing: true }) read.tex.SetAside();
        bakedSlot.Value.Add(read.tex);
        return new Sprite(read.tex, pixelsPerUnit: pixelsPerUnit) { Name = name };
    }

    /// <summary>Reads and decodes one file; touches nothing of the world, so it runs on any thread.</summary>
    private static (Texture2D? tex, string? error) Decode(string file, string name)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return (null, $"could not be read ({e.Message})"); }
        var tex = PngDecoder.Decode(bytes, name, out var error);
        // The file's bytes are a few kilobytes where the pixels are a hundred or more: a picture not shown for a while
        // is decoded again when it is.
        if (tex is not null) tex.Reload = () => PngDecoder.Decode(bytes, name, out _)!.Pixels;
        return (tex, tex is null ? "is unreadable: " + error : null);
    }
}
