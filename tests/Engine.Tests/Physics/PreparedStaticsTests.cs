/*
 * Loads small scenes through iterators that create colliders, call PrepareStatics part way and
 * then yield on, and checks what queries and contacts find. One test alters the wall between
 * preparing and going live, one keeps the load unfinished and expects no hits, and one compares a
 * loaded yard with the same yard built directly. A load moves on as the fixture steps, so
 * LoadLevel steps until it is done.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>
/// The static colliders of a scene being built get their bodies on a worker; once the scene is live they must answer
/// queries and contacts as if built on the spot, wherever the loading left them, and never before.
/// </summary>
public class PreparedStaticsTests
{
    public enum Change { None, Moved, Resized, Disabled, Destroyed, MadeTrigger }

    private const int Level = 1;

    /// <summary>A floor (a mesh) and a wall 5 m ahead of the origin; the wall changes after the bodies are made.</summary>
    private static void Register(PhysicsFixture f, Change change, int loadingSteps = 3) =>
        f.World.Scenes.Register(Level, "Level", scene => Build(scene, change, loadingSteps));

    /// <summary>
    /// Each yield hands control back to the load, and the method resumes from there later. The
    /// yielded values keep rising even in the longest use: 60 steps end at 0.3 + 59 * 0.005 =
    /// 0.595, below the closing 0.8.
    /// </summary>
    private static IEnumerable<float> Build(Scene scene, Change change, int loadingSteps)
    {
        var floor = new SceneObject("Floor");
        floor.AddComponent<MeshCollider>().SharedMesh = Primitives.Plane(60f, 60f, 4);
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0, 1, 5);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 2, 1);
        yield return 0.2f;
        PhysicsWorld.PrepareStatics(scene);
        Assert.True(PhysicsWorld.Of(World.Current!).HasPrepared);
        for (int i = 0; i < loadingSteps; i++) yield return 0.3f + i * 0.005f;
        switch (change)
        {
            case Change.Moved: wall.Transform.Position = new Vector3(10, 1, 5); break;
            // Now 24 m wide, the wall spans x -12 to 12, so the rays at x 0 and x 10 both meet it;
            // at 4 m it spanned only -2 to 2.
            case Change.Resized: box.Size = new Vector3(24, 2, 1); break;
            case Change.Disabled: box.Enabled = false; break;
            case Change.Destroyed: EngineObject.DestroyImmediate(wall); break;
            case Change.MadeTrigger: box.IsTrigger = true; break;
        }
        yield return 0.8f;
    }

    private static void LoadLevel(PhysicsFixture f)
    {
        var load = f.World.Scenes.LoadAsync(Level)!;
        // The cap of 100 steps makes a load that never finishes fail the assertion below instead
        // of hanging the run.
        for (int i = 0; i < 100 && !load.IsDone; i++) f.Step();
        Assert.True(load.IsDone);
    }

    [Theory]
    [InlineData(Change.None, true, false)]
    [InlineData(Change.Moved, false, true)]
    [InlineData(Change.Resized, true, true)]
    [InlineData(Change.Disabled, false, false)]
    [InlineData(Change.Destroyed, false, false)]
    [InlineData(Change.MadeTrigger, false, false)]
    public void A_prepared_collider_is_found_where_and_as_the_loading_left_it(Change change, bool atOrigin, bool tenMetresOver)
    {
        using var f = new PhysicsFixture();
        Register(f, change);
        LoadLevel(f);

        // The wall is 1 m deep around z 5, so its near face lies at 4.5. Triggers are ignored,
        // which is why MadeTrigger counts as not found.
        bool hitsAt(float x) => Physics.Raycast(new Vector3(x, 1, 0), Vector3.UnitZ, out var hit, 20f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            && hit.Collider!.Name == "Wall" && MathF.Abs(hit.Distance - 4.5f) < 1e-3f;
        Assert.Equal(atOrigin, hitsAt(0));
        Assert.Equal(tenMetresOver, hitsAt(10));
        Assert.Equal(atOrigin || tenMetresOver, Physics.OverlapSphere(new Vector3(atOrigin ? 0 : 10, 1, 5), 0.2f, Physics.AllLayers, QueryTriggerInteraction.Ignore).Any(c => c.Name == "Wall"));
        Assert.False(f.Physics.HasPrepared); // what did not go live is let go

        // The prepared floor carries a crate dropped on it, and the wall stops one pushed into it.
        var crate = f.Body(new Vector3(0, 2, 0), Vector3.One, 10f, "Crate");
        // Pushed towards +Z, the crate of half size 0.5 meets a standing wall with its centre near
        // z 4; the range allows some rebound. A wall moved to x 10 begins at x 8 and leaves the
        // way free.
        crate.Velocity = new Vector3(0, 0, 6f);
        f.Seconds(2f);
        Assert.InRange(crate.Position.Y, 0.4f, 0.6f);
        if (atOrigin) Assert.InRange(crate.Position.Z, 3.0f, 4.6f);
        else Assert.True(crate.Position.Z > 4.6f, $"the crate stopped at z={crate.Position.Z}");
    }

    [Fact]
    public void Bodies_made_for_a_scene_still_loading_stop_nothing_and_no_ray()
    {
        using var f = new PhysicsFixture();
        Register(f, Change.None, loadingSteps: 60);
        var load = f.World.Scenes.LoadAsync(Level)!;
        f.Step(3);
        Assert.True(f.Physics.HasPrepared);
        // The scene that runs meanwhile: a ball falls through where the loading scene's floor will be.
        var o = new SceneObject("Ball");
        o.Transform.Position = new Vector3(0, 2, 0);
        o.AddComponent<SphereCollider>().Radius = 0.3f;
        var ball = o.AddComponent<Rigidbody>();
        float lowest = float.MaxValue;
        for (int i = 0; i < 50 && !load.IsDone; i++)
        {
            f.Step();
            lowest = MathF.Min(lowest, ball.Position.Y);
            Assert.False(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 20f), "a ray hit the wall");
            Assert.False(Physics.Raycast(new Vector3(3, 5, 3), -Vector3.UnitY, 20f), "a ray hit the floor");
        }
        Assert.False(load.IsDone);
        // A ball of radius 0.3 held by the floor at y 0 would stay near 0.3, so going below -2
        // proves it fell through.
        Assert.True(lowest < -2f, $"the ball stopped at y={lowest}");
    }

    /// <summary>Turned, scaled and nested colliders of every prepared kind.</summary>
    private static void Yard()
    {
        var parent = new SceneObject("Yard");
        parent.Transform.SetPositionAndRotation(new Vector3(3, 0, 2), Quaternion.CreateFromYawPitchRoll(0.7f, 0f, 0.2f));
        // Unequal scale over children that are turned themselves, so their axes do not line up
        // with the scaled ones.
        parent.Transform.LocalScale = new Vector3(2f, 1.5f, 1f);
        SceneObject Child(string name, Vector3 at)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent.Transform, false);
            o.Transform.LocalPosition = at;
            o.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, 0f);
            return o;
        }
        var box = Child("Box", new Vector3(0, 1, 0)).AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 1, 3);
        box.Center = new Vector3(0.5f, 0, 0);
        Child("Sphere", new Vector3(4, 1, 1)).AddComponent<SphereCollider>().Radius = 0.8f;
        var capsule = Child("Capsule", new Vector3(-3, 1, 2)).AddComponent<CapsuleCollider>();
        capsule.Height = 3f;
        capsule.Direction = 2;
        Child("Hill", new Vector3(0, -1, -5)).AddComponent<MeshCollider>().SharedMesh = Primitives.Sphere(2f, 10, 6);
    }

    [Fact]
    public void Prepared_colliders_answer_rays_as_the_same_colliders_built_on_the_spot()
    {
        using var prepared = new PhysicsFixture();
        prepared.World.Scenes.Register(Level, "Level", scene => YardSteps(scene));
        LoadLevel(prepared);
        using var plain = new PhysicsFixture();
        Yard();
        var rng = new Random(3);
        int hits = 0;
        for (int i = 0; i < 400; i++)
        {
            var at = new Vector3(3 + rng.NextSingle() * 16f - 8f, rng.NextSingle() * 2f, 2 + rng.NextSingle() * 16f - 8f);
            // Each ray starts 6 to 12 m above its target and at most 10 m aside on X and Z, about
            // 18.5 m away at the farthest, so a 40 m cast can reach it.
            var from = at + new Vector3(rng.NextSingle() * 20f - 10f, 6f + rng.NextSingle() * 6f, rng.NextSingle() * 20f - 10f);
            var dir = Vector3.Normalize(at - from);
            // Raycast is static and asks the current world, so each world must be made current
            // before its cast.
            prepared.World.MakeCurrent();
            bool a = Physics.Raycast(from, dir, out var ha, 40f);
            plain.World.MakeCurrent();
            bool b = Physics.Raycast(from, dir, out var hb, 40f);
            Assert.Equal(b, a);
            if (!a) continue;
            hits++;
            Assert.Equal(hb.Collider!.Name, ha.Collider!.Name);
            Assert.Equal(hb.Distance, ha.Distance, 3);
            Assert.True(Vector3.Distance(ha.Normal, hb.Normal) < 1e-3f);
        }
        // Two misses also count as agreement, so without this floor the test could pass with no
        // ray hitting.
        Assert.True(hits > 100, $"{hits} hits");
    }

    /// <summary>
    /// The yard is created when the load first runs the iterator, so it lands in the scene being
    /// built; PrepareStatics must follow it to find those colliders.
    /// </summary>
    private static IEnumerable<float> YardSteps(Scene scene)
    {
        Yard();
        yield return 0.3f;
        PhysicsWorld.PrepareStatics(scene);
        Assert.True(PhysicsWorld.Of(World.Current!).HasPrepared);
        yield return 0.6f;
    }
}
