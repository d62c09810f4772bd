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
        RemoveFromEnd(Meshes, r);
        r.registry = null;
        if (r.staticCell is not null) Statics.Remove(r); else RemoveFromEnd(DynamicMeshes, r);
    }

    internal static void Add<T>(Func<RenderRegistry, List<T>> list, T item)
    {
        var r = Current;
        if (r is null) return;
        if (r.members.Add(item!)) list(r).Add(item);
    }

    internal static void Remove<T>(Func<RenderRegistry, List<T>> list, T item)
    {
        var r = Current;
        if (r is null) return;
        if (r.members.Remove(item!)) RemoveFromEnd(list(r), item);
    }

    // What goes is mostly what came last (a car taken off the road, a spark), and a city holds tens of thousands of
    // meshes: a search from the front walked the whole city on every despawn. Members are unique, so the order kept is the same.
    private static void RemoveFromEnd<T>(List<T> list, T item)
    {
        int i = list.LastIndexOf(item);
        if (i >= 0) list.RemoveAt(i);
    }
}
