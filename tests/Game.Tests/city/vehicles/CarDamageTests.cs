/*
 * Checks how collisions deform a car's body mesh and what else an impact sets off: lost life,
 * camera shake and sparks. One test really drives into a wall; the others build a Collision with
 * Hit and pass it to the controller's Impact, which makes place, direction and speed exact. Cars
 * begin with a shared template mesh and get their own copy at the first dent, so the tests compare
 * vertices against clones taken beforehand. Repair is requested through repairNow and carried out
 * during the next world tick.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

public class CarDamageTests
{
    /// <summary>
    /// Looks the mesh up anew on each call, because the first dent replaces the shared mesh with
    /// the car's own; a mesh kept from before would still show the undamaged shape.
    /// </summary>
    private static Mesh Body(AboutCar car) => car.Controller!.deformableMeshFilters[0].Mesh!;

    /// <summary>
    /// Largest distance between vertices of equal index; b must be at least as long as a and in the
    /// same order.
    /// </summary>
    private static float MaxMove(Vector3[] a, Vector3[] b)
    {
        float m = 0f;
        for (int i = 0; i < a.Length; i++) m = MathF.Max(m, Vector3.Distance(a[i], b[i]));
        return m;
    }

    /// <summary>A collision record against a static box, at a world point, the other body coming at the given velocity.</summary>
    private static Collision Hit(AboutCar car, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity, Vector3 impulse = default)
    {
        // The contact names the car's box as its own side and the given collider as the other.
        // Normal and relative velocity are in world space, so callers build them from the car's
        // transform.
        var self = car.GetComponent<BoxCollider>()!;
        return new Collision(self, other, [new ContactPoint(point, normal, self, other, 0f)], relativeVelocity, impulse);
    }

    private static Collider Wall(Vector3 at)
    {
        var w = new SceneObject("Wall");
        w.Transform.Position = at;
        var c = w.AddComponent<BoxCollider>();
        // Centred at a height of 2, as the callers place it, a box 4 high reaches from the ground
        // to 4 m.
        c.Size = new Vector3(20, 4, 1);
        return c;
    }

    /// <summary>A car standing on the ground, a wall far ahead to hit it with, and its undamaged body.</summary>
    private static (Collider wall, AboutCar car, CarCtrlStyleBrel c, Transform t, Vector3[] body) Standing(CarWorld w)
    {
        var wall = Wall(new Vector3(0, 2, 60));
        var car = w.Car();
        w.Seconds(0.2f);
        // Cloned because a later dent on an own body rewrites the vertex array in place, which
        // would change the reference along with it.
        return (wall, car, car.Controller!, car.Transform, (Vector3[])Body(car).Vertices.Clone());
    }

    [Fact]
    public void Driving_into_a_wall_dents_the_front_only_and_never_the_car_beside_it_from_the_same_template()
    {
        using var w = new CarWorld();
        var wall = Wall(new Vector3(0, 2, 30));
        var car = w.Car();
        var other = w.Car(x: 8f);
        w.Seconds(0.5f);
        var template = Body(other);
        Assert.Same(template, Body(car)); // shared until the first dent
        var before = (Vector3[])template.Vertices.Clone();
        car.Controller!.gasInput = 1f;
        // Four seconds at full gas must be enough to reach the wall 30 m ahead and hit it hard
        // enough to dent.
        w.Seconds(4f);
        var dented = Body(car);
        Assert.NotSame(template, dented);
        Assert.Equal(before, Body(other).Vertices);
        // A vertex counts as moved beyond 1 cm, so tiny shifts do not blur which region was
        // dented.
        var moved = Enumerable.Range(0, before.Length).Where(i => Vector3.Distance(before[i], dented.Vertices[i]) > 0.01f).ToList();
        Assert.NotEmpty(moved);
        // Only the nose moved, and backwards.
        float halfLength = before.Max(v => v.Z);
        // The foremost vertex marks the nose; a dent may reach up to 1.2 m behind it. Positions
        // are taken before the hit, since the dent itself shifts them.
        Assert.All(moved, i => Assert.True(before[i].Z > halfLength - 1.2f, "vertex at z " + before[i].Z));
        Assert.True(moved.Average(i => dented.Vertices[i].Z - before[i].Z) < 0f, $"avg {moved.Average(i => dented.Vertices[i].Z - before[i].Z)} local {car.Controller.localVector} n {moved.Count}");
        Assert.True(car.LifeControl!.Life < car.LifeControl.MaxLifes);
    }

    [Fact]
    public void Slow_touches_and_drops_onto_the_wheels_dent_nothing_and_a_side_hit_dents_the_side()
    {
        using var w = new CarWorld();
        var (wall, car, c, t, before) = Standing(w);
        var side = t.TransformPoint(new Vector3(-0.9f, 0.6f, 0f));
        // 4.9 m/s lies just under the threshold. The normal points to the car's right because the
        // contact is on its left side, pushing inwards.
        c.Impact(Hit(car, wall, side, t.Right, t.Right * 4.9f)); // below 5 m/s
        // At 20 m/s this is far above the speed threshold, so it is the upward direction under the
        // car that must rule the dent out.
        c.Impact(Hit(car, wall, t.TransformPoint(new Vector3(0, 0.2f, 0)), t.Up, t.Up * 20f)); // straight down on the wheels
        Assert.Equal(before, Body(car).Vertices);
        c.Impact(Hit(car, wall, side, t.Right, t.Right * 12f));
        var after = Body(car).Vertices;
        var moved = Enumerable.Range(0, before.Length).Where(i => Vector3.Distance(before[i], after[i]) > 0.01f).ToList();
        Assert.NotEmpty(moved);
        // The struck side has negative x, so a move towards positive x, checked next, is a move
        // inwards.
        Assert.All(moved, i => Assert.True(before[i].X < -0.3f));
        Assert.True(moved.Average(i => after[i].X - before[i].X) > 0f); // pushed in
    }

    [Fact]
    public void No_vertex_ends_further_than_the_limit_however_often_the_car_is_hit_and_repair_restores_it()
    {
        using var w = new CarWorld();
        var (wall, car, c, t, original) = Standing(w);
        var nose = t.TransformPoint(new Vector3(0, 0.6f, 2.2f));
        for (int i = 0; i < 40; i++) c.Impact(Hit(car, wall, nose, -t.Forward, -t.Forward * 30f));
        // The lower bound proves that forty hits add up to a real dent; the upper one is
        // maximumDamage with a small allowance for rounding.
        Assert.InRange(MaxMove(original, Body(car).Vertices), 0.3f, c.maximumDamage + 1e-4f);
        c.repairNow = true;
        w.World.Tick(CarWorld.Step);
        Assert.False(c.repairNow);
        Assert.Equal(original, Body(car).Vertices);
    }

    [Fact]
    public void A_car_dented_before_takes_the_next_dent_and_its_repair_on_its_own_body_copy()
    {
        using var w = new CarWorld();
        var (wall, car, c, t, original) = Standing(w);
        var nose = t.TransformPoint(new Vector3(0, 0.6f, 2.2f));
        var side = t.TransformPoint(new Vector3(-0.9f, 0.6f, 0f));
        c.Impact(Hit(car, wall, nose, -t.Forward, -t.Forward * 30f));
        var own = Body(car).Vertices;
        var afterFirst = (Vector3[])own.Clone();
        // Built before the allocation counter is read, so the record's own arrays are not charged
        // to the dent.
        var second = Hit(car, wall, side, t.Right, t.Right * 12f);
        // Counts this thread's allocations only. The allowance is a quarter of a vertex copy: for
        // 4000 vertices a copy takes 48,000 bytes, so the dent must stay under 12,000.
        long before = GC.GetAllocatedBytesForCurrentThread();
        c.Impact(second);
        long dentBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // A copy of the body's vertices would be 12 bytes a vertex.
        Assert.True(dentBytes < 12L * own.Length / 4, $"{dentBytes} B for a dent of a {own.Length}-vertex body");
        Assert.Same(own, Body(car).Vertices);
        // own is the live array, so it now holds the second dent while afterFirst keeps the state
        // before it.
        Assert.NotEqual(afterFirst, own);
        c.repairNow = true;
        w.World.Tick(CarWorld.Step);
        Assert.Same(own, Body(car).Vertices);
        Assert.Equal(original, own);
    }

    [Fact]
    public void Repairing_an_undamaged_car_changes_nothing_and_clears_the_request()
    {
        using var w = new CarWorld();
        var car = w.Car();
        w.Seconds(0.1f);
        var mesh = Body(car);
        var before = (Vector3[])mesh.Vertices.Clone();
        car.Controller!.repairNow = true;
        w.World.Tick(CarWorld.Step);
        Assert.False(car.Controller.repairNow);
        // The mesh must still be the same object: a repair without damage may not give the car a
        // copy of its own.
        Assert.Same(mesh, Body(car));
        Assert.Equal(before, mesh.Vertices);
    }

    [Theory]
    [InlineData(false, 0.1f)]
    [InlineData(true, 0f)]
    public void Only_the_players_car_shakes_the_camera_on_a_dent(bool ai, float shake)
    {
        using var w = new CarWorld();
        var rig = WalkBuilder.BuildCameraRig(new SceneObject("Target").Transform);
        var wall = Wall(new Vector3(0, 2, 60));
        var car = w.Car();
        w.Seconds(0.1f);
        car.Controller!.AIController = ai;
        var t = car.Transform;
        // The same 20 m/s hit serves both cases, so AIController alone decides between a shake of
        // 0.1 and none.
        car.Controller.Impact(Hit(car, wall, t.TransformPoint(new Vector3(0, 0.6f, 2.2f)), -t.Forward, -t.Forward * 20f));
        Assert.Equal(shake, rig.shakeDuration);
    }

    [Fact]
    public void The_sparks_made_at_start_wait_under_the_car_and_an_impact_places_them_at_the_contact()
    {
        using var w = new CarWorld();
        // Registered before the car is made, because the controller fills its spark list from this
        // template at start.
        Resources.RegisterTemplate(StaticCarData.GetPath(VisualEffectController.sparks), () =>
        {
            var o = new SceneObject("Sparks");
            o.AddComponent<ParticleSystem>().Looping = false;
            return o;
        });
        var wall = Wall(new Vector3(0, 2, 60));
        var car = w.Car();
        w.Seconds(0.1f);
        var c = car.Controller!;
        Assert.Equal(c.maximumContactSparkle, c.contactSparkeList.Count);
        Assert.All(c.contactSparkeList, ps => Assert.False(ps.IsPlaying));
        Assert.All(c.contactSparkeList, ps => Assert.Same(c.allContactParticles, ps.Transform.Parent));
        var t = car.Transform;
        var nose = t.TransformPoint(new Vector3(0, 0.6f, 2.2f));
        c.Impact(Hit(car, wall, nose, -t.Forward, -t.Forward * 20f));
        Assert.True(c.contactSparkeList[0].IsPlaying);
        // The nose lies well away from where the sparks wait, so this match shows that the impact
        // moved the first one.
        Assert.True(Vector3.Distance(nose, c.contactSparkeList[0].Transform.Position) < 1e-4f);
    }
}
