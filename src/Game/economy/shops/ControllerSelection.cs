using Engine;

namespace Game;

/// <summary>Categories of items and the lookup the shop-and-house window asks through.</summary>
public abstract class ControllerSelection<T, T2> : Behaviour, ISelectionCategoryItems
    where T : TemplateCategory<T2> where T2 : Model
{
    public List<T> categories = [];
    protected T2? cacheModel;

    public virtual Model? GetItem(int category, int id) => SelectItem(category, id);

    public abstract DataCategory[] GetCategories();

    /// <summary>The cache answers by item id alone; otherwise only the last category of that id is searched.</summary>
    public virtual T2? SelectItem(int category, int id)
    {
        if (cacheModel is not null && cacheModel.ID == id) return cacheModel;
        for (int c = categories.Count - 1; c >= 0; c--)
        {
            if (categories[c].ID != category) continue;
            var models = categories[c].Models;
            for (int i = models.Count - 1; i >= 0; i--)
                if (models[i].ID == id) return cacheModel = models[i];
            return null;
        }
        return null;
    }
}
