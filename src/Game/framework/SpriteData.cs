/*
 * Holds the interface pictures in one component, reached through I, which Awake sets to the
 * instance that woke last. FillBaked completes the set by asking GameSprites for missing roles, by
 * name and with a colour. Plain stands apart: it builds a sprite from a colour and touches none of
 * the fields.
 */
using Engine;

namespace Game;

/// <summary>The scene's sprite registry: pictures that interface code asks for by role.</summary>
public sealed class SpriteData : Behaviour
{
    public static SpriteData? I { get => WorldSingleton<SpriteData>.Value; set => WorldSingleton<SpriteData>.Value = value; }

    public Sprite? AdVideoWatch, Restart, BonusCar, Health, Armor, Money, Gems, House;
    public Sprite?[] Shops = [];

    protected override void Awake() => I = this;

    /// <summary>The baked pictures for every role that has none; a picture that cannot be read is drawn plain.</summary>
    public SpriteData FillBaked()
    {
        // Assignment happens only on null, so a picture set beforehand is kept and a second call
        // replaces nothing.
        AdVideoWatch ??= GameSprites.Get("ad_video", new Color(0.95f, 0.75f, 0.1f));
        Restart ??= GameSprites.Get("restart", new Color(0.9f, 0.9f, 0.9f));
        BonusCar ??= GameSprites.Get("bonus_car", new Color(0.2f, 0.5f, 0.9f));
        Health ??= GameSprites.Get("health", new Color(0.85f, 0.1f, 0.1f));
        Armor ??= GameSprites.Get("armor", new Color(0.3f, 0.5f, 0.85f));
        Money ??= GameSprites.Get("money", new Color(0.2f, 0.7f, 0.25f));
        Gems ??= GameSprites.Get("gems", new Color(0.6f, 0.2f, 0.8f));
        House ??= GameSprites.Get("house", new Color(0.7f, 0.5f, 0.3f));
        // The shop pictures are filled as a set: an array with any entry is left alone, even if
        // some are null. The order fixes the indexes, 0 weapons to 3 gems.
        if (Shops.Length == 0)
            Shops =
            [
                GameSprites.Get("shop_weapons", new Color(0.85f, 0.18f, 0.15f)),
                GameSprites.Get("shop_clothes", new Color(0.62f, 0.3f, 0.85f)),
                GameSprites.Get("shop_cars", new Color(0.15f, 0.45f, 0.9f)),
                GameSprites.Get("shop_gems", new Color(0.6f, 0.2f, 0.8f)),
            ];
        return this;
    }

    /// <summary>A one-colour picture.</summary>
    public static Sprite Plain(string name, Color c)
    {
        var tex = new Texture2D(4, 4) { Name = name };
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) tex.SetPixel(x, y, c);
        return new Sprite(tex) { Name = name };
    }
}
