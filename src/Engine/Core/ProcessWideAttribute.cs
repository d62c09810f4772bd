namespace Engine;

/// <summary>
/// Marks a static that every world of the process rightly shares (a thread-safe cache of facts the same for every
/// world, the process's console, the slot table itself), with the reason. The build rejects any other static that
/// can change: it must be a <see cref="WorldStatic{T}"/> or of a read-only type.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Event, Inherited = false)]
public sealed class ProcessWideAttribute(string reason) : Attribute
{
    public string Reason { get; } = reason;
}
