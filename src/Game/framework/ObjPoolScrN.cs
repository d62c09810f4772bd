using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Queues of inactive copies per template, handed out instead of new objects. A template without
/// a pool can be spawned too: a new copy each time, destroyed when given back.
/// </summary>
public sealed class ObjPoolScrN : Behaviour
{
    /// <summary>
    /// One pool to make at start; a null entry or a missing template is skipped.
    /// </summary>
    [Serializable]
    public sealed class StartupPool
    {
        public int size;
        public SceneObject? template;
    }

    private static ObjPoolScrN? _instance { get => WorldSingleton<ObjPoolScrN>.Value; set => WorldSingleton<ObjPoolScrN>.Value = value; }
    /// <summary>
    /// Scratch list for the RecycleAll methods: Recycle removes from spawnedObjects, which must not
    /// change while it is being enumerated.
    /// </summary>
    private static readonly WorldStatic<List<SceneObject>> tempListSlot = new(() => []);
    private static List<SceneObject> tempList => tempListSlot.Value;
    private static readonly WorldStatic<Vector3> defaultPosSlot = new();
    /// <summary>
    /// The pool object's position when it woke, used by DefaultSpawn.
    /// </summary>
    private static Vector3 defaultPos { get => defaultPosSlot.Value; set => defaultPosSlot.Value = value; }

    // Keyed by reference: a destroyed object still has to find its own entry.
    private readonly Dictionary<SceneObject, List<SceneObject>> pooledObjects = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// From a copy in use to its template. An entry is added by Spawn and removed by Recycle.
    /// </summary>
    private readonly Dictionary<SceneObject, SceneObject> spawnedObjects = new(ReferenceEqualityComparer.Instance);

    public StartupPoolMode startupPoolMode = StartupPoolMode.AtCreation;
    public StartupPool[]? startupPools;
    private bool startupPoolsCreated;

    /// <summary>
    /// The live instance: the remembered one, else one found in the scenes, else a new object at
    /// the origin. Reading it can therefore create the pool.
    /// </summary>
    public static ObjPoolScrN I
    {
        get
        {
            if (_instance.IsAlive()) return _instance;
            _instance = SceneObject.FindObjectOfType<ObjPoolScrN>();
            if (_instance.IsAlive()) return _instance;
            var go = new SceneObject("ObjectPool");
            go.Transform.LocalPosition = Vector3.Zero;
            go.Transform.LocalRotation = Quaternion.Identity;
            go.Transform.LocalScale = Vector3.One;
            return go.AddComponent<ObjPoolScrN>();
        }
    }

    protected override void Awake()
    {
        _instance = this;
        defaultPos = Transform.Position;
        if (startupPoolMode == StartupPoolMode.AtCreation) CreateStartupPools();
    }

    protected override void Start()
    {
        if (startupPoolMode == StartupPoolMode.AtFirstStart) CreateStartupPools();
    }

    public static void CreateStartupPools()
    {
        var pool = I;
        // The startup pools are made once per instance; later calls do nothing.
        if (pool.startupPoolsCreated) return;
        pool.startupPoolsCreated = true;
        if (pool.startupPools is null) return;
        foreach (var p in pool.startupPools)
            if (p is not null) CreatePool(p.template, p.size);
    }

    public static void CreatePool(SceneObject? template, int initialPoolSize)
    {
        if (!template) return;
        var pool = I;
        // An existing pool is left as it is, so a second call with a larger size adds no copies.
        if (pool.pooledObjects.ContainsKey(template!)) return;
        var list = new List<SceneObject>();
        pool.pooledObjects.Add(template!, list);
        // A size of zero or less still leaves an empty pool registered, so copies spawned later
        // are tracked and kept when given back.
        if (initialPoolSize <= 0) return;
        bool active = template!.ActiveSelf;
        // Copies are taken from an inactive template so that they start inactive; its own state is
        // put back after the loop.
        template.SetActive(false);
        while (list.Count < initialPoolSize)
        {
            var copy = Instantiate(template);
            copy.Transform.SetParent(pool.Transform, true);
            list.Add(copy);
        }
        template.SetActive(active);
    }

