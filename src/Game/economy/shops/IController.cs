namespace Game;

/// <summary>Browsing a catalogue by category, one item at a time.</summary>
public interface IController
{
    void Init();
    void Disable();
    int GetItemsCount();
    void NextItem();
    void PrevItem();
    void SetCategory(int id);
    Dictionary<int, CategoryData>? GetCategoriesInfo();
}
