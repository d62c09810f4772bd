/*
 * Keeps free elements in an array whose first CountElements slots are in use: Give pushes at that
 * index, and Take pops from below it or asks the factory.
 */
namespace Game;

/// <summary>A last-in-first-out stack of free elements that makes new ones when empty.</summary>
public sealed class PoolElement<T> where T : class
{
    public T?[] elements;
    public int CountElements;
    private readonly IFactoryElement<T> factory;

    public PoolElement(int capacity, int countCreate, IFactoryElement<T> factory)
    {
        this.factory = factory;
        capacity = Math.Max(0, capacity);
        countCreate = Math.Max(0, countCreate);
        elements = new T?[capacity];
        // A refused element leaves no gap, because the count moves only on success.
        for (int i = 0; i < Math.Min(capacity, countCreate); i++)
            if (factory.CreateElement(out var e)) elements[CountElements++] = e;
    }

    public T? Take()
    {
        while (CountElements > 0)
        {
            var e = elements[--CountElements];
            // Clears the slot so the array no longer keeps the taken element reachable.
            elements[CountElements] = null;
            if (e is not null) return e;
        }
        return factory.CreateElement(out var made) ? made : null;
    }

    public void Give(T e)
    {
        // A fixed step also grows an array of length zero.
        if (CountElements == elements.Length) Array.Resize(ref elements, elements.Length + 10);
        elements[CountElements++] = e;
    }
}
