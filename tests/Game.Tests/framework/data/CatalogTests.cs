/*
 * Pins the contents and lookup rules of the car, weapon and clothes catalogs reached through
 * StaticDataObjects, and the purchase rules of the priced models. Most tests only read the
 * catalogs. Those that ask for missing kinds or templates make a TestWorld first, announce the
 * report they expect and count reports with a ReportCounter. Lookup order is tested on a small
 * catalog built here, because it needs two items with the same id.
 */
namespace Game.Tests;

public class CatalogTests
{
    [Theory]
    [InlineData(0, "Alfa Town", 0, 70, 80, 80)]
    [InlineData(8, "Motor X", 0, 100, 100, 60)]
    [InlineData(13, "Blues", 0, 70, 90, 70)]
    [InlineData(2, "Melon S", 1, 70, 120, 70)]
    [InlineData(7, "Dominator", 1, 70, 160, 70)]
    [InlineData(10, "Discharge", 1, 70, 140, 80)]
    [InlineData(11, "AmbulanceCar", 2, 90, 120, 80)]
    [InlineData(17, "Police2", 2, 80, 100, 80)]
    [InlineData(15, "Little Cargo", 2, 90, 60, 80)]
    public void Car_items_have_their_table_values(int id, string name, int category, float health, float speed, float control)
    {
        var item = StaticDataObjects.Cars.GetInfo(id)!;
        Assert.Equal(name, item.Name);
        Assert.Equal(category, item.Type);
        Assert.Equal((health, speed, control), (item.MaxHealth, item.MaxSpeed, item.MaxControl));
        var bars = StaticDataObjects.Cars.ViewStats((CarsKinds)id);
        // Each bar is the value over the table's maximum, 100, 160 and 100: the AmbulanceCar's
        // speed of 120 gives 120 / 160 = 0.75, and the Dominator's 160 fills the bar.
        Assert.Equal([health / 100f, speed / 160f, control / 100f], bars.Select(b => b.Value));
    }

    [Fact]
    public void Car_catalog_order_and_categories()
    {
        var cars = StaticDataObjects.Cars;
        // The order follows the categories, not the ids: 13 (category 0) stands before 2 (category
        // 1), and 10 before 11 (category 2). Ids 9 and 16 have no item, which later tests rely on.
        Assert.Equal([0, 1, 3, 4, 6, 8, 12, 13, 2, 5, 7, 10, 11, 17, 14, 15], cars.AllItems.Select(i => i.ID));
        Assert.Equal([0, 1, 2], cars.Categories.Select(c => c.ID));
        Assert.Equal(3, CarStatsData.StatsName.Count);
        var dominator = cars.ViewStats(CarsKinds.Dominator);
        Assert.Equal([0.7f, 1f, 0.7f], dominator.Select(b => b.Value));
    }

    [Theory]
    [InlineData(WeaponsKinds.DefaultPistol, "Glock", 2, 0.15f, 0.5f, 17f / 30f)]
    [InlineData(WeaponsKinds.DefaultShotgun, "Shotgun", 3, 0.07f, 0.5f, 8f / 30f)]
    [InlineData(WeaponsKinds.RifleM16, "m4", 4, 0.15f, 1f, 1f)]
    [InlineData(WeaponsKinds.SniperRifle, "Carabin", 5, 1f, 2f, 5f / 30f)]
    public void Weapon_bars(WeaponsKinds kind, string name, int category, float damage, float range, float ammo)
    {
        var item = StaticDataObjects.Weapons.GetInfo((int)kind)!;
        Assert.Equal(name, item.Name);
        Assert.Equal(category, item.Type);
        var bars = StaticDataObjects.Weapons.ViewStats(kind).Select(b => b.Value).ToArray();
        // Compared to five decimals, since the bars are computed fractions; the ammo bar of the
        // Glock is its clip of 17 over the maximum of 30.
        Assert.Equal(damage, bars[0], 5);
        Assert.Equal(range, bars[1], 5);
        Assert.Equal(ammo, bars[2], 5);
    }

