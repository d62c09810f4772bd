/*
 * Builds the car, weapon and clothing catalogs from their data tables and serves the item models
 * with names, stat bars and objects. StaticDataObjects creates the catalogs together on first
 * access; each catalog's Init turns table rows into item records, groups them into categories and
 * then sets up templates for the full item list. A model casts its enum kind to an integer id and
 * looks the item up by it. CatalogStats then follows the item's Type to its category, which
 * compares the item with the category's maximum values.
 */
using Engine;

namespace Game;

/// <summary>
/// The numbers are cast to catalog item ids, so they must agree with the ids in the car table;
/// renumbering a member makes models look up another car. LAST is an end mark: the real kinds run
/// from 0 to 17.
/// </summary>
public enum CarsKinds
{
    AlfaTown = 0, GreenSun = 1, MelonS = 2, FamilyPart = 3, BigJim = 4, AlfaTownSport = 5, Solo = 6, Dominator = 7,
    MotorX = 8, EmptyName = 9, Discharge = 10, AmbulanceCar = 11, StormRider = 12, Blues = 13, BankCar = 14,
    LittleCargo = 15, Police1 = 16, Police2 = 17, LAST = 18,
}

/// <summary>
/// Cast to catalog ids in the same way as the car kinds, with real kinds from 0 to 5.
/// </summary>
public enum WeaponsKinds { DefaultPistol = 0, PistolWithSilencer = 1, DefaultShotgun = 2, RifleM16 = 3, SniperRifle = 4, Grenade = 5, LAST = 6 }

public enum ClothKinds { HollisK = 0, WildTiger = 1, Grin = 2, Panda = 3, LAST = 4 }

public enum CategoryCar { CUSTOM = 0, SPORTCARS = 1, SPECIAL = 2, UNIQUE = 3, MILITARY = 4, LAST = 5 }

public enum WeaponsSubTypes { FISTS = 0, MELEE = 1, PISTOLS = 2, SHOTGUNS = 3, RIFLES = 4, SNIPER_RIFLES = 5, GRENADES = 6, LAUNCHER = 7, SPECIAL = 8, LAST = 9 }

public enum ClothesSubTypes { CUSTOM = 0, MASKS = 1, SPECIAL = 2, LAST = 3 }

public enum ClothesSlotType { HEAD = 0, BODY = 1, ARMS = 2, LEGS = 3, LAST = 4 }

/// <summary>
/// The numbers select a template group and differ from TypeTemplate: Model is 0 here but 1 there,
/// and Game is 2 here but 0 there. Passing a member of the wrong enum as an integer compiles and
/// selects another group.
/// </summary>
public enum TemplateTypeCar { Model = 0, Wrecked = 1, Game = 2 }

public enum TypeTemplate { Game = 0, Model = 1, LAST = 2 }

/// <summary>
/// Serves both as a car's own values and as the maximum its bars are measured against; the maximum
/// record keeps an unset ID.
/// </summary>
public sealed class CarStatsInfo : IdentifierClass
{
    public float MaxHealth = 100f;
    public float MaxSpeed = 100f;
    public float MaxControl = 0.5f;

    public CarStatsInfo() { }

    public CarStatsInfo(float health, float speed, float control, int id)
    {
        MaxHealth = health;
        MaxSpeed = speed;
        MaxControl = control;
        ID = id;
    }
}

public sealed class WeaponInfo : IdentifierClass
{
    public int MaxCountAmmoInCage;
    public int MaxCountAmmo;
    public float ReloadTime;
    public float BetweenShots;
    public int DamageInOther;
    public int DamageInBody;
    public float MaxDistance;

    /// <summary>
    /// The first four arguments are all integers and the last three all floats, so a swapped
    /// neighbour still compiles; keep the order clip, ammo, other damage, body damage, reload,
    /// interval, distance.
    /// </summary>
    public WeaponInfo(int clip, int ammo, int damageInOther, int damageInBody, float reload, float betweenShots, float distance)
    {
        MaxCountAmmoInCage = clip;
        MaxCountAmmo = ammo;
        DamageInOther = damageInOther;
        DamageInBody = damageInBody;
        ReloadTime = reload;
        BetweenShots = betweenShots;
        MaxDistance = distance;
    }
}

public sealed class ClothInfo : IdentifierClass
{
    /// <summary>
    /// The same slot that the catalog falls back to when a table row's slot is not recognised.
    /// </summary>
    public ClothesSlotType SlotType = ClothesSlotType.BODY;

    public ClothInfo() { }

    public ClothInfo(ClothesSlotType slot, int id)
    {
        SlotType = slot;
        ID = id;
    }
}

