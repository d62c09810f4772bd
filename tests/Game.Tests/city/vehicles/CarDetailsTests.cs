/*
 * Checks how people and objects get in and out of a car, through its Details: which door they are
 * offered, where they come out, and what becomes of them when the car dies. Positions are mostly
 * compared in the car's own space, where negative x is left and positive z is forward, so the
 * results hold for any heading. Even door numbers lie on the left, odd ones on the right. The last
 * test checks the paint, size and identity of a car made through StaticDataObjects.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

public class CarDetailsTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(90f, 0)]
    [InlineData(180f, 1)]
    [InlineData(270f, 2)]
    [InlineData(37f, 3)]
    [InlineData(-123f, 1)]
    public void The_exit_is_beside_the_door_on_its_own_side_whichever_way_the_car_faces(float yaw, int door)
    {
        using var w = new CarWorld();
        var car = w.Car(x: 20f, z: -30f, yawDegrees: yaw);
        // The car is placed first and ticked once before its doors and exits are asked for.
        w.World.Tick(CarWorld.Step);
        var d = car.Details!;
        Assert.True(d.GetExit(door, out var at));
        var local = car.TF.InverseTransformPoint(at);
        float side = door % 2 == 0 ? -1f : 1f;
        // Half the width plus half a metre: a car 1.8 m wide puts the exit 1.4 m from its centre
        // line, at the door's own z.
        Assert.Equal(side * (d.SizeVeh.X * 0.5f + 0.5f), local.X, 2);
        Assert.Equal(car.TF.InverseTransformPoint(d.Doors[door].Position).Z, local.Z, 2);
    }

    [Fact]
    public void With_a_wall_along_the_left_a_passenger_leaving_by_door_zero_leaves_by_the_highest_free_door()
    {
        using var w = new CarWorld();
        var car = w.Car(yawDegrees: 90f);
        var wall = new SceneObject("Wall");
        // The car faces +x, so its left is +z.
        wall.Transform.Position = new Vector3(0, 1, 1.6f);
        // The wall is 0.4 m thick around z = 1.6, so it fills 1.4 to 1.8 m and covers the exits
        // along the whole left side.
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 2, 0.4f);
        w.World.Tick(CarWorld.Step);
        var d = car.Details!;
        var prop = new SceneObject("Bag");
        Assert.True(d.AddPassenger(prop));
        // A passenger is switched off while aboard; leaving must switch it on again and detach it
        // from the car.
        Assert.False(prop.ActiveSelf);
        Assert.True(d.ExitPass(prop, false));
        Assert.True(prop.ActiveSelf);
        Assert.Null(prop.Transform.Parent);
        var local = car.TF.InverseTransformPoint(prop.Transform.Position);
        Assert.True(local.X > 0f, "left on the blocked side");
        // The last door is on the right, so it is free, and it is the one chosen although door 1
        // is free too.
        Assert.Equal(car.TF.InverseTransformPoint(d.Doors[^1].Position).Z, local.Z, 2);
    }

    [Fact]
    public void The_player_takes_the_nearer_front_door_others_the_nearest_free_seat_and_a_full_car_offers_none()
    {
        using var w = new CarWorld();
        var car = w.Car();
        w.World.Tick(CarWorld.Step);
        var d = car.Details!;
        // Standing at z = -2 on the right, the player is level with the rear, yet must be offered
        // front door 1.
        var player = WalkBuilder.BuildPlayer(car.TF.TransformPoint(new Vector3(3f, 0, -2f)));
        Assert.Same(d.Doors[1], d.GetEntrance(player.Transform));
        var walker = new SceneObject("Walker").Transform;
        walker.Position = car.TF.TransformPoint(new Vector3(-3f, 0, 0.3f)); // nearest to door 0
        Assert.Same(d.Doors[0], d.GetEntrance(walker));
        d.AddPassenger(new SceneObject("A"));
        // Door 0 is taken by the first passenger's seat: the nearest of doors 1 to 3.
        Assert.Same(d.Doors[2], d.GetEntrance(walker));
        // Three more make four passengers, which fills the car for others. The player is still
        // offered a front door.
        for (int i = 0; i < 3; i++) d.AddPassenger(new SceneObject("P" + i));
        Assert.False(d.TryGetEntrance(walker, out _));
        Assert.True(d.TryGetEntrance(player.Transform, out var door));
        Assert.True(door == d.Doors[0] || door == d.Doors[1]);
    }

    [Fact]
    public void When_the_car_dies_every_passenger_is_killed_or_put_out_and_none_keeps_the_game_waiting()
    {
        using var w = new CarWorld();
        new SceneObject("DestroyedVechN").AddComponent<DestroyedVechN>();
        var car = w.Car();
        w.World.Tick(CarWorld.Step);
        var d = car.Details!;
        var prop = new SceneObject("Crate");
        var living = Walker(car.TF.Position + new Vector3(-3, 0, 0));
        var immortal = Walker(car.TF.Position + new Vector3(-3, 0, 3));
        var dead = Walker(car.TF.Position + new Vector3(-3, 0, -3));
        w.World.Tick(CarWorld.Step);
        immortal.GetComponent<HealScr>()!.Immortal = true;
        // Killed before boarding, to cover a corpse in a seat: it must be put out like the rest
        // without dying a second time.
        dead.GetComponent<HealScr>()!.TakeDamage(1000, true, (SceneObject?)null);
        foreach (var p in new[] { living, immortal, dead })
            Assert.True(p.GetComponent<VisualGetInCar>()!.ForceSeatInVehicle(car));
        d.AddPassenger(prop);
        // One put in by hand: its own get-out knows no car and fails.
        var stray = Walker(car.TF.Position + new Vector3(3, 0, 0));
        d.AddPassenger(stray);
        // AddPassenger takes a fifth although four already make the car full for anyone looking
        // for an entrance.
        Assert.Equal(5, d.Passengers.Count);
        var died = new List<string>();
        // Subscribed after the early death, so the list records only deaths that the car causes.
        // Both mortal figures are named Walker; the exclamation mark tells the seated one from the
        // stray.
        foreach (var p in new[] { living, immortal, dead, stray }) p.GetComponent<HealScr>()!.OnDeath += o => died.Add(o.Name + (o == living ? "!" : ""));
        car.LifeControl!.SetDamage(1000f);
        Assert.Empty(d.Passengers);
        Assert.Equal(["Walker!", "Walker"], died); // the mortal ones were killed: the seated one and the stray
        foreach (var p in new[] { living, immortal, dead, prop, stray })
        {
            Assert.True(p.ActiveSelf, p.Name + " still hidden");
            Assert.Null(p.Transform.Parent);
        }
        // The stray is left out because it was never seated through VisualGetInCar.
        Assert.All(new[] { living, immortal, dead }, p => Assert.False(p.GetComponent<VisualGetInCar>()!.CharInVehicle));
    }

    /// <summary>A pedestrian who can use cars.</summary>
    internal static SceneObject Walker(Vector3 at)
    {
        var go = HumanoidFigures.Create("Walker", FigureRole.Man, 0, at);
        // Kept inactive until VisualGetInCar is added and Init has run, so the figure becomes
        // active with its car handling already in place.
        go.SetActive(false);
        go.AddComponent<VisualGetInCar>();
        go.GetComponent<CharAbout>()!.Init();
        go.SetActive(true);
        return go;
    }

    [Fact]
    public void A_car_made_for_the_garage_wears_the_given_paint_and_the_size_holds_its_colliders()
    {
        using var w = new CarWorld();
        // The car table is offset by one from the kind, while the creation call below takes the
        // kind itself as the ID.
        var color = StaticCarData.Cars[(int)CarsKinds.Solo + 1].Colors[^1].ToColor();
        var car = StaticDataObjects.Cars.CreateGameCarByIDAtPosition((int)CarsKinds.Solo, new Vector3(5, 0.1f, 5), Quaternion.Identity, color)!;
        w.World.Tick(CarWorld.Step);
        Assert.Equal(color, car.Details!.ModelMaterial!.Color);
        Assert.True(car.Details.InitColor);
        var spec = CarModels.Specs[(int)CarsKinds.Solo];
        // Width and length must match the model's spec to two decimals; the exit positions are
        // worked out from this size.
        Assert.Equal(spec.Width, car.Details.SizeVeh.X, 2);
        Assert.Equal(spec.Length, car.Details.SizeVeh.Z, 2);
        Assert.Equal("Solo", car.ID.Name);
        Assert.Equal((int)CarsKinds.Solo, car.ID.ID);
    }
}
