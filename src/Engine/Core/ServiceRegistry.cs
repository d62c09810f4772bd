/*
 * Keys each service by the type argument, not its runtime type, so one set as an interface is
 * found only through that interface.
 */
namespace Engine;

/// <summary>Services by type: one instance each.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> map = [];

    public void Set<T>(T service) where T : class => map[typeof(T)] = service;
    public T? Get<T>() where T : class => map.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public bool Remove<T>() => map.Remove(typeof(T));
}
