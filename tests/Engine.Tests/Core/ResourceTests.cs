/*
 * Checks how Resources turns extensionless paths into text, templates and custom types, and that a
 * failed lookup gives null plus a logged report. The constructor points Resources.AssetsRoot at a
 * fresh temporary folder once the base class has built the world, and the tests add their own
 * files there. Success is told from failure by the warnings that WorldTest gathers in Reports.
 */
namespace Engine.Tests.Core;

public class ResourceTests : WorldTest
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "gs-assets-" + Guid.NewGuid().ToString("N"));
    private readonly string? previousRoot;

    public ResourceTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Cars"));
        File.WriteAllText(Path.Combine(root, "Cars", "car_info.json"), "{\"n\":1}");
        previousRoot = Resources.AssetsRoot;
        Resources.AssetsRoot = root;
    }

    public override void Dispose()
    {
        // The old root goes back before the folder is deleted, and base.Dispose comes last because
        // it tears down the harness and its world.
        Resources.AssetsRoot = previousRoot!;
        Directory.Delete(root, true);
        base.Dispose();
    }

    [Fact]
    public void A_text_file_loads_by_path_without_its_extension()
    {
        Assert.Equal("{\"n\":1}", Resources.LoadText("Cars/car_info"));
        Assert.Equal("car_info", Resources.Load<TextAsset>("Cars/car_info")!.Name);
        Assert.Empty(Reports);
    }

    [Theory]
    [InlineData("Cars/missing")]
    [InlineData("../outside")]
    [InlineData("")]
    public void A_missing_file_yields_none_and_a_report(string path)
    {
        // This file sits beside the root, so "../outside" names a file that does exist. A null
        // result there means the path was refused, not that nothing was found.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(root)!, "outside.txt"), "secret");
        Assert.Null(Resources.LoadText(path));
        Assert.Single(Reports);
    }

    [Fact]
    public void A_missing_template_yields_none_and_a_report()
    {
        Assert.Null(Resources.LoadTemplate("UI/NoSuchPanel"));
        Assert.Null(Resources.Load<SceneObject>("UI/NoSuchPanel"));
        // Each of the two calls logs its own line naming the path, hence 2.
        Assert.Equal(2, Reports.Count(m => m.Contains("UI/NoSuchPanel")));
    }

    [Fact]
    public void A_template_is_built_once_per_world_and_is_not_part_of_the_scene()
    {
        int builds = 0;
        Resources.RegisterTemplate("Tests/Counted", () => { builds++; return new SceneObject("Counted"); });
        var a = Resources.LoadTemplate("Tests/Counted");
        var b = Resources.LoadTemplate("Tests/Counted");
        Assert.Same(a, b);
        Assert.Equal(1, builds);
        Assert.Null(SceneObject.Find("Counted"));
    }

    private sealed class Blob(int size)
    {
        public int Size { get; } = size;
    }

    [Fact]
    public void A_registered_loader_reads_files_and_its_failure_is_reported()
    {
        File.WriteAllBytes(Path.Combine(root, "data.bytes"), [1, 2, 3]);
        File.WriteAllBytes(Path.Combine(root, "bad.bytes"), [9]);
        // A one-byte file makes the loader throw: data.bytes has three bytes and gives Size 3,
        // while bad.bytes has one and fails.
        Resources.RegisterLoader(p => File.ReadAllBytes(p).Length == 1 ? throw new InvalidDataException("bad data") : new Blob(File.ReadAllBytes(p).Length));
        Assert.Equal(3, Resources.Load<Blob>("data")!.Size);
        Assert.Null(Resources.Load<Blob>("bad"));
        Assert.Null(Resources.Load<Blob>("absent"));
        // One report comes from the throwing loader and one from the absent file; the good load
        // adds none.
        Assert.Equal(2, Reports.Count);
    }
}
