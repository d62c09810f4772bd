namespace Game;

/// <summary>
/// The player-facing texts: one table per language flag under assets/Texts, keyed by a stable id and
/// chosen by <see cref="StaticData.RUL"/>. Each table is read once; the parsed tables never change.
/// </summary>
public static class GameText
{
    public const string RussianPath = "Texts/ru";
    public const string EnglishPath = "Texts/en";

    private sealed record Tables(TextTable Russian, TextTable English);

    private static Tables Both => DataFile.Shared("Texts", LoadBoth);

    public static TextTable Russian => Both.Russian;
    public static TextTable English => Both.English;

    /// <summary>Ids shown in a warning of the texts one table lacks; the rest are counted.</summary>
    private const int LostShown = 5;

    // Read together, so a table that lost texts (cut short, an id misspelt, a file missing) says at start which ones
    // show the other language instead.
    private static Tables LoadBoth()
    {
        var ru = TextTable.Read(RussianPath, out var ruProblems);
        var en = TextTable.Read(EnglishPath, out var enProblems);
        ru.Report(ruProblems, Lost(ru, en));
        en.Report(enProblems, Lost(en, ru));
        return new Tables(ru, en);
    }

    private static string Lost(TextTable table, TextTable other)
    {
        var lost = other.Texts.Keys.Where(k => !table.TryGet(k, out _)).Order(StringComparer.Ordinal).ToList();
        if (lost.Count == 0) return "";
        var named = string.Join(", ", lost.Take(LostShown)) + (lost.Count > LostShown ? $" and {lost.Count - LostShown} more" : "");
        return $"it lacks {lost.Count} of the {other.Texts.Count} texts of {other.Name}.json ({named}), which show that table's text";
    }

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
