using Engine;

namespace Game;

/// <summary>
/// One part of a scene's build. It names the parts it needs (another builder's name, or a part some builder
/// <see cref="Makes"/>), so the scene can put the builders in an order that holds without knowing why.
/// </summary>
public interface ISceneBuilder
{
    string Name { get; }

    /// <summary>The builders or the named parts that must be built first.</summary>
    IReadOnlyList<string> Needs { get; }

    /// <summary>Named parts this builder makes besides itself, for builders that need the part rather than the builder.</summary>
    IReadOnlyList<string> Makes { get; }

    /// <summary>Builds the part; yields load progress (0..1) between its steps.</summary>
    IEnumerable<float> Build(SceneParts parts);
}

/// <summary>A builder given by its name, its needs and a method.</summary>
public sealed class SceneStep(string name, string[] needs, Func<SceneParts, IEnumerable<float>?> build, string[]? makes = null) : ISceneBuilder
{
    public SceneStep(string name, string[] needs, Action<SceneParts> build, string[]? makes = null)
        : this(name, needs, p => { build(p); return null; }, makes) { }

    public string Name => name;
    public IReadOnlyList<string> Needs => needs;
    public IReadOnlyList<string> Makes => makes ?? [];
    public IEnumerable<float> Build(SceneParts parts) => build(parts) ?? [];
    public override string ToString() => name;
}

/// <summary>What the builders of one scene hand on to each other: the scene, and the canvas once it is made.</summary>
public sealed class SceneParts(Scene scene)
{
    private SceneObject? canvas;
    private Transform? root;
    private GameMenu? menu;

    public Scene Scene => scene;
    public SceneObject Canvas { get => canvas ?? throw NotYet(nameof(Canvas)); set => canvas = value; }

    /// <summary>The stretched child of the canvas that holds the windows and panels above the HUD.</summary>
    public Transform Root { get => root ?? throw NotYet(nameof(Root)); set => root = value; }

    public GameMenu Menu { get => menu ?? throw NotYet(nameof(Menu)); set => menu = value; }

    private static InvalidOperationException NotYet(string part) =>
        new($"the scene's {part} is not built yet: the builder that reads it must need \"{GameScene.Canvas}\"");
}

/// <summary>Puts a scene's builders in an order that meets every need.</summary>
public static class SceneBuildOrder
{
    /// <summary>
    /// A stable topological sort: of the builders whose needs are met, the one declared first goes next, so the
    /// declared order stands wherever the needs leave it free. A need nothing makes, a part two builders claim,
    /// or builders that need each other in a ring fail here, naming them.
    /// </summary>
    public static IReadOnlyList<ISceneBuilder> Sort(IReadOnlyList<ISceneBuilder> builders)
    {
        var maker = new Dictionary<string, int>();
        for (int i = 0; i < builders.Count; i++)
            foreach (var part in builders[i].Makes.Prepend(builders[i].Name))
                if (!maker.TryAdd(part, i))
                    throw new InvalidOperationException($"scene builders \"{builders[maker[part]].Name}\" and \"{builders[i].Name}\" both make \"{part}\"");

        var needs = new List<int>[builders.Count];
        for (int i = 0; i < builders.Count; i++)
        {
            needs[i] = [];
            foreach (var need in builders[i].Needs)
            {
                if (!maker.TryGetValue(need, out int by))
                    throw new InvalidOperationException($"scene builder \"{builders[i].Name}\" needs \"{need}\", which no builder makes");
                if (!needs[i].Contains(by)) needs[i].Add(by);
            }
        }

        var done = new bool[builders.Count];
        var order = new List<ISceneBuilder>(builders.Count);
        while (order.Count < builders.Count)
        {
            int next = -1;
            for (int i = 0; i < builders.Count && next < 0; i++)
                if (!done[i] && needs[i].TrueForAll(n => done[n])) next = i;
            if (next < 0) throw new InvalidOperationException("scene builders need each other in a ring: " + Ring(builders, needs, done));
            done[next] = true;
            order.Add(builders[next]);
        }
        return order;
    }

    /// <summary>Follows unmet needs from the first builder left until one comes round again.</summary>
    private static string Ring(IReadOnlyList<ISceneBuilder> builders, List<int>[] needs, bool[] done)
    {
        var path = new List<int> { Array.IndexOf(done, false) };
        while (true)
        {
            int next = needs[path[^1]].First(n => !done[n]);
            int at = path.IndexOf(next);
            if (at >= 0) return string.Join(" -> ", path.Skip(at).Append(next).Select(i => builders[i].Name));
            path.Add(next);
        }
    }
}
