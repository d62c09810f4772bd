using Engine;

namespace Game;

public enum CarsKinds
{
    AlfaTown = 0, GreenSun = 1, MelonS = 2, FamilyPart = 3, BigJim = 4, AlfaTownSport = 5, Solo = 6, Dominator = 7,
    MotorX = 8, EmptyName = 9, Discharge = 10, AmbulanceCar = 11, StormRider = 12, Blues = 13, BankCar = 14,
    LittleCargo = 15, Police1 = 16, Police2 = 17, LAST = 18,
}

public enum WeaponsKinds { DefaultPistol = 0, PistolWithSilencer = 1, DefaultShotgun = 2, RifleM16 = 3, SniperRifle = 4, Grenade = 5, LAST = 6 }

public enum ClothKinds { HollisK = 0, WildTiger = 1, Grin = 2, Panda = 3, LAST = 4 }

public enum CategoryCar { CUSTOM = 0, SPORTCARS = 1, SPECIAL = 2, UNIQUE = 3, MILITARY = 4, LAST = 5 }

public enum WeaponsSubTypes { FISTS = 0, MELEE = 1, PISTOLS = 2, SHOTGUNS = 3, RIFLES = 4, SNIPER_RIFLES = 5, GRENADES = 6, LAUNCHER = 7, SPECIAL = 8, LAST = 9 }

public enum ClothesSubTypes { CUSTOM = 0, MASKS = 1, SPECIAL = 2, LAST = 3 }

public enum ClothesSlotType { HEAD = 0, BODY = 1, ARMS = 2, LEGS = 3, LAST = 4 }

public enum TemplateTypeCar { Model = 0, Wrecked = 1, Game = 2 }

public enum TypeTemplate { Game = 0, Model = 1, LAST = 2 }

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
    private static readonly WorldStatic<List<string>> statsNameSlot = new(() => new List<string>());
    public static List<string> StatsName { get => statsNameSlot.Value; set => statsNameSlot.Value = value; }

    public override List<Stats> ViewStats(CarStatsInfo item) =>
    [
        new(Label(0), Stats.Ratio(item.MaxHealth, MaxStats.MaxHealth)),
        new(Label(1), Stats.Ratio(item.MaxSpeed, MaxStats.MaxSpeed)),
        new(Label(2), Stats.Ratio(item.MaxControl, MaxStats.MaxControl)),
    ];

    private static string Label(int i) => i < StatsName.Count ? StatsName[i] : "";
}

public sealed class WeaponData : TemplateData<WeaponInfo>
{
    private static readonly WorldStatic<List<string>> statsNameSlot = new(() => new List<string>());
    public static List<string> StatsName { get => statsNameSlot.Value; set => statsNameSlot.Value = value; }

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
    public override List<Stats> ViewStats(ClothInfo item) => [];
}

public sealed class CarStaticData : TemplateStaticData<CarStatsInfo, CarStatsData>
{
    protected override void Init(out List<CarStatsInfo> items, out List<CarStatsData> categories)
    {
        bool ru = StaticData.RUL;
        var max = new CarStatsInfo(100, 160, 100, IdentifierClass.Unset);
        CarStatsData.StatsName = ru ? ["Прочность", "Скорость", "Управляемость"] : ["Durability", "Speed", "Control"];
        var itemList = new List<CarStatsInfo>();
        var catList = new List<CarStatsData>();
        items = itemList;
        categories = catList;
        void Category(int id, string ruName, string name, params (int id, string name, float h, float s, float c)[] list)
        {
            var its = list.Select(x => new CarStatsInfo(x.h, x.s, x.c, x.id) { Name = x.name }).ToList();
            var cat = new CarStatsData { Name = ru ? ruName : name };
            cat.Init(id, max, its);
            catList.Add(cat);
            itemList.AddRange(its);
        }
        Category(0, "Обычные", "Custom",
            (0, "Alfa Town", 70, 80, 80), (1, "Green Sun", 70, 80, 60), (3, "Family Part", 70, 70, 80),
            (4, "Big Jim", 90, 120, 70), (6, "Solo", 70, 120, 80), (8, "Motor X", 100, 100, 60),
            (12, "Storm Rider", 90, 90, 70), (13, "Blues", 70, 90, 70));
        Category(1, "Спорткары", "SportCars",
            (2, "Melon S", 70, 120, 70), (5, "Alfa Town Sport", 70, 120, 80), (7, "Dominator", 70, 160, 70),
            (10, "Discharge", 70, 140, 80));
        Category(2, "Спец.Транспорт", "Special",
            (11, "AmbulanceCar", 90, 120, 80), (17, "Police2", 80, 100, 80), (14, "Bank Car", 100, 70, 80),
            (15, "Little Cargo", 90, 60, 80));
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
        bool ru = StaticData.RUL;
        var max = new WeaponInfo(30, 2000, 100, 100, 5, 1, 100);
        WeaponData.StatsName = ru ? ["Урон", "Дальность", "Патроны"] : ["Damage", "Range", "Ammo's"];
        var itemList = new List<WeaponInfo>();
        var catList = new List<WeaponData>();
        items = itemList;
        categories = catList;
        void Category(WeaponsSubTypes sub, string ruName, string name, int id, string itemName, int clip, int ammo,
            int dOther, int dBody, float reload, float between, float dist)
        {
            var item = new WeaponInfo(clip, ammo, dOther, dBody, reload, between, dist) { ID = id, Name = itemName };
            var cat = new WeaponData { Name = ru ? ruName : name };
            cat.Init((int)sub, max, [item]);
            catList.Add(cat);
            itemList.Add(item);
        }
        Category(WeaponsSubTypes.PISTOLS, "Пистолеты", "Pistols", 0, "Glock", 17, 1003, 5, 15, 3, 0.5f, 50);
        Category(WeaponsSubTypes.SHOTGUNS, "Дробовики", "Shotguns", 2, "Shotgun", 8, 1000, 3, 7, 3, 1, 50);
        Category(WeaponsSubTypes.RIFLES, "Винтовки", "Rifles", 3, "m4", 30, 1020, 5, 15, 3, 0.05f, 100);
        Category(WeaponsSubTypes.SNIPER_RIFLES, "Снайперки", "Snipers", 4, "Carabin", 5, 1000, 20, 100, 3, 2, 200);
        InitTemplates((int)TypeTemplate.Game, items, "Weapons/Game/", false);
        InitTemplates((int)TypeTemplate.Model, items, "Weapons/Models/", true);
    }

