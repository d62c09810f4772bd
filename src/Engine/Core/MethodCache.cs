/*
 * Finds methods by reflection and caches the result per type and name, misses included, so a
 * repeated lookup skips the search. Named supplies the candidates, and the three public methods
 * each filter them by their own rule and cache.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Looks up methods by name for timed calls, named routines and declared message receivers.</summary>
internal static class MethodCache
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    [ProcessWide("methods by type and name, the same in every world (concurrent)")] private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Plain = new();
    [ProcessWide("methods by type and name, the same in every world (concurrent)")] private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Enumerators = new();
    [ProcessWide("methods by type and name, the same in every world (concurrent)")] private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Receivers = new();

    /// <summary>
    /// Yields the most derived class first, so FirstOrDefault prefers an override to its base.
    /// Going level by level also reaches private methods of base classes.
    /// </summary>
    private static IEnumerable<MethodInfo> Named(Type t, string name)
    {
        for (var x = t; x is not null && x != typeof(object); x = x.BaseType)
            foreach (var m in x.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (m.Name == name) yield return m;
    }

    public static MethodInfo? Parameterless(Type t, string name) => Plain.GetOrAdd((t, name),
        k => Named(k.Item1, k.Item2).FirstOrDefault(m => m.GetParameters().Length == 0));

    /// <summary>
    /// Null means no match was found or the method itself returned null. An argument is dropped if
    /// the method takes none, and exceptions from the call reach the caller.
    /// </summary>
    public static IEnumerator? InvokeEnumerator(object target, string name, object? argument)
    {
        var m = Enumerators.GetOrAdd((target.GetType(), name),
            k => Named(k.Item1, k.Item2).FirstOrDefault(m => typeof(IEnumerator).IsAssignableFrom(m.ReturnType) && m.GetParameters().Length <= 1));
        if (m is null) return null;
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
        // Prefers a one-parameter receiver that accepts the argument, then one without parameters.
        // Sending 5 to Hit(string) and Hit() runs Hit() and drops the 5; a null argument takes the
        // first one-parameter receiver.
        var m = ms.FirstOrDefault(x => x.GetParameters().Length == 1 && (argument is null || x.GetParameters()[0].ParameterType.IsInstanceOfType(argument)))
                ?? ms.FirstOrDefault(x => x.GetParameters().Length == 0);
        if (m is null) return false;
        try
        {
            m.Invoke(target, m.GetParameters().Length == 0 ? null : [argument]);
        }
        catch (TargetInvocationException e)
        {
            Log.Exception(e.InnerException ?? e);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        // True says a receiver was found and tried, even if it threw and the exception was logged.
        return true;
    }
}
