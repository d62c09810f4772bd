using System.Collections;
using System.Reflection;
using Engine;

namespace Game.Tests.Framework;

/// <summary>
/// Every game run of the test process bakes the same few cities' navigation meshes; the bake is deterministic, so
/// each input, compared whole (every property of the input, every vertex, triangle and box), is baked once and each
/// run gets its own <see cref="NavMeshData.Share"/> of it. A bake that fails is not kept.
/// </summary>
internal sealed class SharedNavBakes : INavMeshBaker
{
    public static readonly SharedNavBakes Instance = new();

    private static readonly PropertyInfo[] Properties =
        typeof(NavMeshBuildInput).GetProperties(BindingFlags.Public | BindingFlags.Instance).OrderBy(p => p.Name, StringComparer.Ordinal).ToArray();

    private sealed class Entry(object?[] key, int hash)
    {
        public readonly object?[] Key = key;
        public readonly int Hash = hash;
        public Lazy<NavMeshData>? Bake;
    }

    private readonly List<Entry> entries = [];

    public NavMeshData Bake(NavMeshBuildInput input)
    {
        var key = Properties.Select(p => p.GetValue(input) is IEnumerable list and not string ? list.Cast<object>().ToArray() : p.GetValue(input)).ToArray();
        int hash = Hash(key);
        Entry? entry;
        lock (entries)
        {
            entry = entries.FirstOrDefault(e => e.Hash == hash && Same(e.Key, key));
            if (entry is null)
            {
                entry = new Entry(key, hash) { Bake = new(() => NavMeshData.Bake(input), LazyThreadSafetyMode.ExecutionAndPublication) };
                entries.Add(entry);
            }
        }
        try { return entry.Bake!.Value.Share(); }
        catch
        {
            lock (entries) entries.Remove(entry);
            throw;
        }
    }

    private static bool Same(object?[] a, object?[] b)
    {
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i] is object[] x && b[i] is object[] y) { if (!x.SequenceEqual(y)) return false; }
            else if (!Equals(a[i], b[i])) return false;
        }
        return true;
    }

    private static int Hash(object?[] key)
    {
        var h = new HashCode();
        foreach (var k in key)
        {
            if (k is object[] list)
            {
                h.Add(list.Length);
                for (int i = 0; i < list.Length; i += Math.Max(1, list.Length / 64)) h.Add(list[i]);
            }
            else h.Add(k);
        }
        return h.ToHashCode();
    }
}