    public List<Stats> ViewStats(WeaponsKinds kind) => CatalogStats.Of(this, (int)kind, (d, i) => d.ViewStats(i));
}

public sealed class ClothStaticData : TemplateStaticData<ClothInfo, ClothData>
{
    protected override void Init(out List<ClothInfo> items, out List<ClothData> categories)
    {
        bool ru = StaticData.RUL;
        var max = new ClothInfo(ClothesSlotType.HEAD, IdentifierClass.Unset);
        items =
        [
            new ClothInfo(ClothesSlotType.HEAD, 0) { Name = "Hollis K" },
            new ClothInfo(ClothesSlotType.HEAD, 1) { Name = "Wild Tiger" },
            new ClothInfo(ClothesSlotType.HEAD, 3) { Name = "Panda" },
            new ClothInfo(ClothesSlotType.HEAD, 2) { Name = "Grin" },
        ];
        var cat = new ClothData { Name = ru ? "Маски" : "Masks" };
        cat.Init((int)ClothesSubTypes.MASKS, max, [.. items]);
        categories = [cat];
        InitTemplates((int)TypeTemplate.Game, items, "Clothes/Game/Head/", false);
        InitTemplates((int)TypeTemplate.Model, items, "Clothes/Models/Head/", false);
    }

    public List<Stats> ViewStats(ClothKinds kind) => CatalogStats.Of(this, (int)kind, (d, i) => d.ViewStats(i));
}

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

/// <summary>The three item catalogs, built on first use.</summary>
public static class StaticDataObjects
{
    private static readonly WorldStatic<(ClothStaticData c, WeaponStaticData w, CarStaticData car)?> all = new();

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
        SubType = item.Type;
    }

    public override SceneObject? GetObject()
    {
        if (Catalog.GetInfo(KindId) is null)
        {
            EditorDebugError.AnyError(GetType(), "no catalog item of kind " + KindId, false);
            return null;
        }
        var t = Catalog.GetTemplate(KindId, ModelKind);
        return t ? EngineObject.Instantiate(t!) : null;
    }
}

public class CarModel : CatalogModel<CarStatsInfo, CarStatsData>
{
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
    public override List<Stats> ViewStats() => StaticDataObjects.Clothes.ViewStats(Type);
    public override string GetCount() => "";
}

public static class SubCategoriesNames
{
    public static string GetWeaponSubCategoryName(WeaponsSubTypes t, bool isRussian) => t switch
    {
        WeaponsSubTypes.PISTOLS => isRussian ? "ПИСТОЛЕТЫ" : "PISTOLS",
        WeaponsSubTypes.SHOTGUNS => isRussian ? "ДРОБОВИКИ" : "SHOTGUNS",
        WeaponsSubTypes.RIFLES => isRussian ? "ВИНТОВКИ" : "RIFLES",
        WeaponsSubTypes.SNIPER_RIFLES => isRussian ? "СНАЙПЕРКИ" : "SNIPER RIFLES",
        WeaponsSubTypes.GRENADES => isRussian ? "ВЗРЫВ.УСТР-ВА" : "GRENADES",
        _ => "",
    };

    public static string GetCarsSubCategoryName(CategoryCar t, bool isRussian) => t switch
    {
        CategoryCar.CUSTOM => isRussian ? "ОБЫЧНЫЕ" : "DEFAULT",
        CategoryCar.SPORTCARS => isRussian ? "СПОРТКАРЫ" : "SPORTCARS",
        CategoryCar.SPECIAL => isRussian ? "СПЕЦ.ТРАНСПОРТ" : "SPECIALS",
        CategoryCar.UNIQUE => isRussian ? "УНИКАЛЬНЫЕ" : "UNIQUE",
        CategoryCar.MILITARY => isRussian ? "ВОЕННЫЕ" : "MILITARY",
        _ => "",
    };

    public static string GetClothesSubCategoryName(ClothesSubTypes t, bool isRussian) => t switch
    {
        ClothesSubTypes.CUSTOM => isRussian ? "ОБЫЧНЫЕ" : "DEFAULT",
        ClothesSubTypes.MASKS => isRussian ? "МАСКИ" : "MASKS",
        ClothesSubTypes.SPECIAL => isRussian ? "СПЕЦ.ОДЕЖДА" : "SPECIAL",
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
