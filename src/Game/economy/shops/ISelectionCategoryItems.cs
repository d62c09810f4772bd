namespace Game;

/// <summary>What the shop-and-house window reads of a shop or a house section.</summary>
public interface ISelectionCategoryItems
{
    Model? GetItem(int category, int id);
    DataCategory[] GetCategories();
}
