namespace Engine;

/// <summary>Scenes registered by build index and name; one active scene plus the kept objects.</summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly Dictionary<int, SceneDefinition> byIndex = [];
    private readonly Dictionary<string, int> byName = new(StringComparer.Ordinal);
    private readonly List<SceneLoad> queue = [];

    internal SceneManager(World world)
    {
        this.world = world;
        Active = new Scene(world, -3, "Untitled") { live = true, IsLoaded = true };
    }

    public Scene Active { get; private set; }

    public event Action<Scene>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    public void Register(SceneDefinition definition)
    {
        byIndex[definition.BuildIndex] = definition;
        byName[definition.Name] = definition.BuildIndex;
    }

    public void Register(int buildIndex, string name, SceneBuilder build) => Register(new SceneDefinition(buildIndex, name, build));

    public bool IsRegistered(int buildIndex) => byIndex.ContainsKey(buildIndex);

    /// <summary>Whether a scene is being built over the coming frames.</summary>
    public bool LoadingInBackground
    {
        get
        {
            foreach (var l in queue) if (l.background) return true;
            return false;
        }
    }

    /// <summary>The build index of a scene name, or -1 (with a report) for a name not in the table.</summary>
    public int IndexOf(string name)
    {
        if (byName.TryGetValue(name, out int i)) return i;
        Log.Warning($"No scene named '{name}' is registered");
        return -1;
    }

    internal IEnumerable<Scene> LiveScenes()
    {
        yield return Active;
        yield return world.KeptScene;
    }

    internal IEnumerable<Scene> AllScenes()
    {
        yield return Active;
        yield return world.KeptScene;
        yield return world.TemplateScene;
        foreach (var l in queue) yield return l.scene;
    }

    /// <summary>The scenes of <see cref="AllScenes"/> let go of their destroyed objects (each frame, without an iterator).</summary>
    internal void CompactAll()
    {
        Active.Compact();
        world.KeptScene.Compact();
        world.TemplateScene.Compact();
        foreach (var l in queue) l.scene.Compact();
    }

    /// <summary>Replaces the active scene at the end of this frame.</summary>
    public SceneLoad? Load(int buildIndex) => Enqueue(buildIndex, false);

    public SceneLoad? Load(string name)
    {
        int i = IndexOf(name);
        return i < 0 ? null : Load(i);
    }

    /// <summary>Builds the scene over the coming frames, then makes it active.</summary>
    public SceneLoad? LoadAsync(int buildIndex) => Enqueue(buildIndex, true);

    public SceneLoad? LoadAsync(string name)
    {
        int i = IndexOf(name);
        return i < 0 ? null : LoadAsync(i);
    }

    /// <summary>Loads and activates now, outside the frame (the host's first scene, tools, tests).</summary>
    public Scene LoadNow(int buildIndex)
    {
        var load = Enqueue(buildIndex, false) ?? throw new ArgumentException($"Scene {buildIndex} is not registered");
        queue.Remove(load);
        BuildAll(load);
        Activate(load);
        return load.scene;
    }

    private SceneLoad? Enqueue(int buildIndex, bool background)
    {
        if (!byIndex.TryGetValue(buildIndex, out var def))
        {
            Log.Warning($"No scene with build index {buildIndex} is registered");
            return null;
        }
        var load = new SceneLoad(def, new Scene(world, def.BuildIndex, def.Name), background);
        queue.Add(load);
        return load;
    }

    private bool StepBuild(SceneLoad load)
    {
        if (load.built) return true;
        world.PushCreationTarget(load.scene);
        try
        {
            if (load.steps is null)
            {
                var seq = load.definition.Build(load.scene);
                load.steps = seq?.GetEnumerator();
                if (load.steps is null) { load.built = true; return true; }
            }
            if (load.steps.MoveNext())
            {
                load.Progress = Math.Max(load.Progress, Math.Clamp(load.steps.Current, 0f, 0.9f));
                return false;
            }
            load.built = true;
            load.Progress = 0.9f;
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            load.built = true;
            return true;
        }
        finally { world.PopCreationTarget(); }
    }

    private void BuildAll(SceneLoad load)
    {
        while (!StepBuild(load)) { }
    }

    /// <summary>One build step for the first background load in the queue.</summary>
    internal void StepBackgroundLoads()
    {
        foreach (var load in queue)
        {
            if (!load.background) continue;
            StepBuild(load);
            return;
        }
    }

    /// <summary>End of frame: the first queued load that is ready replaces the active scene.</summary>
    internal void ActivatePending()
    {
        while (queue.Count > 0)
        {
            var load = queue[0];
            if (!load.background) BuildAll(load);
            if (!load.built) return;
            queue.RemoveAt(0);
            Activate(load);
        }
    }

    private void Activate(SceneLoad load)
    {
        var old = Active;
        world.DestroyScene(old);
        Guard.Raise(SceneUnloaded, old);
        var scene = load.scene;
        scene.IsLoaded = true;
        scene.live = true;
        Active = scene;
        foreach (var o in scene.objects.ToArray())
            if (o.Transform.parent is null) world.RefreshLife(o);
        load.Progress = 1f;
        load.IsDone = true;
        Guard.Raise(SceneLoaded, scene);
        load.RaiseCompleted();
    }
}
