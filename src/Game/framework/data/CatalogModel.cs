/*
 * Fills a shop model from its catalog and creates its object, while subclasses supply the catalog,
 * item kind and template kind. GetObject looks the item up by kind itself, so it does not depend
 * on Init having run.
 */
using Engine;

namespace Game;

/// <summary>Shared rules of the three item models: a kind without a catalog item gives empty data and no object.</summary>
public abstract class CatalogModel<TInfo, TData> : Model where TInfo : IdentifierClass where TData : IdentifierClass
{
    protected abstract TemplateStaticData<TInfo, TData> Catalog { get; }
    protected abstract int KindId { get; }
    protected abstract int ModelKind { get; }

    public override void Init()
    {
        var item = Catalog.GetInfo(KindId);
        if (item is null)
        {
            EditorDebugError.AnyError(GetType(), "no catalog item of kind " + KindId, false);
            // The id, name and category keep the values they had before the call.
            return;
        }
        ID = item.ID;
        Name = item.Name;
        SubType = item.Type;
    }

    public override SceneObject? GetObject()
    {
        // Checked first because GetTemplate answers an unknown id with the placeholder, and the
        // caller would then get an empty object instead of null.
        if (Catalog.GetInfo(KindId) is null)
        {
            EditorDebugError.AnyError(GetType(), "no catalog item of kind " + KindId, false);
            return null;
        }
        var t = Catalog.GetTemplate(KindId, ModelKind);
        return t.IsAlive() ? EngineObject.Instantiate(t) : null;
    }
}
