using Engine;

namespace Game;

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
