/*
 * Exercises TemplateLoader on the shipped template files and on small JSON files written for a
 * single test. Most tests write files with File_, open a TestWorld, point Resources.AssetsRoot at
 * the temporary folder and only then call the loader. Check returns the problems of a file as a
 * list, while Build returns an object even when there are problems and reports them. ExpectReport
 * therefore announces the expected report before Build runs. Reported text is the problem text
 * with "TemplateLoader: " in front.
 */
using System.Reflection;
using Engine;

namespace Game.Tests;

/// <summary>
/// The template loader on small files: what a file gets wrong is reported with its file and key and left out (the
/// component keeps its own default), and a file that does not read still gives an object.
/// </summary>
public sealed class TemplateLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit makes an instance per test case, so each case has an empty folder of its own, which
    /// Dispose removes with everything in it.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("gritstone-templates-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>
    /// Takes a template path such as Test/Box and writes Templates/Test/Box.json under the
    /// temporary root, the layout the loader reads. Missing folders are made first, since
    /// WriteAllText does not create them.
    /// </summary>
    private void File_(string path, string json)
    {
        var file = Path.Combine(root, "Templates", path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    [Fact]
    public void Every_shipped_template_file_checks_clean_and_builds_without_a_report()
    {
        using var w = new TestWorld();
        CityBuilder.RegisterTemplates();
        PeopleBuilder.RegisterTemplates();
        var paths = TemplateLoader.Paths().ToList();
        // Without a lower bound, a wrong assets folder that yields no files would let the loop
        // below pass without checking anything.
        Assert.True(paths.Count >= 30, paths.Count + " template files");
        foreach (var path in paths)
            Assert.True(TemplateLoader.Check(path) is [] , path + ": " + string.Join("; ", TemplateLoader.Check(path)));
        // Files under Parents/ only serve to be inherited and make no template of their own. Each
        // of the three car files counts once per catalog car instead of once: with 40
        // other-than-parent files and 10 cars, that is 40 - 3 + 30 = 67 templates.
        var templates = TemplateLoader.Templates().Select(t => t.Path).ToList();
        // The three car files make a template for each catalog car; the police car's own file is one of them.
        Assert.Equal(paths.Count(p => !p.StartsWith("Parents/", StringComparison.Ordinal)) - 3 + 3 * CarModels.Specs.Count, templates.Count);
        foreach (var path in templates)
            Assert.True(Resources.HasTemplate(path) && Resources.LoadTemplate(path) is not null, path + " is not installed");
    }

    /// <summary>
    /// Each row has one faulty step, and its expected text starts with the key path to the fault.
    /// Names must match exactly, a number is not read from a string or a boolean, and an enum is
    /// given by name, so 2 is refused for typeTriggerZone. Rows that end in the middle of a message
    /// leave its remaining wording free.
    /// </summary>
    [Theory]
    [InlineData("""{ "add": "PickupSpinner" }""", "components[0].add: no component \"PickupSpinner\"")]
    [InlineData("""{ "add": "PickupSpin", "DegresPerSecond": 5 }""", "components[0].DegresPerSecond: no field DegresPerSecond on PickupSpin")]
    [InlineData("""{ "add": "PickupSpin", "DegreesPerSecond": "fast" }""", "components[0].DegreesPerSecond: ")]
    [InlineData("""{ "add": "PickupSpin", "DegreesPerSecond": true }""", "components[0].DegreesPerSecond: ")]
    [InlineData("""{ "add": "TriggerZone", "typeTriggerZone": "Playr" }""", "components[0].typeTriggerZone: not a TypeEnterTriggerZone (one of")]
    [InlineData("""{ "add": "TriggerZone", "typeTriggerZone": 2 }""", "components[0].typeTriggerZone: not a TypeEnterTriggerZone")]
    [InlineData("""{ "add": "MeshFilter", "Mesh": "Cone" }""", "components[0].Mesh: a mesh is one of")]
    [InlineData("""{ "part": "Wings" }""", "components[0].part: no part \"Wings\"")]
    [InlineData("""{ "part": "Fists", "Damge": 3 }""", "components[0]: part \"Fists\": unknown key \"Damge\"")]
    [InlineData("""{ "add": "PickupSpin", "set": "PickupSpin" }""", "components[0]: a step names one of")]
    public void A_fault_in_a_component_is_reported_with_file_and_key_and_left_out(string step, string problem)
    {
        // The step is the only entry in the array, which is why the expected keys start with
        // components[0].
        File_("Test/Box", "{ \"name\": \"Box\", \"components\": [" + step + "] }");
        using var w = new TestWorld();
        Resources.AssetsRoot = root;
        w.Faults.ExpectReport("TemplateLoader: Templates/Test/Box.json: ");

        // Exactly one problem is wanted: a single mistake must not set off follow-up messages.
        var found = TemplateLoader.Check("Test/Box");
        Assert.True(found.Count == 1 && found[0].StartsWith("Templates/Test/Box.json: " + problem, StringComparison.Ordinal), string.Join("\n", found));

        var box = TemplateLoader.Build("Test/Box");
        Assert.Equal("Box", box.Name);
        // An active object shows that the file as a whole was accepted; one that cannot be read
        // comes out inactive.
        Assert.True(box.ActiveSelf);
        // What did not read is the component's own default, never 0.
        if (box.GetComponent<PickupSpin>() is { } spin) Assert.Equal(90f, spin.DegreesPerSecond);
        // The pattern skips rows that add no TriggerZone. Where one was added, Player is the
        // component's own default, left in place after "Playr" or 2 was refused.
        if (box.GetComponent<TriggerZone>() is { } zone) Assert.Equal(TypeEnterTriggerZone.Player, zone.typeTriggerZone);
    }

    /// <summary>
    /// These faults lie outside a single component: unknown or repeated keys, a parent that does
    /// not exist, a bad build part, a child's template that is not a path, and an unknown axis. For
    /// a child the key path carries its index, as in children[0].parent.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Box", "colour": 3 }""", "Templates/Test/Box.json: colour: unknown key")]
    [InlineData("""{ "name": "Box", "components": [{ "add": "PickupSpin", "DegreesPerSecond": 5, "DegreesPerSecond": 6 }] }""", "Templates/Test/Box.json: ")]
    [InlineData("""{ "parent": "Parents/Crate", "name": "Box" }""", "Templates/Test/Box.json: parent: no template \"Parents/Crate\"")]
    [InlineData("""{ "name": "Box", "children": [{ "parent": "Parents/Crate" }] }""", "Templates/Test/Box.json: children[0].parent: no template \"Parents/Crate\"")]
    [InlineData("""{ "name": "Box", "build": { "part": "Figure", "Role": "Dog" } }""", "Templates/Test/Box.json: build: part \"Figure\"")]
    [InlineData("""{ "name": "Box", "children": [{ "template": 4 }] }""", "Templates/Test/Box.json: children[0].template: not a template path")]
    [InlineData("""{ "name": "Box", "transform": { "LocalScale": { "x": 2, "q": 1 } } }""", "Templates/Test/Box.json: transform.LocalScale: ")]
    public void A_fault_in_an_object_is_reported_with_file_and_key(string json, string problem)
    {
        File_("Test/Box", json);
        using var w = new TestWorld();
        Resources.AssetsRoot = root;
        w.Faults.ExpectReport("TemplateLoader: Templates/Test/Box.json: ");
        // Check accepts the file's path as well as the bare template path used in the other tests;
        // both name the same file.
        var found = TemplateLoader.Check("Templates/Test/Box.json");
        Assert.True(found.Count == 1 && found[0].StartsWith(problem, StringComparison.Ordinal), string.Join("\n", found));
        // The name holds whether or not the file could be used, because an unreadable file takes
        // its name from the last part of the path, here also Box.
        Assert.Equal("Box", TemplateLoader.Build("Test/Box").Name);
    }

    [Fact]
    public void A_child_inherits_its_parents_components_in_their_order_with_its_own_values_over_them()
    {
        File_("Parents/Crate", """
            { "abstract": true, "components": [
                { "add": "BoxCollider", "IsTrigger": true, "Size": { "x": 2, "y": 2, "z": 2 } },
                { "add": "PickupSpin", "DegreesPerSecond": 30 } ] }
            """);
        File_("Test/Box", """
            { "parent": "Parents/Crate", "name": "Box", "components": [
                { "add": "TriggerZone" },
                { "add": "BoxCollider", "Size": { "x": 3, "y": 1, "z": 3 } } ] }
            """);
        using var w = new TestWorld();
        Resources.AssetsRoot = root;
        TemplateLoader.Install();
        // A file marked abstract can be inherited but is not installed as a template.
        Assert.False(Resources.HasTemplate("Parents/Crate"));
        var box = Resources.LoadTemplate("Test/Box")!;
        // Inherited components come first in the parent's order, then the child's new ones. The
        // child's BoxCollider step adds no second collider: it changes the inherited one, so
        // IsTrigger stays true while Size goes from 2, 2, 2 to 3, 1, 3.
        Assert.Equal([typeof(Transform), typeof(BoxCollider), typeof(PickupSpin), typeof(TriggerZone)], box.GetComponents<Component>().Select(c => c.GetType()));
        var collider = box.GetComponent<BoxCollider>()!;
        Assert.True(collider.IsTrigger);
        Assert.Equal(new System.Numerics.Vector3(3, 1, 3), collider.Size);
        Assert.Equal(30f, box.GetComponent<PickupSpin>()!.DegreesPerSecond);
    }

    /// <summary>
    /// The null row writes no file at all. As neither it nor the array row gives a name, the
    /// expected "Box" can only come from the path.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Box", """, "malformed")]
    [InlineData("""[1, 2]""", "the template is not an object")]
    [InlineData(null, "the file is missing")]
    public void A_file_that_does_not_read_gives_an_empty_inactive_object(string? json, string problem)
    {
        if (json is not null) File_("Test/Box", json);
        using var w = new TestWorld();
        Resources.AssetsRoot = root;
        w.Faults.ExpectReport("TemplateLoader: Templates/Test/Box.json: " + problem);
        var box = TemplateLoader.Build("Test/Box");
        Assert.Equal("Box", box.Name);
        Assert.False(box.ActiveSelf);
        // The one component left is the Transform that an object has from the start.
        Assert.Single(box.GetComponents<Component>());
        Assert.Equal(0, box.Transform.ChildCount);
    }

    [Fact]
    public void Parents_in_a_ring_are_reported_not_followed()
    {
        // A and B form a ring of two through their parents. C closes its ring through a child
        // whose parent is the file it stands in, so the ancestor check has to cover children too.
        // Followed blindly, either would never end.
        File_("Test/A", """{ "parent": "Test/B", "name": "A" }""");
        File_("Test/B", """{ "parent": "Test/A", "name": "B" }""");
        File_("Test/C", """{ "name": "C", "children": [{ "parent": "Test/C" }] }""");
        using var w = new TestWorld();
        Resources.AssetsRoot = root;
        w.Faults.ExpectReport("is its own ancestor");
        Assert.Contains(TemplateLoader.Check("Test/A"), p => p.Contains("parent \"Test/A\" is its own ancestor"));
        Assert.Contains(TemplateLoader.Check("Test/C"), p => p.Contains("parent \"Test/C\" is its own ancestor"));
        // The ring costs only the link that closes it; the object around it is still built under
        // its own name.
        Assert.Equal("C", TemplateLoader.Build("Test/C").Name);
    }

    [Fact]
    public void A_field_naming_an_object_the_template_lacks_is_reported_when_built()
    {
        // A ref is a path inside the template: the empty one means the root object, and "Sprite"
        // names a child this file does not have.
        File_("Test/Icon", """{ "name": "Icon", "components": [{ "add": "MpIcN", "GO": { "ref": "" }, "Icon": { "ref": "Sprite" } }] }""");
        using var w = new TestWorld();
        Resources.AssetsRoot = root;
        w.Faults.ExpectReport("components[0].Icon: no object \"Sprite\" in the template");
        var icon = TemplateLoader.Build("Test/Icon").GetComponent<GameMaps.MpIcN>()!;
        Assert.Same(icon.SceneObject, icon.GO);
        // A ref that finds nothing leaves the field null, so the component is still added and its
        // other fields are still set.
        Assert.Null(icon.Icon);
    }

    // The components' own defaults, which a template file leaves out.
    [Theory]
    [InlineData(typeof(MoneyCash), "MultiMin", 0.5f)]
    [InlineData(typeof(MoneyCash), "MultiMax", 1.5f)]
    [InlineData(typeof(TakenMoneyView), "SpeedTime", 2f)]
    [InlineData(typeof(ExpForceScrN), "RadiusForce", 7f)]
    [InlineData(typeof(ExpForceScrN), "explosionForce", 4f)]
    [InlineData(typeof(ExpForceScrN), "Multiplier", 1f)]
    [InlineData(typeof(ExpDmgScr), "RadiusShake", 30f)]
    [InlineData(typeof(ExpDmgScr), "RadiusDamage", 15f)]
    [InlineData(typeof(ExpDmgScr), "MinRadiusDamage", 5f)]
    [InlineData(typeof(MoneyCash), "CountMoney", 100)]
    [InlineData(typeof(DropObject), "LifeTime", 15f)]
    public void Component_defaults(Type type, string field, object value)
    {
        using var w = new TestWorld();
        var o = new SceneObject("o").AddComponent(type);
        // The field is found by name, so renaming it or turning it into a property gives null and
        // fails at the next line. Template files that set the same key by name would be affected
        // by such a rename as well.
        var member = type.GetField(field, BindingFlags.Public | BindingFlags.Instance);
        Assert.NotNull(member);
        Assert.Equal(value, member!.GetValue(o));
    }
}
