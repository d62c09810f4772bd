namespace Engine;

/// <summary>
/// One running game: its objects and scenes, clock, schedulers and services. The host calls
/// <see cref="Tick"/> once per frame. There is one current world at a time (<see cref="Current"/>).
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic] private static World? threadCurrent;

    /// <summary>
    /// The world of this thread: the one last made current on it (made, ticked, or <see cref="MakeCurrent"/>).
    /// A thread never sees another thread's world, so worlds side by side stay apart; a helper thread that
    /// works for a world makes it current first.
    /// </summary>
    public static World? Current => threadCurrent;

    /// <summary>The world running on this thread (never another thread's world).</summary>
    internal static World? OnThisThread => threadCurrent;

    internal static World Require() => Current ?? throw new InvalidOperationException("No world is running.");

    private long sequence;
    private readonly UpdateList updates = new(HookSet.Update);
    private readonly UpdateList fixedUpdates = new(HookSet.FixedUpdate);
    private readonly UpdateList lateUpdates = new(HookSet.LateUpdate);
    private readonly List<Behaviour> pendingStart = [];
    private readonly List<EngineObject> destroyQueue = [];
    private readonly List<(EngineObject obj, double at)> delayedDestroys = [];
    private readonly Stack<Scene> creationTargets = new();

    public ClockState Clock { get; } = new();
    public SceneManager Scenes { get; }
    internal RoutineScheduler Routines { get; }
    internal InvokeScheduler Invokes { get; }
    internal ResourceCache ResourceCache { get; }

    /// <summary>Objects kept across scene loads.</summary>
    public Scene KeptScene { get; }

    /// <summary>Where templates are built: never live, never searched.</summary>
    internal Scene TemplateScene { get; }

    /// <summary>Services the host or the game attaches by type (the preference store, the audio backend...).</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>The values of the statics that belong to this world (<see cref="WorldStatic{T}"/>).</summary>
    public WorldStatics Statics { get; } = WorldStatics.TakeDetached();

    /// <summary>Input, physics and drawing hook in here.</summary>
    public event Action? InputPhase;
    public event Action<float>? PhysicsStep;
    public event Action? AfterPhysicsStep;
    public event Action? RenderPhase;
    public event Action<bool>? FocusChanged;
    public event Action? Quitting;

    /// <summary>Log lines written on the thread while this world runs there: tests listen here, so worlds
    /// side by side do not hear each other.</summary>
    public event Log.Listener? Logged;

    /// <summary>Set-up reports raised while this world runs (the game's error reports).</summary>
    public event Action<string>? Reported;

    /// <summary>
    /// Set by a host that draws no frame (the headless runner, benchmarks): work whose only reader is the picture,
    /// such as interface layout with no pointer down or switching renderers by distance, may be skipped. Off by
    /// default, so tests run the frame a window runs.
    /// </summary>
    public bool DrawsNothing { get; set; }

    /// <summary>Times the frame's hooks and phases while set (benchmarks); null in the game.</summary>
    public FrameProfile? Profile { get; set; }

    public bool InFrame { get; private set; }
    public bool QuitRequested { get; private set; }
    public bool HasFocus { get; private set; } = true;

    public World()
    {
        KeptScene = new Scene(this, -1, "Kept") { live = true, IsLoaded = true };
        TemplateScene = new Scene(this, -2, "Templates");
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        ResourceCache = new ResourceCache(this);
        MakeCurrent();
    }

    public void MakeCurrent()
    {
        threadCurrent = this;
    }

    public void Dispose()
    {
        if (Services.Get<PhysicsWorld>() is { } physics)
        {
            Services.Remove<PhysicsWorld>();
            physics.Dispose();
        }
        if (ReferenceEquals(threadCurrent, this)) threadCurrent = null;
    }

    internal void DeliverLog(LogLevel level, string message, string? stackTrace)
    {
        var listeners = Logged;
        if (listeners is null) return;
        foreach (var l in Delegate.EnumerateInvocationList(listeners))
        {
            try { l(level, message, stackTrace); }
            catch { /* a broken listener must not break the caller */ }
        }
    }

    /// <summary>Tells the listeners of the world running on this thread about a set-up report.</summary>
    public static void ReportToCurrent(string text) => threadCurrent?.RaiseReport(text);

    private void RaiseReport(string text) => Guard.Raise(Reported, text);

    internal long NextSequence() => ++sequence;

    internal Scene CreationTarget => creationTargets.Count > 0 ? creationTargets.Peek() : Scenes.Active;

    internal void PushCreationTarget(Scene s) => creationTargets.Push(s);
    internal void PopCreationTarget() => creationTargets.Pop();

    // ---- the frame ----

    /// <summary>Runs one frame, given the real seconds since the last one (a host that draws calls
    /// <see cref="Advance"/>, draws, then <see cref="EndFrame"/>).</summary>
    public void Tick(double realDelta)
    {
        Advance(realDelta);
        EndFrame();
    }

    /// <summary>The frame up to its render phase: input, physics steps, updates, routines, invokes, loads, late updates.</summary>
    public void Advance(double realDelta)
    {
        if (InFrame) EndFrame();
        MakeCurrent();
        var c = Clock;
        if (!(realDelta >= 0) || double.IsInfinity(realDelta)) realDelta = 0;
        c.FrameCount++;
        InFrame = true;
        c.realtime += realDelta;
        double unscaled = Math.Min(realDelta, c.MaximumDeltaTime);
        c.unscaledDeltaTime = (float)unscaled;
        c.deltaTime = (float)(unscaled * c.TimeScale);
        c.unscaledTime += unscaled;

        var prof = Profile;
        long t = prof is null ? 0 : prof.Now();
        Guard.Raise(InputPhase);
        if (prof is not null) t = Lap(prof, "input", t);

        c.accumulator += c.deltaTime;
        int steps = 0;
        double step = c.FixedDeltaTime;
        while (c.accumulator >= step - 1e-9 && steps < c.MaxStepsPerFrame)
        {
            c.accumulator -= step;
            steps++;
            c.fixedTime += step;
            c.inFixedStep = true;
            try
            {
                RunPendingStarts();
                if (prof is not null) t = Lap(prof, "starts", t);
                fixedUpdates.Run(b => b.CallFixedUpdate(), prof);
                if (prof is not null) t = prof.Now();
                Guard.Raise(PhysicsStep, (float)step);
                if (prof is not null) t = Lap(prof, "physics", t);
                Guard.Raise(AfterPhysicsStep);
                if (prof is not null) t = Lap(prof, "after-physics", t);
                Routines.RunFixedStep();
                if (prof is not null) t = Lap(prof, "routines", t);
            }
            finally { c.inFixedStep = false; }
        }
        if (steps == c.MaxStepsPerFrame && c.accumulator > step)
        {
            // The dropped time is skipped by the step clock too, so it stays with game time.
            c.fixedTime += c.accumulator;
            c.accumulator = 0;
        }

        c.time += c.deltaTime;
        if (prof is not null) t = prof.Now();
        RunPendingStarts();
        if (prof is not null) t = Lap(prof, "starts", t);
        updates.Run(b => b.CallUpdate(), prof);
        if (prof is not null) t = prof.Now();
        Routines.RunFrame();
        if (prof is not null) t = Lap(prof, "routines", t);
        Invokes.Run();
        if (prof is not null) t = Lap(prof, "invokes", t);
        RunDelayedDestroys();
        Scenes.StepBackgroundLoads();
        if (prof is not null) t = Lap(prof, "destroys-loads", t);
        lateUpdates.Run(b => b.CallLateUpdate(), prof);
        if (prof is not null) t = prof.Now();
        Guard.Raise(RenderPhase);
        if (prof is not null) Lap(prof, "render", t);
    }

    private static long Lap(FrameProfile prof, string phase, long since)
    {
        long now = prof.Now();
        prof.AddPhase(phase, now - since);
        return now;
    }

    /// <summary>After the frame is drawn: end-of-frame routines, destroys, the scene swap, and the quit when asked.</summary>
    public void EndFrame()
    {
        if (!InFrame) return;
        MakeCurrent();
        var prof = Profile;
        long t = prof is null ? 0 : prof.Now();
        Routines.RunEndOfFrame();
        if (prof is not null) t = Lap(prof, "routines", t);
        ProcessDestroys();
        Scenes.ActivatePending();
        if (prof is not null) Lap(prof, "destroys-loads", t);
        InFrame = false;

        if (QuitRequested) RunQuit();
    }

    private bool quitRan;

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Tells every live behaviour that the game quits (once).</summary>
    public void RunQuit()
    {
        if (quitRan) return;
        quitRan = true;
        QuitRequested = true;
        foreach (var b in LiveBehaviours(HookSet.Quit)) Safe(() => b.CallQuit());
        Guard.Raise(Quitting);
    }

    public void SetFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        foreach (var b in LiveBehaviours(HookSet.Focus)) Safe(() => b.CallFocus(focused));
        foreach (var b in LiveBehaviours(HookSet.Pause)) Safe(() => b.CallPause(!focused));
        Guard.Raise(FocusChanged, focused);
    }

    private List<Behaviour> LiveBehaviours(HookSet hook)
    {
        var list = new List<Behaviour>();
        foreach (var scene in Scenes.LiveScenes())
            foreach (var o in scene.objects)
                if (o.live && !o.destroyed)
                    foreach (var comp in o.components)
                        if (comp is Behaviour b && b.enabledInLife && (b.hooks & hook) != 0) list.Add(b);
        list.Sort(UpdateList.Compare);
        return list;
    }

    // The lifecycle's own calls pass a cached lambda and its target, so a teardown or an awakening makes no delegate per part.
    internal static void Safe(Action a) => Guard.Run(a);

    // Sorting through a comparer object wraps it in a new delegate at every sort; this one is made once.
    private readonly Comparison<Behaviour> startOrder = UpdateList.Compare;

    private void RunPendingStarts()
    {
        for (int round = 0; pendingStart.Count > 0 && round < 64; round++)
        {
            var batch = Snapshot(pendingStart, out int n);
            pendingStart.Clear();
            try
            {
                batch.AsSpan(0, n).Sort(startOrder);
                for (int i = 0; i < n; i++)
                {
                    var b = batch[i];
                    if (b.destroyed || b.started || !b.enabledInLife) continue;
                    b.started = true;
                    Guard.Run(static (Behaviour x) => x.CallStart(), b);
                }
            }
            finally { Release(batch, n); }
        }
    }

    // ---- lifecycle ----

    internal void Adopt(SceneObject o, Scene target)
    {
        o.scene = target;
        target.objects.Add(o);
        RefreshLife(o);
    }

    internal void OnComponentAdded(Component c)
    {
        Register(c);
        if (c.owner.live) Awaken(c);
    }

    internal static void Register(Component c)
    {
        if (c is Behaviour b) (b.order, b.hooks) = TypeFacts.Of(b.GetType());
    }

    internal void OnReparented(SceneObject o)
    {
        var parent = o.Transform.parent;
        var target = parent is not null ? parent.SceneObject.scene : o.scene;
        if (target is not null && !ReferenceEquals(target, o.scene)) MoveToScene(o, target);
        RefreshLife(o);
    }

    internal void Keep(SceneObject root)
    {
        if (root.Transform.parent is not null) return;
        MoveToScene(root, KeptScene);
        RefreshLife(root);
    }

    private static void MoveToScene(SceneObject o, Scene target)
    {
        o.scene?.objects.Remove(o);
        o.scene = target;
        target.objects.Add(o);
        foreach (var child in o.Transform.children) MoveToScene(child.SceneObject, target);
    }

    /// <summary>Brings the lifecycle in line with the object's activity, down its hierarchy.</summary>
    internal void RefreshLife(SceneObject o)
    {
        if (o.destroyed) return;
        bool want = o.ActiveInHierarchy && o.scene is { live: true };
        if (want == o.live)
        {
            // The object is unchanged, but a child moved in may differ.
            var kids = Snapshot(o.Transform.children, out int k);
            try
            {
                for (int i = 0; i < k; i++) if (kids[i].SceneObject.live != (want && kids[i].SceneObject.ActiveInHierarchy)) RefreshLife(kids[i].SceneObject);
            }
            finally { Release(kids, k); }
            return;
        }
        o.live = want;
        // Copies from a pool: a script woken or put to sleep here may add or remove components and children.
        var comps = Snapshot(o.components, out int n);
        try
        {
            if (want)
            {
                for (int i = 0; i < n; i++)
                {
                    if (!o.live || o.destroyed) return;
                    if (!comps[i].destroyed) Awaken(comps[i]);
                }
            }
            else
            {
                for (int i = 0; i < n; i++)
                    if (comps[i] is Behaviour b) Disable(b);
                    else if (!comps[i].destroyed) comps[i].EngineDisable();
                Routines.StopAllOf(o);
            }
        }
        finally { Release(comps, n); }
        var children = Snapshot(o.Transform.children, out int m);
        try
        {
            for (int i = 0; i < m; i++) RefreshLife(children[i].SceneObject);
        }
        finally { Release(children, m); }
    }

    private T[] Snapshot<T>(List<T> list, out int count) where T : class
    {
        count = list.Count;
        if (count == 0) return [];
        var copy = ScratchOf<T>().Rent(count);
        list.CopyTo(copy);
        return copy;
    }

    private void Release<T>(T[] copy, int count) where T : class
    {
        if (copy.Length == 0) return;
        Array.Clear(copy, 0, count);
        ScratchOf<T>().Return(copy);
    }

    // The world's own copies for walking lists that change underfoot: a pool shared by the process lends from stacks
    // of whichever core the thread is on, so a world beside other busy worlds would allocate now and then.
    private readonly Dictionary<Type, object> scratch = [];

    private Scratch<T> ScratchOf<T>() where T : class
    {
        if (!scratch.TryGetValue(typeof(T), out var s)) scratch[typeof(T)] = s = new Scratch<T>();
        return (Scratch<T>)s;
    }

    private sealed class Scratch<T>
    {
        private readonly List<T[]> free = [];

        public T[] Rent(int count)
        {
            for (int i = free.Count - 1; i >= 0; i--)
                if (free[i].Length >= count)
                {
                    var a = free[i];
                    free.RemoveAt(i);
                    return a;
                }
            return new T[Math.Max(16, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)count))];
        }

        public void Return(T[] a) => free.Add(a);
    }

    private void Awaken(Component c)
    {
        if (!c.awoken)
        {
            c.awoken = true;
            Guard.Run(static x => x.EngineAwake(), c);
            if (c is Behaviour ab) Guard.Run(static x => x.CallAwake(), ab);
        }
        if (c.destroyed || !c.owner.live) return;
        if (c is Behaviour b)
        {
            if (b.enabled) Enable(b);
        }
        else c.EngineEnable();
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.owner.live || !b.awoken) return;
        if (b.enabled) Enable(b);
        else Disable(b);
    }

    /// <summary>Rises whenever a behaviour with a collision hook is enabled or disabled, so physics can keep who listens.</summary>
    internal int CollisionListenersVersion { get; private set; }

    private void Enable(Behaviour b)
    {
        if (b.enabledInLife) return;
        b.enabledInLife = true;
        if ((b.hooks & HookSet.Collisions) != 0) CollisionListenersVersion++;
        updates.Add(b);
        fixedUpdates.Add(b);
        lateUpdates.Add(b);
        Guard.Run(static (Behaviour x) => x.EngineEnable(), b);
        Guard.Run(static (Behaviour x) => x.CallOnEnable(), b);
        if (!b.started && b.enabledInLife) pendingStart.Add(b);
    }

    private void Disable(Behaviour b)
    {
        if (!b.enabledInLife) return;
        b.enabledInLife = false;
        if ((b.hooks & HookSet.Collisions) != 0) CollisionListenersVersion++;
        Guard.Run(static (Behaviour x) => x.CallOnDisable(), b);
        Guard.Run(static (Behaviour x) => x.EngineDisable(), b);
    }

    // ---- destroying ----

    internal void QueueDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            delayedDestroys.Add((obj, Clock.time + delay));
            return;
        }
        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        destroyQueue.Add(obj);
    }

    private void RunDelayedDestroys()
    {
        if (delayedDestroys.Count == 0) return;
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (Clock.time >= delayedDestroys[i].at)
            {
                QueueDestroy(delayedDestroys[i].obj, 0f);
                delayedDestroys.RemoveAt(i);
            }
        }
    }

    internal void ProcessDestroys()
    {
        for (int round = 0; destroyQueue.Count > 0 && round < 16; round++)
        {
            var batch = Snapshot(destroyQueue, out int n);
            destroyQueue.Clear();
            try
            {
                for (int i = 0; i < n; i++) DestroyNow(batch[i]);
            }
            finally { Release(batch, n); }
        }
        Scenes.CompactAll();
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case SceneObject so:
                DestroyObject(so);
                break;
            case Transform t:
                DestroyObject(t.SceneObject);
                break;
            case Component c:
                if (c is Behaviour b) { Disable(b); Routines.StopAll(b); Invokes.Cancel(b, null); }
                else if (c.owner.live) Guard.Run(static x => x.EngineDisable(), c);
                if (c.awoken && c is Behaviour bb) Guard.Run(static x => x.CallOnDestroy(), bb);
                Guard.Run(static x => x.EngineDestroy(), c);
                c.destroyed = true;
                c.owner.components.Remove(c);
                break;
        }
    }

    private void DestroyObject(SceneObject so)
    {
        // First the whole subtree leaves the lifecycle, then each part is torn down.
        so.activeSelf = false;
        RefreshLife(so);
        TearDown(so);
        if (so.Transform.parent is { } parent) parent.children.Remove(so.Transform);
        so.Transform.parent = null;
    }

    private void TearDown(SceneObject so)
    {
        var children = Snapshot(so.Transform.children, out int m);
        try
        {
            for (int i = 0; i < m; i++) TearDown(children[i].SceneObject);
        }
        finally { Release(children, m); }
        var comps = Snapshot(so.components, out int n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = comps[i];
                if (c is Behaviour b)
                {
                    Invokes.Cancel(b, null);
                    if (b.awoken) Guard.Run(static x => x.CallOnDestroy(), b);
                }
                Guard.Run(static x => x.EngineDestroy(), c);
                c.destroyed = true;
            }
        }
        finally { Release(comps, n); }
        so.destroyed = true;
        if (so.scene is not null) so.scene.needsCompact = true;
    }

    /// <summary>Destroys every object of a scene at once (a scene being replaced).</summary>
    internal void DestroyScene(Scene s)
    {
        foreach (var o in s.objects.Where(o => o.Transform.parent is null).ToArray()) DestroyNow(o);
        s.objects.Clear();
        s.live = false;
        s.IsLoaded = false;
        Statics.ReleaseDestroyed();
    }

    // ---- finding ----

    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) return null;
            foreach (var scene in Scenes.LiveScenes())
                foreach (var o in scene.objects)
                    if (o.Transform.parent is null && o.Name == parts[0] && !o.destroyed)
                    {
                        var t = parts.Length > 1 ? o.Transform.Find(parts[1]) : o.Transform;
                        if (t is not null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
                    }
            return null;
        }
        foreach (var scene in Scenes.LiveScenes())
            foreach (var o in scene.objects)
                if (o.Name == nameOrPath && !o.destroyed && o.live) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var scene in Scenes.LiveScenes())
            foreach (var o in scene.objects)
                if (o.Tag == tag && !o.destroyed && o.live) return o;
        return null;
    }

    public SceneObject[] FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var scene in Scenes.LiveScenes())
            foreach (var o in scene.objects)
                if (o.Tag == tag && !o.destroyed && o.live) list.Add(o);
        return list.ToArray();
    }

    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var scene in Scenes.LiveScenes())
            foreach (var o in scene.objects)
            {
                if (o.destroyed || (!includeInactive && !o.live)) continue;
                foreach (var c in o.components)
                    if (!c.destroyed && c is T t && (includeInactive || c is not Behaviour { enabled: false })) return t;
            }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var scene in Scenes.LiveScenes())
            foreach (var o in scene.objects)
            {
                if (o.destroyed || (!includeInactive && !o.live)) continue;
                foreach (var c in o.components)
                    if (!c.destroyed && c is T t && (includeInactive || c is not Behaviour { enabled: false })) list.Add(t);
            }
        return list.ToArray();
    }

    /// <summary>The number of behaviours that have a frame update and run now (for diagnostics).</summary>
    public int UpdateCount => updates.Count;
}
