/*
 * Damages one data file at a time in a private copy of the assets folder and checks how many rows
 * the game still reads from it and what it warns. CopyAssets fills the copy, Break makes a single
 * change in it, and Resources.AssetsRoot is then pointed at it so that RowsOf reads through the
 * game's own loaders. The order matters: the copy is taken from whatever AssetsRoot names at that
 * moment, so it has to be made before the redirect. Other tests carry a fault through a whole
 * game, in this process or in a child process, or hand damaged bytes straight to the settings
 * reader and the font check.
 */
using System.Diagnostics;
using System.Text;
using Engine;

namespace Game.Tests.Framework;

/// <summary>
/// Broken content in a copy of the assets folder: every data file the game reads, cut short, holding a value of the wrong
/// type, a misspelt key, or missing. The game goes on with a sound default and its loader says so in one warning line
/// naming the file and the reason.
/// </summary>
public class ContentFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the random name gives each case a folder of
    /// its own. Nothing is created here; the folder first appears when a test copies or writes
    /// something into it.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "gs-content-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after each case, also for cases that never made the folder: DirectoryNotFoundException
    /// is an IOException, so a missing folder is passed over just like one with a file still in
    /// use.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    /// <summary>What is left of a file's rows: all of them, all but the broken one, some, or none.</summary>
    public enum Left { All, OneLess, Some, None }

    /// <summary>
    /// A row gives the file, the fault, a fragment its warning must hold and what must remain of
    /// its rows. A cut text table keeps the entries before the cut (Some), while a cut catalog of
    /// cars or weapons yields nothing (None). The broken "Parks" of city.json counts as All because
    /// the shipped value, 3, is also the default, so falling back to it changes no counted setting.
    /// </summary>
    [Theory]
    [InlineData("Texts/en.json", "truncated", "malformed at line", Left.Some)]
    [InlineData("Texts/en.json", "mistyped", "\"pause.title\" is not a text", Left.OneLess)]
    [InlineData("Texts/en.json", "unknown key", "it lacks 1 of the", Left.OneLess)]
    [InlineData("Texts/en.json", "missing", "the file is missing", Left.None)]
    [InlineData("Texts/ru.json", "truncated", "malformed at line", Left.Some)]
    [InlineData("Texts/ru.json", "missing", "the file is missing", Left.None)]
    [InlineData("Catalogs/cars.json", "truncated", "malformed at line", Left.None)]
    [InlineData("Catalogs/cars.json", "mistyped", "\"speed\" has a value of the wrong type", Left.OneLess)]
    [InlineData("Catalogs/cars.json", "unknown key", "unknown key \"contrl\"", Left.OneLess)]
    [InlineData("Catalogs/cars.json", "missing", "the file is missing", Left.None)]
    [InlineData("Catalogs/weapons.json", "truncated", "malformed at line", Left.None)]
    [InlineData("Catalogs/weapons.json", "mistyped", "\"clip\" has a value of the wrong type", Left.OneLess)]
    [InlineData("Catalogs/weapons.json", "unknown key", "unknown key \"damageInBdy\"", Left.OneLess)]
    [InlineData("Catalogs/weapons.json", "missing", "the file is missing", Left.None)]
    [InlineData("Catalogs/clothes.json", "truncated", "malformed at line", Left.None)]
    [InlineData("Catalogs/clothes.json", "mistyped", "\"id\" has a value of the wrong type", Left.OneLess)]
    [InlineData("Catalogs/clothes.json", "unknown key", "unknown key \"nmae\"", Left.OneLess)]
    [InlineData("Catalogs/clothes.json", "missing", "the file is missing", Left.None)]
    [InlineData("Catalogs/shops.json", "truncated", "malformed at line", Left.None)]
    [InlineData("Catalogs/shops.json", "mistyped", "\"price\" has a value of the wrong type", Left.OneLess)]
    [InlineData("Catalogs/shops.json", "unknown key", "unknown key \"prise\"", Left.OneLess)]
    [InlineData("Catalogs/shops.json", "missing", "the file is missing", Left.None)]
    [InlineData("Catalogs/templates.json", "truncated", "malformed at line", Left.Some)]
    [InlineData("Catalogs/templates.json", "mistyped", "\"Money\" is not a text", Left.OneLess)]
    [InlineData("Catalogs/templates.json", "missing", "the file is missing", Left.None)]
    [InlineData("Catalogs/car_effects.json", "truncated", "malformed at line", Left.Some)]
    [InlineData("Catalogs/car_effects.json", "missing", "the file is missing", Left.None)]
    [InlineData("Cars/car_info.txt", "truncated", "record", Left.Some)]
    [InlineData("Cars/car_info.txt", "mistyped", "malformed car record \"3,x,0,1\"", Left.OneLess)]
    [InlineData("Cars/car_info.txt", "missing", "the file is missing", Left.None)]
    [InlineData("Cars/Colors/colors.txt", "truncated", "malformed colour record", Left.Some)]
    [InlineData("Cars/Colors/colors.txt", "mistyped", "malformed colour record", Left.Some)]
    [InlineData("Cars/Colors/colors.txt", "missing", "the file is missing", Left.None)]
    [InlineData("Missions/MissionTree.json", "truncated", "malformed at line", Left.None)]
    [InlineData("Missions/MissionTree.json", "mistyped", "CountParts\" has a value of the wrong type", Left.None)]
    [InlineData("Missions/MissionTree.json", "unknown key", "unknown key \"Table[0].Core.Data.InerPath\"", Left.None)]
    [InlineData("Missions/MissionTree.json", "missing", "the file is missing", Left.None)]
    [InlineData("city/city.json", "truncated", "malformed at line", Left.None)]
    [InlineData("city/city.json", "mistyped", "\"Parks\" has a value of the wrong type", Left.All)]
    [InlineData("city/city.json", "unknown key", "unknown key \"Parcs\"", Left.All)]
    [InlineData("city/city.json", "missing", "the file is missing", Left.None)]
    [InlineData("city/RenderOnDistance.json", "truncated", "malformed at line", Left.None)]
    [InlineData("city/RenderOnDistance.json", "mistyped", "\"dist\" has a value of the wrong type", Left.OneLess)]
    [InlineData("city/RenderOnDistance.json", "unknown key", "unknown key \"dits\"", Left.OneLess)]
    [InlineData("city/RenderOnDistance.json", "missing", "the file is missing", Left.None)]
    [InlineData("Tutorials/house.json", "truncated", "malformed at line", Left.None)]
    [InlineData("Tutorials/house.json", "mistyped", "\"subType\" has a value of the wrong type", Left.OneLess)]
    [InlineData("Tutorials/house.json", "unknown key", "unknown key \"speedPlayAnm\"", Left.OneLess)]
    [InlineData("Tutorials/house.json", "missing", "the file is missing", Left.None)]
    [InlineData("Sprites/health.png", "truncated", "the file is cut short", Left.None)]
    [InlineData("Sprites/health.png", "mistyped", "not a PNG file", Left.None)]
    [InlineData("Sprites/health.png", "missing", "the picture is missing", Left.None)]
    public void A_broken_data_file_is_heard_once_and_the_game_goes_on_with_a_sound_default(string file, string fault, string reason, Left left)
    {
        // The baseline comes from the shipped assets in a world of its own, which is disposed
        // before the broken copy is read in a second one.
        int shipped;
        using (new TestWorld()) shipped = RowsOf(file);
        // With a baseline of zero the None and All cases would pass without showing anything.
        Assert.True(shipped > 0, file + " has no rows to lose");

        // Both calls come before AssetsRoot changes below, since CopyAssets uses the current root
        // as its source.
        CopyAssets();
        Break(file, fault);
        using var world = new TestWorld();
        Resources.AssetsRoot = Path.Combine(root, "assets");
        // The loaders' own reports stay as they were; this is about the warning line.
        world.Faults.ExpectReport("ERROR ");
        var warnings = new List<string>();
        // Subscribed before the first read, or the warning would be missed. List is not
        // thread-safe, so the lock keeps additions from different threads apart.
        world.World.Logged += (level, message, _) => { if (level == LogLevel.Warning) lock (warnings) warnings.Add(message); };

        int rows = RowsOf(file);
        RowsOf(file); // read again: the warning is not repeated

        // The name together with the colon picks out the lines of this file alone; warnings about
        // other files do not count, but they are printed if the assertion fails.
        var lines = warnings.Where(w => w.StartsWith("Data file " + file + ": ", StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count == 1, $"{lines.Count} warning lines for {file}:\n" + string.Join("\n", warnings));
        Assert.Contains(reason, lines[0]);
        // A missing file must be reported by its data file line and not a second time as an
        // ordinary missing resource.
        Assert.DoesNotContain(warnings, w => w.StartsWith("Resource not found", StringComparison.Ordinal));
        // InRange includes both ends, so Some demands at least one row kept and at least one lost:
        // with 10 shipped rows, 1 to 9 pass.
        switch (left)
        {
            case Left.All: Assert.Equal(shipped, rows); break;
            case Left.OneLess: Assert.Equal(shipped - 1, rows); break;
            case Left.Some: Assert.InRange(rows, 1, shipped - 1); break;
            case Left.None: Assert.Equal(0, rows); break;
        }
        // The language asked for is that of the broken table, so that a lost text has to be
        // fetched from the other one.
        if (file.StartsWith("Texts/", StringComparison.Ordinal)) EveryIdShowsAText(file == "Texts/en.json");
    }

    [Fact]
    public void An_english_player_whose_table_lost_a_text_is_told_at_start_and_sees_only_that_text_in_russian()
    {
        // The game is created without booting, which leaves room to redirect the assets, choose
        // English and subscribe to the log before GameEntry.Install starts reading content.
        CopyAssets();
        Break("Texts/en.json", "unknown key"); // "pause.title" misspelt
        using var run = new GameRun(boot: false);
        Resources.AssetsRoot = Path.Combine(root, "assets");
        Application.LanguageOverride = SystemLanguage.English;
        var warnings = new List<string>();
        run.World.Logged += (level, message, _) => { if (level == LogLevel.Warning) lock (warnings) warnings.Add(message); };
        run.ExpectReport("has no text \"pause.title\"");
        GameEntry.Install(run.World);
        run.RunToGame();
        // Comparing with a one-element list also proves that the line came exactly once. The total
        // is taken from the Russian table, so adding texts to the game does not break the test.
        Assert.Equal([$"Data file Texts/en.json: it lacks 1 of the {GameText.Russian.Texts.Count} texts of Texts/ru.json (pause.title), which show that table's text; its other texts are used"],
            warnings.Where(w => w.StartsWith("Data file Texts/en.json", StringComparison.Ordinal)));

        // Down and up each get a BeginFrame and a frame of their own, so the game sees a press
        // followed by a release rather than only the last state.
        foreach (var down in new[] { true, false })
        {
            Input.BeginFrame();
            Input.SetKey(KeyCode.Escape, down);
            run.Frames(1);
        }
        Input.BeginFrame();
        run.Frames(1);
        var menu = SceneObject.Find("PauseMenu");
        Assert.True(menu && menu!.ActiveInHierarchy, "Esc did not open the pause menu");
        var texts = menu.GetComponentsInChildren<Text>().Select(t => t.Content).ToList();
        // The title comes from the Russian table while its neighbours stay English, which shows
        // that the fallback works text by text and does not switch the whole menu.
        Assert.Contains("ПАУЗА", texts);
        Assert.Contains(texts, t => t.StartsWith("Continue", StringComparison.Ordinal));
        Assert.Contains("Menu", texts);
        // The menu has shown the lost text by now, and its report must still have come only once.
        Assert.Single(run.Reports, r => r.Contains("has no text \"pause.title\""));
    }

    [Fact]
    public void The_game_itself_prints_the_warning_of_a_misspelt_catalog_key_once_and_runs_on()
    {
        // The game runs as a separate process here, so the test sees just what reaches the console
        // and the exit code.
        CopyAssets();
        Break("Catalogs/weapons.json", "unknown key");
        var (code, lines) = RunGame(Path.Combine(root, "assets"), Path.Combine(root, "data"));
        Assert.Equal(0, code);
        // The path ends in categories[0].weapons[0] because Break changes the first match in the
        // file, which lies in the first weapon.
        Assert.Equal(["[Warning] Data file Catalogs/weapons.json: categories[0].weapons[0]: unknown key \"damageInBdy\"; the rows that read are used"],
            lines.Where(l => l.Contains("Catalogs/weapons")));
        Assert.DoesNotContain(lines, l => l.StartsWith("[Error]", StringComparison.Ordinal));
    }

    /// <summary>
    /// Seed is 9 in each row to show that a sound setting survives its faulty neighbour. Parks
    /// falls back to its default of 3 when misspelt or mistyped. Given twice, as "Parks": 4 and
    /// "parks": 5, the names count as the same and the first value, 4, stands.
    /// </summary>
    [Theory]
    [InlineData("""{ "Seed": 9, "Parcs": 4 }""", "unknown key \"Parcs\"", 9, 3)]
    [InlineData("""{ "Seed": 9, "Parks": "4" }""", "\"Parks\" has a value of the wrong type", 9, 3)]
    [InlineData("""{ "Seed": 9, "Parks": 4, "parks": 5 }""", "\"parks\" is given twice", 9, 4)]
    [InlineData("""{ "Seed": 9, "Parks": 4, "ReplacementCarSpot": { "x": 1, "yy": 2, "z": 3 } }""", "\"ReplacementCarSpot\" holds an unknown key", 9, 4)]
    public void A_faulty_setting_keeps_its_default_and_the_others_are_read(string json, string problem, int seed, int parks)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        var problems = new List<string>();
        var c = TableJson.Settings<CityConfig>(doc.RootElement, "city", problems);
        // The whole list is compared, so one fault must give one problem, prefixed with the name
        // passed in.
        Assert.Equal(["city: " + problem], problems);
        Assert.Equal((seed, parks), (c.Seed, c.Parks));
    }

    /// <summary>
    /// A null reason marks a font that must pass; the shipped fonts are included so that a check
    /// that rejects too much fails as well.
    /// </summary>
    [Theory]
    [InlineData("DejaVuSans.ttf", "shipped", null)]
    [InlineData("DroidSansFallbackFull.ttf", "shipped", null)]
    [InlineData("DejaVuSans.ttf", "truncated", "lies beyond the end of the file")]
    [InlineData("DejaVuSans.ttf", "damaged", "is damaged")]
    [InlineData("DejaVuSans.ttf", "mistyped", "not a TrueType or OpenType font")]
    [InlineData("DejaVuSans.ttf", "tiny", "too short")]
    public void A_font_file_cut_short_or_damaged_is_found_before_the_window_library_reads_it(string font, string fault, string? reason)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Resources.AssetsRoot, "fonts", font));
        // The cut keeps the first 60 percent. The damaged case flips four bits of the middle byte
        // and keeps the length, so comparing sizes alone cannot find it. The tiny case keeps 8
        // bytes, fewer than the 12 of a font's opening header.
        byte[] file = fault switch
        {
            "truncated" => bytes[..(bytes.Length * 6 / 10)],
            "damaged" => [.. bytes[..(bytes.Length / 2)], (byte)(bytes[bytes.Length / 2] ^ 0x55), .. bytes[(bytes.Length / 2 + 1)..]],
            "mistyped" => Encoding.UTF8.GetBytes("not a font, only words"),
            "tiny" => bytes[..8],
            _ => bytes,
        };
        // Returns null for a sound font and otherwise a description of what is wrong.
        var found = Engine.Desktop.FontFile.Fault(file);
        if (reason is null) Assert.Null(found);
        else Assert.Contains(reason, found);
    }

    [Fact]
    public async Task A_window_whose_font_file_is_cut_short_draws_with_the_built_in_font_and_says_so()
    {
        Window.WindowRun.Xvfb();
        CopyAssets();
        var fonts = Path.Combine(root, "assets", "fonts");
        // CopyAssets leaves the fonts out, so the folder is made here and holds only the cut font.
        Directory.CreateDirectory(fonts);
        var shipped = File.ReadAllBytes(Path.Combine(Resources.AssetsRoot, "fonts", "DejaVuSans.ttf"));
        File.WriteAllBytes(Path.Combine(fonts, "DejaVuSans.ttf"), shipped[..(shipped.Length * 6 / 10)]);
        // AssetsRoot keeps naming the shipped folder in this process; the child process learns of
        // the copy through its environment variable.
        var (code, output) = await Window.WindowRun.Game(["--frames", "30", "--data-dir", Path.Combine(root, "data")], TimeSpan.FromMinutes(1),
            new Dictionary<string, string> { [Resources.Variable] = Path.Combine(root, "assets") });
        var lines = output.Split('\n');
        Assert.True(code == 0, $"exit {code}\n" + output);
        // The start and the end are matched separately because the table named between them
        // depends on where the cut falls.
        Assert.Single(lines, l => l.StartsWith("[Warning] Data file fonts/DejaVuSans.ttf: the font's table", StringComparison.Ordinal)
            && l.EndsWith("(cut short); the built-in font is used", StringComparison.Ordinal));
    }

    /// <summary>The built game headless for 60 frames on an assets folder; its exit code and console lines.</summary>
    private static (int code, List<string> lines) RunGame(string assets, string data)
    {
        // Redirecting the streams and setting environment variables both require UseShellExecute
        // to be false.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameDll(), "--headless", "--frames", "60", "--data-dir", data }) psi.ArgumentList.Add(a);
        psi.Environment[Resources.Variable] = assets;
        psi.Environment[FreeRoam.Variable] = "1";
        using var p = Process.Start(psi)!;
        // Both streams are drained while the game runs. If they were read only after the wait, a
        // full pipe would block the game and the wait would run out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Kill(true) ends the child processes too, so a hung game does not outlive the test.
        if (!p.WaitForExit(60_000)) { p.Kill(true); Assert.Fail("the game did not finish within a minute"); }
        // The lines of stderr follow those of stdout, so the order between the two streams is lost
        // and callers can only look for lines, not for their sequence.
        return (p.ExitCode, (stdout.Result + stderr.Result).Split('\n').Select(l => l.TrimEnd('\r')).ToList());
    }

    private static string GameDll()
    {
        // Checked first so that an unbuilt game fails with its path instead of an unclear exit
        // code from dotnet.
        var dll = Repo.GameDll;
        Assert.True(File.Exists(dll), $"the game was not built: {dll}");
        return dll;
    }

    /// <summary>The rows the game has from a file, read through the game's own loader under the current assets folder.</summary>
    private static int RowsOf(string file) => file switch
    {
        // The texts of the other table this one has.
        "Texts/en.json" => GameText.Russian.Texts.Keys.Count(k => GameText.English.TryGet(k, out _)),
        "Texts/ru.json" => GameText.English.Texts.Keys.Count(k => GameText.Russian.TryGet(k, out _)),
        "Catalogs/cars.json" => CarTable.Current.Categories.Sum(c => c.Cars.Count),
        "Catalogs/weapons.json" => WeaponTable.Current.AllWeapons.Count(),
        "Catalogs/clothes.json" => ClothTable.Current.AllClothes.Count(),
        "Catalogs/shops.json" => ShopTable.Current.Weapons.Count + ShopTable.Current.Clothes.Count + ShopTable.Current.Cars.Count,
        "Catalogs/templates.json" => ObjectTemplatesData.Paths.Count,
        "Catalogs/car_effects.json" => StaticCarData.Effects.Count,
        "Cars/car_info.txt" => StaticCarData.CountCars,
        "Cars/Colors/colors.txt" => StaticCarData.Cars.Values.Count(c => c.CountColors > 0),
        "Missions/MissionTree.json" => StaticMissionData.MainTreeMissions.Table.Count,
        // The settings the city takes from the file rather than from its defaults.
        "city/city.json" => SettingsFromFile(CityGenerator.LoadConfig()),
        "city/RenderOnDistance.json" => CityBuildContext.LoadRenderDistances().Count,
        "Tutorials/house.json" => HouseTutorialTable.Current.Steps.Count,
        "Sprites/health.png" => GameSprites.IsBaked(GameSprites.Get("health", Color.Red)) ? 1 : 0,
        _ => throw new ArgumentException(file),
    };

    /// <summary>
    /// Counts the public fields whose value differs from the default. A setting that the file gives
    /// with its default value is therefore not counted.
    /// </summary>
    private static int SettingsFromFile(CityConfig c)
    {
        // The defaults pass through Sanitize so that a value it adjusts is not mistaken for one
        // taken from the file.
        var defaults = CityGenerator.Sanitize(new CityConfig());
        // The values are compared as JSON text, so arrays and other objects are compared by
        // content and not by reference.
        return typeof(CityConfig).GetFields().Count(f => Json.ToJson(f.GetValue(c)) != Json.ToJson(f.GetValue(defaults)));
    }

    /// <summary>Every id either table has shows a text in the chosen language, never its id: a lost one shows the other table's.</summary>
    private static void EveryIdShowsAText(bool english)
    {
        // The union is needed because an id lost from the broken table survives only in the other
        // one.
        var ids = GameText.Russian.Texts.Keys.Union(GameText.English.Texts.Keys).ToList();
        Assert.NotEmpty(ids);
        // A result equal to the id itself is taken to mean that neither table supplied a text.
        Assert.All(ids, id => Assert.NotEqual(id, GameText.Get(id, russian: !english)));
    }

    private void CopyAssets()
    {
        // Works once per instance: File.Copy without the overwrite flag throws if the target is
        // already there.
        var from = Resources.AssetsRoot;
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(from, f);
            // Relative paths beginning with "fonts" are skipped, so a test that needs a font in
            // the copy has to put it there itself.
            if (rel.StartsWith("fonts", StringComparison.Ordinal)) continue;
            var to = Path.Combine(root, "assets", rel);
            // File.Copy does not create folders, so the parent is made first; creating one that
            // exists does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
    }

    /// <summary>The one change each fault makes; a change that finds nothing to change fails, so the cases follow the data.</summary>
    private static readonly Dictionary<(string file, string fault), (string from, string to)> Edits = new()
    {
        [("Texts/en.json", "mistyped")] = ("\"pause.title\": \"PAUSE\"", "\"pause.title\": 5"),
        [("Texts/en.json", "unknown key")] = ("\"pause.title\"", "\"pause.titel\""),
        [("Catalogs/cars.json", "mistyped")] = ("\"speed\": 80", "\"speed\": \"fast\""),
        [("Catalogs/cars.json", "unknown key")] = ("\"control\": 80", "\"contrl\": 80"),
        [("Catalogs/weapons.json", "mistyped")] = ("\"clip\": 17", "\"clip\": \"17\""),
        [("Catalogs/weapons.json", "unknown key")] = ("\"damageInBody\": 15", "\"damageInBdy\": 15"),
        [("Catalogs/clothes.json", "mistyped")] = ("\"id\": 1,", "\"id\": \"one\","),
        [("Catalogs/clothes.json", "unknown key")] = ("\"name\": \"Wild Tiger\"", "\"nmae\": \"Wild Tiger\""),
        [("Catalogs/shops.json", "mistyped")] = ("\"price\": 1500", "\"price\": true"),
        [("Catalogs/shops.json", "unknown key")] = ("\"price\": 1500", "\"prise\": 1500"),
        [("Catalogs/templates.json", "mistyped")] = ("\"Money\": \"Prefab/Money\"", "\"Money\": [1]"),
        [("Cars/car_info.txt", "mistyped")] = ("3,1,0,1", "3,x,0,1"),
        [("Cars/Colors/colors.txt", "mistyped")] = ("178 34 34", "178 34 red"),
        [("Missions/MissionTree.json", "mistyped")] = ("\"CountParts\":3", "\"CountParts\":\"3\""),
        [("Missions/MissionTree.json", "unknown key")] = ("\"InnerPath\":\"Tutorial/MissionTutorialMain\"", "\"InerPath\":\"Tutorial/MissionTutorialMain\""),
        [("Tutorials/house.json", "mistyped")] = ("\"subType\": 0", "\"subType\": \"zero\""),
        [("Tutorials/house.json", "unknown key")] = ("\"speedPlayAnim\": 0.4", "\"speedPlayAnm\": 0.4"),
        [("city/city.json", "mistyped")] = ("\"Parks\": 3", "\"Parks\": \"three\""),
        [("city/city.json", "unknown key")] = ("\"Parks\"", "\"Parcs\""),
        [("city/RenderOnDistance.json", "mistyped")] = ("\"dist\":700", "\"dist\":\"far\""),
        [("city/RenderOnDistance.json", "unknown key")] = ("\"dist\":700", "\"dits\":700"),
    };

    /// <summary>
    /// Changes only the copy under root, so CopyAssets must have run before.
    /// </summary>
    private void Break(string file, string fault)
    {
        var path = Path.Combine(root, "assets", file);
        // Read even for the missing fault, so a file that has been renamed or is no longer shipped
        // throws here instead of passing as missing.
        var bytes = File.ReadAllBytes(path);
        switch (fault)
        {
            case "missing": File.Delete(path); break;
            // Integer arithmetic keeps six tenths of the bytes, rounded down: 1000 become 600 and
            // 5 become 3.
            case "truncated": File.WriteAllBytes(path, bytes[..(bytes.Length * 6 / 10)]); break;
            // Pictures have no entry in Edits, so this case has to catch them before the default
            // looks one up.
            case "mistyped" when file.EndsWith(".png", StringComparison.Ordinal): File.WriteAllText(path, "not a picture"); break;
            default:
                // A pair of file and fault without an entry throws KeyNotFoundException, so a new
                // theory row of this kind needs its edit added as well.
                var (from, to) = Edits[(file, fault)];
                var text = Encoding.UTF8.GetString(bytes);
                // Only the first match is changed, which keeps the damage to one row even where
                // the same text occurs again. The comma in the edit for "id": 1, keeps it from
                // matching an id such as 10.
                int at = text.IndexOf(from, StringComparison.Ordinal);
                Assert.True(at >= 0, $"{file} no longer holds {from}");
                // Joins what precedes the match, the replacement and what follows it: "clip": 17
                // turns into "clip": "17" and the rest stays as it was.
                File.WriteAllText(path, text[..at] + to + text[(at + from.Length)..]);
                break;
        }
    }
}