    /// <summary>A copy of the template from its pool (or a new one); none, with a report, for a missing template.</summary>
    public static SceneObject? Spawn(SceneObject? template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (Missing(template, nameof(Spawn))) return null;
        var pool = I;
        // Whether the template has a pool, even an empty one; this decides below if a new copy is
        // tracked.
        bool pooled = pool.pooledObjects.TryGetValue(template!, out var list);
        if (pooled)
        {
            while (list!.Count > 0)
            {
                var obj = list[0];
                list.RemoveAt(0);
                // A copy destroyed while it waited is dropped from the queue and the next one
                // tried.
                if (!obj) continue;
                obj.Transform.SetParent(parent, true);
                // Placed before it is activated, so its enable code sees the new parent and
                // position.
                obj.Transform.SetPositionAndRotation(position, rotation);
                obj.SetActive(true);
                pool.spawnedObjects[obj] = template!;
                return obj;
            }
        }
        var made = Instantiate(template!, position, rotation);
        made.Transform.SetParent(parent, true);
        // This is how a pool grows: with size 2, a third spawn makes a new copy, and once all
        // three are recycled the queue holds 3.
        if (pooled) pool.spawnedObjects[made] = template!;
        return made;
    }

    private static bool Missing(SceneObject? template, string what)
    {
        if (template) return false;
        EditorDebugError.AnyError(typeof(ObjPoolScrN), what + ": the template is missing", false);
        return true;
    }

    public static SceneObject? DefaultSpawn(SceneObject? template, Transform? par) => Spawn(template, defaultPos, Quaternion.Identity, par);

    /// <summary>
    /// Gives a copy back to its pool, or destroys an object that is not tracked as spawned. Null is
    /// ignored.
    /// </summary>
    public static void Recycle(SceneObject? obj)
    {
        if (obj is null) return;
        var pool = I;
        if (pool.spawnedObjects.TryGetValue(obj, out var template) && obj)
        {
            // The lookup finds a list for every tracked copy, because pools are never removed from
            // the table, only emptied.
            pool.pooledObjects[template].Add(obj);
            pool.spawnedObjects.Remove(obj);
            obj.Transform.SetParent(pool.Transform, true);
            obj.SetActive(false);
            return;
        }
        Destroy(obj);
    }

    /// <summary>
    /// Gathers the template's copies first and recycles them afterwards, through the shared scratch
    /// list.
    /// </summary>
    public static void RecycleAll(SceneObject template)
    {
        var pool = I;
        foreach (var kv in pool.spawnedObjects)
            if (ReferenceEquals(kv.Value, template)) tempList.Add(kv.Key);
        RecycleTemp();
    }

    public static void RecycleAll()
    {
        tempList.AddRange(I.spawnedObjects.Keys);
        RecycleTemp();
    }

    private static void RecycleTemp()
    {
        foreach (var o in tempList) Recycle(o);
        // Emptied for the next call, which appends to it.
        tempList.Clear();
    }

    /// <summary>
    /// False for a copy of a template without a pool, since Spawn does not track it.
    /// </summary>
    public static bool IsSpawned(SceneObject? obj) => obj is not null && I.spawnedObjects.ContainsKey(obj);

    /// <summary>
    /// Gives 0 both for a template without a pool and for a missing one, but only the missing one
    /// is reported. Destroyed copies still in the queue count until Spawn drops them.
    /// </summary>
    public static int CountPooled(SceneObject? template) =>
        !Missing(template, nameof(CountPooled)) && I.pooledObjects.TryGetValue(template!, out var l) ? l.Count : 0;

    public static int CountSpawned(SceneObject? template)
    {
        if (Missing(template, nameof(CountSpawned))) return 0;
        int n = 0;
        // Templates are compared by reference, as in the tables' keys; this walks all spawned
        // copies.
        foreach (var kv in I.spawnedObjects) if (ReferenceEquals(kv.Value, template)) n++;
        return n;
    }

