/*
 * Exercises level tools that walk the meshes under a root object and store a render distance or
 * box colliders per mesh name as JSON, a tool that lays copies along a line, and the terrain
 * height and view-angle queries. The tool tests build a small inactive level, run the tool, then
 * check both the scene and the written file. Those files go to a temporary folder that stands in
 * for the data path while a test runs. The query tests each open their own world instead.
 */
using System.Numerics;
using Engine;
using OptimizeOnDistance;

namespace Game.Tests;

public class LevelToolTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the real data path
    /// before it is replaced. The GUID in the folder name keeps one test's files apart from
    /// another's.
    /// </summary>
    private readonly string oldData = Application.DataPath;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gritstone-tools-" + Guid.NewGuid().ToString("N"));
    private readonly TestWorld w = new();

    public LevelToolTests() => Application.DataPath = dir;

    public void Dispose()
    {
        w.Dispose();
        Application.DataPath = oldData;
        // Only tests that save create the folder, so it may not exist here.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>
    /// The two vertices are opposite corners of a box that starts at the origin, so max is also the
    /// mesh's size: (2, 150, 3) has a longest side of 150.
    /// </summary>
    private static Mesh MeshWith(string name, Vector3 max)
    {
        var m = new Mesh { Name = name, Vertices = [Vector3.Zero, max], Triangles = [] };
        m.MarkChanged();
        return m;
    }

    private static SceneObject Shows(Mesh mesh, Transform parent, string name = "o")
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>();
        return o;
    }

    /// <summary>
    /// Deactivated before anything is attached, so children and tools are added under a root that
    /// is already inactive.
    /// </summary>
    private static SceneObject InactiveRoot()
    {
        var root = new SceneObject("level");
        root.SetActive(false);
        return root;
    }

    [Fact]
    public void Distances_come_from_mesh_size_and_are_shared_after_an_edit()
    {
        var root = InactiveRoot();
        var tall = MeshWith("tall", new Vector3(2, 150, 3));
        var small = MeshWith("small", new Vector3(2, 3, 4));
        var a = Shows(tall, root.Transform);
        var b = Shows(tall, root.Transform);
        var c = Shows(small, root.Transform);
        var tool = root.AddComponent<AutoRenderDistance>();
        tool.GO = root;
        tool.Get();
        // Three objects but two entries, because a and b share one mesh.
        Assert.Equal(2, tool.datas.Count);
        Assert.Equal(150f, a.GetComponent<RenderOnDistance>()!.Dist);
        Assert.Equal(150f, b.GetComponent<RenderOnDistance>()!.Dist);
        // The small mesh's longest side is 4, yet it gets 100: size only decides the distance
        // above that floor, as with 150 for the tall one.
        Assert.Equal(100f, c.GetComponent<RenderOnDistance>()!.Dist);
        a.GetComponent<RenderOnDistance>()!.Dist = 42;
        tool.AcceptChange(a);
        Assert.Equal(42f, b.GetComponent<RenderOnDistance>()!.Dist);

        var path = tool.SaveToJSON();
        Assert.Equal(dir + LevelToolFiles.RenderOnDistance, path);
        // Compared as a whole string, so it also fixes the order, small before tall although tall
        // was added first, and the edited 42 in place of 150.
        Assert.Equal("{\"dataSave\":[{\"nameMesh\":\"small\",\"dist\":100},{\"nameMesh\":\"tall\",\"dist\":42}]}", File.ReadAllText(path));

        // Read back onto a fresh level: the file's distance wins over the size.
        var again = InactiveRoot();
        var d = Shows(tall, again.Transform);
        var t2 = again.AddComponent<AutoRenderDistance>();
        t2.GO = again;
        t2.LoadFromJSON();
        t2.Get();
        Assert.Equal(42f, d.GetComponent<RenderOnDistance>()!.Dist);
    }

    [Fact]
    public void Two_meshes_with_one_name_are_left_out_with_two_errors()
    {
        var lines = new List<string>();
        Log.Listener l = (lvl, msg, _) => { if (lvl == LogLevel.Error) lines.Add(msg); };
        Log.AddListener(l);
        try
        {
            var root = InactiveRoot();
            Shows(MeshWith("same", Vector3.One), root.Transform);
            // A second Mesh instance with the same name, not a shared one; that is what makes the
            // name ambiguous.
            Shows(MeshWith("same", Vector3.One), root.Transform);
            Shows(MeshWith("other", Vector3.One), root.Transform);
            var tool = root.AddComponent<AutoRenderDistance>();
            tool.GO = root;
            w.Faults.ExpectError("nameMesh=same is dublicat");
            tool.Get();
            tool.SaveToJSON();
            Assert.Equal(["other"], tool.wtj.dataSave.Select(r => r.nameMesh));
            // Counted over Get and SaveToJSON together, so this does not tell which call logged
            // which line.
            Assert.Equal(2, lines.Count(x => x == "AutoRenderDistance error: nameMesh=same is dublicat"));
        }
        finally { Log.RemoveListener(l); }
    }

    [Fact]
    public void Box_colliders_are_stored_per_mesh_and_put_on_every_copy()
    {
        var root = InactiveRoot();
        var mesh = MeshWith("crate", Vector3.One);
        var first = Shows(mesh, root.Transform);
        var box = first.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 1, 0);
        box.Size = new Vector3(2, 2, 2);
        var second = Shows(mesh, root.Transform);
        // A deliberately different size, so the last assertion can tell whether the first object's
        // box replaced this one.
        second.AddComponent<BoxCollider>().Size = new Vector3(9, 9, 9);
        var tool = root.AddComponent<ImportBoxCollider>();
        tool.GO = root;
        tool.Save();
        var path = tool.SaveToJSON();
        Assert.Contains("\"nameMesh\":\"crate\",\"coordCenter\":[{\"x\":0,\"y\":1,\"z\":0}],\"coordSize\":[{\"x\":2,\"y\":2,\"z\":2}]", File.ReadAllText(path));
        tool.LoadFromJSON();
        tool.ChangeBoxCollider();
        var boxes = second.GetComponents<BoxCollider>();
        // Assert.Single fails if the stored box was added beside the old one, and returns the only
        // box for the size check.
        Assert.Equal(new Vector3(2, 2, 2), Assert.Single(boxes).Size);
    }

    [Fact]
    public void Generate_lays_copies_along_the_line()
    {
        var begin = Primitives.Create(PrimitiveType.Cube, "Rail");
        begin.Transform.LocalScale = new Vector3(2, 1, 1);
        var end = new SceneObject("End");
        end.Transform.Position = new Vector3(10, 0, 0);
        var tool = new SceneObject("tool").AddComponent<EditorGenerateEnviroment>();
        tool.Begin = begin.Transform;
        tool.End = end.Transform;
        tool.Generate();
        var copies = tool.par!.Transform.Children;
        Assert.Equal(["Rail_0", "Rail_1", "Rail_2", "Rail_3", "Rail_4"], copies.Select(c => c.SceneObject.Name));
        // The cube is 2 long along the line and the step is 1.9, so neighbours overlap by 0.1. The
        // fifth copy sits at 9.5; a sixth at 11.4 would pass the end at 10. Rounding absorbs float
        // error.
        Assert.Equal([1.9f, 3.8f, 5.7f, 7.6f, 9.5f], copies.Select(c => MathF.Round(c.Position.X, 3)));
    }
}

