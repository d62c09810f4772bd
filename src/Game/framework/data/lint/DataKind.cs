using System.Collections.Immutable;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.RegularExpressions;
using Engine;

namespace Game;

/// <summary>
/// A kind of file under assets/: the files it claims and how the lint reads one. Every file must be claimed by
/// exactly one kind, so a new folder cannot go unread; a new kind is a new class, found by reflection.
/// </summary>
public abstract class DataKind
{
    private Regex[]? patterns;

    /// <summary>The files it claims, as patterns under assets/: "Catalogs/cars.json", "Sprites/*.png", "Templates/**/*.json".</summary>
    public abstract IReadOnlyList<string> Files { get; }

    /// <summary>Reads one claimed file, adding its problems and what the checks need to the run.</summary>
    public abstract void Read(string file, LintRun run);

    public bool Claims(string file) => (patterns ??= [.. Files.Select(Glob)]).Any(p => p.IsMatch(file));

    private static Regex Glob(string pattern) =>
        new("^" + Regex.Escape(pattern).Replace(@"\*\*/", "(.*/)?").Replace(@"\*", "[^/]*").Replace(@"\?", "[^/]") + "$");
}

/// <summary>
/// A JSON file read as a record <typeparamref name="TFile"/>: every key must be a member of its record (names as the
/// game reads them, any case), every value of its member's type, and no key given twice; each problem names its key
/// path. A mark on the kind's class applies to the root's values (a table of template paths by name). Then the game's
/// own parser reads it, for the faults only it knows (a repeated id, an unknown shape).
/// </summary>
public abstract class JsonKind<TFile> : DataKind
{
    private static readonly JsonDocumentOptions DocumentOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    // The parser's words for the faults the strict reading has already named with their key.
    private static readonly ImmutableArray<string> ShapeFaults = ["unknown key", "given twice", "wrong type", "not the expected record", "is not a text", "not an object", "holds an", "appears twice"];

    /// <summary>The game's parser of the file; its problems start with <paramref name="stem"/>, the file without its extension.</summary>
    protected virtual void Parse(string stem, string text, LintRun run, List<string> problems) { }

    public override void Read(string file, LintRun run)
    {
        var text = run.ReadText(file);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, DocumentOptions); }
        catch (JsonException e)
        {
            run.Add(file, "", Json.Describe(e));
            return;
        }
        int before = run.Problems.Count;
        using (doc) StrictJson.Walk(doc.RootElement, typeof(TFile), GetType().GetCustomAttribute<DataRefAttribute>(), file, "", run);
        bool shapeFaults = run.Problems.Count > before;
        var stem = file[..^Path.GetExtension(file).Length];
        var problems = new List<string>();
        Parse(stem, text, run, problems);
        foreach (var p in problems)
        {
            var (key, message) = Split(p, stem);
            // Found twice otherwise; a shape fault only the parser sees still shows.
            if (shapeFaults && ShapeFaults.Any(s => message.Contains(s, StringComparison.Ordinal))) continue;
            run.Add(file, key, message);
        }
    }

    /// <summary>A parser's problem ("Catalogs/cars.categories[0]: no list \"cars\"") as its key path and message.</summary>
    internal static (string Key, string Message) Split(string problem, string stem)
    {
        if (!problem.StartsWith(stem, StringComparison.Ordinal)) return ("", problem);
        var rest = problem[stem.Length..];
        if (rest.StartsWith(".json", StringComparison.Ordinal)) rest = rest[5..];
        if (rest.StartsWith(": ", StringComparison.Ordinal)) return ("", rest[2..]);
        int colon = rest.IndexOf(": ", StringComparison.Ordinal);
        if (rest.StartsWith('.') && colon > 0) return (rest[1..colon], rest[(colon + 2)..]);
        return ("", problem);
    }
}

/// <summary>The strict reading of a JSON element against the record the game reads it as.</summary>
internal static class StrictJson
{
    public static void Walk(JsonElement e, Type type, DataRefAttribute? mark, string file, string key, LintRun run)
    {
        if (e.ValueKind == JsonValueKind.Null && (!type.IsValueType || Nullable.GetUnderlyingType(type) is not null)) return;
        var info = Json.Strict.GetTypeInfo(type);
        switch (info.Kind)
        {
            case JsonTypeInfoKind.Enumerable:
                if (e.ValueKind != JsonValueKind.Array) { run.Add(file, key, "is not a list"); return; }
                int i = 0;
                foreach (var item in e.EnumerateArray()) Walk(item, info.ElementType!, mark, file, key + "[" + i++ + "]", run);
                return;
            case JsonTypeInfoKind.Dictionary:
                if (e.ValueKind != JsonValueKind.Object) { run.Add(file, key, "is not an object"); return; }
                var keys = new HashSet<string>(StringComparer.Ordinal);
                foreach (var p in e.EnumerateObject())
                {
                    if (!keys.Add(p.Name)) { run.Add(file, Join(key, p.Name), "is given twice"); continue; }
                    Walk(p.Value, info.ElementType!, mark, file, Join(key, p.Name), run);
                }
                return;
            case JsonTypeInfoKind.Object:
                Members(e, type, info, file, key, run);
                return;
            default:
                Leaf(e, type, mark, file, key, run);
                return;
        }
    }

    private static void Members(JsonElement e, Type type, JsonTypeInfo info, string file, string key, LintRun run)
    {
        if (e.ValueKind != JsonValueKind.Object) { run.Add(file, key, "is not an object"); return; }
        var members = new Dictionary<string, (Type Type, MemberInfo? Member)>(StringComparer.OrdinalIgnoreCase);
        foreach (var p in info.Properties)
            if (p.Set is not null) members[p.Name] = (p.PropertyType, p.AttributeProvider as MemberInfo);
        foreach (var m in type.GetMembers(BindingFlags.Public | BindingFlags.Instance))
            if (m.IsDefined(typeof(ReadApartAttribute)))
                members[m.Name] = (m is PropertyInfo pi ? pi.PropertyType : ((FieldInfo)m).FieldType, m);
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var p in e.EnumerateObject())
        {
            var at = Join(key, p.Name);
            if (!members.TryGetValue(p.Name, out var member))
            {
                run.Add(file, at, "unknown key (known: " + string.Join(", ", members.Keys.Order(StringComparer.Ordinal)) + ")");
                continue;
            }
            if (!seen.Add(p.Name)) { run.Add(file, at, "is given twice"); continue; }
            Walk(p.Value, member.Type, member.Member?.GetCustomAttribute<DataRefAttribute>(), file, at, run);
        }
    }

    private static void Leaf(JsonElement e, Type type, DataRefAttribute? mark, string file, string key, LintRun run)
    {
        try { e.Deserialize(type, Json.Strict); }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException)
        {
            run.Add(file, key, "has a value of the wrong type (" + Friendly(type) + " expected)");
            return;
        }
        if (mark is not null) run.Refs.Add(new DataRefValue(file, key, mark, e.ValueKind == JsonValueKind.String ? e.GetString()! : e.GetRawText()));
    }

    private static string Join(string key, string name) => key.Length == 0 ? name : key + "." + name;

    private static string Friendly(Type t)
    {
        var inner = Nullable.GetUnderlyingType(t) ?? t;
        if (inner == typeof(string)) return "a text";
        if (inner == typeof(bool)) return "true or false";
        if (inner.IsEnum || inner == typeof(int) || inner == typeof(long) || inner == typeof(short) || inner == typeof(byte)) return "a whole number";
        if (inner == typeof(float) || inner == typeof(double) || inner == typeof(decimal)) return "a number";
        return "a " + inner.Name;
    }
}
