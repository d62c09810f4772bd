/*
 * Keeps a scene's objects in one flat list, where destroyed ones stay until Compact runs, so the
 * queries here filter them out.
 */
namespace Engine;

/// <summary>A loaded scene: the objects it owns, in creation order.</summary>
public sealed class Scene
{
    internal readonly World world;
    internal readonly List<SceneObject> objects = [];
    internal bool live;
    internal bool needsCompact;

    internal Scene(World world, int buildIndex, string name)
    {
        this.world = world;
        BuildIndex = buildIndex;
        Name = name;
    }

    public int BuildIndex { get; }
    public string Name { get; }
    public bool IsLoaded { get; internal set; }

    public SceneObject[] GetRootObjects() => objects.Where(o => !o.destroyed && o.Transform.parent is null).ToArray();

    public int ObjectCount => objects.Count(o => !o.destroyed);

    /// <summary>
    /// Counts the live roots listed before o: with roots A, B (destroyed) and C, C gets 1. An
    /// object not in the list gets 0, just like the first root.
    /// </summary>
    internal int RootIndex(SceneObject o)
    {
        int i = 0;
        foreach (var x in objects)
        {
            if (ReferenceEquals(x, o)) return i;
            if (x.Transform.parent is null && !x.destroyed) i++;
        }
        return 0;
    }

    internal void Compact()
    {
        // Skips the list scan on frames with no removal pending.
        if (!needsCompact) return;
        objects.RemoveAll(o => o.destroyed);
        needsCompact = false;
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}
