/*
 * Maps a package index or a gift type to a fixed GameText key and returns the text found under it.
 */
namespace Game;

/// <summary>The supply packages' player-facing texts by package position.</summary>
public static class SupplyTexts
{
    /// <summary>
    /// The last arm takes any index but 0 and 1, so 2, 7 and -1 all give the third name; Contents
    /// and Price follow the same rule.
    /// </summary>
    public static string Name(int i) => i switch
    {
        0 => GameText.Get("supply.name.0"),
        1 => GameText.Get("supply.name.1"),
        _ => GameText.Get("supply.name.2"),
    };

    public static string Contents(int i) => i switch
    {
        0 => GameText.Get("supply.contents.0"),
        1 => GameText.Get("supply.contents.1"),
        _ => GameText.Get("supply.contents.2"),
    };

    /// <summary>The desktop store's localized price.</summary>
    public static string Price(int i) => i switch
    {
        0 => GameText.Get("store.price.0"),
        1 => GameText.Get("store.price.1"),
        _ => GameText.Get("store.price.2"),
    };

    /// <summary>
    /// A type outside these four gives an empty string, without a text lookup.
    /// </summary>
    public static string BonusName(GiftType t) => t switch
    {
        GiftType.HEALTH => GameText.Get("bonus.name.0"),
        GiftType.ARMOR => GameText.Get("bonus.name.1"),
        GiftType.AMMO => GameText.Get("bonus.name.2"),
        GiftType.COP_STARS => GameText.Get("bonus.name.3"),
        _ => "",
    };
}
