/*
 * Browses the items of one category and reports the chosen one through events. SetCategory picks
 * the list and calls OnChange, which goes back to the first item and raises either the item event
 * or the empty-category event. NextItem and PrevItem then move cur through the same list.
 * ItemsList has to be set first, or SetCategory does nothing.
 */
namespace Game;

/// <summary>The older shop view's browser: items of the chosen category, wrapping round at both ends.</summary>
public class Controller<T> : IController where T : class
{
    public Dictionary<int, List<T>>? ItemsList;
    public Dictionary<int, CategoryData>? CategoriesInfo;
    public T? Current;
    public List<T>? Items;
    public int cur;
    public int categoryID = -1;

    public event Action? DisableControllerAction, SetEmptyCategoryEvent;
    public event Action<T>? SetCurrentItemEvent;

    public void Init() => OnChange();

    public void OnChange()
    {
        cur = 0;
        Current = null;
        if (categoryID == -1 || ItemsList is null || !ItemsList.TryGetValue(categoryID, out var list))
        {
            // A fresh empty list: the old one is the catalogue's own.
            if (Items is not null) Items = [];
            SetEmptyCategoryEvent?.Invoke();
            return;
        }
        // This is the catalogue's list itself, not a copy, so changing it here would change the
        // catalogue.
        Items = list;
        if (Items.Count > 0) SetCurrent();
        else SetEmptyCategoryEvent?.Invoke();
    }

    public void NextItem()
    {
        if (Items is not { Count: > 0 }) return;
        if (++cur >= Items.Count) cur = 0;
        SetCurrent();
    }

    public void PrevItem()
    {
        if (Items is not { Count: > 0 }) return;
        // With 3 items, stepping back from 0 gives -1 and lands on 2.
        if (--cur < 0) cur = Items.Count - 1;
        SetCurrent();
    }

    public void SetCurrent()
    {
        // Needs a non-empty list and cur within it; the callers here check that first.
        Current = Items![cur];
        SetCurrentItemEvent?.Invoke(Current);
    }

    public T? GetCurrent()
    {
        if (Current is null && Items is not null && cur >= 0 && cur < Items.Count) Current = Items[cur];
        return Current;
    }

    /// <summary>
    /// -1 means no list has been set yet, and 0 an empty one.
    /// </summary>
    public int GetItemsCount() => Items is null ? -1 : Items.Count;

    public Dictionary<int, CategoryData>? GetCategoriesInfo() => CategoriesInfo;

    public void SetCategory(int id)
    {
        if (ItemsList is null) return;
        // An unknown id becomes -1, which OnChange reports as an empty category.
        categoryID = ItemsList.ContainsKey(id) ? id : -1;
        OnChange();
    }

    public void Disable() => DisableControllerAction?.Invoke();
}
