using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Engine;

namespace Game;

/// <summary>
/// Strings by id, parsed from a JSON object of string members: one language's texts, or a table of
/// template paths by name.
/// </summary>
public sealed class TextTable
{
    private readonly Dictionary<string, string> texts;
    private readonly ConcurrentDictionary<string, byte> reported = new(StringComparer.Ordinal);

    public string Name { get; }
    public IReadOnlyDictionary<string, string> Texts => texts;

    private TextTable(string name, Dictionary<string, string> texts)
    {
        Name = name;
        this.texts = texts;
    }

    public bool TryGet(string key, out string text) => texts.TryGetValue(key, out text!);

    /// <summary>
    /// Reads a table from the file <paramref name="path"/> + ".json"; a missing or broken file leaves the rows it could
    /// read, with a report for each fault and one warning for the file.
    /// </summary>
    public static TextTable Load(string path)
    {
        var table = Read(path, out var problems);
        table.Report(problems, "");
        return table;
    }

    /// <summary>The table of a file and its problems, reported by nobody yet.</summary>
    internal static TextTable Read(string path, out List<string> problems)
    {
        problems = [];
        var text = DataFile.ReadText(path + ".json", problems);
        return Parse(path, text, problems);
    }

    /// <summary>Each problem as a report, and one warning line for the file, ending with what the game does about it.</summary>
    internal void Report(List<string> problems, string lost)
    {
        foreach (var p in problems) EditorDebugError.AnyError(typeof(TextTable), p, false);
        List<string> all = lost.Length == 0 ? problems : [.. problems, lost];
        DataFile.Warn(Name + ".json", all, texts.Count == 0 ? "none of its texts is used" : "its other texts are used");
    }

    /// <summary>
    /// Parses a table's text; every fault lands in <paramref name="problems"/>, nothing throws. A text cut short keeps
    /// the texts before the cut.
    /// </summary>
    public static TextTable Parse(string name, string? json, List<string> problems)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrWhiteSpace(json)) return new TextTable(name, texts);
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json), new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                problems.Add(name + ": the table is not an object of texts");
                return new TextTable(name, texts);
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var id = reader.GetString()!;
                reader.Read();
                if (reader.TokenType != JsonTokenType.String) { problems.Add(name + ": \"" + id + "\" is not a text"); reader.Skip(); }
                else if (id.Length == 0) problems.Add(name + ": a text without an id");
                else if (!texts.TryAdd(id, reader.GetString()!)) problems.Add(name + ": \"" + id + "\" appears twice");
            }
            // Whatever follows the table's closing brace is a fault of the file too (the reader throws on it).
            reader.Read();
        }
        catch (JsonException e)
        {
            problems.Add(name + ": " + Json.Describe(e));
        }
        return new TextTable(name, texts);
    }

    internal void ReportMissing(string key)
    {
        if (reported.TryAdd(key, 0)) EditorDebugError.AnyError(typeof(GameText), Name + " has no text \"" + key + "\"", false);
    }
}
