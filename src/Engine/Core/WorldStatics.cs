using System.Reflection;

namespace Engine;

/// <summary>The per-world store behind <see cref="WorldStatic{T}"/>.</summary>
public sealed class WorldStatics
{
    [ProcessWide("the slot table, locked")] private static readonly List<Assembly> owners = [];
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