    public static int CountAllPooled()
    {
        int n = 0;
        foreach (var l in I.pooledObjects.Values) n += l.Count;
        return n;
    }

    /// <summary>
    /// Fills and returns the caller's list, or a new one for null. Without appendList it is cleared
    /// first, even when the template turns out to be missing.
    /// </summary>
    public static List<SceneObject> GetPooled(SceneObject? template, List<SceneObject>? list, bool appendList)
    {
        list ??= [];
        if (!appendList) list.Clear();
        if (Missing(template, nameof(GetPooled))) return list;
        if (I.pooledObjects.TryGetValue(template!, out var l)) list.AddRange(l);
        return list;
    }

    public static List<SceneObject> GetSpawned(SceneObject? template, List<SceneObject>? list, bool appendList)
    {
        list ??= [];
        if (!appendList) list.Clear();
        if (Missing(template, nameof(GetSpawned))) return list;
        // The keys are copied out, so the caller may recycle while going through the result.
        foreach (var kv in I.spawnedObjects) if (ReferenceEquals(kv.Value, template)) list.Add(kv.Key);
        return list;
    }

    /// <summary>
    /// Destroys the waiting copies but keeps the pool registered, so later spawns make new copies
    /// that are still tracked.
    /// </summary>
    public static void DestroyPooled(SceneObject template)
    {
        if (!I.pooledObjects.TryGetValue(template, out var l)) return;
        foreach (var o in l) Destroy(o);
        l.Clear();
    }

    public static void DestroyAll(SceneObject template)
    {
        // The order matters: recycling moves the copies in use into the queue that DestroyPooled
        // then empties.
        RecycleAll(template);
        DestroyPooled(template);
    }

    // ---- the same on components ----

    public static void CreatePool<T>(T template, int initialPoolSize) where T : Component => CreatePool(template.SceneObject, initialPoolSize);
    /// <summary>
    /// A dead template is passed on as null, so the missing template is reported there. The result
    /// is also null when the copy has no T.
    /// </summary>
    public static T? Spawn<T>(T? template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
        => Spawn(template.IsAlive() ? template.SceneObject : null, position, rotation, parent) is { } o && o ? o.GetComponent<T>() : null;
    public static T? DefaultSpawn<T>(T? template, Transform? par) where T : Component
        => DefaultSpawn(template.IsAlive() ? template.SceneObject : null, par) is { } o && o ? o.GetComponent<T>() : null;
    /// <summary>
    /// Reads the component's SceneObject directly, so unlike the scene object overload it needs a
    /// non-null argument.
    /// </summary>
    public static void Recycle<T>(T obj) where T : Component => Recycle(obj.SceneObject);
    public static void RecycleAll<T>(T template) where T : Component => RecycleAll(template.SceneObject);
    public static int CountPooled<T>(T? template) where T : Component => CountPooled(template ? template!.SceneObject : null);
    public static int CountSpawned<T>(T? template) where T : Component => CountSpawned(template ? template!.SceneObject : null);
    public static void DestroyPooled<T>(T template) where T : Component => DestroyPooled(template.SceneObject);
    public static void DestroyAll<T>(T template) where T : Component => DestroyAll(template.SceneObject);

    /// <summary>
    /// Collects the objects in a list of their own, then Components applies the caller's list and
    /// appendList.
    /// </summary>
    public static List<T> GetPooled<T>(T? template, List<T>? list, bool appendList) where T : Component
        => Components(GetPooled(template ? template!.SceneObject : null, null, false), list, appendList);

    public static List<T> GetSpawned<T>(T? template, List<T>? list, bool appendList) where T : Component
        => Components(GetSpawned(template ? template!.SceneObject : null, null, false), list, appendList);

    /// <summary>
    /// Objects without a T are left out, so the result can be shorter than the matching count.
    /// </summary>
    private static List<T> Components<T>(List<SceneObject> objects, List<T>? list, bool appendList) where T : Component
    {
        list ??= [];
        if (!appendList) list.Clear();
        foreach (var o in objects)
            if (o.GetComponent<T>() is { } c) list.Add(c);
        return list;
    }
}
