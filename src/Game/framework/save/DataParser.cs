using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;

namespace Game;

/// <summary>
/// The save's text codec. Numbers are decimal text in the invariant culture; dictionaries are
/// key "=" value entries joined by a separator (text-keyed ones use "_"). Anything malformed is
/// reported and skipped or defaulted, never thrown: one bad value must not stop a load.
/// </summary>
public static class DataParser
{
    private const NumberStyles IntStyle = NumberStyles.Integer;
    private const NumberStyles FloatStyle = NumberStyles.Float;

    // A value the save loses or changes is also written to the log, so it is never lost unheard.
    private static void Report(string text, string? logged = null)
    {
        EditorDebugError.AnyError(typeof(DataParser), text, false);
        Log.Warning("Save: " + (logged ?? text));
    }

    /// <summary>A value that could not be read and was left out or set back to its default.</summary>
    private static void Dropped(string text, string? logged = null)
    {
        droppedSlot.Value++;
        Report(text, logged);
    }

    private static void ReportPiece(string piece) => Dropped("record(key=value) is null", "the entry \"" + piece + "\" cannot be read and is left out");

    private static readonly WorldStatic<int> droppedSlot = new();

    /// <summary>How many values reading has dropped so far (set back to a default or left out).</summary>
    public static int DroppedCount => droppedSlot.Value;

    private static bool TryClampedInt(string s, out int v)
    {
        if (TryInt(s, out v)) return true;
        if (!BigInteger.TryParse(s, IntStyle, CultureInfo.InvariantCulture, out var big)) return false;
        v = big < int.MinValue ? int.MinValue : int.MaxValue;
        Report("\"" + s + "\" is beyond 32 bits and is held to " + IntToStr(v));
        return true;
    }

    private static bool TryClampedLong(string s, out long v)
    {
        if (TryLong(s, out v)) return true;
        if (!BigInteger.TryParse(s, IntStyle, CultureInfo.InvariantCulture, out var big)) return false;
        v = big < long.MinValue ? long.MinValue : long.MaxValue;
        Report("\"" + s + "\" is beyond 64 bits and is held to " + LongToStr(v));
        return true;
    }

    // ---- single values ----

    public static bool TryInt(string? s, out int v) => int.TryParse(s, IntStyle, CultureInfo.InvariantCulture, out v);
    public static bool TryLong(string? s, out long v) => long.TryParse(s, IntStyle, CultureInfo.InvariantCulture, out v);

    /// <summary>Invariant first; a value written by an older build in the device's culture still reads.</summary>
    public static bool TryFloat(string? s, out float v)
    {
        if ((float.TryParse(s, FloatStyle, CultureInfo.InvariantCulture, out v)
             || float.TryParse(s, FloatStyle, CultureInfo.CurrentCulture, out v)) && float.IsFinite(v))
            return true;
        v = 0f;
        return false;
    }

    private delegate bool Reader<T>(string s, out T v);

    /// <summary>An empty text is the default without a word; one that does not read is reported and gives the default.</summary>
    private static T Read<T>(string? s, T defaultValue, Reader<T> parse, string what)
    {
        if (string.IsNullOrEmpty(s)) return defaultValue;
        if (parse(s, out T v)) return v;
        Dropped(what + ": \"" + s + "\"");
        return defaultValue;
    }

    public static int StrToInt(string? s, int defaultValue) => Read(s, defaultValue, TryInt, "not an integer");

    /// <summary>An integer of any length, held to the 32-bit range: a clamped value is still the player's value.</summary>
    public static int StrToClampedInt(string? s, int defaultValue) => Read(s, defaultValue, TryClampedInt, "not an integer");

    public static long StrToLong(string? s, long defaultValue) => Read(s, defaultValue, TryLong, "not an integer");

    /// <summary>An integer of any length, held to the 64-bit range.</summary>
    public static long StrToClampedLong(string? s, long defaultValue) => Read(s, defaultValue, TryClampedLong, "not an integer");

    public static float StrToFloat(string? s, float defaultValue) => Read(s, defaultValue, TryFloat, "not a number");

