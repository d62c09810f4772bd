/*
 * Holds one category's items, which Init stores and stamps with the category ID; lookups scan them
 * by ID, and subclasses turn an item into stats.
 */
namespace Game;

/// <summary>A category of catalog items with its maximum values.</summary>
public abstract class TemplateData<T> : IdentifierClass where T : IdentifierClass
{
    public T MaxStats = null!;
    public List<T> Items = [];

    public void Init(int id, T maxStats, List<T> items)
    {
        ID = id;
        MaxStats = maxStats;
        Items = items;
        // Stamps only the items present now; the list itself is kept, not copied.
        foreach (var i in items) i.Type = id;
    }

    public bool TryGet(int id, out T? item)
    {
        // The first match wins when IDs repeat.
        foreach (var i in Items)
            if (i.ID == id) { item = i; return true; }
        item = null;
        return false;
    }

    public T? Get(int id) => TryGet(id, out var i) ? i : null;

    public List<Stats> ViewStats(int id)
    {
        var item = Get(id);
        return item is null ? [] : ViewStats(item);
    }

    public abstract List<Stats> ViewStats(T item);
}
