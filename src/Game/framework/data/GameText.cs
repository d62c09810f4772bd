namespace Game;

/// <summary>
/// The player-facing texts: one table per language flag under assets/Texts, keyed by a stable id and
/// chosen by <see cref="StaticData.RUL"/>. Each table is read once; the parsed tables never change.
/// </summary>
public static class GameText
{
    public const string RussianPath = "Texts/ru";
    public const string EnglishPath = "Texts/en";

    private static readonly Lazy<TextTable> Ru = new(() => TextTable.Load(RussianPath));
    private static readonly Lazy<TextTable> En = new(() => TextTable.Load(EnglishPath));

    public static TextTable Russian => Ru.Value;
    public static TextTable English => En.Value;

    /// <summary>The text of an id in the language the game shows.</summary>
    public static string Get(string key) => Get(key, StaticData.RUL);

    /// <summary>
    /// The text of an id in one language. A key missing there is reported once and shows the other
    /// table's text, or the key itself when neither has it, so a gap in a table never blanks a screen.
    /// </summary>
    public static string Get(string key, bool russian) => Resolve(russian ? Russian : English, russian ? English : Russian, key);

    internal static string Resolve(TextTable chosen, TextTable other, string key)
    {
        if (chosen.TryGet(key, out var text)) return text;
        chosen.ReportMissing(key);
        return other.TryGet(key, out var fallback) ? fallback : key;
    }
}
