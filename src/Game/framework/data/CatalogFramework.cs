using Engine;

namespace Game;

/// <summary>An identified record: catalog items, categories, vehicle handles.</summary>
public class IdentifierClass
{
    public const int Unset = int.MinValue;

    public int ID = Unset;
    /// <summary>For an item: the id of its category.</summary>
    public int Type = Unset;
    public string Name = "";
}

/// <summary>One stat bar: label and item value over the category maximum.</summary>
public struct Stats(string name, float value)
{
    public string Name = name;
    public float Value = value;

    public static float Ratio(float value, float max) => max > 0f ? value / max : 0f;
}

/// <summary>One object template of a catalog item: its resource path and, when cached, the loaded template.</summary>
public sealed class ObjectTemplateInfo
{
    public int ID;
    public string Path = "";
    public SceneObject? Template;
    private bool cache;

    public bool Cache
    {
        get => cache;
        set
        {
            cache = value;
            if (value) { if (!Template) Template = Load(); }
            else Template = null;
        }
    }

    public SceneObject? Get()
    {
        if (!cache) return Load();
        if (!Template) Template = Load(); // the held one belonged to a finished world
        return Template;
    }

    private SceneObject? Load() => Resources.Load<SceneObject>(Path);
}

/// <summary>The templates of one kind, one entry per catalog item.</summary>
public sealed class CategoryTemplates(int count)
{
    public readonly List<ObjectTemplateInfo> Templates = new(count);

    /// <summary>The template of an item id; an id without an entry gives the shared inactive placeholder.</summary>
    public SceneObject? Get(int id)
    {
        foreach (var t in Templates)
            if (t.ID == id) return t.Get();
        EditorDebugError.AnyError(typeof(CategoryTemplates), "no template for item " + id, false);
        return TemplatePlaceholder.Get();
    }
}

/// <summary>
/// The one inactive empty object handed out for templates that do not exist, so callers that
/// instantiate the answer get nothing visible and no object piles up per call.
/// </summary>
public static class TemplatePlaceholder
{
    public const string Path = "Internal/MissingTemplate";

    public static SceneObject? Get()
    {
        if (!Resources.HasTemplate(Path))
            Resources.RegisterTemplate(Path, () =>
            {
                var o = new SceneObject("MissingTemplate");
                o.SetActive(false);
                return o;
            });
        return Resources.LoadTemplate(Path);
    }
}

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
        foreach (var i in items) i.Type = id;
    }

    public bool TryGet(int id, out T? item)
    {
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

/// <summary>A shop or house category of item models.</summary>
public abstract class TemplateCategory<T> : IdentifierClass
{
    public int Available;
    public int Visible;
    public List<T> Models = [];

    public abstract void Init();
}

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
        Init(out var items, out var categories);
        AllItems = items.AsReadOnly();
        Categories = categories.AsReadOnly();
    }

    protected abstract void Init(out List<TInfo> items, out List<TData> categories);

    public TInfo? GetInfo(int id) => Find(AllItems, id, ref cacheInfo);

    public TData? GetData(int id) => Find(Categories, id, ref cacheData);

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
        templates[kind] = list;
    }
}

/// <summary>Base of the item models the shops and the house show.</summary>
public abstract class Model
{
    public string Name = "";
    public int ID;
    /// <summary>The item's category id.</summary>
    public int SubType;
    public byte Available;
    public byte Visible;

    public abstract void Init();
    public abstract SceneObject? GetObject();
    public abstract List<Stats> ViewStats();
    public abstract string GetCount();

    public Model GetModel => this;
}

/// <summary>One category of the shops' category window.</summary>
public sealed class DataCategory
{
    public string Name = "";
    public int ID;
    public List<int> Types = [];
    public bool Available;
}
