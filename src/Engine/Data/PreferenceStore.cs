/*
 * Defines the preference store contract, an in-memory implementation, and the static Prefs through
 * which game code reaches whichever store is current. Each Prefs call looks the store up afresh,
 * first among the current world's services and then in a per-world fallback, and forwards to it.
 * Changes to a persistent store reach the disk only when Save is called.
 */
using System.Globalization;

namespace Engine;

/// <summary>The key-value store behind the player's save: text, integer and float values.</summary>
public interface IPreferenceStore
{
    /// <summary>
    /// Default arguments are taken from the type the call is made through, so those here, in the
    /// implementations and in Prefs must stay equal.
    /// </summary>
    string GetString(string key, string defaultValue = "");
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    void SetString(string key, string value);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Writes pending changes to disk in one transaction.</summary>
    void Save();
}

/// <summary>A store that lives only in memory (tests, and the fallback when no file can be used).</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    /// <summary>
    /// Holds only string, int and float values, under case-sensitive keys. SqlitePreferenceStore
    /// loads its file into this dictionary and inherits the getters, so reads never touch the disk.
    /// </summary>
    protected readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    /// <summary>
    /// A missing key and a value of another type both give the default: after SetInt("k", 3),
    /// GetString("k") returns the default and not "3".
    /// </summary>
    public virtual string GetString(string key, string defaultValue = "")
        => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public virtual int GetInt(string key, int defaultValue = 0)
        => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public virtual float GetFloat(string key, float defaultValue = 0f)
        => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    /// <summary>
    /// Null is stored as empty text, so the key exists afterwards; removing it takes DeleteKey.
    /// </summary>
    public virtual void SetString(string key, string value) => values[key] = value ?? "";
    public virtual void SetInt(string key, int value) => values[key] = value;
    public virtual void SetFloat(string key, float value) => values[key] = value;
    public virtual bool HasKey(string key) => values.ContainsKey(key);
    public virtual void DeleteKey(string key) => values.Remove(key);
    public virtual void DeleteAll() => values.Clear();
    public virtual void Save() { }

    public IReadOnlyDictionary<string, object> Snapshot => values;

    /// <summary>
    /// The invariant culture keeps 1.5 from printing as "1,5" on some systems.
    /// </summary>
    public override string ToString() => string.Join(", ", values.Select(kv => kv.Key + "=" + Convert.ToString(kv.Value, CultureInfo.InvariantCulture)));
}

/// <summary>The current world's preference store (an in-memory one when none was attached).</summary>
public static class Prefs
{
    /// <summary>
    /// The factory runs once per world, on first use, so worlds never share fallback values. Those
    /// set before a thread's first world exists pass on to that world.
    /// </summary>
    private static readonly WorldStatic<MemoryPreferenceStore> fallback = new(() => new MemoryPreferenceStore());

    /// <summary>
    /// Because this is resolved on each call, a store attached later takes over at once, but values
    /// already written to the fallback are not carried into it.
    /// </summary>
    public static IPreferenceStore Store => World.Current?.Services.Get<IPreferenceStore>() ?? fallback.Value;

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}
