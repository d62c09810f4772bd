/*
 * Tests the data lint from three sides. DataLint.Run walks a data folder together with the sources
 * and returns a run holding problems, references and files; it must be clean on the real assets,
 * and must name the fault on an AssetsCopy that one Edit has broken. The table parsers get JSON
 * text and a list to which they add problems, so bad rows can be tried without files. The
 * remaining tests cover the lint command's exit codes, the car registry, the garage save's names
 * and the choice of text table.
 */
using Engine;

namespace Game.Tests;

/// <summary>
/// The lint of the data under assets/ runs clean on the game's files and names the file and key of each fault put
/// into a copy of them; the tables' parsers keep their good rows and report the bad ones.
/// </summary>
public class DataLintTests
{
    private static readonly string Root = Repo.Root;
    /// <summary>
    /// The lint reads the sources too, because a text counts as missing or unused according to what
    /// the code asks for.
    /// </summary>
    private static readonly string Sources = Path.Combine(Root, "src");

    [Fact]
    public void The_data_under_assets_and_the_codes_texts_lint_clean()
    {
        var run = DataLint.Run(Path.Combine(Root, "assets"), Sources);
        Assert.True(run.Problems.Count == 0, string.Join("\n", run.Problems));
        // The walk saw the marked members where they sit, so a clean run is no empty one.
        Assert.Contains(run.Refs, r => r is { File: "Catalogs/cars.json", Key: "statLabels[0]", Ref: TextIdAttribute, Value: "car.stat.durability" });
        Assert.Contains(run.Refs, r => r is { File: "Catalogs/cars.json", Key: "categories[0].cars[0].name", Ref: TemplatePathAttribute, Value: "Alfa Town" });
        // A key is the path from the file's root with indices from 0, so this one is the third
        // part of the second mission. No value is compared, only that the walk reached the member.
        Assert.Contains(run.Refs, r => r is { File: "Missions/MissionTree.json", Key: "Table[1].Core.Data.Parts[2].InnerPath", Ref: MissionPathAttribute });
        Assert.Contains(run.Refs, r => r is { File: "Tutorials/house.json", Key: "steps[3].hint", Ref: TextIdAttribute });
        Assert.Contains(run.Refs, r => r is { File: "Catalogs/car_effects.json", Key: "Sparks", Ref: TemplatePathAttribute });
        // One table for each language, en and ru.
        Assert.Equal(2, run.TextTables.Count);
        // Every kind claims a file of the game's assets: a kind whose files are gone is a stale declaration.
        Assert.All(LintRun.Discover<DataKind>(), k => Assert.True(run.Files.Any(k.Claims), k.GetType().Name + " claims no file"));
    }

    /// <summary>A copy of the data under assets/ (the fonts and the pictures left out but one) to break.</summary>
    private sealed class AssetsCopy : IDisposable
    {
        /// <summary>
        /// Each copy has a temporary folder of its own, so tests cannot see each other's edits. The
        /// field is set before the constructor body runs, which copies into it.
        /// </summary>
        public readonly string Dir = Directory.CreateTempSubdirectory("gritstone-lint-").FullName;

