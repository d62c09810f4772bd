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
    public SpriteData FillPlain()
    {
        AdVideoWatch ??= Plain("AdVideoWatch", new Color(0.95f, 0.75f, 0.1f));
        Restart ??= Plain("Restart", new Color(0.9f, 0.9f, 0.9f));
        BonusCar ??= Plain("BonusCar", new Color(0.2f, 0.5f, 0.9f));
        Health ??= Plain("Health", new Color(0.85f, 0.1f, 0.1f));
        Armor ??= Plain("Armor", new Color(0.3f, 0.5f, 0.85f));
        Money ??= Plain("Money", new Color(0.2f, 0.7f, 0.25f));
        Gems ??= Plain("Gems", new Color(0.6f, 0.2f, 0.8f));
        House ??= Plain("House", new Color(0.7f, 0.5f, 0.3f));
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