    public static string IntToStr(int v) => v.ToString(CultureInfo.InvariantCulture);
    public static string LongToStr(long v) => v.ToString(CultureInfo.InvariantCulture);
    public static string FloatToStr(float v) => v.ToString("G", CultureInfo.InvariantCulture);

    // ---- dictionaries to text ----

    public static string Convert_int_int_DictionaryToString(Dictionary<int, int>? d, char separator)
        => Join(d, separator, '=', static k => IntToStr(k), static v => IntToStr(v));

    public static string CiiDTS(Dictionary<int, int>? d, char separator) => Convert_int_int_DictionaryToString(d, separator);

    public static string Convert_int_long_DictionaryToString(Dictionary<int, long>? d, char separator)
        => Join(d, separator, '=', static k => IntToStr(k), static v => LongToStr(v));

    public static string Convert_string_string_DictionaryToString(Dictionary<string, string>? d, char separator)
        => Join(d, separator, '_', static k => k, static v => v);

    public static byte[]? Convert_string_string_DictionaryTo_byte_Array(Dictionary<string, string>? d, char separator)
        => d is null || d.Count == 0 ? null : StringToMassByte(Convert_string_string_DictionaryToString(d, separator));

    private static string Join<K, V>(Dictionary<K, V>? d, char separator, char pair, Func<K, string> key, Func<V, string> value) where K : notnull
    {
        if (d is null || d.Count == 0) return "";
        var sb = new StringBuilder(d.Count * 8);
        foreach (var kv in d) sb.Append(key(kv.Key)).Append(pair).Append(value(kv.Value)).Append(separator);
        sb.Length--;
        return sb.ToString();
    }

    // ---- text to dictionaries ----

    public static Dictionary<int, int> ConvertStringTo_int_int_Dictionary(string? text, char separator)
        => Split<int, int>(text, separator, '=', TryInt, TryClampedInt);

    public static Dictionary<int, int> CSTiiD(string? text, char separator) => ConvertStringTo_int_int_Dictionary(text, separator);

    public static Dictionary<int, long> ConvertStringTo_int_long_Dictionary(string? text, char separator)
        => Split<int, long>(text, separator, '=', TryInt, TryClampedLong);

    public static Dictionary<string, string> ConvertStringTo_string_string_Dictionary(string? text, char separator)
        => Split<string, string>(text, separator, '_', TakeText, TakeText);

    public static Dictionary<string, string> Convert_byte_ArrayTo_string_string_Dictionary(byte[]? bytes, char separator)
        => ConvertStringTo_string_string_Dictionary(bytes is null || bytes.Length == 0 ? "" : MassByteToString(bytes), separator);

    private delegate bool Parse<T>(string s, out T value);

    private static bool TakeText(string s, out string v) { v = s; return true; }

    private static Dictionary<K, V> Split<K, V>(string? text, char separator, char pair, Parse<K> key, Parse<V> value) where K : notnull
    {
        var d = new Dictionary<K, V>();
        if (string.IsNullOrEmpty(text)) return d;
        foreach (var piece in text.Split(separator))
        {
            var parts = piece.Split(pair);
            // A piece that is not exactly one pair of readable values, or repeats a key, is dropped.
            if (parts.Length == 2 && key(parts[0], out var k) && value(parts[1], out var v) && d.TryAdd(k, v)) continue;
            ReportPiece(piece);
        }
        return d;
    }

    // ---- lists and bytes ----

    public static string Convert_int_ArrayToString(IReadOnlyList<int>? list, char separator)
        => list is null || list.Count == 0 ? "" : string.Join(separator, list.Select(IntToStr));

    public static List<int> ConvertStringTo_int_Array(string? text, char separator)
    {
        var list = new List<int>();
        if (string.IsNullOrEmpty(text)) return list;
        foreach (var piece in text.Split(separator))
        {
            if (TryInt(piece, out int v)) list.Add(v);
            else
            {
                Dropped("The input string '" + piece + "' was not in a correct format.");
                list.Add(0);
            }
        }
        return list;
    }

    public static byte[] StringToMassByte(string? text) => Encoding.UTF8.GetBytes(text ?? "");

    public static string MassByteToString(byte[]? bytes) => bytes is null ? "" : Encoding.UTF8.GetString(bytes);
}
