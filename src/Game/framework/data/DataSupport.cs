using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Game;

/// <summary>
/// Set-up error reports of the data tables. Kept apart so the tables can route them to the
/// shared error reporter; a report is one warning line "ERROR Type: text".
/// </summary>
public static class DataReport
{
    /// <summary>Every report also goes here (tests count them; analytics may listen).</summary>
    public static event Action<Type, string, bool>? Reported;

    public static void AnyError(Type type, string text, bool send)
    {
        Log.Warning("ERROR " + type.Name + ": " + text);
        Reported?.Invoke(type, text, send);
    }
}

/// <summary>The language choice the catalogs name their entries by (Russian or the other table).</summary>
public static class DataLanguage
{
    /// <summary>True when the Russian table is used; replaceable by the save hub's flag.</summary>
    public static Func<bool> IsRussian { get; set; } = () => Application.SystemLanguage == SystemLanguage.Russian;

    public static bool RUL => IsRussian();
}

/// <summary>JSON options of the game's data files: fields by name, vectors as {x,y,z}, enums as integers.</summary>
public static class GameJson
{
    public static readonly JsonSerializerOptions Options = Make(false);
    public static readonly JsonSerializerOptions Indented = Make(true);

    private static JsonSerializerOptions Make(bool indented)
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            PropertyNamingPolicy = null,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        };
        o.Converters.Add(new Vector3Converter());
        return o;
    }

    public static string ToJson<T>(T value, bool indented = false) => JsonSerializer.Serialize(value, indented ? Indented : Options);

    /// <summary>The record of a JSON text, or none when the text does not map to it.</summary>
    public static T? FromJson<T>(string? text) where T : class
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try { return JsonSerializer.Deserialize<T>(text, Options); }
        catch (JsonException) { return null; }
        catch (NotSupportedException) { return null; }
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("vector expected");
            var v = Vector3.Zero;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException();
                var name = reader.GetString();
                reader.Read();
                float f = reader.TokenType == JsonTokenType.Number ? reader.GetSingle() : 0f;
                switch (name)
                {
                    case "x": v.X = f; break;
                    case "y": v.Y = f; break;
                    case "z": v.Z = f; break;
                }
            }
            return v;
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", value.X);
            writer.WriteNumber("y", value.Y);
            writer.WriteNumber("z", value.Z);
            writer.WriteEndObject();
        }
    }
}
