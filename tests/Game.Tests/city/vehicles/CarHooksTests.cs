/*
 * Checks how a car affects what is around it: people it hits, deep water it lands in, eyes that
 * look for it and walkers who want a seat. The tests build a bare CarWorld, or a full GameRun
 * where the player must own the car, and set the state of car and victim by hand. They then call
 * the game's entry points directly or tick the world and read the result. Bump supplies the
 * collision for the two tests that run people over.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests;

public class CarHooksTests
{
    /// <summary>
    /// Builds the contact as the victim meets it, with its capsule as self and the car's box as
    /// other. Both closing vectors are zero, the last being the impulse, so the harm has to come
    /// from the speeds set on the car.
    /// </summary>
    private static Collision Bump(AboutCar car, SceneObject victim)
    {
        var self = victim.GetComponent<CapsuleCollider>()!;
        var other = car.GetComponent<BoxCollider>()!;
        return new Collision(self, other, [new ContactPoint(victim.Transform.Position, Vector3.UnitZ, self, other, 0f)], Vector3.Zero, Vector3.Zero);
    }

    /// <summary>A car at a body speed hits a pedestrian or the player: the damage, and whether the victim fell.</summary>
    [Theory]
    [InlineData(false, 2f, 10, true)]
    [InlineData(true, 2f, 0, false)]
    [InlineData(false, 30f, 100, true)]
    [InlineData(true, 30f, 20, true)]
    [InlineData(false, 1.4f, 0, false)]
    public void A_moving_car_knocks_people_down(bool player, float speed, int damage, bool falls)
    {
        using var w = new CarWorld();
        var car = w.Car();
        var victim = player ? WalkBuilder.BuildPlayer(new Vector3(0, 0, 5)) : CarDetailsTests.Walker(new Vector3(0, 0, 5));
        w.World.Tick(CarWorld.Step);
        var about = victim.GetComponent<CharAbout>()!;
        about.Character!.SetDefault(true); // alive and standing, whatever the bare world's save says
        var h = about.LifeControl!;
        // A victim already dead or lying down would make the damage and fall checks below
        // meaningless.
        Assert.True(h.isLived && !about.MoveControl!.IsFallBack);
        int before = h.HP;
        // The controller counts in km/h and the body in m/s, so 2 m/s becomes 7.2 and 30 m/s
        // becomes 108. Both are set by hand because no tick runs before the collision to bring
        // them into line.
        car.Controller!.speed = speed * 3.6f;
        car.RB!.Velocity = new Vector3(0, 0, speed);
        CollisionManager.CollisionEnterCharacter(about, Bump(car, victim));
        Assert.Equal(damage, before - h.HP);
        Assert.Equal(falls, about.MoveControl!.IsFallBack);
    }

    [Fact]
    public void Running_someone_down_in_the_players_car_earns_crime_points_and_a_parked_car_hurts_nobody()
    {
        using var run = new GameRun();
        run.RunToGame();
        var car = CarsBuilder.Place(StaticCarData.ArrayIndexAccessCars[0], PlScrN.Info!.TF.Position + new Vector3(0, 0, 8), Quaternion.Identity)!;
        run.Frames(2);
        // Seats the player without the walk to the door, so the car is already his on the next
        // line.
        Assert.True(PlScrN.Info.GetCarControl!.ForceSeatInVehicle(car));
        Assert.True(PlCtrl.I!.CarControl.IsPlayerCar(car));
        // The cast picks the overload, which a bare null might not settle. No car at all does not
        // count as the player's.
        Assert.False(PlCtrl.I.CarControl.IsPlayerCar((VechInfN?)null));
        var points = new List<int>();
        // Every call adds its number to the list, so comparing with [2] later checks the value and
        // that one call was made.
        CollisionManager.AddCrimeStar = points.Add;
        var walker = CarDetailsTests.Walker(car.TF.Position + new Vector3(0, 0, 6));
        run.Frames(1);
        var about = walker.GetComponent<CharAbout>()!;
        car.Controller!.speed = 36f;
        car.RB!.Velocity = new Vector3(0, 0, 10f);
        CollisionManager.CollisionEnterCharacter(about, Bump(car, walker));
        Assert.Equal([2], points);
        // The body keeps its 10 m/s; lowering the controller's speed alone makes the second hit
        // harmless.
        car.Controller.speed = 0.5f;
        int hp = about.LifeControl!.HP;
        CollisionManager.CollisionEnterCharacter(about, Bump(car, walker));
        Assert.Equal(hp, about.LifeControl.HP);
    }

    [Fact]
    public void A_car_in_the_deep_water_is_wrecked()
    {
        using var w = new CarWorld();
        var car = w.Car();
        var sea = new SceneObject("Sea");
        sea.Transform.Position = new Vector3(0, -20, 0);
        var box = sea.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Centred at -20 and 10 high, the trigger spans -25 to -15, below the ground slab, so the
        // car has to be moved into it.
        box.Size = new Vector3(100, 10, 100);
        sea.AddComponent<DeepDeathSea>();
        w.World.Tick(CarWorld.Step);
        car.TF.Position = new Vector3(0, -20, 0);
        car.RB!.Position = car.TF.Position;
        w.Seconds(0.1f);
        Assert.True(car.LifeControl!.IsExplode);
    }

    [Fact]
    public void Only_a_car_with_life_left_counts_as_seen()
    {
        using var w = new CarWorld();
        var car = w.Car(z: 10f);
        car.GO.Tag = "AI";
        var eye = new SceneObject("Eye").Transform;
        eye.Position = new Vector3(0, 1f, 0);
        w.World.Tick(CarWorld.Step);
        var target = car.TF.Position + new Vector3(0, 1f, 0);
        Assert.True(VisChk.IsVisibleCar(eye, target, null, 30f, 50f, 0, "AI", "Default"));
        // The target is about 10 m away, so a range of 50 reaches it and one of 5 does not.
        Assert.False(VisChk.IsVisibleCar(eye, target, null, 30f, 5f, 0, "AI", "Default")); // too far
        Assert.False(VisChk.IsVisibleCar(eye, target, null, 30f, 50f, 0, "Police", "Default"));
        // Life is emptied directly because SetDamage would also explode the car and switch it off.
        // The car still stands there, so the refusal comes from its life.
        car.LifeControl!.lifes = 0f;
        Assert.False(VisChk.IsVisibleCar(eye, target, null, 30f, 50f, 0, "AI", "Default"));
    }

    [Fact]
    public void A_blocked_car_is_never_offered_and_one_that_explodes_on_the_way_ends_the_walk()
    {
        using var w = new CarWorld();
        new SceneObject("DestroyedVechN").AddComponent<DestroyedVechN>();
        var car = w.Car();
        var walker = CarDetailsTests.Walker(new Vector3(-2.2f, 0, 0));
        var g = walker.GetComponent<VisualGetInCar>()!;
        var offered = new List<VechInfN?>();
        g.SetVehicle += offered.Add;
        car.Details!.BlockSeat = true;
        g.BeginDetectVehicle();
        // Thirty ticks of searching. The same wait finds the car once the block is lifted, so the
        // null here is due to the block.
        w.Seconds(0.6f);
        Assert.Null(g.targetVeh);
        Assert.False(g.ForceSeatInVehicle(car));
        car.Details.BlockSeat = false;
        g.BeginDetectVehicle();
        w.Seconds(0.6f);
        Assert.Same(car, g.targetVeh);
        Assert.Equal(VisualGetInCar.GetVehicleMode.Detect, g.Mode);
        int aborted = 0;
        g.BrakeSeat += () => aborted++;
        // A door further than arm's reach, so the walk lasts.
        walker.Transform.Position = new Vector3(-6f, 0, 0);
        // Null names no car, so the walk goes to the one detected above.
        Assert.True(g.SeatInVehicle(null));
        Assert.Equal(VisualGetInCar.GetVehicleMode.Seat, g.Mode);
        // The explosion cancels the walk within this call, as no tick runs before the checks.
        car.LifeControl!.SetDamage(1000f);
        Assert.Equal(1, aborted);
        Assert.Equal(VisualGetInCar.GetVehicleMode.None, g.Mode);
        Assert.False(g.CharInVehicle);
        // One offer in the whole test: neither the blocked search nor the abort added an entry,
        // not even a null.
        Assert.Equal([car], offered);
    }
}
