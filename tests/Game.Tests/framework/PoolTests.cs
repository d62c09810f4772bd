/*
 * Exercises the object pool through its static calls and through the calls made on a template. The
 * constructor puts the pool at (5, 0, 5) and the template at (1, 2, 3), so a copy's position tells
 * which of the two it came from. xUnit builds a new instance for each test, so no test sees
 * another's run.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Framework;

public class PoolTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the run exists before the first scene
    /// object is made.
    /// </summary>
    private readonly GameRun run = new(boot: false);
    private readonly ObjPoolScrN pool;
    private readonly SceneObject template;

    public PoolTests()
    {
        var go = new SceneObject("Pool");
        go.Transform.Position = new Vector3(5, 0, 5);
        pool = go.AddComponent<ObjPoolScrN>();
        template = new SceneObject("Walker");
        template.Transform.Position = new Vector3(1, 2, 3);
    }

    /// <summary>
    /// Disposing the run also throws if it met undeclared faults, so each test here checks for them
    /// too.
    /// </summary>
    public void Dispose() => run.Dispose();

    [Fact]
    public void A_pool_made_from_an_active_template_keeps_it_active_and_its_copies_inactive()
    {
        ObjPoolScrN.CreatePool(template, 3);
        // A second call for the same template adds nothing: the count stays 3, not 10 or 13.
        ObjPoolScrN.CreatePool(template, 10);
        Assert.True(template.ActiveSelf);
        Assert.Equal(3, ObjPoolScrN.CountPooled(template));
        foreach (var c in ObjPoolScrN.GetPooled(template, null, false))
        {
            Assert.False(c.ActiveSelf);
            Assert.Same(pool.Transform, c.Transform.Parent);
        }
    }

    [Fact]
    public void Spawning_past_the_pool_makes_new_tracked_copies_and_recycling_is_first_in_first_out()
    {
        template.CreatePool(3);
        // Three copies come out of the pool and the fourth has to be made; it's tracked like the
        // others.
        var spawned = Enumerable.Range(0, 4).Select(_ => template.Spawn(Vector3.One, Quaternion.Identity)!).ToList();
        Assert.Equal(0, template.CountPooled());
        Assert.Equal(4, template.CountSpawned());
        Assert.All(spawned, s => Assert.True(s.ActiveSelf));

        // A mixed order, so that neither spawn order nor last in, first out could pass.
        var order = new[] { spawned[2], spawned[0], spawned[3], spawned[1] };
        foreach (var s in order) s.Recycle();
        Assert.Equal(4, template.CountPooled());
        Assert.Equal(0, template.CountSpawned());
        var again = Enumerable.Range(0, 4).Select(_ => template.Spawn(Vector3.Zero, Quaternion.Identity)!).ToList();
        Assert.Equal(order, again);
    }

    [Fact]
    public void A_waiting_copy_destroyed_by_someone_else_is_skipped()
    {
        template.CreatePool(2);
        var waiting = template.GetPooled();
        // The pool isn't told of this. The next spawn must pass over the dead copy, and the one
        // after finds nothing waiting and makes a new copy.
        EngineObject.DestroyImmediate(waiting[0]);
        Assert.Same(waiting[1], template.Spawn(Vector3.Zero, Quaternion.Identity)!);
        var fresh = template.Spawn(Vector3.Zero, Quaternion.Identity)!;
        Assert.DoesNotContain(fresh, waiting);
        Assert.True(ObjPoolScrN.IsSpawned(fresh));
    }

    [Fact]
    public void Objects_the_pool_never_handed_out_are_destroyed_when_given_back()
    {
        var loose = template.Spawn(Vector3.Zero, Quaternion.Identity)!; // no pool: untracked
        Assert.False(ObjPoolScrN.IsSpawned(loose));
        var stranger = new SceneObject("Stranger");
        loose.Recycle();
        stranger.Recycle();
        // Ordinary destruction takes effect at the end of a frame, so one has to run before the
        // check.
        run.Frames(1);
        Assert.True(loose.IsDestroyed);
        Assert.True(stranger.IsDestroyed);
        Assert.Equal(0, ObjPoolScrN.CountAllPooled());
    }

    [Fact]
    public void Default_spawns_use_the_pool_position_or_the_template_position()
    {
        template.CreatePool(0);
        // The static call places the copy at the pool object, the call on the template at the
        // template itself.
        Assert.Equal(new Vector3(5, 0, 5), ObjPoolScrN.DefaultSpawn(template, null)!.Transform.Position);
        Assert.Equal(new Vector3(1, 2, 3), template.DefaultSpawn(null)!.Transform.Position);
    }

    [Fact]
    public void Lists_append_or_replace_and_destroy_all_empties_the_pool()
    {
        template.CreatePool(1);
        var a = template.Spawn(Vector3.Zero, Quaternion.Identity)!;
        // The list starts with an unrelated object: appending gives two entries, replacing leaves
        // only the spawned copy.
        var list = new List<SceneObject> { pool.SceneObject };
        Assert.Equal(2, template.GetSpawned(list, true).Count);
        Assert.Equal(new[] { a }, template.GetSpawned(list, false));

        template.DestroyAll();
        run.Frames(1);
        Assert.Equal(0, template.CountPooled());
        Assert.Equal(0, template.CountSpawned());
        Assert.True(a.IsDestroyed);
        // The template stays registered after its copies are destroyed, since a later spawn is
        // still tracked.
        var b = template.Spawn(Vector3.Zero, Quaternion.Identity)!;
        Assert.True(ObjPoolScrN.IsSpawned(b));
    }

    [Fact]
    public void Reading_the_pool_without_one_creates_it_once()
    {
        // With the fixture's pool gone, the first read has to build one and the second must return
        // that same one.
        EngineObject.DestroyImmediate(pool.SceneObject);
        var made = ObjPoolScrN.I;
        Assert.Equal("ObjectPool", made.SceneObject.Name);
        Assert.Same(made, ObjPoolScrN.I);
    }
}
