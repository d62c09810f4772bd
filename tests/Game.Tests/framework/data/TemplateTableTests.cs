/*
 * Checks the lookup table that turns an object name into a prefab path, the constructors of the
 * spawn request, and the icon lookup by name. The path tests expect an empty path plus a report
 * for an unknown name, and null from Get. The request test only builds values and needs no world;
 * the icon test calls the static lookup first without and then with a registry component.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

public class TemplateTableTests
{
    [Theory]
    [InlineData("Man", "Prefab/TaxiMan")]
    [InlineData("TargetMarker", "Prefab/Targeter")]
    [InlineData("CheckPoint", "Prefab/MiniMisCheckPoint")]
    [InlineData("QuestGiverNPC_0", "NPC/Prefabs/QuestGiverNPC_0")]
    [InlineData("Mission_TutorMainLevel", "GameRailsBeginPlay/Prefabs/Mission_TutorMainLevel")]
    [InlineData("IconMiniMap", "Map/IconMiniMap")]
    [InlineData("money", "")]
    [InlineData("TargetMarkerNew", "")]
    public void Paths_by_exact_name(string name, string path)
    {
        using var r = new ReportCounter();
        Assert.Equal(path, ObjectTemplatesData.GetPath(name));
        // A known name must add no report and an unknown one exactly one: money gives an empty
        // path, so a count of 1 is expected.
        Assert.Equal(path.Length == 0 ? 1 : 0, r.Count);
    }

    [Fact]
    public void Table_has_23_entries_and_unknown_names_give_no_template()
    {
        using var w = new TestWorld();
        w.Faults.ExpectReport("GetPath's name not exist");
        Assert.Equal(23, ObjectTemplatesData.Paths.Count);
        Assert.Null(ObjectTemplatesData.Get("TargetMarkerNew"));
    }

    [Fact]
    public void Spawn_request_forms()
    {
        var p = new Vector3(1, 2, 3);
        var parent = new Transform();
        // Space follows the parent: without one the request is in world space, with one in self
        // space.
        var a = new DefaultParameters("Sparks", p, Quaternion.Identity);
        Assert.Equal((Space.World, (Transform?)null), (a.space, a.parent));
        var b = new DefaultParameters(parent);
        Assert.Equal(("", Space.Self, Vector3.Zero), (b.nameTemplate, b.space, b.position));
        var c = new DefaultParameters("x", parent, p, Quaternion.Identity);
        Assert.Equal((Space.Self, p), (c.space, c.position));
        Assert.Equal("", new DefaultParameters(p, Quaternion.Identity).nameTemplate);
    }

    [Fact]
    public void Icons_without_a_registry_give_none_and_any_other_name_the_first_icon()
    {
        // Has to come before the registry is added, as it checks that a lookup without one gives
        // null.
        Assert.Null(IconsData.GetSpriteIconFormString(""));
        using var w = new TestWorld();
        var o = new SceneObject("icons");
        var icons = o.AddComponent<IconsData>();
        var t0 = new Texture2D(1, 1);
        var t1 = new Texture2D(1, 1);
        icons.Icons = [t0, t1];
        Assert.Same(t0, IconsData.GetSpriteIconFormString(""));
        Assert.Same(t1, IconsData.GetSpriteIconFormString("MissionCarSteal"));
    }
}
