/*
 * Turns the parsed clothes table into catalog items, categories and two template lists. The base
 * constructor calls Init, so the lists are complete once the object exists.
 */
namespace Game;

public sealed class ClothStaticData : TemplateStaticData<ClothInfo, ClothData>
{
    /// <summary>The template paths of a catalog cloth: each prefix and the cloth's name.</summary>
    public const string GamePrefix = "Clothes/Game/Head/", ModelPrefix = "Clothes/Models/Head/";

    protected override void Init(out List<ClothInfo> items, out List<ClothData> categories)
    {
        var table = ClothTable.Current;
        var max = new ClothInfo(table.MaxSlot, IdentifierClass.Unset);
        items = [];
        categories = [];
        foreach (var (sub, rows) in table.Categories)
        {
            // The table's parser has already dropped rows with an unknown slot, so BODY only
            // stands in for a null that parsed rows do not give.
            var its = rows.Clothes.Select(x => new ClothInfo(ClothTable.SlotOf(x.Slot) ?? ClothesSlotType.BODY, x.Id) { Name = x.Name }).ToList();
            var cat = new ClothData { Name = GameText.Get(rows.Name) };
            // The category gets its own list but the same item objects, so the category id written
            // here also shows in the catalog's full list.
            cat.Init((int)sub, max, [.. its]);
            categories.Add(cat);
            items.AddRange(its);
        }
        InitTemplates((int)TypeTemplate.Game, items, GamePrefix, false);
        InitTemplates((int)TypeTemplate.Model, items, ModelPrefix, false);
    }

    public List<Stats> ViewStats(ClothKinds kind) => CatalogStats.Of(this, (int)kind, (d, i) => d.ViewStats(i));
}