        public AssetsCopy()
        {
            var assets = Path.Combine(Root, "assets");
            foreach (var file in Directory.EnumerateFiles(assets, "*", SearchOption.AllDirectories))
            {
                // Forward slashes on every platform, so the prefix checks below also work where
                // paths use backslashes.
                var rel = Path.GetRelativePath(assets, file).Replace('\\', '/');
                // The && binds tighter than the ||: fonts are left out entirely, and sprites
                // except money.png, which is kept so that a picture reference has something to
                // find.
                if (rel.StartsWith("fonts/", StringComparison.Ordinal) || rel.StartsWith("Sprites/", StringComparison.Ordinal) && rel != "Sprites/money.png") continue;
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(Dir, rel))!);
                File.Copy(file, Path.Combine(Dir, rel));
            }
        }

        /// <summary>Replaces the first <paramref name="from"/> of a file; an empty one writes the file whole.</summary>
        public void Edit(string file, string from, string to)
        {
            var path = Path.Combine(Dir, file);
            // Some edits write into a folder the copy does not have, such as fonts, which is left
            // out above.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Must come before the read and the search: the file may not exist yet, and an empty
            // text is found at position 0, so the new content would be put in front of the old
            // instead of replacing it.
            if (from.Length == 0) { File.WriteAllText(path, to); return; }
            var text = File.ReadAllText(path);
            int at = text.IndexOf(from, StringComparison.Ordinal);
            // Stops with a clear message when the data no longer holds the text to break;
            // otherwise the lint would run on an unbroken copy and the failure would point at the
            // wrong place.
            Assert.True(at >= 0, file + " holds no " + from);
            // Only the first occurrence changes, so an expected key names the first place in the
            // file: the first "price": 300 in shops.json is weapons[0].
            File.WriteAllText(path, text[..at] + to + text[(at + from.Length)..]);
        }

        public void Dispose() => Directory.Delete(Dir, true);
    }

    /// <summary>
    /// Each row is file, text to find, replacement, expected key and a part of the message. An
    /// empty search text writes the file whole, and an empty key means that the problem is reported
    /// without a key. For example, changing "Binders":[1] to [7] in mission 0, whose parts are 0, 1
    /// and 2, must be reported at Binders[0]. The rows that replace "{" in a text table put the new
    /// id at the top level, because the first brace is the root's.
    /// </summary>
    [Theory]
    // A misspelt field, in each folder's files.
    [InlineData("Catalogs/cars.json", "\"health\": 70", "\"helth\": 70", "categories[0].cars[0].helth", "unknown key")]
    [InlineData("Catalogs/weapons.json", "\"betweenShots\": 0.5", "\"betweenShot\": 0.5", "categories[0].weapons[0].betweenShot", "unknown key")]
    [InlineData("Catalogs/clothes.json", "\"max\": { \"slot\"", "\"max\": { \"slots\"", "max.slots", "unknown key")]
    [InlineData("Catalogs/shops.json", "\"price\": 300", "\"prize\": 300", "weapons[0].prize", "unknown key")]
    [InlineData("Tutorials/house.json", "\"speedPlayAnim\": 0.4", "\"speedPlayAnm\": 0.4", "steps[0].speedPlayAnm", "unknown key")]
    [InlineData("Missions/MissionTree.json", "\"GameName\":\"\"", "\"GameNam\":\"\"", "Table[0].Core.Data.GameNam", "unknown key")]
    [InlineData("city/city.json", "\"Pitch\"", "\"Pich\"", "Pich", "unknown key")]
    [InlineData("city/RenderOnDistance.json", "\"dist\":700", "\"dits\":700", "dataSave[0].dits", "unknown key")]
    [InlineData("Texts/en.json", "\"pause.title\"", "\"pause.titel\"", "pause.title", "missing; the code asks for it")]
    [InlineData("Cars/car_info.txt", "2,0,0,1;", "2,0,x,1;", "", "malformed car record \"2,0,x,1\"")]
    [InlineData("Templates/Prefab/MiniMisCheckPoint.json", "\"LocalScale\"", "\"LocalScal\"", "children[0].transform.LocalScal", "no field LocalScal on Transform")]
    [InlineData("Templates/Prefab/MiniMisCheckPoint.json", "\"add\": \"MeshRenderer\"", "\"add\": \"MeshRendrer\"", "children[0].components[2].add", "no component \"MeshRendrer\"")]
    // A value of the wrong type, a key given twice, a text cut short.
    [InlineData("Catalogs/templates.json", "\"Prefab/Money\"", "5", "Money", "wrong type (a text expected)")]
    [InlineData("Catalogs/car_effects.json", "\"Game/VisualEffects/Sparks\"", "[]", "Sparks", "wrong type")]
    [InlineData("city/RenderOnDistance.json", "\"dist\":700", "\"dist\":\"far\"", "dataSave[0].dist", "wrong type (a number expected)")]
    [InlineData("Catalogs/weapons.json", "\"clip\": 17,", "\"clip\": 17, \"clip\": 18,", "categories[0].weapons[0].clip", "given twice")]
    [InlineData("city/city.json", "", "{ \"Seed\": ", "", "malformed")]
    // A marked member naming data that is not there.
    [InlineData("Catalogs/cars.json", "\"car.category.custom\"", "\"car.category.costum\"", "categories[0].name", "no text \"car.category.costum\" in Texts/en, Texts/ru")]
    [InlineData("Tutorials/house.json", "\"tutor.house.0\"", "\"tutor.house.9\"", "steps[0].hint", "no text")]
    [InlineData("Catalogs/templates.json", "\"Prefab/Money\"", "\"Prefab/Mony\"", "Money", "no template \"Prefab/Mony\"")]
    [InlineData("Catalogs/clothes.json", "\"Panda\"", "\"Pandy\"", "categories[0].clothes[2].name", "no template \"Clothes/Game/Head/Pandy\", \"Clothes/Models/Head/Pandy\"")]
    [InlineData("Missions/MissionTree.json", "\"Mission2/Mission2Main\"", "\"Mission2/Mission2Mian\"", "Table[1].Core.Data.InnerPath", "no mission scene")]
    [InlineData("Missions/MissionTree.json", "\"CountParts\":3", "\"CountParts\":2", "Table[0].Core.Data.CountParts", "counts 2 parts, the list holds 3")]
    [InlineData("Missions/MissionTree.json", "\"Binders\":[1]", "\"Binders\":[7]", "Table[0].Core.TreeParts[0].Binders[0]", "mission 0 has no part 7 (its parts: 0, 1, 2)")]
    [InlineData("Missions/Dialogs/RUS.json", "\"time\": 2.083 },", "\"time\": 2.083 }, { \"text\": \"扎德：再来\", \"time\": 1 },", "", "dialogue (0, 2): 3 lines, 2 expected")]
    [InlineData("Missions/Dialogs/ENG.json", "\"time\": 1.325 }", "\"time\": 1.3255 }", "", "line 0 shows for 1.3255 s, not 0.8 to 7.301 s")]
    [InlineData("Missions/Dialogs/ENG.json", "\"mission\": 2, \"dialog\": 21,", "\"mission\": 2, \"dialog\": 22,", "", "dialogue (2, 22) is not a key of the story")]
    [InlineData("Missions/Dialogs/RUS.json", "RUS/M_2/RUS_M2_D7_S6", "RUS/M_2/RUS_M2_D7_S1", "", "dialogue (1, 7): clip 0 is \"Missions/MissionSounds/RUS/M_2/RUS_M2_D7_S1\", \"Missions/MissionSounds/RUS/M_2/RUS_M2_D7_S6\" expected")]
    [InlineData("Missions/Dialogs/ENG.json", "ENG_M3_D2_S3\", \"isNotPausing\": true", "ENG_M3_D2_S3\"", "", "dialogue (2, 1): clip 2 must start together with the next one")]
    [InlineData("Missions/MissionSounds/ENG/M_1/ENG_M1_D1_S1.ogg", "", "not a clip", "", "does not decode as Ogg Vorbis")]
    [InlineData("Missions/MissionSounds/ENG/M_1/ENG_M1_D12_S1.ogg", "", "not a clip", "", "no dialogue table names this clip")]
    [InlineData("Missions/Dialogs/ENG.voice.txt", "ENG_M2_D1_S2 1 Jake", "ENG_M2_D1_S2 1 Jak", "", "no voice for the speaker \"Jak\"")]
    [InlineData("Missions/Dialogs/RUS.voice.txt", "RUS_M1_D3_S1 1 Zed", "RUS_M1_D3_S1 0 Zed", "", "no part voices line 1 of dialogue (0, 2)")]
    [InlineData("Catalogs/shops.json", "{ \"kind\": 10, \"price\": 20000 }", "{ \"kind\": 9, \"price\": 20000 }", "cars[8].kind", "no row 9 in Catalogs/cars.json")]
    // A text one table has alone is missing from the other and used by nothing.
    [InlineData("Texts/en.json", "{", "{ \"extra.id\": \"x\",", "extra.id", "nothing uses this text")]
    [InlineData("Texts/ru.json", "{", "{ \"extra.id\": \"x\",", "extra.id", "nothing uses this text")]
    // A file no kind reads, a picture that does not decode, a font that is none.
    [InlineData("Weather/rain.json", "", "{}", "", "no data kind reads this file")]
    [InlineData("Sprites/money.png", "", "not a picture", "", "does not decode")]
    [InlineData("fonts/Extra.ttf", "", "not a font", "", "not a TrueType or OpenType font")]
    public void A_broken_data_file_fails_the_lint_with_its_file_and_key(string file, string from, string to, string key, string message)
    {
        using var copy = new AssetsCopy();
        copy.Edit(file, from, to);
        var problems = DataLint.Run(copy.Dir, Sources).Problems;
        // File and key must match exactly, the message only in part. One match among the problems
        // is enough, since an edit can cause several: a misspelt text id leaves one id missing and
        // another unused.
        Assert.True(problems.Any(p => p.File == file && p.Key == key && p.Message.Contains(message, StringComparison.Ordinal)),
            "no " + file + ": " + key + ": …" + message + "… among:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void Each_mark_finds_what_it_names_and_names_what_is_missing()
    {
        using var copy = new AssetsCopy();
        // Four letters are enough here: the clip mark only has to find the file, and this test
        // does not look at the run's problems.
        copy.Edit("Sounds/shot.wav", "", "RIFF");
        var run = DataLint.Run(copy.Dir, Sources);
        (DataRefAttribute Mark, string Value, string? Missing)[] cases =
        [
            (new TextIdAttribute(), "pause.title", null),
            (new TextIdAttribute(), "pause.nope", "no text \"pause.nope\" in Texts/en, Texts/ru"),
            (new SpriteNameAttribute(), "money", null),
            (new SpriteNameAttribute(), "monney", "no picture Sprites/monney.png"),
            (new ClipPathAttribute(), "Sounds/shot", null),
            (new ClipPathAttribute(), "Sounds/shout", "no clip Sounds/shout (.wav or .ogg)"),
            (new TemplatePathAttribute(CarStaticData.GamePrefix), "Solo", null),
            (new TemplatePathAttribute(CarStaticData.GamePrefix, "Cars/Nowhere/"), "Solo", "no template \"Cars/Nowhere/Solo\""),
            (new TemplatePathAttribute(), "Prefab/MoveTut", null),
            (new MissionPathAttribute(), "Tutorial/MissionTutorialMain", null),
            (new MissionPathAttribute(), "Tutorial/Nowhere", "no mission scene \"Missions/MissionPrefabs/Tutorial/Nowhere\""),
        ];
        // Missing gives null for a value it finds and a message otherwise. With two prefixes only
        // the failing one is named: Solo exists under the game prefix, so the message holds
        // Cars/Nowhere/Solo alone.
        Assert.All(cases, c => Assert.Equal(c.Missing, c.Mark.Missing(c.Value, run)));
    }

    [Fact]
    public void The_list_of_templates_to_come_says_when_an_entry_is_built_or_named_no_more()
    {
        using var copy = new AssetsCopy();
        // After this edit the data names Prefab/Ghost and no longer names Prefab/MiniGame, which
        // gives the check below one entry that belongs on the list and one that does not.
        copy.Edit("Catalogs/templates.json", "\"MiniGame\": \"Prefab/MiniGame\",", "\"Ghost\": \"Prefab/Ghost\",");
        // In a world of its own, so the template built here is gone for the other tests.
        using var world = new World();
        Resources.RegisterTemplate("Prefab/Nobody", () => new SceneObject("Nobody"));
        var run = DataLint.Run(copy.Dir, Sources);
        // The check adds to the same list, so what the run itself found is dropped to leave only
        // the check's own lines.
        run.Problems.Clear();
        TemplatesToComeAreCurrent.Check(run, ["Prefab/Ghost", "Prefab/MiniGame", "Prefab/Nobody", "Prefab/Unbuilt"]);
        // Ghost is named by data and not built, so it rightly stays listed and gives no line.
        // MiniGame and Nobody are built and get that message alone, though no data names them
        // either; Unbuilt is neither built nor named. The comparison is in order, so the lines
        // must follow the order of the list passed in.
        Assert.Equal(
        [
            "TemplatesToCome: Prefab/MiniGame: is built now; take it off the list",
            "TemplatesToCome: Prefab/Nobody: is built now; take it off the list",
            "TemplatesToCome: Prefab/Unbuilt: no data names it; take it off the list",
        ], run.Problems.Select(p => p.ToString()));
    }

    [Fact]
    public void The_lint_command_prints_each_problem_as_file_key_message_and_fails_when_there_is_any()
    {
        using var copy = new AssetsCopy();
        string[] args = ["lint", "--assets", copy.Dir, "--src", Sources];
        var (code, output, _) = Command(args);
        // A clean run returns 0 and prints nothing to the output; the summary goes to the error
        // writer, so the output holds problem lines only.
        Assert.Equal((0, ""), (code, output));
        copy.Edit("Catalogs/shops.json", "\"price\": 300", "\"prize\": 300");
        (code, output, var summary) = Command(args);
        Assert.Equal(1, code);
        // One misspelt key gives exactly one line, with no second one for the price that is now
        // absent. Trimming the pieces removes the carriage returns of Windows line ends.
        Assert.Equal(["Catalogs/shops.json: weapons[0].prize: unknown key (known: Ammo, Kind, Locked, Price)"], output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains("1 problem", summary);
        // Code 2 is kept apart from 1, which means that problems were found: a misspelt option and
        // an unknown command both give 2.
        Assert.Equal(2, Command(["lint", "--asets", copy.Dir]).Code);
        Assert.Equal(2, Command(["check"]).Code);
    }

    /// <summary>
    /// Runs the command in this process with string writers in place of the console, so the exit
    /// code and both streams can be compared.
    /// </summary>
    private static (int Code, string Output, string Errors) Command(string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = DataLint.Command(args, output, errors, Root);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void The_lint_finds_a_missing_id_and_an_id_only_one_table_has()
    {
        var problems = new List<string>();
        var ru = TextTable.Parse("ru", """{ "a": "А", "b": "Б", "extra": "Е" }""", problems);
        var en = TextTable.Parse("en", """{ "a": "A" }""", problems);
        // Both tables must parse without a fault, so that the lines found below come from the
        // comparison and not from the parser.
        Assert.Empty(problems);
        // The code asks for a, b and c; ru holds a, b and extra, and en only a. The asked ids come
        // first, table by table, then the ids one table has alone. Since b is already reported as
        // missing from en, it is not listed again as lacking; only extra is.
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
        // Of two rows with the same id the first wins, so "a" stays "x".
        if (fault is "appears twice") Assert.Equal("x", t.Texts["a"]);
        // The number under "a" is dropped and "b" survives, so one bad row does not cost the table
        // its others.
        if (fault is "is not a text") Assert.Equal(["b"], t.Texts.Keys);
    }

    /// <summary>
    /// Stops inside the cars array, so a test adds its rows and then " ] } ] }", which closes the
    /// cars, the category, the categories and the root in turn.
    /// </summary>
    private const string CarHead = """{ "max": { "health": 100, "speed": 160, "control": 100 }, "statLabels": ["a", "b", "c"], "categories": [ { "id": 0, "name": "k", "cars": [ """;
    private const string GoodCar = """{ "id": 0, "name": "Alfa Town", "health": 70, "speed": 80, "control": 80, "shape": "Hatch", "length": 3.9, "width": 1.75, "height": 0.75, "cabin": 0.5, "wheel": 0.32 }""";

    /// <summary>
    /// Each bad row is the second car, hence cars[1] for the health that is a text. The shape "1"
    /// is there because .NET's enum parsing accepts numbers as well as names, so a plain parse
    /// would let it through.
    /// </summary>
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
        // Exactly one problem for each bad row, so a row that breaks one rule is not reported
        // again for another.
        Assert.Single(problems);
        Assert.Equal(["Alfa Town"], t.Categories.Single().Cars.Select(c => c.Name));
        // Specs is looked up by id. The row that repeats id 0 is a Van, so Hatch here shows that
        // the rejected row did not overwrite the good one.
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
        // The parsers must return an empty table instead of throwing, whether the text is empty,
        // cut short, holds a number where a list belongs or has an array as its root.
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
        // The good category comes first and the bad one after it. The row with id 0 under RIFLES
        // is refused although Glock stands under PISTOLS, so weapon ids are unique across the
        // whole table and not just within a category.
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
        // The second item differs from the first in its slot, which no known slot name matches; it
        // is dropped while its neighbour in the same category stays.
        var t = ClothTable.Parse("""{ "max": { "slot": "HEAD" }, "categories": [ { "subType": "MASKS", "name": "k", "clothes": [ { "id": 0, "name": "A", "slot": "HEAD" }, { "id": 1, "name": "B", "slot": "TAIL" } ] } ] }""", problems);
        Assert.Equal(["A"], t.AllClothes.Select(c => c.Name));
        Assert.Contains(problems, p => p.Contains("unknown slot \"TAIL\""));
    }

    [Fact]
    public void Registry_and_catalog_disagreeing_is_found()
    {
        var cars = CarTable.Parse(CarHead + GoodCar + " ] } ] }", []);
        // Registry records count one higher than catalog ids: car 0 needs record 1, and record 3
        // belongs to car 2. Both directions are checked, so one mismatched pair gives two lines.
        Assert.Equal(["catalog car 0 has no registry record 1", "registry record 3 has no catalog car 2"], DataLint.CarRegistryProblems(cars, [3]));
    }

    [Fact]
    public void A_missing_text_shows_the_other_table_or_the_id_and_is_reported_once()
    {
        var ru = TextTable.Parse("ru", """{ "both": "оба", "ru.only": "только" }""", []);
        var en = TextTable.Parse("en", """{ "both": "both" }""", []);
        using var reports = new ReportCounter();
        Assert.Equal("оба", GameText.Resolve(ru, en, "both"));
        // The first table lacks this id, so the second one's text is shown. The repeated call
        // gives the same text without a new report; with the id that neither table has, which is
        // shown as it stands, the count ends at 2.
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
        // The flag is static, so its old value is put back in the finally block even when an
        // assertion fails, or later tests would read the wrong language.
        bool was = StaticData.RUL;
        StaticData.RUL = russian;
        try
        {
            Assert.Equal(pause, GameText.Get("pause.title"));
            // The sub-category name takes the language as an argument, while GameText.Get above
            // takes none and follows the flag.
            Assert.Equal(grenades, SubCategoriesNames.GetWeaponSubCategoryName(WeaponsSubTypes.GRENADES, russian));
        }
        finally { StaticData.RUL = was; }
    }

    [Fact]
    public void No_car_kind_name_holds_a_separator_of_the_garage_save()
    {
        // Names come from both the enum and the car table, because a name with a separator in
        // either place must be caught.
        var names = Enum.GetNames<CarsKinds>().Concat(CarTable.Current.Categories.SelectMany(c => c.Cars).Select(c => c.Name));
        Assert.Empty(DataLint.GarageNameProblems(names));
        // Shows that the check can fail: each of the two separators is caught, and Solo between
        // them passes, so the empty result above means something.
        Assert.Equal(["car kind name \"Big|Jim\" holds '|' or ';'", "car kind name \"So;lo\" holds '|' or ';'"],
            DataLint.GarageNameProblems(["Big|Jim", "Solo", "So;lo"]));
    }
}
