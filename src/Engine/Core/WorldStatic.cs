using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// A static value that belongs to the running world: each world sees its own, starting from the initial
/// value, so two worlds run side by side and a new world never inherits an old one's state. A value that is
/// an engine object (or a delegate on one) is let go when its scene unloads, so a restarted scene never finds
/// the old scene's objects; anything else lives as long as its world.
/// Declare it <c>static readonly</c> and expose the value through the old static name; an event keeps its
/// handlers in one, and a struct changed in place (or passed by ref) is exposed by ref:
/// <code>private static readonly WorldStatic&lt;PlCtrl?&gt; iSlot = new();
/// public static PlCtrl? I { get =&gt; iSlot.Value; set =&gt; iSlot.Value = value; }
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

    /// <summary>The current world's value (a per-thread detached one when no world runs).</summary>
    public ref T Value => ref WorldStatics.Current.Slot(index, initial).Value;
}

/// <summary>The per-world store behind <see cref="WorldStatic{T}"/>.</summary>
public sealed class WorldStatics
{
    private static readonly List<Assembly> owners = [];
    [ThreadStatic] private static WorldStatics? detached;
    [ThreadStatic] private static bool threadMadeWorld;

    private IBox?[] boxes = new IBox?[64];

    internal static int NextIndex(Assembly owner)
    {
        lock (owners)
        {
            owners.Add(owner);
            return owners.Count - 1;
        }
    }

    /// <summary>
    /// The store of the current world. Outside any world, one per thread that nothing else sees. The first
    /// world made on a thread takes it over, so what a host sets before its world exists stays set; later
    /// worlds on the thread start afresh, so one test's leftovers never reach the next test's world.
    /// </summary>
    public static WorldStatics Current => World.Current?.Statics ?? (detached ??= new WorldStatics());

    internal static WorldStatics TakeDetached()
    {
        var d = detached is not null && !threadMadeWorld ? detached : new WorldStatics();
        detached = null;
        threadMadeWorld = true;
        return d;
    }

    internal Box<T> Slot<T>(int index, Func<T>? initial)
    {
        var b = boxes;
        if (index < b.Length && b[index] is Box<T> found) return found;
        return Make(index, initial);
    }

    private Box<T> Make<T>(int index, Func<T>? initial)
    {
        if (index >= boxes.Length) Array.Resize(ref boxes, Math.Max(index + 1, boxes.Length * 2));
        var box = new Box<T> { Value = initial is null ? default! : initial() };
        boxes[index] = box;
        return box;
    }

    /// <summary>Puts every static an assembly declares back to its initial value in this world (a new run of the game).</summary>
    public void Reset(Assembly owner)
    {
        lock (owners)
            for (int i = 0; i < boxes.Length && i < owners.Count; i++)
                if (owners[i] == owner) boxes[i] = null;
    }

    /// <summary>Lets go of every value that refers to a destroyed engine object (a scene that unloaded).</summary>
    internal void ReleaseDestroyed()
    {
        foreach (var b in boxes) b?.ReleaseDestroyed();
    }

    internal interface IBox
    {
        void ReleaseDestroyed();
    }

    internal sealed class Box<T> : IBox
    {
        public T Value = default!;

        public void ReleaseDestroyed()
        {
            switch (Value)
            {
                case EngineObject { destroyed: true }:
                    Value = default!;
                    break;
                case Delegate d:
                    var kept = d;
                    foreach (var part in d.GetInvocationList())
                        if (part.Target is EngineObject { destroyed: true }) kept = Delegate.Remove(kept, part)!;
                    if (!ReferenceEquals(kept, d)) Value = (T)(object)kept!;
                    break;
            }
        }
    }
}
