using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// A static value that belongs to the running world: each world sees its own, starting from the initial
/// value, so two worlds run side by side and a new world never inherits an old one's state. A value that is
/// an engine object (or a delegate on one) is let go when its scene unloads, so a restarted scene never finds
/// the old scene's objects; anything else lives as long as its world.
/// Declare it <c>static readonly</c> and expose the value through the old static name; an event keeps its
/// handlers in one, and a struct changed in place (or passed by ref) is exposed by ref (a type's one instance
/// is a <see cref="WorldSingleton{T}"/>):
/// <code>private static readonly WorldStatic&lt;Sprite?&gt; ringSlot = new();
/// private static Sprite? ring { get =&gt; ringSlot.Value; set =&gt; ringSlot.Value = value; }
/// private static readonly WorldStatic&lt;Action?&gt; savePDSlot = new();
/// public static event Action? SavePD { add =&gt; savePDSlot.Value += value; remove =&gt; savePDSlot.Value -= value; }
/// private static readonly WorldStatic&lt;List&lt;int&gt;&gt; idsSlot = new(() =&gt; [0, 1]);
/// public static ref Color Tint =&gt; ref tintSlot.Value;</code>
/// </summary>
public sealed class WorldStatic<T>
{
    private readonly int index;
    private readonly Func<T>? initial;

    [MethodImpl(MethodImplOptions.NoInlining)]
    public WorldStatic() => index = WorldStatics.NextIndex(Assembly.GetCallingAssembly());

    /// <summary>The value a world starts with, made once per world (so a collection is never shared).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public WorldStatic(Func<T> initial)
    {
        index = WorldStatics.NextIndex(Assembly.GetCallingAssembly());
        this.initial = initial;
    }

    /// <summary>A static of the given assembly's (for a helper in one assembly that holds statics for another).</summary>
    internal WorldStatic(Assembly owner, Func<T>? initial)
    {
        index = WorldStatics.NextIndex(owner);
        this.initial = initial;
    }

    /// <summary>The current world's value (a per-thread detached one when no world runs).</summary>
    public ref T Value => ref WorldStatics.Current.Slot(index, initial).Value;
}
