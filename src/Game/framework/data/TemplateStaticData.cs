/*
 * Builds a catalog once, in the constructor: Init of the subclass delivers items and categories,
 * and is also where it can call InitTemplates for each template kind. Afterwards GetInfo and
 * GetData look up by ID through Find, while GetTemplate picks the list of a kind and asks it for
 * the item.
 */
using Engine;

namespace Game;

/// <summary>
/// A catalog: items grouped in categories, one-entry lookup caches, and a template list per template kind.
/// </summary>
public abstract class TemplateStaticData<TInfo, TData>
    where TInfo : IdentifierClass
    where TData : IdentifierClass
{
    public readonly IReadOnlyList<TData> Categories;
    public readonly IReadOnlyList<TInfo> AllItems;
    private readonly Dictionary<int, CategoryTemplates> templates = new(2);
    public TInfo? cacheInfo;
    public TData? cacheData;

    protected TemplateStaticData()
    {
        // Runs before the subclass's constructor body, so Init must not rely on anything set
        // there; templates is ready, being a field initializer.
        Init(out var items, out var categories);
        AllItems = items.AsReadOnly();
        Categories = categories.AsReadOnly();
    }

    protected abstract void Init(out List<TInfo> items, out List<TData> categories);

    public TInfo? GetInfo(int id) => Find(AllItems, id, ref cacheInfo);

    public TData? GetData(int id) => Find(Categories, id, ref cacheData);

    /// <summary>
    /// Scans from the end, so of two entries with the same ID the later one wins. A miss returns
    /// null and empties the cache.
    /// </summary>
    private static T? Find<T>(IReadOnlyList<T> list, int id, ref T? cache) where T : IdentifierClass
    {
        if (cache is not null && cache.ID == id) return cache;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].ID == id) return cache = list[i];
        cache = null;
        return null;
    }

    /// <summary>The template of an item for a kind; a kind never built gives the shared placeholder and a report.</summary>
    public SceneObject? GetTemplate(int itemId, int kind)
    {
        if (templates.TryGetValue(kind, out var list)) return list.Get(itemId);
        EditorDebugError.AnyError(GetType(), "no templates of kind " + kind, false);
        return TemplatePlaceholder.Get();
    }

    public bool HasTemplateKind(int kind) => templates.ContainsKey(kind);

    internal CategoryTemplates? TemplatesOf(int kind) => templates.GetValueOrDefault(kind);

    public void InitTemplates(int kind, List<TInfo> items, string pathPrefix, bool cache)
    {
        var list = new CategoryTemplates(items.Count);
        foreach (var item in items)
        {
            var t = new ObjectTemplateInfo { ID = item.ID, Path = pathPrefix + item.Name };
            list.Templates.Add(t);
            t.Cache = cache;
        }
        // A second call for the same kind replaces its list.
        templates[kind] = list;
    }
}
