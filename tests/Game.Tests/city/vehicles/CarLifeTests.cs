/*
 * Checks how a car loses its life and what follows: smoke, fire, explosion, the wreck left behind
 * and the reset for reuse. Damage comes through SetDamage, through a collision given to Hit, or
 * over time from burning or lying on the roof, and CarWorld's fixed ticks make those timed losses
 * countable. Tests that look at wrecks first create a DestroyedVechN, whose CarPools hold the
 * wrecks by the car's Details.ID.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

public class CarLifeTests
{
    /// <summary>
    /// Full life is 100. Smoke starts at exactly 80 and fire at exactly 50, and fire replaces
    /// smoke, so the two flags are not set together in these rows.
    /// </summary>
    [Theory]
    [InlineData(100f, 19f, 81f, false, false)]
    [InlineData(100f, 20f, 80f, true, false)]
    [InlineData(81f, 36f, 45f, false, true)]   // straight to fire, never smoke
    [InlineData(100f, 50f, 50f, false, true)]
    [InlineData(100f, -10f, 100f, false, false)] // life never rises above full
    public void Life_shows_smoke_then_fire_as_it_falls(float start, float damage, float life, bool smoke, bool fire)
    {
        using var w = new CarWorld();
        var l = w.Car().LifeControl!;
        w.World.Tick(CarWorld.Step);
        // A lower start is written straight to the field, so the damage under test is the first
        // the car takes.
        if (start < l.MaxLifes) l.lifes = start;
        l.SetDamage(damage);
        Assert.Equal(life, l.Life);
        Assert.Equal(smoke, l.smoke);
        Assert.Equal(fire, l.fire);
        string? effect = fire ? CarVisualEffectController.Fire : smoke ? CarVisualEffectController.Smoke : null;
        // The effect is a copy whose name ends in "(Clone)", which is cut off to compare it with
        // the constant. A missing effect compares as null.
        Assert.Equal(effect, l.tmpVisualEffect is { } e && e ? e.Name.Replace("(Clone)", "") : null);
        if (effect is not null) Assert.Same(l.VisualEngineEffect, l.tmpVisualEffect!.Transform.Parent);
    }

    [Fact]
    public void A_car_that_catches_fire_at_half_life_burns_out_in_ten_seconds_explodes_once_and_leaves_a_wreck()
    {
        using var w = new CarWorld();
        var wrecks = new SceneObject("DestroyedVechN").AddComponent<DestroyedVechN>();
        var car = w.Car();
        var l = car.LifeControl!;
        w.World.Tick(CarWorld.Step);
        var hits = new List<float>();
        // The event is static, so it reports damage to any car; this world has just one.
        CrLScrN.GlobalCarTakeDamage += hits.Add;
        int deaths = 0, after = 0;
        l.AddOnDeath(_ => deaths++);
        // The assertion inside the handler fixes the order: death handlers run before after-death
        // handlers.
        l.AddOnAfterDeath(_ => { Assert.Equal(1, deaths); after++; });
        l.SetDamage(50f);
        // Burning takes 5 once a second, so nine hits have landed by 9.9 s and 50 - 45 = 5 is
        // left. The tenth, at 10 s, empties the life.
        w.Seconds(9.9f);
        Assert.False(l.IsExplode);
        Assert.Equal(5f, l.Life);
        w.Seconds(0.3f);
        Assert.True(l.IsExplode);
        Assert.False(car.GO.ActiveSelf);
        Assert.Equal((1, 1), (deaths, after));
        // Ten hits of 50 then 5 each were counted; the one that emptied the life was not.
        Assert.Equal([50f, 5, 5, 5, 5, 5, 5, 5, 5, 5], hits);
        // Damage after the explosion is ignored, and life stays at 0 without going negative.
        l.SetDamage(10f);
        Assert.Equal(0f, l.Life);

        var pool = wrecks.CarPools[car.Details!.ID];
        var wreck = Assert.Single(pool);
        Assert.True(wreck.isActive);
        // Compares the ground position alone; the wreck may stand at another height.
        Assert.True(Vector2.Distance(new(car.TF.Position.X, car.TF.Position.Z), new(wreck.thisTrans.Position.X, wreck.thisTrans.Position.Z)) < 0.05f);
        // The wreck has its own copy of the dented body: repairing the car for reuse leaves the wreck as it was.
        var wreckMesh = wreck.hull.GetComponentInChildren<MeshFilter>()!.Mesh!;
        Assert.NotSame(car.Controller!.deformableMeshFilters[0].Mesh, wreckMesh);
        Assert.Equal(car.Controller.deformableMeshFilters[0].Mesh!.Vertices, wreckMesh.Vertices);

        // Switching the car on again is enough to reset it: full life and no flags, with no call
        // to SetDefault here.
        car.GO.SetActive(true);
        Assert.Equal(l.MaxLifes, l.Life);
        Assert.False(l.IsExplode || l.fire || l.smoke);
    }

    [Fact]
    public void An_immortal_car_takes_no_damage_and_a_car_lying_on_its_roof_loses_five_a_second()
    {
        using var w = new CarWorld();
        var car = w.Car();
        var l = car.LifeControl!;
        w.World.Tick(CarWorld.Step);
        l.Immortal = true;
        l.SetDamage(500f);
        Assert.Equal(l.MaxLifes, l.Life);
        l.Immortal = false;

        // A kinematic body stays in the pose it is given, so it can't fall or roll back while the
        // time is counted.
        car.RB!.IsKinematic = true;
        car.TF.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        car.TF.Position += new Vector3(0, 2, 0);
        // Three full seconds upside down cost 3 x 5 = 15, and about 0.1 s of the next second is
        // left in currTime.
        w.Seconds(3.1f);
        Assert.Equal(l.MaxLifes - 15f, l.Life);
        // Back on its wheels the count pauses, and it goes on where it stopped when the car rolls over again.
        car.TF.Rotation = Quaternion.Identity;
        w.Seconds(0.5f);
        car.TF.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        var roof = car.GetComponent<VumpCarRotate>()!;
        float kept = roof.currTime;
        Assert.InRange(kept, 0f, 0.2f);
        // Waits just long enough to complete the interrupted second. With 0.1 kept that is 0.95 s,
        // in which a count that restarted from zero would not reach its next hit.
        w.Seconds(1f - kept + 0.05f);
        Assert.Equal(l.MaxLifes - 20f, l.Life);
    }

    [Fact]
    public void A_car_of_a_kind_without_a_wreck_pool_explodes_without_a_wreck_and_reports_it()
    {
        using var w = new CarWorld();
        var wrecks = new SceneObject("DestroyedVechN").AddComponent<DestroyedVechN>();
        var car = w.Car();
        w.World.Tick(CarWorld.Step);
        // Removing the pool makes the kind unknown to the wreck keeper. The report is announced as
        // expected before the damage that causes it.
        wrecks.CarPools.Remove(car.Details!.ID);
        w.Test.Faults.ExpectReport("Type wreck car not exist");
        car.LifeControl!.SetDamage(1000f);
        Assert.True(car.LifeControl.IsExplode);
        // The wreck must not end up in the pool of another kind either.
        Assert.All(wrecks.CarPools.Values, p => Assert.Empty(p));
    }

    [Fact]
    public void Wrecks_hide_after_thirty_seconds_or_far_from_the_player_and_go_after_a_minute_unless_reused()
    {
        using var w = new CarWorld();
        var wrecks = new SceneObject("DestroyedVechN").AddComponent<DestroyedVechN>();
        var player = new SceneObject("Player");
        PlScrN.CurrentObjectPlayerControl = player.Transform;
        var near = w.Car(z: 20f);
        var far = w.Car(x: 80f);
        w.World.Tick(CarWorld.Step);
        // Both cars are of one kind and share a pool, whose order is that of the explosions: near
        // is entry 0 and far is entry 1.
        near.LifeControl!.SetDamage(1000f);
        far.LifeControl!.SetDamage(1000f);
        w.World.Tick(CarWorld.Step);
        var pool = wrecks.CarPools[near.Details!.ID];
        Assert.Equal(2, pool.Count);
        Assert.True(pool[0].isActive);
        Assert.False(pool[1].isActive); // 80 m away: hidden at once
        w.Seconds(30.1f);
        Assert.False(pool[0].isActive);
        // Together with the wait above this passes 60 s. Hidden wrecks stay in the pool until
        // then, and nothing reuses them here.
        w.Seconds(30f);
        Assert.Empty(pool);
    }

    [Theory]
    [InlineData(0.4f, 0f)]
    [InlineData(10f, 10f)]
    [InlineData(20f, 15f)]
    public void A_collision_costs_its_impulse_over_the_mass_between_the_floor_and_the_cap(float perMass, float cost)
    {
        using var w = new CarWorld();
        var car = w.Car();
        w.World.Tick(CarWorld.Step);
        var self = car.GetComponent<BoxCollider>()!;
        var other = new SceneObject("Post").AddComponent<BoxCollider>();
        // Multiplying by the mass makes the loss independent of the car's weight: 10 per unit of
        // mass costs 10 life, 0.4 is below the floor and costs nothing, and 20 is capped at 15.
        var impulse = new Vector3(0, 0, perMass * car.RB!.Mass);
        car.LifeControl!.Hit(new Collision(self, other, [new ContactPoint(car.TF.Position, Vector3.UnitX, self, other, 0f)], Vector3.Zero, impulse));
        Assert.Equal(car.LifeControl.MaxLifes - cost, car.LifeControl.Life, 3);
    }
}
