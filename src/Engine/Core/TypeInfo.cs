/*
 * Answers reflection questions about types and keeps the answers in process-wide concurrent
 * dictionaries, so the search is not repeated on each call. TypeFacts reduces a behaviour type to
 * its order and hook flags, which World.Register stores on the behaviour. MethodCache finds
 * methods by type and name through Named, then either returns the method or invokes it on the
 * target.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Per-type facts looked up once: execution order and which hooks a behaviour overrides.</summary>
internal static class TypeFacts
{
    /// <summary>
    /// Threads racing on a new type may both run Compute, but the result depends on the type alone,
    /// so either one will do.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, (int order, HookSet hooks)> Cache = new();

    public static (int order, HookSet hooks) Of(Type t) => Cache.GetOrAdd(t, Compute);

    private static (int, HookSet) Compute(Type t)
    {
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
        // GetMethod reports the most derived match, so its declaring type shows whether a class
        // below Behaviour supplies the hook.
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, args, null);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>Looks up methods by name for timed calls, named routines and declared message receivers.</summary>
internal static class MethodCache
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Plain = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Enumerators = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Receivers = new();

    /// <summary>
    /// Walks from the type up to, but not including, object, one level at a time. DeclaredOnly at
    /// each level also brings in private methods of base classes, and the order lets callers taking
    /// the first match get the most derived one.
    /// </summary>
    private static IEnumerable<MethodInfo> Named(Type t, string name)
    {
        for (var x = t; x is not null && x != typeof(object); x = x.BaseType)
            foreach (var m in x.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (m.Name == name) yield return m;
    }

    /// <summary>
    /// A miss is cached as null too, so an unknown name is searched for once per type.
    /// </summary>
    public static MethodInfo? Parameterless(Type t, string name) => Plain.GetOrAdd((t, name),
        k => Named(k.Item1, k.Item2).FirstOrDefault(m => m.GetParameters().Length == 0));

    /// <summary>
    /// Returns null when no method fits. Unlike TryInvokeReceiver, it lets an exception thrown by
    /// the call reach the caller.
    /// </summary>
    public static IEnumerator? InvokeEnumerator(object target, string name, object? argument)
    {
        var m = Enumerators.GetOrAdd((target.GetType(), name),
            k => Named(k.Item1, k.Item2).FirstOrDefault(m => typeof(IEnumerator).IsAssignableFrom(m.ReturnType) && m.GetParameters().Length <= 1));
        if (m is null) return null;
        // A method without parameters still matches; the argument is then dropped.
        var args = m.GetParameters().Length == 0 ? null : new[] { argument };
        return (IEnumerator?)m.Invoke(target, args);
    }

    public static bool TryInvokeReceiver(object target, string name, object? argument)
    {
        var ms = Receivers.GetOrAdd((target.GetType(), name),
            k => Named(k.Item1, k.Item2)
                .Where(m => m.GetCustomAttribute<MessageReceiverAttribute>() is not null && m.GetParameters().Length <= 1)
                .ToArray());
        if (ms.Length == 0) return false;
        // A one-parameter receiver that accepts the argument wins over a parameterless one, and
        // null fits any of them. With argument 5 and overloads taking string and nothing, the
        // parameterless one runs.
        var m = ms.FirstOrDefault(x => x.GetParameters().Length == 1 && (argument is null || x.GetParameters()[0].ParameterType.IsInstanceOfType(argument)))
                ?? ms.FirstOrDefault(x => x.GetParameters().Length == 0);
        if (m is null) return false;
        try
        {
            m.Invoke(target, m.GetParameters().Length == 0 ? null : [argument]);
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps what the receiver threw, so the inner exception is logged. The
            // result is still true, since a receiver was found.
            Log.Exception(e.InnerException ?? e);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        return true;
    }
}
