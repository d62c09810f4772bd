using Engine;

namespace Game.Tests.Framework;

/// <summary>The game scene's builders are put in order by what each needs; a need nothing makes or a ring fails.</summary>
public class SceneBuildOrderTests(SceneBuildOrderTests.DeclaredBuild declared) : IClassFixture<SceneBuildOrderTests.DeclaredBuild>
{
    /// <summary>The game scene built from its builders as declared, once for the class.</summary>
    public sealed class DeclaredBuild
    {
        public List<string> Tree { get; } = SceneTree(GameScene.Builders());
    }

    private static SceneStep B(string name, string[] needs, string[]? makes = null) => new(name, needs, _ => { }, makes);

    private static string Order(params ISceneBuilder[] builders) => string.Join(" ", SceneBuildOrder.Sort(builders).Select(b => b.Name));

    [Fact]
    public void A_builder_goes_after_what_it_needs_and_otherwise_keeps_its_declared_place()
    {
        Assert.Equal("B C A D", Order(B("A", ["C"]), B("B", []), B("C", []), B("D", ["A"])));
        // A need may name a part another builder makes rather than the builder.
        Assert.Equal("Hud Walk Shops", Order(B("Shops", ["Player", "Hud"]), B("Hud", []), B("Walk", ["Hud"], makes: ["Player"])));
        Assert.Equal("A B C", Order(B("A", []), B("B", []), B("C", [])));
    }

    [Theory]
    [InlineData("ring", "scene builders need each other in a ring: A -> B -> C -> A")]
    [InlineData("missing", "scene builder \"B\" needs \"Canvas\", which no builder makes")]
    [InlineData("self", "scene builders need each other in a ring: A -> A")]
    [InlineData("twice", "scene builders \"A\" and \"C\" both make \"Player\"")]
    public void A_ring_a_missing_need_or_a_part_made_twice_fails_naming_the_builders(string fault, string message)
    {
        ISceneBuilder[] builders = fault switch
        {
            "ring" => [B("Free", []), B("A", ["B"]), B("B", ["C"]), B("C", ["A", "Free"])],
            "missing" => [B("A", []), B("B", ["A", "Canvas"])],
            "self" => [B("A", ["A"])],
            _ => [B("A", [], makes: ["Player"]), B("B", []), B("C", [], makes: ["Player"])],
        };
        var e = Assert.Throws<InvalidOperationException>(() => SceneBuildOrder.Sort(builders));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void The_game_scene_builds_in_the_order_the_game_needs()
    {
        Assert.Equal(
            "Services City MainCamera Canvas WalkBuilder GameUiBuilder EconomyBuilder StoryTalkBuilder MissionBuilder MapBuilder StoryBuilder ShopsBuilder TutorialLevelBuilder HallwayBuilder PublisherBuilder ModalCover Layering",
            Order([.. GameScene.Builders()]));
    }

    public static TheoryData<string> Moves() => ["reversed", .. GameScene.Builders().Select(b => b.Name)];

    /// <summary>
    /// Declared last, a builder is built as late as what needs it allows; turned round, each is built as early as
    /// its own needs allow. Either way the needs alone must give the same working scene.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void The_needs_alone_build_the_same_working_scene_in_another_declared_order(string move)
    {
        var builders = GameScene.Builders();
        ISceneBuilder[] moved = move == "reversed" ? [.. builders.Reverse()] : [.. builders.Where(b => b.Name != move), builders.Single(b => b.Name == move)];
        Assert.Equal(declared.Tree, SceneTree(moved));
    }

    /// <summary>
    /// Every object of the built game scene by its path, with its components, in path order (taken before the scene
    /// starts: what starts then draws on the shared random numbers in wake order); the scene then starts wired.
    /// </summary>
    private static List<string> SceneTree(IReadOnlyList<ISceneBuilder> builders)
    {
        using var run = new GameRun();
        var paths = new List<string>();
        run.World.Scenes.Register(SceneLoadAnalytics.GameScene, "Game", s => Then(GameScene.Build(s, builders), () =>
        {
            foreach (var o in s.GetRootObjects()) Walk(o.Transform, "", paths);
        }));
        run.RunToGame();
        Assert.True(PlCtrl.I);
        Assert.True(ModalCover.I);
        Assert.Equal(ModalCover.WindowRoots.Length, ModalCover.I!.Windows.Count);
        Assert.True(BonCotrlScrN.Instance!.UIPanel);
        Assert.True(UIGamePanel.I!.PackagesPanel);
        var root = GameMenu.Instance!.CanvasRoot!;
        Assert.Equal(root.Parent!.Find("PausePanel")!.GetSiblingIndex() - 1, root.GetSiblingIndex());
        Assert.NotEmpty(paths);
        paths.Sort(StringComparer.Ordinal);
        return paths;
    }

    private static IEnumerable<float> Then(IEnumerable<float> steps, Action done)
    {
        foreach (var p in steps) yield return p;
        done();
    }

    private static void Walk(Transform t, string parent, List<string> paths)
    {
        // Pooled copies carry their instance id, which counts every object made before them.
        var path = parent + "/" + System.Text.RegularExpressions.Regex.Replace(t.SceneObject.Name, @"(?<=\(Clone\))-?\(?\d+\)?$", "");
        paths.Add(path + " [" + string.Join(",", t.SceneObject.GetComponents<Component>().Select(c => c.GetType().Name)) + "]");
        foreach (var c in t.Children) Walk(c, path, paths);
    }
}
