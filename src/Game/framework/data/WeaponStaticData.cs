/*
 * Fills the weapon catalog from WeaponTable.Current: each table category becomes a WeaponData, its
 * rows become WeaponInfo objects, and both template kinds are then registered for all weapons.
 */
namespace Game;

public sealed class WeaponStaticData : TemplateStaticData<WeaponInfo, WeaponData>
{
    /// <summary>The template paths of a catalog weapon: each prefix and the weapon's name.</summary>
    public const string GamePrefix = "Weapons/Game/", ModelPrefix = "Weapons/Models/";

    protected override void Init(out List<WeaponInfo> items, out List<WeaponData> categories)
    {
        var table = WeaponTable.Current;
        var max = Info(table.MaxStats);
        // The maximums are a yardstick and no catalog item, so an id given in their row is
        // dropped.
        max.ID = IdentifierClass.Unset;
        WeaponData.StatsName = table.StatLabels.Select(k => GameText.Get(k)).ToList();
        items = [];
        categories = [];
        foreach (var (sub, rows) in table.Categories)
        {
            var its = rows.Weapons.Select(Info).ToList();
            var cat = new WeaponData { Name = GameText.Get(rows.Name) };
            cat.Init((int)sub, max, its);
            categories.Add(cat);
            // The category and the flat list share the same WeaponInfo objects.
            items.AddRange(its);
        }
        // Must follow the loop, as it walks the complete item list; game templates are marked
        // uncached, model templates cached.
        InitTemplates((int)TypeTemplate.Game, items, GamePrefix, false);
        InitTemplates((int)TypeTemplate.Model, items, ModelPrefix, true);
    }

    private static WeaponInfo Info(WeaponTable.Weapon w) =>
        new(w.Clip, w.Ammo, w.DamageInOther, w.DamageInBody, w.Reload, w.BetweenShots, w.Distance) { ID = w.Id, Name = w.Name };

    public List<Stats> ViewStats(WeaponsKinds kind) => CatalogStats.Of(this, (int)kind, (d, i) => d.ViewStats(i));
}