public class TerrainQueryTests
{
    [Fact]
    public void Heights_come_from_the_terrain_or_what_stands_on_it()
    {
        using var w = new TestWorld();
        // With no terrain built yet, the height is 0.
        Assert.Equal(0f, ControllerTerrain.GetHeight(new Vector3(5, 50, 5)));
        var root = CityBuilder.Build(CitySizeTests.Small);
        Assert.True(ControllerTerrain.isInit);
        Assert.Equal(20f, ControllerTerrain.GetHeight(new Vector3(-327, 40, 694)), 3);
        var deck = new SceneObject("deck");
        deck.Transform.Position = new Vector3(-327, 23, 694);
        deck.AddComponent<BoxCollider>().Size = new Vector3(4, 0.2f, 4);
        new HeadlessHost(w.World).Frame();
        // The deck is centred at 23 and 0.2 thick, so its top is at 23 + 0.1 = 23.1.
        Assert.Equal(23.1f, ControllerTerrain.GetHeightByRaycast(new Vector3(-327, 30, 694)), 2);
        // Starting at 22, below the deck, the ray meets the terrain at 20: only what lies under
        // the given point counts.
        Assert.Equal(20f, ControllerTerrain.GetHeightByRaycast(new Vector3(-327, 22, 694)), 2);
        // Keeps the city root reachable until here, so it cannot be collected while the queries
        // run.
        GC.KeepAlive(root);
    }

    /// <summary>
    /// The 45 is measured to either side of the view direction: as a full cone it would allow only
    /// 22.5 degrees, and the 30 degree case would fail.
    /// </summary>
    [Theory]
    [InlineData(30f, true)]
    [InlineData(50f, false)]
    public void Points_within_the_view_angle_are_available(float degrees, bool available)
    {
        using var w = new TestWorld();
        var eye = new SceneObject("eye").Transform;
        float r = degrees * MathF.PI / 180f;
        var point = new Vector3(MathF.Sin(r), 0, MathF.Cos(r)) * 10f;
        Assert.Equal(available, VisChk.IsAvailablePoint(eye, point, 45f, 20f, "Default"));
        // Tripling puts the point 30 units away, beyond the range of 20, so it fails even at 30
        // degrees.
        Assert.False(VisChk.IsAvailablePoint(eye, point * 3f, 45f, 20f, "Default"));
        Assert.False(VisChk.IsAvailablePoint(null, point, 45f, 20f, "Default"));
    }
}
