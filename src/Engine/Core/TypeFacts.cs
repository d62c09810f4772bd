/*
 * Finds by reflection a behaviour type's execution order and the hooks it overrides, and caches
 * the pair per type for the whole process. World.Register copies the pair into each behaviour,
 * where UpdateList sorts by the order and filters by the hook flags. Of answers from the cache; on
 * a miss Compute builds the flags by asking Overrides about one hook at a time.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Per-type facts looked up once: execution order and which hooks a behaviour overrides.</summary>
internal static class TypeFacts
{
    [ProcessWide("facts of a type, the same in every world (concurrent)")] private static readonly ConcurrentDictionary<Type, (int order, HookSet hooks)> Cache = new();

    public static (int order, HookSet hooks) Of(Type t) => Cache.GetOrAdd(t, Compute);

    private static (int, HookSet) Compute(Type t)
    {
        // The attribute is also looked for on base classes; a type without one gets order 0.
        int order = t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
        var hooks = HookSet.None;
        if (Overrides(t, "Update")) hooks |= HookSet.Update;
        if (Overrides(t, "FixedUpdate")) hooks |= HookSet.FixedUpdate;
        if (Overrides(t, "LateUpdate")) hooks |= HookSet.LateUpdate;
        if (Overrides(t, "OnApplicationFocus", typeof(bool))) hooks |= HookSet.Focus;
        if (Overrides(t, "OnApplicationPause", typeof(bool))) hooks |= HookSet.Pause;
        if (Overrides(t, "OnApplicationQuit")) hooks |= HookSet.Quit;
        if (Overrides(t, "OnTriggerEnter", typeof(Collider))) hooks |= HookSet.TriggerEnter;
        if (Overrides(t, "OnTriggerStay", typeof(Collider))) hooks |= HookSet.TriggerStay;
        if (Overrides(t, "OnTriggerExit", typeof(Collider))) hooks |= HookSet.TriggerExit;
        if (Overrides(t, "OnCollisionEnter", typeof(Collision))) hooks |= HookSet.CollisionEnter;
        if (Overrides(t, "OnCollisionStay", typeof(Collision))) hooks |= HookSet.CollisionStay;
        if (Overrides(t, "OnCollisionExit", typeof(Collision))) hooks |= HookSet.CollisionExit;
        if (Overrides(t, "OnJointBreak", typeof(float))) hooks |= HookSet.JointBreak;
        return (order, hooks);
    }

    private static bool Overrides(Type t, string name, params Type[] args)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, args, null);
        // A hook nobody overrides resolves to the declaration in Behaviour and gives false; an
        // override in any class below it gives true.
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