    [Fact]
    public void Clothes_are_masks_in_their_order()
    {
        var c = StaticDataObjects.Clothes;
        // Position and id differ here: index 2 holds id 3, so an id must not be used as an index
        // into AllItems.
        Assert.Equal([0, 1, 3, 2], c.AllItems.Select(i => i.ID));
        Assert.Equal("Panda", c.AllItems[2].Name);
        Assert.All(c.AllItems, i => Assert.Equal(ClothesSlotType.HEAD, i.SlotType));
        Assert.All(c.AllItems, i => Assert.Equal(1, i.Type));
        Assert.Empty(c.ViewStats(ClothKinds.Panda));
    }

    [Theory]
    [InlineData("car", 9)]
    [InlineData("car", 16)]
    [InlineData("weapon", 1)]
    [InlineData("weapon", 5)]
    public void Kinds_without_an_item_give_no_stats_and_no_object_with_a_report(string catalog, int kind)
    {
        using var w = new TestWorld();
        using var reports = new ReportCounter();
        // The expected report is named before the calls that cause it.
        w.Faults.ExpectReport($"item of kind {kind}");
        Model model = catalog == "car" ? new CarModel { Type = (CarsKinds)kind } : new WeaponModel { Type = (WeaponsKinds)kind };
        Assert.Empty(model.ViewStats());
        model.Init();
        Assert.Null(model.GetObject());
        // The same kind is reported three times over these calls, so a report is not held back
        // because the kind was reported before.
        Assert.Equal(3, reports.Count);
    }

    [Fact]
    public void Template_lists_use_their_prefixes()
    {
        // The number picks a prefix within its own catalog: 0 is Models for cars but Game for
        // weapons. The templates follow the item order, so the first car is Alfa Town and the last
        // is Little Cargo, id 15.
        Assert.Equal("Cars/Models/M_Alfa Town", StaticDataObjects.Cars.TemplatesOf(0)!.Templates[0].Path);
        Assert.Equal("Cars/Wrecked/W_Alfa Town", StaticDataObjects.Cars.TemplatesOf(1)!.Templates[0].Path);
        Assert.Equal("Cars/Game/Little Cargo", StaticDataObjects.Cars.TemplatesOf(2)!.Templates[^1].Path);
        Assert.Equal("Weapons/Game/Glock", StaticDataObjects.Weapons.TemplatesOf(0)!.Templates[0].Path);
        Assert.True(StaticDataObjects.Weapons.TemplatesOf(1)!.Templates[0].Cache);
        Assert.Equal("Clothes/Models/Head/Grin", StaticDataObjects.Clothes.TemplatesOf(1)!.Templates[3].Path);
    }

    [Fact]
    public void Missing_templates_give_one_shared_inactive_placeholder_and_a_report_each()
    {
        using var w = new TestWorld();
        using var reports = new ReportCounter();
        w.Faults.ExpectReport("no template");
        // Two car kinds without an item and one weapon template type, 7, all end at the same
        // object, so the placeholder is shared across catalogs and a caller must not change it as
        // if it were its own.
        var a = StaticDataObjects.Cars.GetTemplate(9, (int)TemplateTypeCar.Game);
        var b = StaticDataObjects.Cars.GetTemplate(16, (int)TemplateTypeCar.Game);
        var c = StaticDataObjects.Weapons.GetTemplate(0, 7);
        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.Same(a, c);
        Assert.False(a!.ActiveSelf);
        Assert.Equal(3, reports.Count);
    }

    private sealed class Pair : IdentifierClass;

    private sealed class PairData : TemplateData<Pair>
    {
        public override List<Stats> ViewStats(Pair item) => [];
    }

    /// <summary>
    /// Id 1 is given twice, at both ends of the list, so the name that comes back tells from which
    /// end a lookup searched.
    /// </summary>
    private sealed class PairCatalog : TemplateStaticData<Pair, PairData>
    {
        protected override void Init(out List<Pair> items, out List<PairData> categories)
        {
            items = [new Pair { ID = 1, Name = "first" }, new Pair { ID = 2, Name = "other" }, new Pair { ID = 1, Name = "second" }];
            var cat = new PairData();
            // The category gets the same item objects in the same order, so a different answer
            // from it can only come from the way it searches.
            cat.Init(0, new Pair(), [.. items]);
            categories = [cat];
        }
    }

