/*
 * Ties a car kind to the car catalog, so the base class can find its data and template; the enum's
 * number is the catalog id.
 */
namespace Game;

public class CarModel : CatalogModel<CarStatsInfo, CarStatsData>
{
    public CarsKinds Type;
    protected override TemplateStaticData<CarStatsInfo, CarStatsData> Catalog => StaticDataObjects.Cars;
    protected override int KindId => (int)Type;
    protected override int ModelKind => (int)TemplateTypeCar.Model;
    public override List<Stats> ViewStats() => StaticDataObjects.Cars.ViewStats(Type);
    public override string GetCount() => "";
}
