/*
 * Keeps preferences in one dictionary of boxed values, where the type last written under a key
 * decides which getter can read it. Its members are virtual and the dictionary is protected, so a
 * persistent store can reuse the reads and add its own tracking and saving.
 */
using System.Globalization;

namespace Engine;

/// <summary>A store that lives only in memory (tests, and the fallback when no file can be used).</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public virtual string GetString(string key, string defaultValue = "")
        => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    /// <summary>
    /// Nothing is converted: after SetFloat("k", 2f), GetInt("k", 7) gives 7, although HasKey("k")
    /// is true.
    /// </summary>
    public virtual int GetInt(string key, int defaultValue = 0)
        => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public virtual float GetFloat(string key, float defaultValue = 0f)
        => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public virtual void SetString(string key, string value) => values[key] = value ?? "";
    public virtual void SetInt(string key, int value) => values[key] = value;
    public virtual void SetFloat(string key, float value) => values[key] = value;
    public virtual bool HasKey(string key) => values.ContainsKey(key);
    public virtual void DeleteKey(string key) => values.Remove(key);
    public virtual void DeleteAll() => values.Clear();
    public virtual void Save() { }

    /// <summary>
    /// A live view and not a copy: later writes show through it.
    /// </summary>
    public IReadOnlyDictionary<string, object> Snapshot => values;

    public override string ToString() => string.Join(", ", values.Select(kv => kv.Key + "=" + Convert.ToString(kv.Value, CultureInfo.InvariantCulture)));
}
