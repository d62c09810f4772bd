using System.Text.RegularExpressions;
using Engine;

namespace Game.Tests;

/// <summary>
/// The lint of the data files under assets/: every text id the code or the catalogs ask for is in every
/// language table, the tables agree on their ids, every row parses, and every template named is built.
/// </summary>
public partial class DataLintTests : IDisposable
{
    /// <summary>
    /// Templates the tables name that the game does not build yet; remove a path here once it is built. The tutorial's
    /// hints and its mission come with the tutorial. "MiniGame", "TaxiMan", "AIUnit" and "SliderHP" are named by the
    /// table alone: nothing loads them and nothing says what they are, so they are not made up.
    /// </summary>
    private static readonly string[] NotBuiltYet =
    [
        "Prefab/MoveTut", "Prefab/LookTut", "Prefab/WalkTut", "Prefab/WalkTut2", "Prefab/JumpTut", "Prefab/TargTut",
        "Prefab/ShootTut", "Prefab/ShootTut3", "GameRailsBeginPlay/Prefabs/Mission_TutorMainLevel",
        "Prefab/MiniGame", "Prefab/TaxiMan", "Prefab/AIUnit", "Prefab/SliderHP",
    ];

    public void Dispose() => StaticCarData.Reset();

    private static readonly string Root = Repo.Root;

    private static string Asset(string path) => File.ReadAllText(Path.Combine(Root, "assets", path));

    [GeneratedRegex("GameText\\.Get\\(\\s*\"([^\"]*)\"")]
    private static partial Regex LiteralKey();

