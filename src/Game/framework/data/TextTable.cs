using System.Collections.Concurrent;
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

    /// <summary>Reads a table from assets; a missing or broken file leaves the rows it could read, with a report for each fault.</summary>
    public static TextTable Load(string path)
    {
        var problems = new List<string>();
        var text = Resources.LoadText(path);
        if (text is null) problems.Add("no " + path);
        var table = Parse(path, text, problems);
        foreach (var p in problems) EditorDebugError.AnyError(typeof(TextTable), p, false);
        return table;
    }

    /// <summary>Parses a table's text; every fault lands in <paramref name="problems"/>, nothing throws.</summary>
    public static TextTable Parse(string name, string? json, List<string> problems)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrWhiteSpace(json)) return new TextTable(name, texts);
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add(name + ": the table is not an object of texts");
                return new TextTable(name, texts);
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) problems.Add(name + ": \"" + p.Name + "\" is not a text");
                else if (p.Name.Length == 0) problems.Add(name + ": a text without an id");
                else if (!texts.TryAdd(p.Name, p.Value.GetString()!)) problems.Add(name + ": \"" + p.Name + "\" appears twice");
            }
        }
        catch (JsonException e)
        {
            problems.Add(name + ": malformed table: " + e.Message);
        }
        return new TextTable(name, texts);
    }

    internal void ReportMissing(string key)
    {
        if (reported.TryAdd(key, 0)) EditorDebugError.AnyError(typeof(GameText), Name + " has no text \"" + key + "\"", false);
    }
}