public sealed class CarStatsData : TemplateData<CarStatsInfo>
{
    /// <summary>
    /// One label list serves all car categories; CarStaticData.Init replaces it as a whole when it
    /// builds the catalog.
    /// </summary>
    private static readonly WorldStatic<List<string>> statsNameSlot = new(() => new List<string>());
    public static List<string> StatsName { get => statsNameSlot.Value; set => statsNameSlot.Value = value; }

    /// <summary>
    /// The labels are matched by position, so the table must list them in the order health, speed,
    /// control.
    /// </summary>
    public override List<Stats> ViewStats(CarStatsInfo item) =>
    [
        new(Label(0), Stats.Ratio(item.MaxHealth, MaxStats.MaxHealth)),
        new(Label(1), Stats.Ratio(item.MaxSpeed, MaxStats.MaxSpeed)),
        new(Label(2), Stats.Ratio(item.MaxControl, MaxStats.MaxControl)),
    ];

    /// <summary>
    /// A short label list leaves the bar unnamed instead of throwing: with two labels, index 2
    /// gives an empty text.
    /// </summary>
    private static string Label(int i) => i < StatsName.Count ? StatsName[i] : "";
}

public sealed class WeaponData : TemplateData<WeaponInfo>
{
    private static readonly WorldStatic<List<string>> statsNameSlot = new(() => new List<string>());
    public static List<string> StatsName { get => statsNameSlot.Value; set => statsNameSlot.Value = value; }

    /// <summary>
    /// The expected label order is body damage, distance, clip size; damage to other parts, reload
    /// and firing interval have no bar.
    /// </summary>
    public override List<Stats> ViewStats(WeaponInfo item) =>
    [
        new(Label(0), Stats.Ratio(item.DamageInBody, MaxStats.DamageInBody)),
        new(Label(1), Stats.Ratio(item.MaxDistance, MaxStats.MaxDistance)),
        new(Label(2), Stats.Ratio(item.MaxCountAmmoInCage, MaxStats.MaxCountAmmoInCage)),
    ];

    private static string Label(int i) => i < StatsName.Count ? StatsName[i] : "";
}

public sealed class ClothData : TemplateData<ClothInfo>
{
    /// <summary>
    /// Clothes have no measured values, so the list is empty for every item.
    /// </summary>
    public override List<Stats> ViewStats(ClothInfo item) => [];
}

public sealed class CarStaticData : TemplateStaticData<CarStatsInfo, CarStatsData>
{
    protected override void Init(out List<CarStatsInfo> items, out List<CarStatsData> categories)
    {
        var table = CarTable.Current;
        // One maximum record is shared by all categories, so bars of cars from different
        // categories use the same scale.
        var max = new CarStatsInfo(table.MaxStats.Health, table.MaxStats.Speed, table.MaxStats.Control, IdentifierClass.Unset);
        // Texts are resolved while the catalog is built, so labels and category names keep the
        // language in force at that moment.
        CarStatsData.StatsName = table.StatLabels.Select(k => GameText.Get(k)).ToList();
        items = [];
        categories = [];
        foreach (var c in table.Categories)
        {
            // Item names are taken from the table as they stand, whereas the category name below
            // is a text id looked up in GameText.
            var its = c.Cars.Select(x => new CarStatsInfo(x.Health, x.Speed, x.Control, x.Id) { Name = x.Name }).ToList();
            var cat = new CarStatsData { Name = GameText.Get(c.Name) };
            cat.Init(c.Id, max, its);
            categories.Add(cat);
            items.AddRange(its);
        }
        // Templates are set up only after the loop because they need the complete item list. The
        // first argument must match the number a model returns as ModelKind, or GetObject asks for
        // a different group.
        InitTemplates((int)TemplateTypeCar.Model, items, "Cars/Models/M_", false);
        InitTemplates((int)TemplateTypeCar.Game, items, "Cars/Game/", false);
        InitTemplates((int)TemplateTypeCar.Wrecked, items, "Cars/Wrecked/W_", false);
    }

    public List<Stats> ViewStats(CarsKinds kind) => CatalogStats.Of(this, (int)kind, (d, i) => d.ViewStats(i));
}

