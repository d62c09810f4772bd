using System.Numerics;
using Gritstone.Testing;

namespace Engine.Tests;

/// <summary>The opaque batches of a street, gathered as the renderer gathers them, put in drawing order.</summary>
public class DrawOrderTests : IDisposable
{
    private readonly World world = new();
    private readonly FaultWatch faults = FaultWatch.OfCurrentWorld();

    public DrawOrderTests() { world.MakeCurrent(); Screen.Reset(); }
    public void Dispose() { world.Dispose(); Screen.Reset(); faults.Verify(); }

    private static void Box(string name, Vector3 at, Vector3 size, Color paint)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.Transform.LocalScale = size;
        // A mesh of its own, so no two boxes share a batch.
        var mesh = Primitives.Box(Vector3.One);
        mesh.Name = name;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material(paint) { Name = name };
    }

    private static List<string> Ordered(RenderGather g, Vector3 eye)
    {
        var batches = g.OpaqueInOrder.Where(b => b.List.Count > 0).ToList();
        var keys = batches.Select(b => DrawOrder.KeyOf(b.Key.Mesh.Bounds, b.List.ToArray(), eye)).ToArray();
        var order = Enumerable.Range(0, batches.Count).ToArray();
        DrawOrder.Sort(order, keys);
        // Each test box has a paint of its own, so its red channel names it.
        return order.Select(i => Names[(int)MathF.Round(batches[i].List[0].M14 * 10f)]).ToList();
    }

    private static readonly string[] Names = ["Road", "Paint", "FarWall", "NearWall", "Kerb", "Car"];
    private static Color Paint(string name) => new(Array.IndexOf(Names, name) / 10f, 0.5f, 0.5f);

    [Fact]
    public void Near_walls_go_before_far_ones_and_the_ground_after_them_keeping_paint_over_its_slab()
    {
        var cam = new SceneObject("Cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.SetPositionAndRotation(new Vector3(0, 1.6f, 0), MathX.Euler(4, 0, 0));
        // Met in the order a gather would draw them as they stand: the ground first, the far wall before the near one.
        Box("Road", new Vector3(0, -0.1f, 40), new Vector3(12, 0.2f, 100), Paint("Road"));
        Box("Paint", new Vector3(0, 0.005f, 40), new Vector3(0.2f, 0.01f, 100), Paint("Paint"));
        Box("FarWall", new Vector3(0, 10, 60), new Vector3(20, 20, 1), Paint("FarWall"));
        Box("NearWall", new Vector3(8, 10, 15), new Vector3(1, 20, 20), Paint("NearWall"));
        Box("Kerb", new Vector3(6.1f, 0.075f, 40), new Vector3(0.3f, 0.15f, 100), Paint("Kerb"));
        Box("Car", new Vector3(2, 0.7f, 25), new Vector3(1.8f, 1.4f, 4.2f), Paint("Car"));

        var g = new RenderGather();
        g.Gather(RenderRegistry.Of(world), cam);
        var order = Ordered(g, cam.Transform.Position);

        Assert.Equal(["NearWall", "Car", "FarWall", "Road", "Paint", "Kerb"], order);
    }

    [Theory]
    [InlineData(12f, 0.2f, 100f, 0f, true)]     // a road slab
    [InlineData(0.3f, 0.15f, 40f, 0f, true)]    // a kerb, narrow but long
    [InlineData(4f, 0.6f, 4f, 0.3f, true)]      // a low planter, as high as ground goes
    [InlineData(4f, 0.8f, 4f, 0.4f, false)]     // a low wall
    [InlineData(0.2f, 0.1f, 0.2f, 0f, false)]   // a small box: not wider than four times its height
    [InlineData(1.8f, 1.4f, 4.2f, 0.7f, false)] // a car
    [InlineData(3f, 0.1f, 1.5f, 3f, false)]     // an awning over the eye
    public void Ground_is_what_is_flat_low_and_under_the_eye(float x, float y, float z, float up, bool ground)
    {
        var m = Matrix4x4.CreateScale(x, y, z) * Matrix4x4.CreateTranslation(3, up, 30);
        // The spare last column carries an instance's colour and must not move its box.
        m.M14 = 0.9f; m.M24 = 0.1f; m.M34 = 0.2f; m.M44 = 1f;
        float key = DrawOrder.KeyOf(new Bounds(Vector3.Zero, new Vector3(0.5f)), [m], new Vector3(0, 1.6f, 0));
        if (ground) Assert.Equal(DrawOrder.GroundKey, key);
        else Assert.InRange(key, 1f, 40f * 40f);
    }
}
