/*
 * Checks the ways a mesh is switched off by distance: a RenderOnDistance that follows its own
 * distance, one that leaves a record behind, the central DisableRenderOnDistance loop and the
 * camera-based DisableMeshOnDistance. Most tests place a target, step a frame or the loop and then
 * read the renderer's Enabled flag. CullingTarget.Current and DisableMeshOnDistance.CurrentCamera
 * are static, so tests that set them put them back for the next one.
 */
using System.Numerics;
using Engine;
using OptimizeOnDistance;

namespace Game.Tests;

public class CullingTests
{
    /// <summary>
    /// The object stays inactive while it is set up, so the component becomes active with its
    /// distance, flag and position already in place.
    /// </summary>
    private static (SceneObject mesh, RenderOnDistance rod) Mesh(float dist, bool dontRegister, Vector3 at)
    {
        var o = Primitives.Create(PrimitiveType.Cube, "mesh");
        o.SetActive(false);
        o.Transform.Position = at;
        var rod = o.AddComponent<RenderOnDistance>();
        rod.Dist = dist;
        rod.DontRegister = dontRegister;
        o.SetActive(true);
        return (o, rod);
    }

    [Theory]
    [InlineData(100f, 99.9f, true)]
    [InlineData(100f, 100f, true)]
    [InlineData(100f, 100.1f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 0.5f, false)]
    [InlineData(2000f, 1414f, true)]
    [InlineData(2000f, 1415f, false)]
    public void Self_culling_mesh_follows_its_distance(float dist, float away, bool visible)
    {
        // The boundary itself is visible. The squared distance is capped at 2,000,000, so for 2000
        // the real limit is about 1414.2: 1414 squared is 1,999,396 and visible, 1415 squared is
        // 2,002,225 and hidden.
        using var w = new TestWorld();
        var host = new HeadlessHost(w.World);
        var player = new SceneObject("player");
        player.Transform.Position = new Vector3(away, 0, 0);
        CullingTarget.Current = () => player.Transform;
        try
        {
            var (mesh, rod) = Mesh(dist, true, Vector3.Zero);
            Assert.Equal(Math.Min(dist * dist, 2000000f), rod.data!.SqrDistance);
            // Before the first frame a mesh with distance 0 starts switched off; the frame then
            // turns it on if the target stands exactly at it.
            Assert.Equal(dist > 0, mesh.GetComponent<MeshRenderer>()!.Enabled);
            host.Frame();
            Assert.Equal(visible, mesh.GetComponent<MeshRenderer>()!.Enabled);
            Assert.Equal(visible ? 1 : 0, rod.data.isRenderer);
        }
        finally { CullingTarget.Current = () => null; }
    }

    [Fact]
    public void Registered_mesh_leaves_its_record_and_removes_itself()
    {
        using var w = new TestWorld();
        var host = new HeadlessHost(w.World);
        var (mesh, rod) = Mesh(50, false, Vector3.Zero);
        // Taken before the frame because the component is gone afterwards, while the record must
        // live on and still lead to the renderer.
        var record = rod.data!;
        host.Frame();
        Assert.Null(mesh.GetComponent<RenderOnDistance>());
        Assert.Equal(2500f, record.SqrDistance);
        Assert.Same(mesh.GetComponent<MeshRenderer>(), record.Renderer);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(20)]
    [InlineData(45)]
    public void Central_loop_tests_every_record_once_a_frame(int count)
    {
        using var w = new TestWorld();
        var o = new SceneObject("culling");
        var loop = o.AddComponent<DisableRenderOnDistance>();
        var renderers = new List<MeshRenderer>();
        loop.objs = Enumerable.Range(0, count).Select(i =>
        {
            var r = Primitives.Create(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
            renderers.Add(r);
            return new RenderData { Renderer = r, isRenderer = 1, StaticPosition = new Vector3(i * 10, 0, 0), SqrDistance = 55f * 55f };
        }).ToArray();
        loop.Calc();
        // The remainder after groups of 20: 7 gives 7, 20 gives 0 and 45 gives 5.
        Assert.Equal(count % 20, loop.remainsObjs);
        var target = new SceneObject("player").Transform;
        loop.Step(target);
        // The records stand 10 apart and reach 55, so from the origin index 5 at 50 is drawn and
        // index 6 at 60 is not.
        Assert.Equal(Enumerable.Range(0, count).Select(i => i <= 5), renderers.Select(r => r.Enabled));
        target.Position = new Vector3(count * 10, 0, 0);
        loop.Step(target);
        Assert.Equal(Enumerable.Range(0, count).Select(i => (count - i) * 10 <= 55), renderers.Select(r => r.Enabled));
        // A step without a target must be harmless. The array is then cut to three without calling
        // Calc, and the next step must bring remainsObjs within it: 7 and 5 become 3, while 0
        // stays.
        loop.Step(null);
        loop.objs = loop.objs.Take(3).ToArray();
        loop.Step(target);
        Assert.Equal(count % 20 > 3 ? 3 : count % 20, loop.remainsObjs);
        // An empty array is marked by -1, which sets it apart from the 0 of a full group.
        Assert.Equal(-1, new DisableRenderOnDistance { objs = [] }.Let(l => l.Calc()).remainsObjs);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Central_loop_switches_renderers_only_when_something_draws(bool drawsNothing)
    {
        using var w = new TestWorld();
        w.World.DrawsNothing = drawsNothing;
        var host = new HeadlessHost(w.World);
        var player = new SceneObject("player");
        player.Transform.Position = new Vector3(500, 0, 0);
        CullingTarget.Current = () => player.Transform;
        try
        {
            var mesh = Primitives.Create(PrimitiveType.Cube, "mesh");
            var record = new RenderData { Renderer = mesh.GetComponent<MeshRenderer>(), SqrDistance = 2500f, isRenderer = 1 };
            var loop = new SceneObject("loop").AddComponent<DisableRenderOnDistance>();
            loop.objs = [record];
            host.Frame();
            host.Frame();
            // The mesh is 500 away with a limit of 50, so it is hidden normally; when nothing is
            // drawn, its renderer is left as it was.
            Assert.Equal(drawsNothing, mesh.GetComponent<MeshRenderer>()!.Enabled);
        }
        finally { CullingTarget.Current = () => null; }
    }

    [Fact]
    public void Camera_variant_with_zero_distance_never_switches()
    {
        using var w = new TestWorld();
        var host = new HeadlessHost(w.World);
        var cam = new SceneObject("cam");
        DisableMeshOnDistance.CurrentCamera = null;
        var m = Primitives.Create(PrimitiveType.Cube);
        m.Transform.Position = new Vector3(500, 0, 0);
        var d = m.AddComponent<DisableMeshOnDistance>();
        d.cam = cam.Transform;
        // Zero here means no limit, unlike the zero distance of RenderOnDistance, which hides the
        // mesh at any distance above 0.
        d.SqrDist = 0;
        host.Frame();
        host.Frame();
        Assert.True(m.GetComponent<MeshRenderer>()!.Enabled);
        d.SqrDist = 2500;
        host.Frame();
        Assert.False(m.GetComponent<MeshRenderer>()!.Enabled);
        DisableMeshOnDistance.CurrentCamera = null;
    }
}

internal static class TestExtensions
{
    /// <summary>
    /// Runs an action on a value and hands the value back, so that a method without a result can be
    /// called inside an expression.
    /// </summary>
    public static T Let<T>(this T value, Action<T> a) { a(value); return value; }
}
