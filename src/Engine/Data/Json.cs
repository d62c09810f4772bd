/*
 * Reads and writes JSON through System.Text.Json with shared sets of options, which Create builds
 * alike apart from strictness and indentation and then freezes. FromJson and ToJson turn the
 * expected failures into a warning and a fallback value, while Describe shortens a JsonException
 * for a caller that catches one itself. Vectors, quaternions and colours go through converters
 * that share ReadMembers and WriteMembers, where a string of one-letter names fixes which slot
 * each component takes.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// JSON to records and back: public fields and properties by name, arrays and lists, enumerations as
/// integers, vectors as {x,y,z}, quaternions as {x,y,z,w}, colours as {r,g,b,a}. Fields missing from the
/// text keep their defaults. Malformed text is reported and gives the type's default; nothing throws.
/// </summary>
public static class Json
{
    [ProcessWide("made read-only before anyone sees it")] public static readonly JsonSerializerOptions Options = Create(false);
    [ProcessWide("made read-only before anyone sees it")] private static readonly JsonSerializerOptions Indented = Create(true);

    /// <summary>
    /// <see cref="Options"/> for data the game ships: a member the record does not have, or a member given twice, is a
    /// fault (a misspelt key must not read as the default).
    /// </summary>
    [ProcessWide("made read-only before anyone sees it")] public static readonly JsonSerializerOptions Strict = Create(false, strict: true);

    private static JsonSerializerOptions Create(bool indented, bool strict = false)
    {
        var o = new JsonSerializerOptions
        {
            UnmappedMemberHandling = strict ? JsonUnmappedMemberHandling.Disallow : JsonUnmappedMemberHandling.Skip,
            AllowDuplicateProperties = !strict,
            IncludeFields = true,
            PropertyNameCaseInsensitive = true,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            WriteIndented = indented,
        };
        // The converters are handed the strict flag because the options' own rule for unmapped
        // members does not reach inside a custom converter. They must be added before the options
        // are frozen, since a later change would throw.
        o.Converters.Add(new Vector2Converter(strict));
        o.Converters.Add(new Vector3Converter(strict));
        o.Converters.Add(new QuaternionConverter(strict));
        o.Converters.Add(new ColorConverter(strict));
        // Passing true also fills in the default reflection-based type resolver; freezing options
        // that have no resolver would throw.
        o.MakeReadOnly(true);
        return o;
    }

    /// <summary>
    /// Blank text and malformed text both end as default(T), null for a class and zeroed for a
    /// struct, so only the log tells them apart. The JSON text null also gives a null class
    /// reference, but without a warning.
    /// </summary>
    public static T? FromJson<T>(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            Log.Warning($"JSON for {typeof(T).Name} is empty");
            return default;
        }
        try { return JsonSerializer.Deserialize<T>(text, Options); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"JSON for {typeof(T).Name} is malformed: {e.Message}");
            return default;
        }
    }

    /// <summary>A reading fault in a few words: the key or value at fault, or where the text breaks off.</summary>
    public static string Describe(JsonException e)
    {
        // The root sign is dropped from the path: "$.player.hp" becomes "player.hp" and "$[2]"
        // becomes "[2]", while a bare "$" or a missing path gives an empty string.
        var at = e.Path is { Length: > 1 } p ? p.StartsWith("$.", StringComparison.Ordinal) ? p[2..] : p[1..] : "";
        var message = e.Message;
        // The kind of fault is recognised by the wording of the message alone. The strict faults
        // thrown in ReadMembers use the same phrases so that they land in these branches, so
        // change the two together.
        if (message.Contains("could not be mapped", StringComparison.Ordinal)) return $"unknown key \"{at}\"";
        if (message.StartsWith("Duplicate property", StringComparison.Ordinal)) return $"\"{at}\" is given twice";
        if (message.Contains("could not be converted", StringComparison.Ordinal)) return at.Length == 0 ? "the text is not the expected record" : $"\"{at}\" has a value of the wrong type";
        // The serializer appends the position to its message; cutting it off leaves the reason,
        // and the line is added again below in a shorter form.
        foreach (var tail in new[] { " Path:", " LineNumber:" })
        {
            int cut = message.IndexOf(tail, StringComparison.Ordinal);
            if (cut > 0) message = message[..cut];
        }
        return e.LineNumber is { } line ? $"malformed at line {line + 1}: {message}" : "malformed: " + message;
    }

    public static string ToJson(object? value, bool indented = false)
    {
        // The runtime type is passed so that a value held as object or as a base class is written
        // with the members of its actual type. Null has no type, goes in as object and comes out
        // as the text null.
        try { return JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), indented ? Indented : Options); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning($"{value?.GetType().Name} cannot be written as JSON: {e.Message}");
            return "{}";
        }
    }

    /// <summary>Reads an object of named float members; unknown members are skipped, or a fault when strict.</summary>
    private static void ReadMembers(ref Utf8JsonReader reader, scoped Span<float> values, scoped ReadOnlySpan<char> names, bool strict)
    {
        // The slot values[i] belongs to names[i], and a member absent from the text leaves its
        // slot as the caller set it. An array such as [1,2,3] is refused here. On return the
        // reader stands on the closing brace, where the serializer expects a converter to stop.
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("an object was expected");
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("a member name was expected");
            var name = reader.GetString() ?? "";
            reader.Read();
            // Only one-letter names can match, in either case: with "xyz", "Y" gives 1, while "w"
            // and "up" give -1.
            int i = name.Length == 1 ? names.IndexOf(char.ToLowerInvariant(name[0])) : -1;
            // When not strict, a known member whose value is not a number is passed over like an
            // unknown one. Skip jumps a nested object or array whole; without it the loop would
            // take the inner names for components.
            if (i >= 0 && reader.TokenType == JsonTokenType.Number) values[i] = reader.GetSingle();
            else if (strict) throw new JsonException(i >= 0 ? $"'{name}' could not be converted to a number" : $"The JSON property '{name}' could not be mapped to any member");
            else reader.Skip();
        }
    }

    /// <summary>
    /// The length of values sets how many members are written, so names needs at least as many
    /// letters, in the order the matching Read uses.
    /// </summary>
    private static void WriteMembers(Utf8JsonWriter w, ReadOnlySpan<float> values, ReadOnlySpan<char> names)
    {
        w.WriteStartObject();
        for (int i = 0; i < values.Length; i++)
        {
            w.WritePropertyName(names.Slice(i, 1));
            float v = values[i];
            // WriteNumberValue throws on NaN and the infinities, which JSON numbers cannot
            // express, so they go out as text such as "NaN".
            if (float.IsFinite(v)) w.WriteNumberValue(v);
            else w.WriteStringValue(v.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        w.WriteEndObject();
    }

    private sealed class Vector2Converter(bool strict) : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            Span<float> v = stackalloc float[2];
            ReadMembers(ref r, v, "xy", strict);
            return new Vector2(v[0], v[1]);
        }

        public override void Write(Utf8JsonWriter w, Vector2 value, JsonSerializerOptions o) => WriteMembers(w, [value.X, value.Y], "xy");
    }

    private sealed class Vector3Converter(bool strict) : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            Span<float> v = stackalloc float[3];
            ReadMembers(ref r, v, "xyz", strict);
            return new Vector3(v[0], v[1], v[2]);
        }

        public override void Write(Utf8JsonWriter w, Vector3 value, JsonSerializerOptions o) => WriteMembers(w, [value.X, value.Y, value.Z], "xyz");
    }

    private sealed class QuaternionConverter(bool strict) : JsonConverter<Quaternion>
    {
        public override Quaternion Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            // Starts from the identity rotation, so {} reads as no rotation and {"y":1} as (0, 1,
            // 0, 1).
            Span<float> v = [0, 0, 0, 1];
            ReadMembers(ref r, v, "xyzw", strict);
            return new Quaternion(v[0], v[1], v[2], v[3]);
        }

        public override void Write(Utf8JsonWriter w, Quaternion value, JsonSerializerOptions o) => WriteMembers(w, [value.X, value.Y, value.Z, value.W], "xyzw");
    }

    private sealed class ColorConverter(bool strict) : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            // Alpha starts at 1, so a colour written without it, such as {"r":1}, reads as (1, 0,
            // 0, 1) and not as fully transparent.
            Span<float> v = [0, 0, 0, 1];
            ReadMembers(ref r, v, "rgba", strict);
            return new Color(v[0], v[1], v[2], v[3]);
        }

        public override void Write(Utf8JsonWriter w, Color value, JsonSerializerOptions o) => WriteMembers(w, [value.R, value.G, value.B, value.A], "rgba");
    }
}