public sealed class WeaponStaticData : TemplateStaticData<WeaponInfo, WeaponData>
{
    protected override void Init(out List<WeaponInfo> items, out List<WeaponData> categories)
    {
        var table = WeaponTable.Current;
        var max = Info(table.MaxStats);
        // Info copies the row's id too, so it is cleared here to keep the maximum from passing for
        // a catalog item.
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
            items.AddRange(its);
        }
        InitTemplates((int)TypeTemplate.Game, items, "Weapons/Game/", false);
        InitTemplates((int)TypeTemplate.Model, items, "Weapons/Models/", true);
    }

    /// <summary>
    /// Converts item rows and the maximum row alike, so a new weapon value has to be added here
    /// only once to reach both.
    /// </summary>
    private static WeaponInfo Info(WeaponTable.Weapon w) =>
        new(w.Clip, w.Ammo, w.DamageInOther, w.DamageInBody, w.Reload, w.BetweenShots, w.Distance) { ID = w.Id, Name = w.Name };

    public List<Stats> ViewStats(WeaponsKinds kind) => CatalogStats.Of(this, (int)kind, (d, i) => d.ViewStats(i));
}

public sealed class ClothStaticData : TemplateStaticData<ClothInfo, ClothData>
{
    protected override void Init(out List<ClothInfo> items, out List<ClothData> categories)
    {
        var table = ClothTable.Current;
        var max = new ClothInfo(table.MaxSlot, IdentifierClass.Unset);
        items = [];
        categories = [];
        foreach (var (sub, rows) in table.Categories)
        {
            // A slot that SlotOf cannot resolve becomes BODY, so the item stays in the catalog.
            var its = rows.Clothes.Select(x => new ClothInfo(ClothTable.SlotOf(x.Slot) ?? ClothesSlotType.BODY, x.Id) { Name = x.Name }).ToList();
            var cat = new ClothData { Name = GameText.Get(rows.Name) };
            cat.Init((int)sub, max, [.. its]);
            categories.Add(cat);
            items.AddRange(its);
        }
        InitTemplates((int)TypeTemplate.Game, items, "Clothes/Game/Head/", false);
        InitTemplates((int)TypeTemplate.Model, items, "Clothes/Models/Head/", false);
    }

    public List<Stats> ViewStats(ClothKinds kind) => CatalogStats.Of(this, (int)kind, (d, i) => d.ViewStats(i));
}

/// <summary>
/// Joins an item to its category in two lookups: kind to item, then the item's Type to category
/// data. The bar calculation comes in as a delegate because the generic constraints expose only
/// IdentifierClass, which has no ViewStats.
/// </summary>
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
            // Also reached when the item exists but its category does not, although the text
            // speaks only of the item.
            EditorDebugError.AnyError(catalog.GetType(), "no item of kind " + kind, false);
            return [];
        }
        return bars(data, item);
    }
}

/// <summary>The three item catalogs, built on first use.</summary>
public static class StaticDataObjects
{
    /// <summary>
    /// Null means not built yet, which is what lets the property below build on first access.
    /// </summary>
    private static readonly WorldStatic<(ClothStaticData c, WeaponStaticData w, CarStaticData car)?> all = new();

    /// <summary>
    /// Asking for one catalog builds all three. The value is stored only after the last constructor
    /// returns, so code run by those constructors must not read these properties: it would find
    /// null and start building again without end.
    /// </summary>
    private static (ClothStaticData c, WeaponStaticData w, CarStaticData car) All =>
        all.Value ??= (new ClothStaticData(), new WeaponStaticData(), new CarStaticData());

    public static ClothStaticData Clothes => All.c;
    public static WeaponStaticData Weapons => All.w;
    public static CarStaticData Cars => All.car;
}

/// <summary>Shared rules of the three item models: a kind without a catalog item gives empty data and no object.</summary>
public abstract class CatalogModel<TInfo, TData> : Model where TInfo : IdentifierClass where TData : IdentifierClass
{
    protected abstract TemplateStaticData<TInfo, TData> Catalog { get; }
    protected abstract int KindId { get; }
    protected abstract int ModelKind { get; }

    /// <summary>
    /// For an unknown kind the method returns early, leaving ID, Name and SubType as they were.
    /// </summary>
    public override void Init()
    {
        var item = Catalog.GetInfo(KindId);
        if (item is null)
        {
            EditorDebugError.AnyError(GetType(), "no catalog item of kind " + KindId, false);
            return;
        }
        ID = item.ID;
        Name = item.Name;
        // The item's Type is its category id, not the enum kind that the derived models hold in
        // their own Type field.
        SubType = item.Type;
    }

    /// <summary>
    /// Looks up by KindId rather than ID, so it does not depend on Init having run. An unknown kind
    /// is reported here; a template that is not alive gives null without a report from this method.
    /// Each success makes a new instance.
    /// </summary>
    public override SceneObject? GetObject()
    {
        if (Catalog.GetInfo(KindId) is null)
        {
            EditorDebugError.AnyError(GetType(), "no catalog item of kind " + KindId, false);
            return null;
        }
        var t = Catalog.GetTemplate(KindId, ModelKind);
        return t.IsAlive() ? EngineObject.Instantiate(t) : null;
    }
}

