using Engine;

namespace Game;

/// <summary>The scene's sprite registry: pictures that interface code asks for by role.</summary>
public sealed class SpriteData : Behaviour
{
    private static readonly WorldStatic<SpriteData?> iSlot = new();
    public static SpriteData? I { get => iSlot.Value; set => iSlot.Value = value; }

    public Sprite? AdVideoWatch, Restart, BonusCar, Health, Armor, Money, Gems, House;
    public Sprite?[] Shops = [];

    protected override void Awake() => I = this;

    protected override void OnDestroy()
    {
        if (I == this) I = null;
    }

    /// <summary>Plain coloured pictures for every role that has none (a build without art).</summary>
    public SpriteData FillPlain() => Fill((_, name, c) => Plain(name, c));

    /// <summary>The baked pictures for every role that has none; a picture that cannot be read is drawn plain.</summary>
    public SpriteData FillBaked() => Fill((file, _, c) => GameSprites.Get(file, c));

    private SpriteData Fill(Func<string, string, Color, Sprite> make)
    {
        AdVideoWatch ??= make("ad_video", "AdVideoWatch", new Color(0.95f, 0.75f, 0.1f));
        Restart ??= make("restart", "Restart", new Color(0.9f, 0.9f, 0.9f));
        BonusCar ??= make("bonus_car", "BonusCar", new Color(0.2f, 0.5f, 0.9f));
        Health ??= make("health", "Health", new Color(0.85f, 0.1f, 0.1f));
        Armor ??= make("armor", "Armor", new Color(0.3f, 0.5f, 0.85f));
        Money ??= make("money", "Money", new Color(0.2f, 0.7f, 0.25f));
        Gems ??= make("gems", "Gems", new Color(0.6f, 0.2f, 0.8f));
        House ??= make("house", "House", new Color(0.7f, 0.5f, 0.3f));
        if (Shops.Length == 0)
            Shops =
            [
                make("shop_weapons", "ShopWeapons", new Color(0.85f, 0.18f, 0.15f)),
                make("shop_clothes", "ShopClothes", new Color(0.62f, 0.3f, 0.85f)),
                make("shop_cars", "ShopCars", new Color(0.15f, 0.45f, 0.9f)),
                make("shop_gems", "ShopGems", new Color(0.6f, 0.2f, 0.8f)),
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
