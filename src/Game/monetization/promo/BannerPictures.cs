/*
 * Makes the banner's picture in code: a vertical gradient with slanted stripes, wrapped in a
 * sprite. BannerController asks for it by path each time it is about to show a banner, and later
 * calls get the cached sprite.
 */
using Engine;

namespace Game;

/// <summary>The banner's pictures by resource path ("Banners/RU", "Banners/EN"), painted once per world.</summary>
public static class BannerPictures
{
    private static readonly WorldStatic<Dictionary<string, Sprite>> cache = new(() => []);

    public static Sprite? Load(string path)
    {
        if (cache.Value.TryGetValue(path, out var s)) return s;
        Color top, bottom;
        switch (path)
        {
            case "Banners/RU": top = new Color(0.55f, 0.12f, 0.1f); bottom = new Color(0.1f, 0.05f, 0.08f); break;
            case "Banners/EN": top = new Color(0.1f, 0.2f, 0.5f); bottom = new Color(0.05f, 0.05f, 0.1f); break;
            // An unknown path gives null and is not cached; ShowBanner then reports a failure and
            // shows nothing.
            default: return null;
        }
        const int w = 256, h = 144;
        var tex = new Texture2D(w, h) { Name = path };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Dividing by h - 1 lets the last row, 143, reach exactly 1 (the top colour), as
                // row 0 gives 0.
                float k = y / (float)(h - 1);
                var c = Color.Lerp(bottom, top, k);
                // Diagonal stripes, the developer's mark.
                if (((x + y) / 12) % 5 == 0) c = Color.Lerp(c, new Color(0.96f, 0.72f, 0.18f), 0.25f);
                tex.Pixels[y * w + x] = (Rgba32)c;
            }
        tex.Apply();
        s = new Sprite(tex) { Name = path };
        cache.Value[path] = s;
        return s;
    }
}
