using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Everything a backend draws, registered while enabled and active. One per world.</summary>
public sealed class RenderRegistry
{
    private readonly SwitchOrder<MeshRenderer> meshes = new(), dynamicMeshes = new();
    private readonly SwitchOrder<ParticleSystem> particles = new();

    public List<MeshRenderer> Meshes => meshes.Items;
    /// <summary>The mesh renderers not marked static, tested one by one each frame.</summary>
    public List<MeshRenderer> DynamicMeshes => dynamicMeshes.Items;
    /// <summary>The mesh renderers marked static, by cell.</summary>
    public readonly StaticMeshGrid Statics = new();
    public readonly List<Camera> Cameras = [];
    public readonly List<Light> Lights = [];
    public List<ParticleSystem> Particles => particles.Items;
    public readonly List<LineRenderer> Lines = [];
    public readonly List<TrailRenderer> Trails = [];
    public readonly List<SpriteRenderer> Sprites = [];
    public readonly List<TextMesh> Texts = [];
    public readonly List<Canvas> Canvases = [];

    // Membership of all the lists above; the lists keep the order things were switched on in.
    private readonly HashSet<object> members = new(ReferenceEqualityComparer.Instance);

    /// <summary>The registry of the running world, made on first use.</summary>
    public static RenderRegistry? Current
    {
        get
        {
            var w = World.Current;
            if (w is null) return null;
            return Of(w);
        }
    }

    public static RenderRegistry Of(World w)
    {
        var r = w.Services.Get<RenderRegistry>();
        if (r is null) { r = new RenderRegistry(); w.Services.Set(r); }
        return r;
    }

    internal void AddMesh(MeshRenderer r)
    {
        if (!meshes.Add(r)) return;
        r.registry = this;
        if (r.Static) Statics.Add(r); else dynamicMeshes.Add(r);
    }

    internal void RemoveMesh(MeshRenderer r)
    {
        if (!meshes.Remove(r)) return;
        r.registry = null;
        if (r.staticCell is not null) Statics.Remove(r); else dynamicMeshes.Remove(r);
    }

    // Wheel-slip smoke and the like switch on and off all the time among thousands of renderers.
    internal static void AddParticles(ParticleSystem p) => Current?.particles.Add(p);
    internal static void RemoveParticles(ParticleSystem p) => Current?.particles.Remove(p);

    internal static void Add<T>(Func<RenderRegistry, List<T>> list, T item)
    {
        var r = Current;
        if (r is null) return;
        if (r.members.Add(item!)) list(r).Add(item);
    }

    internal static void Remove<T>(Func<RenderRegistry, List<T>> list, T item) where T : class
    {
        var r = Current;
        if (r is null) return;
        if (r.members.Remove(item!)) RemoveNearAnEnd(list(r), item);
    }

    // What goes is mostly near an end of its list: what came last (a car taken off the road, a spark) or, while the city
    // is built, what came first (a renderer marked static). A city holds tens of thousands of meshes, so the search
    // runs in from both ends. Members are unique, so the order kept is the same.
    private static void RemoveNearAnEnd<T>(List<T> list, T item) where T : class
    {
        var span = CollectionsMarshal.AsSpan(list);
        for (int lo = 0, hi = span.Length - 1; lo <= hi; lo++, hi--)
        {
            if (ReferenceEquals(span[hi], item)) { list.RemoveAt(hi); return; }
            if (ReferenceEquals(span[lo], item)) { list.RemoveAt(lo); return; }
        }
    }

    /// <summary>
    /// A list in the order things were switched on in, with removal in constant time: a removed entry leaves a hole,
    /// closed up (order kept) when the list is next read or once holes are half of it.
    /// </summary>
    private sealed class SwitchOrder<T> where T : class
    {
        private readonly List<T> items = [];
        private readonly Dictionary<T, int> at = new(ReferenceEqualityComparer.Instance);
        private int holes;

        public List<T> Items
        {
            get
            {
                if (holes > 0) Close();
                return items;
            }
        }

        public bool Add(T x)
        {
            if (!at.TryAdd(x, items.Count)) return false;
            items.Add(x);
            return true;
        }

        public bool Remove(T x)
        {
            if (!at.Remove(x, out int i)) return false;
            if (i == items.Count - 1) items.RemoveAt(i);
            else
            {
                items[i] = null!;
                holes++;
                if (holes > 32 && holes * 2 > items.Count) Close();
            }
            return true;
        }

        private void Close()
        {
            int w = 0;
            for (int r = 0; r < items.Count; r++)
            {
                var x = items[r];
                if (x is null) continue;
                if (w != r)
                {
                    items[w] = x;
                    at[x] = w;
                }
                w++;
            }
            items.RemoveRange(w, items.Count - w);
            holes = 0;
        }
    }
}