    [Fact]
    public void Lookups_cache_the_last_match_and_duplicates_differ_by_direction()
    {
        var cat = new PairCatalog();
        // The catalog answers with the last item of an id and its category with the first:
        // "second" here, "first" two lines below.
        Assert.Equal("second", cat.GetInfo(1)!.Name);
        Assert.Same(cat.cacheInfo, cat.GetInfo(1));
        Assert.Equal("first", cat.Categories[0].Get(1)!.Name);
        // A miss also clears the cached item, so an earlier match cannot be taken for the answer
        // to an id that does not exist.
        Assert.Null(cat.GetInfo(5));
        Assert.Null(cat.cacheInfo);
        Assert.Equal("other", cat.GetInfo(2)!.Name);
        Assert.All(cat.AllItems, i => Assert.Equal(0, i.Type));
    }

    [Fact]
    public void Sub_category_titles()
    {
        // The flag chooses Russian when true. A sub-type without a title gives an empty text, not
        // null, in the cases below.
        Assert.Equal("SNIPER RIFLES", SubCategoriesNames.GetWeaponSubCategoryName(WeaponsSubTypes.SNIPER_RIFLES, false));
        Assert.Equal("ВЗРЫВ.УСТР-ВА", SubCategoriesNames.GetWeaponSubCategoryName(WeaponsSubTypes.GRENADES, true));
        Assert.Equal("", SubCategoriesNames.GetWeaponSubCategoryName(WeaponsSubTypes.FISTS, false));
        Assert.Equal("SPECIALS", SubCategoriesNames.GetCarsSubCategoryName(CategoryCar.SPECIAL, false));
        Assert.Equal("", SubCategoriesNames.GetCarsSubCategoryName(CategoryCar.LAST, true));
        Assert.Equal("СПЕЦ.ОДЕЖДА", SubCategoriesNames.GetClothesSubCategoryName(ClothesSubTypes.SPECIAL, true));
    }

    /// <summary>
    /// Take refuses nothing and could go below zero, so the balances asserted below depend on the
    /// models' own checks.
    /// </summary>
    private sealed class Wallet(int money) : IModelWallet
    {
        public int Money { get; private set; } = money;
        public void Take(int amount) => Money -= amount;
    }

    [Fact]
    public void Priced_models_charge_only_for_a_real_purchase()
    {
        var wallet = new Wallet(5000);
        // The wallet is static and shared by the priced models, so the finally block clears it
        // even when an assertion fails.
        PricedModel.Wallet = wallet;
        try
        {
            int noMoney = 0, changed = 0, bought = 0;
            var car = new CarModel2 { price = 0, Kind = CarsKinds.Solo };
            car.NoMoneyEvent += () => noMoney++;
            // A price of 0 is no sale: the no-money event is raised and the car stays unbought,
            // although the wallet holds 5000.
            car.isBuy = true;
            Assert.Equal((1, false, 5000), (noMoney, car.bought, wallet.Money));

            car.price = 1000;
            car.ChangeModelEvent += () => changed++;
            car.BuyModelEvent += k => { Assert.Equal(CarsKinds.Solo, k); bought++; };
            // Setting the property to false charges nothing; only the change to true at a price of
            // 1000 takes the money, 5000 to 4000, and raises each event once.
            car.isBuy = false;
            Assert.Equal(5000, wallet.Money);
            car.isBuy = true;
            Assert.Equal((4000, true, 1, 1), (wallet.Money, car.bought, changed, bought));

            var gun = new WeaponModel2 { price = 10 };
            gun.NoMoneyEvent += () => noMoney++;
            gun.isBuy = true; // no gun to fill
            // The counter is shared with the car, so 2 means one refusal each. The gun's price of
            // 10 was affordable, so this refusal does not come from the balance.
            Assert.Equal((2, 4000), (noMoney, wallet.Money));
            gun.GetStats(out var text);
            Assert.Equal("", text);
        }
        finally { PricedModel.Wallet = null; }
    }
}
