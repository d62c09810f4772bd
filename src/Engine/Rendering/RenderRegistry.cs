using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Everything a backend draws, registered while enabled and active. One per world.</summary>
public sealed class RenderRegistry
{
    public readonly List<MeshRenderer> Meshes = [];
    /// <summary>The mesh renderers not marked static, tested one by one each frame.</summary>
    public readonly List<MeshRenderer> DynamicMeshes = [];
    /// <summary>The mesh renderers marked static, by cell.</summary>
    public readonly StaticMeshGrid Statics = new();
    public readonly List<Camera> Cameras = [];
    public readonly List<Light> Lights = [];
    public readonly List<ParticleSystem> Particles = [];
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
        if (!members.Add(r)) return;
        Meshes.Add(r);
        r.registry = this;
        if (r.Static) Statics.Add(r); else DynamicMeshes.Add(r);
    }

    internal void RemoveMesh(MeshRenderer r)
    {
        if (!members.Remove(r)) return;
        RemoveNearAnEnd(Meshes, r);
        r.registry = null;
        if (r.staticCell is not null) Statics.Remove(r); else RemoveNearAnEnd(DynamicMeshes, r);
    }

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
}
