using Engine;

namespace Game;

// The kinds of file under assets/, one class each; a file no kind claims is a problem of the lint.

/// <summary>The language tables.</summary>
public sealed class TextTableFiles : JsonKind<Dictionary<string, string>>
{
    public override IReadOnlyList<string> Files => ["Texts/*.json"];

    protected override void Parse(string stem, string text, LintRun run, List<string> problems) =>
        run.TextTables.Add(TextTable.Parse(stem, text, problems));
}

/// <summary>The shared templates and the car effects: template paths by name.</summary>
[TemplatePath]
public sealed class TemplateTableFiles : JsonKind<Dictionary<string, string>>
{
    public override IReadOnlyList<string> Files => [ObjectTemplatesData.TablePath + ".json", StaticCarData.EffectsPath + ".json"];

    protected override void Parse(string stem, string text, LintRun run, List<string> problems) => TextTable.Parse(stem, text, problems);
}

public sealed class CarCatalogFile : JsonKind<CarTable.File>
{
    public override IReadOnlyList<string> Files => [CarTable.Path + ".json"];

    protected override void Parse(string stem, string text, LintRun run, List<string> problems) => run.Keep(CarTable.Parse(text, problems));
}

public sealed class WeaponCatalogFile : JsonKind<WeaponTable.File>
{
    public override IReadOnlyList<string> Files => [WeaponTable.Path + ".json"];

    protected override void Parse(string stem, string text, LintRun run, List<string> problems) => run.Keep(WeaponTable.Parse(text, problems));
}

public sealed class ClothCatalogFile : JsonKind<ClothTable.File>
{
    public override IReadOnlyList<string> Files => [ClothTable.Path + ".json"];

    protected override void Parse(string stem, string text, LintRun run, List<string> problems) => run.Keep(ClothTable.Parse(text, problems));
}

public sealed class ShopOffersFile : JsonKind<ShopTable.File>
{
    public override IReadOnlyList<string> Files => [ShopTable.Path + ".json"];

    protected override void Parse(string stem, string text, LintRun run, List<string> problems) => ShopTable.Parse(text, problems);
}

public sealed class HouseTutorialFile : JsonKind<HouseTutorialTable.File>
{
    public override IReadOnlyList<string> Files => [HouseTutorialTable.Path + ".json"];

    protected override void Parse(string stem, string text, LintRun run, List<string> problems) => HouseTutorialTable.Parse(text, problems);
}

/// <summary>The story mission tree; the game reads it whole with the strict reader, as the lint does.</summary>
public sealed class MissionTreeFile : JsonKind<TableTreeMission>
{
    public override IReadOnlyList<string> Files => [StaticMissionData.TreePath + ".json"];

    protected override void Parse(string stem, string text, LintRun run, List<string> problems)
    {
        if (StaticMissionData.Parse(text, problems) is { } tree) run.Keep(tree);
    }
}

/// <summary>The city's layout settings, read member by member with the strict reader.</summary>
public sealed class CitySettingsFile : JsonKind<CityConfig>
{
    public override IReadOnlyList<string> Files => [CityGenerator.ConfigPath + ".json"];
}

/// <summary>The render distances of the city's meshes, as the level tool writes them.</summary>
public sealed class RenderDistancesFile : JsonKind<AutoRenderDistance.WrapperToJson>
{
    public override IReadOnlyList<string> Files => [CityBuilder.RenderDistancesPath + ".json"];
}

/// <summary>The car registry and its colours: two text files of ';'-ended records, read together.</summary>
public sealed class CarRegistryFiles : DataKind
{
    private const string CarInfo = StaticCarData.CarInfoPath + ".txt", Colors = StaticCarData.ColorsPath + ".txt";

    public override IReadOnlyList<string> Files => [CarInfo, Colors];

    public override void Read(string file, LintRun run)
    {
        // The colour file names registry ids, so it is read with the registry (or alone when there is none).
        if (file == Colors && run.Exists(CarInfo)) return;
        var (cars, carProblems, colorProblems) = StaticCarData.Parse(run.Exists(CarInfo) ? run.ReadText(CarInfo) : null, run.Exists(Colors) ? run.ReadText(Colors) : null);
        if (file == CarInfo)
        {
            run.Keep(new CarRegistry(cars));
            foreach (var p in carProblems) run.Add(CarInfo, "", p);
        }
        foreach (var p in colorProblems) run.Add(Colors, "", p);
    }
}

/// <summary>The car registry's records by registry id, for the checks.</summary>
public sealed record CarRegistry(IReadOnlyDictionary<int, StaticCarData.InformationCar> Cars);

/// <summary>The interface's baked pictures: each must decode.</summary>
public sealed class SpriteFiles : DataKind
{
    public override IReadOnlyList<string> Files => ["Sprites/*.png"];

    public override void Read(string file, LintRun run)
    {
        if (PngDecoder.Decode(File.ReadAllBytes(run.FullPath(file)), file, out var error) is null) run.Add(file, "", "the picture does not decode: " + error);
    }
}

/// <summary>The fonts and their licences.</summary>
public sealed class FontFiles : DataKind
{
    public override IReadOnlyList<string> Files => ["fonts/*.ttf", "fonts/LICENSE-*.txt"];

    public override void Read(string file, LintRun run)
    {
        var bytes = File.ReadAllBytes(run.FullPath(file));
        if (file.EndsWith(".txt", StringComparison.Ordinal)) { if (bytes.Length == 0) run.Add(file, "", "the licence is empty"); return; }
        // A TrueType font starts with its version 1.0 or "true"; an OpenType one with "OTTO".
        bool font = bytes.Length >= 12 && (bytes.AsSpan(0, 4).SequenceEqual((byte[])[0, 1, 0, 0]) || bytes.AsSpan(0, 4).SequenceEqual("true"u8) || bytes.AsSpan(0, 4).SequenceEqual("OTTO"u8));
        if (!font) run.Add(file, "", "not a TrueType or OpenType font");
    }
}
