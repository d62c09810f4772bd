using System.Text.Json;
using Engine;

namespace Game;

/// <summary>
/// Reading of the catalog files row by row, so one bad row is reported and skipped while the rest of
/// its table still loads.
/// </summary>
public static class TableJson
{
    private static readonly JsonDocumentOptions DocumentOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>The root object of a table's text, or null with a problem.</summary>
    public static JsonDocument? Root(string name, string? json, List<string> problems)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            problems.Add(name + ": no table");
            return null;
        }
        try
        {
            var doc = JsonDocument.Parse(json, DocumentOptions);
            if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc;
            doc.Dispose();
            problems.Add(name + ": the table is not an object");
        }
        catch (JsonException e)
        {
            problems.Add(name + ": malformed table: " + e.Message);
        }
        return null;
    }

    /// <summary>A member of an object read as one record; a missing or unreadable member keeps the default.</summary>
    public static T One<T>(JsonElement parent, string member, string where, List<string> problems) where T : new()
    {
        if (!TryMember(parent, member, out var e))
        {
            problems.Add(where + ": no \"" + member + "\"");
            return new T();
        }
        return Read<T>(e, where + "." + member, problems) ?? new T();
    }

    /// <summary>The rows of an array member; rows that do not read are reported and left out.</summary>
    public static List<T> Rows<T>(JsonElement parent, string member, string where, List<string> problems)
    {
        var rows = new List<T>();
        foreach (var (e, at) in Elements(parent, member, where, problems))
            if (Read<T>(e, at, problems) is { } row) rows.Add(row);
        return rows;
    }

    /// <summary>The elements of an array member with where each sits, for rows that hold rows of their own.</summary>
    public static List<(JsonElement Element, string Where)> Elements(JsonElement parent, string member, string where, List<string> problems)
    {
        var list = new List<(JsonElement, string)>();
        if (!TryMember(parent, member, out var array) || array.ValueKind != JsonValueKind.Array)
        {
            problems.Add(where + ": no list \"" + member + "\"");
            return list;
        }
        int i = 0;
        foreach (var e in array.EnumerateArray()) list.Add((e, where + "." + member + "[" + i++ + "]"));
        return list;
    }

    /// <summary>One element read as a record, or null with a problem.</summary>
    public static T? Read<T>(JsonElement e, string where, List<string> problems)
    {
        try
        {
            var row = e.Deserialize<T>(Json.Options);
            if (row is null) problems.Add(where + ": empty row");
            return row;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            problems.Add(where + ": " + ex.Message);
            return default;
        }
    }

    private static bool TryMember(JsonElement parent, string member, out JsonElement value)
    {
        foreach (var p in parent.EnumerateObject())
            if (string.Equals(p.Name, member, StringComparison.OrdinalIgnoreCase)) { value = p.Value; return true; }
        value = default;
        return false;
    }

    /// <summary>The value of an enumeration by its exact name (numbers are not names), or null.</summary>
    public static T? Named<T>(string? name) where T : struct, Enum =>
        name is not null && !int.TryParse(name, out _) && Enum.TryParse<T>(name, false, out var v) && Enum.IsDefined(v) ? v : null;

    /// <summary>Reports every problem of a table loaded by the game.</summary>
    public static void Report(Type table, List<string> problems)
    {
        foreach (var p in problems) EditorDebugError.AnyError(table, p, false);
    }

    /// <summary>Reads and parses the shipped table at <paramref name="path"/>, reporting each of its problems.</summary>
    public static T Load<T>(string path, Func<string?, List<string>, T> parse)
    {
        var problems = new List<string>();
        var table = parse(Resources.LoadText(path), problems);
        Report(typeof(T), problems);
        return table;
    }

    /// <summary>The three stat bar labels a shop table names.</summary>
    public static List<string> StatLabels(JsonElement root, string path, List<string> problems)
    {
        var labels = Rows<string>(root, "statLabels", path, problems);
        if (labels.Count != 3) problems.Add(path + ": " + labels.Count + " stat labels, 3 expected");
        return labels;
    }
}
