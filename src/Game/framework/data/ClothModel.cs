/*
 * Ties a cloth kind to the clothes catalog, so the base class can find its data and template; the
 * enum's number is the catalog id.
 */
namespace Game;

public class ClothModel : CatalogModel<ClothInfo, ClothData>
{
    public ClothKinds Type;
    protected override TemplateStaticData<ClothInfo, ClothData> Catalog => StaticDataObjects.Clothes;
    protected override int KindId => (int)Type;
    protected override int ModelKind => (int)TypeTemplate.Model;
    public override List<Stats> ViewStats() => StaticDataObjects.Clothes.ViewStats(Type);
    public override string GetCount() => "";
}