public class CarModel : CatalogModel<CarStatsInfo, CarStatsData>
{
    /// <summary>
    /// Set this before Init or GetObject; left alone it is 0, which means AlfaTown.
    /// </summary>
    public CarsKinds Type;
    protected override TemplateStaticData<CarStatsInfo, CarStatsData> Catalog => StaticDataObjects.Cars;
    protected override int KindId => (int)Type;
    protected override int ModelKind => (int)TemplateTypeCar.Model;
    public override List<Stats> ViewStats() => StaticDataObjects.Cars.ViewStats(Type);
    public override string GetCount() => "";
}

public class WeaponModel : CatalogModel<WeaponInfo, WeaponData>
{
    public WeaponsKinds Type;
    /// <summary>The player's ammunition text of a kind; bound by the player hub.</summary>
    private static readonly WorldStatic<Func<WeaponsKinds, string>> viewCountAmmoSlot = new(() => _ => "");
    /// <summary>
    /// Until a function is bound, the default gives an empty text for each kind, and so does
    /// GetCount.
    /// </summary>
    public static Func<WeaponsKinds, string> ViewCountAmmo { get => viewCountAmmoSlot.Value; set => viewCountAmmoSlot.Value = value; }
    protected override TemplateStaticData<WeaponInfo, WeaponData> Catalog => StaticDataObjects.Weapons;
    protected override int KindId => (int)Type;
    protected override int ModelKind => (int)TypeTemplate.Model;
    public override List<Stats> ViewStats() => StaticDataObjects.Weapons.ViewStats(Type);
    public override string GetCount() => ViewCountAmmo(Type);
}

public class ClothModel : CatalogModel<ClothInfo, ClothData>
{
    public ClothKinds Type;
    protected override TemplateStaticData<ClothInfo, ClothData> Catalog => StaticDataObjects.Clothes;
    protected override int KindId => (int)Type;
    protected override int ModelKind => (int)TypeTemplate.Model;
    /// <summary>
    /// Gives an empty list either way; an unknown kind additionally causes a report.
    /// </summary>
    public override List<Stats> ViewStats() => StaticDataObjects.Clothes.ViewStats(Type);
    public override string GetCount() => "";
}

/// <summary>
/// Resolves names on each call in the language passed in, unlike the catalogs, whose category names
/// are fixed when built.
/// </summary>
public static class SubCategoriesNames
{
    /// <summary>
    /// FISTS, MELEE, LAUNCHER, SPECIAL and LAST have no text id here and give an empty name.
    /// </summary>
    public static string GetWeaponSubCategoryName(WeaponsSubTypes t, bool isRussian) => t switch
    {
        WeaponsSubTypes.PISTOLS => GameText.Get("shop.weapons.pistols", isRussian),
        WeaponsSubTypes.SHOTGUNS => GameText.Get("shop.weapons.shotguns", isRussian),
        WeaponsSubTypes.RIFLES => GameText.Get("shop.weapons.rifles", isRussian),
        WeaponsSubTypes.SNIPER_RIFLES => GameText.Get("shop.weapons.sniper_rifles", isRussian),
        WeaponsSubTypes.GRENADES => GameText.Get("shop.weapons.grenades", isRussian),
        _ => "",
    };

    /// <summary>
    /// Only LAST and undefined numbers reach the empty default.
    /// </summary>
    public static string GetCarsSubCategoryName(CategoryCar t, bool isRussian) => t switch
    {
        CategoryCar.CUSTOM => GameText.Get("shop.cars.custom", isRussian),
        CategoryCar.SPORTCARS => GameText.Get("shop.cars.sportcars", isRussian),
        CategoryCar.SPECIAL => GameText.Get("shop.cars.special", isRussian),
        CategoryCar.UNIQUE => GameText.Get("shop.cars.unique", isRussian),
        CategoryCar.MILITARY => GameText.Get("shop.cars.military", isRussian),
        _ => "",
    };

    public static string GetClothesSubCategoryName(ClothesSubTypes t, bool isRussian) => t switch
    {
        ClothesSubTypes.CUSTOM => GameText.Get("shop.clothes.custom", isRussian),
        ClothesSubTypes.MASKS => GameText.Get("shop.clothes.masks", isRussian),
        ClothesSubTypes.SPECIAL => GameText.Get("shop.clothes.special", isRussian),
        _ => "",
    };
}

/// <summary>A plain record of weapon values.</summary>
public sealed class XmlWeaponInfo
{
    public int MaxCountAmmoInCage;
    public int MaxCountAmmo;
    public int DamageInOther = 1;
    public int DamageInBody = 3;
    public float ReloadTime = 3;
    public float BetweenShots = 1;
    public string WeaponName = "";
}
