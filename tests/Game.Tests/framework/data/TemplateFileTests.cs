/*
 * Guards templates that are built from data files. The main test registers the builders, loads
 * each path in Migrated, dumps it with TemplateDump and compares the text with the recorded dump
 * of that path. Two further tests cover what the dumps cannot prove: that MeshKit.Paint keeps
 * materials with different glow or lighting apart, and that values in the files match the
 * constants the code uses.
 */
using Engine;

namespace Game.Tests;

/// <summary>
/// The templates built from their files under assets/Templates against the structure the game's code built before
/// they became data (recorded in TemplateDumps/); run with GRITSTONE_RECORD_DUMPS=1 to record a deliberate change.
/// </summary>
public class TemplateFileTests
{
    /// <summary>
    /// Each path is one test case and needs a recorded dump; a new entry fails on reading the
    /// missing file until it is recorded.
    /// </summary>
    public static readonly TheoryData<string> Migrated =
    [
        "Prefab/MiniMisCheckPoint", "Prefab/Targeter", "Prefab/CheckPointArrow", "NPC/Prefabs/QuestGiverNPC_0",
        "Map/Icon", "Map/IconMap", "Map/IconMiniMap",
        "Prefab/Money", "Prefab/PistolCash", "Prefab/TakenMoneyView", "Prefab/EnemyHealthBar",
        "Pickups/Health", "Pickups/Armor", "Pickups/Antipolice",
        "Game/People/Civilian", "Game/People/Woman", "Game/People/Police", "Game/People/Gang",
        "Game/VisualEffects/Explosion", "Game/VisualEffects/Sparks", "Game/VisualEffects/MuzzleFlash", "Game/VisualEffects/Blood",
        "Game/VisualEffects/HydrantFountain", "Game/VisualEffects/HitWood", "Game/VisualEffects/HitMetal", "Game/VisualEffects/HitConcrete",
        "Game/VisualEffects/HitDirt", "Game/VisualEffects/HitSand", "Game/VisualEffects/HitFlesh",
        "Cars/VisualEffects/WheelSlipAsphalt", "Cars/VisualEffects/CarEngineFire", "Cars/VisualEffects/CarEngineSmoke",
        "Cars/Game/Solo", "Cars/Models/M_Solo", "Cars/Wrecked/W_Solo", "Cars/Game/Police2", "Cars/Models/M_Police2", "Cars/Wrecked/W_Police2",
        "Cars/Game/Melon S", "Cars/Game/AmbulanceCar", "Cars/Models/M_Bank Car", "Cars/Game/Bank Car", "Cars/Wrecked/W_Little Cargo",
        "Weapons/Game/Glock", "Weapons/Game/Shotgun", "Weapons/Game/m4", "Weapons/Game/Carabin",
        "Weapons/Models/Glock", "Weapons/Models/Shotgun", "Weapons/Models/m4", "Weapons/Models/Carabin",
        "Clothes/Game/Head/Hollis K", "Clothes/Game/Head/Wild Tiger", "Clothes/Game/Head/Panda", "Clothes/Game/Head/Grin",
        "Clothes/Models/Head/Hollis K", "Clothes/Models/Head/Wild Tiger", "Clothes/Models/Head/Panda", "Clothes/Models/Head/Grin",
    ];

    /// <summary>
    /// Slashes become underscores and spaces stay, so Cars/Game/Melon S is kept in "Cars_Game_Melon
    /// S.txt". The path starts at the repository root, so recording writes into the source tree.
    /// </summary>
    private static string DumpFile(string path) =>
        Path.Combine(Repo.Root, "tests", "Game.Tests", "framework", "data", "TemplateDumps", path.Replace('/', '_') + ".txt");

    [Theory]
    [MemberData(nameof(Migrated))]
    public void Template_built_from_its_file_is_the_one_the_code_built(string path)
    {
        using var w = new TestWorld();
        // Both builders register before the load, as the list mixes people with cars, effects and
        // map objects.
        CityBuilder.RegisterTemplates();
        PeopleBuilder.RegisterTemplates();
        var t = Resources.LoadTemplate(path);
        Assert.NotNull(t);
        var dump = TemplateDump.Of(t!);
        var file = DumpFile(path);
        // When recording, the file is written first and then read back below, so the comparison
        // passes by construction and the change has to be judged from the dump's diff. The
        // comparison is exact, line ends included, and the dump writes plain \n.
        if (Environment.GetEnvironmentVariable("GRITSTONE_RECORD_DUMPS") == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, dump);
        }
        Assert.Equal(File.ReadAllText(file), dump);
    }

    // The quest giver's glowing ring and the map's flat icon share a colour: one must not take the other's glow.
    [Fact]
    public void Paints_of_one_colour_that_glow_or_light_differently_are_different_materials()
    {
        var c = new Color(1f, 0.8f, 0.1f);
        // The glowing paint is made first on purpose: if Paint looked up materials by colour
        // alone, the flat one below would come back with this glow instead of black.
        var glow = MeshKit.Paint(c, false, new Color(0.6f, 0.45f, 0f));
        var flat = MeshKit.Paint(c, false);
        var lit = MeshKit.Paint(c);
        Assert.Equal(Color.Black, flat.Emission);
        Assert.NotSame(glow, flat);
        Assert.NotSame(flat, lit);
        // Equal arguments give back the same instance, so changing a painted material changes it
        // for each object that shares it.
        Assert.Same(flat, MeshKit.Paint(c, false));
    }

    // The code places and sizes by these constants; the files must agree with them.
    [Fact]
    public void Template_values_the_code_also_reads_agree_with_its_constants()
    {
        using var w = new TestWorld();
        CityBuilder.RegisterTemplates();
        Assert.Equal(MapIcons.MapLayer, Resources.LoadTemplate("Map/IconMap")!.Layer);
        // A vector made from one number has it in each component, so the icon must be square; the
        // health bar's scale below must be uniform in the same way.
        Assert.Equal(new System.Numerics.Vector2(MapIcons.MiniIconSide), Resources.LoadTemplate("Map/IconMiniMap")!.RectTransform!.SizeDelta);
        var bar = Resources.LoadTemplate(EnemyHealCtrlN.TemplatePath)!.RectTransform!;
        Assert.Equal(EnemyHealCtrlN.BarSize, bar.SizeDelta);
        Assert.Equal(new System.Numerics.Vector3(EnemyHealCtrlN.UnitMetres), bar.LocalScale);
        // Without a child of that name the ?. yields null, so the assertion fails instead of a
        // null reference being thrown.
        Assert.Equal(NpcCtrlN.BloodName, Resources.LoadTemplate(PeopleBuilder.CivilianPath)!.Transform.Find(NpcCtrlN.BloodName)?.SceneObject.Name);
        // Only the first spec's wreck is looked at.
        Assert.Equal(TagsData.WreckTag, Resources.LoadTemplate(CarModels.WreckPrefix + CarModels.Specs.First().Value.Name)!.Tag);
    }
}
