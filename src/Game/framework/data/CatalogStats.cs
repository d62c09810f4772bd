namespace Game;

internal static class CatalogStats
{
    /// <summary>The bars of a kind; a kind without an item gives no bars and a report.</summary>
    public static List<Stats> Of<TInfo, TData>(TemplateStaticData<TInfo, TData> catalog, int kind, Func<TData, TInfo, List<Stats>> bars)
        where TInfo : IdentifierClass where TData : IdentifierClass
    {
        var item = catalog.GetInfo(kind);
        var data = item is null ? null : catalog.GetData(item.Type);
        if (item is null || data is null)
        {
            EditorDebugError.AnyError(catalog.GetType(), "no item of kind " + kind, false);
            return [];
        }
        return bars(data, item);
    }
}
