namespace Engine;

/// <summary>
/// Base of everything that lives in a world: scene objects and components.
/// A destroyed object compares equal to null and converts to false, so "the stored
/// instance is gone" reads as a plain null test. Use <c>== null</c> or <c>!obj</c>;
/// <c>is null</c> and <c>?.</c> bypass this and see the dead C# object.
/// </summary>
public abstract class EngineObject
{
    [ProcessWide("instance ids are unique for the run (interlocked)")] private static int lastId;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref lastId);

    /// <summary>Unique for the run.</summary>
    public int InstanceId { get; private set; }

    public virtual string Name { get; set; } = "";

    internal bool destroyed;
    internal bool destroyQueued;

    public bool IsDestroyed => destroyed;

    internal void ReassignId() => InstanceId = Interlocked.Increment(ref lastId);

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.destroyed;
        bool bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    public override bool Equals(object? obj) => obj is EngineObject e ? this == e : obj is null && destroyed;

    public override int GetHashCode() => InstanceId;

    public override string ToString() => destroyed ? "null" : $"{Name} ({GetType().Name})";

    /// <summary>Destroys at the end of the current frame (or after <paramref name="delay"/> game seconds).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        World.Require().QueueDestroy(obj, delay);
    }

    /// <summary>Destroys now. For tools and tests; game code uses <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        World.Require().DestroyNow(obj);
    }

    /// <summary>Keeps a root object (and its children) across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        if (!obj) return;
        var so = obj is Component c ? c.SceneObject : (SceneObject)obj!;
        World.Require().Keep(so.Transform.Root.SceneObject);
    }

    public static SceneObject Instantiate(SceneObject original) => Cloner.Clone(original, null, null, null, false);

    public static SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays = false)
        => Cloner.Clone(original, null, null, parent, worldPositionStays);

    public static SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => Cloner.Clone(original, position, rotation, parent, true);

    public static T Instantiate<T>(T original) where T : Component
    {
        var copy = Cloner.Clone(original.SceneObject, null, null, null, false);
        return (T)Cloner.Counterpart(original, copy);
    }

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : Component
    {
        var copy = Cloner.Clone(original.SceneObject, position, rotation, parent, true);
        return (T)Cloner.Counterpart(original, copy);
    }
}
