/*
 * Turns the parsed car table into catalog items, categories and three template lists, and creates
 * playable cars from them. The base constructor calls Init, so the lists are complete once the
 * object exists. Later lookups go through the base class by car id.
 */
using System.Numerics;
using Engine;

namespace Game;

public sealed class CarStaticData : TemplateStaticData<CarStatsInfo, CarStatsData>
{
    /// <summary>The template paths of a catalog car: each prefix and the car's name.</summary>
    public const string ModelPrefix = "Cars/Models/M_", GamePrefix = "Cars/Game/", WreckedPrefix = "Cars/Wrecked/W_";

    protected override void Init(out List<CarStatsInfo> items, out List<CarStatsData> categories)
    {
        var table = CarTable.Current;
        // The maximum has the Unset id and joins no list, so a lookup by car id cannot return it.
        var max = new CarStatsInfo(table.MaxStats.Health, table.MaxStats.Speed, table.MaxStats.Control, IdentifierClass.Unset);
        CarStatsData.StatsName = table.StatLabels.Select(k => GameText.Get(k)).ToList();
        items = [];
        categories = [];
        foreach (var c in table.Categories)
        {
            var its = c.Cars.Select(x => new CarStatsInfo(x.Health, x.Speed, x.Control, x.Id) { Name = x.Name }).ToList();
            var cat = new CarStatsData { Name = GameText.Get(c.Name) };
            // Writes the category id into each item's Type, which the stat lookup later uses to
            // get from an item to its category.
            cat.Init(c.Id, max, its);
            categories.Add(cat);
            items.AddRange(its);
        }
        // Runs after the loop, when items holds the cars of all categories. Passing false leaves
        // the templates unloaded until one is asked for.
        InitTemplates((int)TemplateTypeCar.Model, items, ModelPrefix, false);
        InitTemplates((int)TemplateTypeCar.Game, items, GamePrefix, false);
        InitTemplates((int)TemplateTypeCar.Wrecked, items, WreckedPrefix, false);
    }

    /// <summary>A playable car of a catalog kind at a pose, in the given paint, with no AI driving it (the garage, a purchase).</summary>
    public AboutCar? CreateGameCarByIDAtPosition(int id, Vector3 position, Quaternion rotation, Color color)
    {
        // An id without an entry gives the inactive placeholder, not null; it has no AboutCar, so
        // the component check below ends that case with a report and null.
        var template = GetTemplate(id, (int)TemplateTypeCar.Game);
        if (!template.IsAlive()) return null;
        var go = EngineObject.Instantiate(template!, position, rotation);
        var car = go.GetComponent<AboutCar>();
        if (!car.IsAlive())
        {
            EditorDebugError.ComponentIsNull(typeof(CarStaticData), typeof(AboutCar), false);
            return null;
        }
        if (car.Details.IsAlive()) car.Details.SetColor(color);
        if (car.AI.IsAlive()) car.AI.Enabled = false;
        if (car.Navigation.IsAlive()) car.Navigation.Enabled = false;
        return car;
    }

    public List<Stats> ViewStats(CarsKinds kind) => CatalogStats.Of(this, (int)kind, (d, i) => d.ViewStats(i));
}
