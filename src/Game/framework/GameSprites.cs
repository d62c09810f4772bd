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

    /// <summary>True for a picture read from its baked file.</summary>
    public static bool IsBaked(Sprite? s) => s is not null && bakedSlot.Value.Contains(s.Texture);

    private static Sprite? Load(string name, float pixelsPerUnit)
    {
        var path = "Sprites/" + name + ".png";
        var file = Resources.FindFile(path);
        if (file is null)
        {
            EditorDebugError.AnyError(typeof(GameSprites), $"the picture '{path}' is missing; it is drawn plain", false);
            return null;
        }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EditorDebugError.AnyError(typeof(GameSprites), $"the picture '{path}' could not be read ({e.Message}); it is drawn plain", false);
            return null;
        }
        var tex = PngDecoder.Decode(bytes, name, out var error);
        if (tex is null)
        {
            EditorDebugError.AnyError(typeof(GameSprites), $"the picture '{path}' is unreadable: {error}; it is drawn plain", false);
            return null;
        }
        bakedSlot.Value.Add(tex);
        return new Sprite(tex, pixelsPerUnit: pixelsPerUnit) { Name = name };
    }
}