    /// <summary>The literal text ids in the game's code.</summary>
    private static SortedSet<string> CodeKeys()
    {
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar)) continue;
            foreach (Match m in LiteralKey().Matches(File.ReadAllText(file))) keys.Add(m.Groups[1].Value);
        }
        return keys;
    }

    /// <summary>Files whose Russian and Chinese literals are analytics messages, never shown to the player.</summary>
    private static readonly string[] AnalyticsFiles = ["src/Game/monetization/analytics/AnalyticsTexts.cs", "src/Game/framework/MenuScrN.cs"];

    [GeneratedRegex("\"[^\"\n]*[\u0400-\u04FF\u3000-\u303F\u4E00-\u9FFF\uFF00-\uFFEF][^\"\n]*\"")]
    private static partial Regex ForeignLiteral();

    [Fact]
    public void Russian_and_Chinese_texts_live_in_the_text_tables_not_in_code()
    {
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(Root, file).Replace('\\', '/');
            if (rel.Contains("/obj/") || AnalyticsFiles.Contains(rel)) continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
                if (ForeignLiteral().IsMatch(lines[i])) found.Add(rel + ":" + (i + 1) + ": " + lines[i].Trim());
        }
        Assert.Empty(found);
    }

    private static TextTable Texts(string file, List<string> problems) => TextTable.Parse(file, Asset(file), problems);

    [Fact]
    public void Every_data_file_parses_without_a_problem()
    {
        var problems = new List<string>();
        Texts("Texts/ru.json", problems);
        Texts("Texts/en.json", problems);
        Texts("Catalogs/templates.json", problems);
        Texts("Catalogs/car_effects.json", problems);
        CarTable.Parse(Asset("Catalogs/cars.json"), problems);
        WeaponTable.Parse(Asset("Catalogs/weapons.json"), problems);
        ClothTable.Parse(Asset("Catalogs/clothes.json"), problems);
        HouseTutorialTable.Parse(Asset("Tutorials/house.json"), problems);
        Assert.Empty(problems);
        using var reports = new ReportCounter();
        StaticCarData.Load(Asset("Cars/car_info.txt"), Asset("Cars/Colors/colors.txt"));
        Assert.Equal(StaticCarData.CountCars, StaticCarData.Cars.Count);
        Assert.Empty(reports.Reports);
    }

    [Fact]
    public void Every_text_id_the_code_and_the_catalogs_use_is_in_every_table_and_the_tables_agree()
    {
        var problems = new List<string>();
        var tables = new[] { Texts("Texts/ru.json", problems), Texts("Texts/en.json", problems) };
        var code = CodeKeys();
        Assert.Contains("pause.title", code);
        var used = code.Concat(DataLint.DataTextKeys(CarTable.Current, WeaponTable.Current, ClothTable.Current))
            .Concat(HouseTutorialTable.Current.Steps.Select(s => s.Hint));
        Assert.Empty(problems.Concat(DataLint.TextProblems(used, tables)));
    }

    [Fact]
    public void Catalog_cars_and_the_car_registry_name_the_same_cars()
    {
        StaticCarData.Load(Asset("Cars/car_info.txt"), Asset("Cars/Colors/colors.txt"));
        Assert.Empty(DataLint.CarRegistryProblems(CarTable.Current, StaticCarData.Cars.Keys));
    }

    [Fact]
    public void Every_template_named_is_built_but_the_listed_ones()
    {
        CityBuilder.RegisterTemplates();
        var catalog = DataLint.CatalogTemplatePaths().ToList();
        Assert.Equal(16 * 3 + 4 * 2 + 4 * 2, catalog.Count);
        Assert.All(catalog, p => Assert.True(Resources.HasTemplate(p), p + " is not built"));
        var named = ObjectTemplatesData.Paths.Values.Concat(StaticCarData.Effects.Values).Distinct();
        Assert.Equal(NotBuiltYet.Order(), named.Where(p => !Resources.HasTemplate(p)).Order());
    }

    [Fact]
    public void The_lint_finds_a_missing_id_and_an_id_only_one_table_has()
    {
        var problems = new List<string>();
        var ru = TextTable.Parse("ru", """{ "a": "А", "b": "Б", "extra": "Е" }""", problems);
        var en = TextTable.Parse("en", """{ "a": "A" }""", problems);
        Assert.Empty(problems);
        var found = DataLint.TextProblems(["a", "b", "c"], [ru, en]);
        Assert.Equal(
        [
            "ru has no text \"c\"", "en has no text \"b\"", "en has no text \"c\"",
            "en lacks \"extra\", which ru has",
        ], found);
    }

    [Theory]
    [InlineData("""{ "a": "x", "a": "y" }""", "appears twice")]
    [InlineData("""{ "a": 5, "b": "y" }""", "is not a text")]
    [InlineData("""["a"]""", "not an object")]
    [InlineData("""{ "a": "x", """, "malformed")]
    public void Broken_text_tables_are_reported_and_keep_their_good_rows(string json, string fault)
    {
        var problems = new List<string>();
        var t = TextTable.Parse("t", json, problems);
        Assert.Contains(problems, p => p.Contains(fault));
        if (fault is "appears twice") Assert.Equal("x", t.Texts["a"]);
        if (fault is "is not a text") Assert.Equal(["b"], t.Texts.Keys);
    }

    private const string CarHead = """{ "max": { "health": 100, "speed": 160, "control": 100 }, "statLabels": ["a", "b", "c"], "categories": [ { "id": 0, "name": "k", "cars": [ """;
    private const string GoodCar = """{ "id": 0, "name": "Alfa Town", "health": 70, "speed": 80, "control": 80, "shape": "Hatch", "length": 3.9, "width": 1.75, "height": 0.75, "cabin": 0.5, "wheel": 0.32 }""";

    [Theory]
    [InlineData("""{ "id": 1, "name": "B", "health": 1, "speed": 1, "control": 1, "shape": "Boat", "length": 1, "width": 1, "height": 1, "cabin": 0.5, "wheel": 0.3 }""", "unknown shape")]
    [InlineData("""{ "id": 1, "name": "B", "health": 1, "speed": 1, "control": 1, "shape": "1", "length": 1, "width": 1, "height": 1, "cabin": 0.5, "wheel": 0.3 }""", "unknown shape")]
    [InlineData("""{ "id": 0, "name": "B", "health": 1, "speed": 1, "control": 1, "shape": "Van", "length": 1, "width": 1, "height": 1, "cabin": 0.5, "wheel": 0.3 }""", "repeated")]
    [InlineData("""{ "id": 18, "name": "B", "health": 1, "speed": 1, "control": 1, "shape": "Van", "length": 1, "width": 1, "height": 1, "cabin": 0.5, "wheel": 0.3 }""", "not a car kind")]
    [InlineData("""{ "id": 1, "name": "Alfa Town", "health": 1, "speed": 1, "control": 1, "shape": "Van", "length": 1, "width": 1, "height": 1, "cabin": 0.5, "wheel": 0.3 }""", "name is repeated")]
    [InlineData("""{ "id": 1, "name": "B", "health": 1, "speed": 1, "control": 1, "shape": "Van", "length": 0, "width": 1, "height": 1, "cabin": 0.5, "wheel": 0.3 }""", "out of range")]
    [InlineData("""{ "id": 1, "name": "B", "health": "fast", "speed": 1, "control": 1, "shape": "Van", "length": 1, "width": 1, "height": 1, "cabin": 0.5, "wheel": 0.3 }""", "cars[1]")]
    public void A_bad_car_row_is_reported_and_left_out_and_the_good_one_stays(string badRow, string fault)
    {
        var problems = new List<string>();
        var t = CarTable.Parse(CarHead + GoodCar + ", " + badRow + " ] } ] }", problems);
        Assert.Contains(problems, p => p.Contains(fault));
        Assert.Single(problems);
        Assert.Equal(["Alfa Town"], t.Categories.Single().Cars.Select(c => c.Name));
        Assert.Equal(CarModels.Shape.Hatch, t.Specs[0].Shape);
    }

    [Theory]
    [InlineData("car", "")]
    [InlineData("car", "{")]
    [InlineData("weapon", "{ \"categories\": 3 }")]
    [InlineData("cloth", "[]")]
    public void A_missing_or_broken_catalog_file_gives_an_empty_catalog_and_problems(string table, string json)
    {
        var problems = new List<string>();
        int rows = table switch
        {
            "car" => CarTable.Parse(json, problems).Categories.Count,
            "weapon" => WeaponTable.Parse(json, problems).Categories.Count,
            _ => ClothTable.Parse(json, problems).Categories.Count,
        };
        Assert.Equal(0, rows);
        Assert.NotEmpty(problems);
    }

    [Theory]
    [InlineData("""{ "subType": "LAUNCHERS", "name": "k", "weapons": [] }""", "unknown or repeated")]
    [InlineData("""{ "subType": "PISTOLS", "name": "k", "weapons": [] }""", "unknown or repeated")]
    [InlineData("""{ "subType": "RIFLES", "name": "k", "weapons": [ { "id": 0, "name": "m4", "clip": 30, "ammo": 1, "distance": 100 } ] }""", "id is repeated")]
    [InlineData("""{ "subType": "RIFLES", "name": "k", "weapons": [ { "id": 3, "name": "m4", "clip": 0, "ammo": 1, "distance": 100 } ] }""", "out of range")]
    public void A_bad_weapon_row_is_reported_and_left_out(string badCategory, string fault)
    {
        var problems = new List<string>();
        var t = WeaponTable.Parse("""{ "max": { "clip": 30 }, "statLabels": ["a", "b", "c"], "categories": [ { "subType": "PISTOLS", "name": "k", "weapons": [ { "id": 0, "name": "Glock", "clip": 17, "ammo": 1003, "distance": 50 } ] }, """
            + badCategory + " ] }", problems);
        Assert.Contains(problems, p => p.Contains(fault));
        Assert.Single(problems);
        Assert.Equal(["Glock"], t.AllWeapons.Select(w => w.Name));
    }

    [Fact]
    public void A_cloth_with_an_unknown_slot_is_reported_and_left_out()
    {
        var problems = new List<string>();
        var t = ClothTable.Parse("""{ "max": { "slot": "HEAD" }, "categories": [ { "subType": "MASKS", "name": "k", "clothes": [ { "id": 0, "name": "A", "slot": "HEAD" }, { "id": 1, "name": "B", "slot": "TAIL" } ] } ] }""", problems);
        Assert.Equal(["A"], t.AllClothes.Select(c => c.Name));
        Assert.Contains(problems, p => p.Contains("unknown slot \"TAIL\""));
    }

    [Fact]
    public void Registry_and_catalog_disagreeing_is_found()
    {
        var cars = CarTable.Parse(CarHead + GoodCar + " ] } ] }", []);
        Assert.Equal(["catalog car 0 has no registry record 1", "registry record 3 has no catalog car 2"], DataLint.CarRegistryProblems(cars, [3]));
    }

    [Fact]
    public void A_missing_text_shows_the_other_table_or_the_id_and_is_reported_once()
    {
        var ru = TextTable.Parse("ru", """{ "both": "оба", "ru.only": "только" }""", []);
        var en = TextTable.Parse("en", """{ "both": "both" }""", []);
        using var reports = new ReportCounter();
        Assert.Equal("оба", GameText.Resolve(ru, en, "both"));
        Assert.Equal("только", GameText.Resolve(en, ru, "ru.only"));
        Assert.Equal("только", GameText.Resolve(en, ru, "ru.only"));
        Assert.Equal("nowhere", GameText.Resolve(en, ru, "nowhere"));
        Assert.Equal(2, reports.Count);
    }

    [Theory]
    [InlineData(true, "ПАУЗА", "ВЗРЫВ.УСТР-ВА")]
    [InlineData(false, "PAUSE", "GRENADES")]
    public void The_language_flag_chooses_the_table(bool russian, string pause, string grenades)
    {
        bool was = StaticData.RUL;
        StaticData.RUL = russian;
        try
        {
            Assert.Equal(pause, GameText.Get("pause.title"));
            Assert.Equal(grenades, SubCategoriesNames.GetWeaponSubCategoryName(WeaponsSubTypes.GRENADES, russian));
        }
        finally { StaticData.RUL = was; }
    }

    [Fact]
    public void No_car_kind_name_holds_a_separator_of_the_garage_save()
    {
        var names = Enum.GetNames<CarsKinds>().Concat(CarTable.Current.Categories.SelectMany(c => c.Cars).Select(c => c.Name));
        Assert.Empty(DataLint.GarageNameProblems(names));
        Assert.Equal(["car kind name \"Big|Jim\" holds '|' or ';'", "car kind name \"So;lo\" holds '|' or ';'"],
            DataLint.GarageNameProblems(["Big|Jim", "Solo", "So;lo"]));
    }
}
