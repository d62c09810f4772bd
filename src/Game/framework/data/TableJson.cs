using System.Text.Json;
using Engine;

namespace Game;

/// <summary>
/// Strict reading of the data files row by row, so one bad row is reported and skipped while the rest of
/// its table still loads. A key a row's record does not have is a fault, like a value of the wrong type.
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
            problems.Add(name + ": " + Json.Describe(e));
        }
        return null;
    }

    /// <summary>Reports every member of an object read piece by piece that is none of <paramref name="known"/>.</summary>
    public static void OnlyKeys(JsonElement obj, string where, List<string> problems, params string[] known)
    {
        foreach (var p in obj.EnumerateObject())
            if (!known.Contains(p.Name, StringComparer.OrdinalIgnoreCase)) problems.Add(where + ": unknown key \"" + p.Name + "\"");
    }

    /// <summary>Reports every member of an object that is no member of the record <typeparamref name="T"/> that describes it.</summary>
    public static void OnlyKeys<T>(JsonElement obj, string where, List<string> problems) =>
        OnlyKeys(obj, where, problems, [.. Json.Strict.GetTypeInfo(typeof(T)).Properties.Select(p => p.Name)]);

    /// <summary>
    /// A record of settings read member by member: an unknown key, a key given twice or a value that does not read is
    /// reported, and that member keeps its default while the others are read.
    /// </summary>
    public static T Settings<T>(JsonElement obj, string where, List<string> problems) where T : class, new()
    {
        var value = new T();
        if (obj.ValueKind != JsonValueKind.Object)
        {
            problems.Add(where + ": the settings are not an object");
            return value;
        }
        var info = Json.Strict.GetTypeInfo(typeof(T));
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var p in obj.EnumerateObject())
        {
            var member = info.Properties.FirstOrDefault(m => string.Equals(m.Name, p.Name, StringComparison.OrdinalIgnoreCase));
            if (member?.Set is null) { problems.Add(where + ": unknown key \"" + p.Name + "\""); continue; }
            if (!seen.Add(member.Name)) { problems.Add(where + ": \"" + p.Name + "\" is given twice"); continue; }
            try { member.Set(value, p.Value.Deserialize(member.PropertyType, Json.Strict)); }
            catch (JsonException e) when (e.Message.Contains("could not be mapped", StringComparison.Ordinal))
            {
                problems.Add(where + ": \"" + p.Name + "\" holds an " + Json.Describe(e).Replace("\"\"", "").Trim());
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
            {
                problems.Add(where + ": \"" + p.Name + "\" has a value of the wrong type");
            }
        }
        return value;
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
            var row = e.Deserialize<T>(Json.Strict);
            if (row is null) problems.Add(where + ": empty row");
            return row;
        }
        catch (JsonException ex)
        {
            problems.Add(where + ": " + Json.Describe(ex));
            return default;
        }
        catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException or ArgumentException)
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

    /// <summary>
    /// Reads and parses the table in the file <paramref name="path"/> + ".json", reporting each of its problems and warning
    /// once for the file.
    /// </summary>
    public static T Load<T>(string path, Func<string?, List<string>, T> parse)
    {
        var problems = new List<string>();
        var text = DataFile.ReadText(path + ".json", problems);
        var table = parse(text, text is null ? [] : problems);
        Report(typeof(T), problems);
        DataFile.Warn(path + ".json", problems, text is null || problems.Any(p => p.StartsWith(path + ": malformed", StringComparison.Ordinal) || p.Contains("table is not an object")) ? "the game goes on without its rows" : "the rows that read are used");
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
