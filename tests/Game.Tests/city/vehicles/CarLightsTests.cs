/*
 * Checks the materials a car shows for its state. The tests change an input, the wanted level or
 * the life, then look up renderers by object name and compare their SharedMaterial by reference
 * with the fixed materials in CarModels. Tail and roof lights are given some ticks to follow,
 * while the windows change within the damage or repair call itself.
 */
using Engine;

namespace Game.Tests;

/// <summary>What a car shows of its driving and its hurts: tail lights that brighten while it brakes, windows that crack, a police car's roof lights.</summary>
public class CarLightsTests
{
    /// <summary>
    /// Switched-off parts are searched too, so a light counts even when its object is inactive.
    /// </summary>
    private static MeshRenderer[] TailLights(AboutCar car) =>
        [.. car.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.SceneObject.Name == "TailLight")];

    [Fact]
    public void Tail_lights_brighten_while_the_driver_brakes_and_dim_when_he_lets_go()
    {
        using var w = new CarWorld();
        // Starts near one end of the 3000 m ground, leaving room to drive along it.
        var car = w.Car(z: -1400f);
        var c = car.Controller!;
        var lights = TailLights(car);
        Assert.Equal(2, lights.Length);
        c.gasInput = 1f;
        w.Seconds(3f);
        Assert.All(lights, r => Assert.Same(CarModels.TailLightDim, r.SharedMaterial));
        c.gasInput = 0f;
        c.brakeInput = 1f;
        // Ten ticks are enough for the lights to follow the pedal.
        w.Seconds(0.2f);
        Assert.All(lights, r => Assert.Same(CarModels.TailLightBright, r.SharedMaterial));
        c.brakeInput = 0f;
        w.Seconds(0.2f);
        Assert.All(lights, r => Assert.Same(CarModels.TailLightDim, r.SharedMaterial));
        // The paint is shared: one car braking leaves the others' lights alone.
        Assert.NotEqual(CarModels.TailLightDim.Color, CarModels.TailLightBright.Color);
    }

    [Fact]
    public void Police_roof_lights_stay_dim_on_patrol_and_flash_red_and_blue_in_turn_while_the_police_want_the_player()
    {
        using var w = new CarWorld();
        int stars = 0;
        // The delegate reads the local variable on each call, so assigning stars later changes the
        // wanted level the car sees.
        CarDetails.WantedLevel = () => stars;
        var car = w.Car((int)CarsKinds.Police2, parked: true);
        // Single throws unless exactly one renderer has the name, so a missing or doubled light
        // fails here.
        MeshRenderer Light(string name) => car.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Single(r => r.SceneObject.Name == name);
        MeshRenderer red = Light("LightRed"), blue = Light("LightBlue");
        w.Seconds(0.5f);
        Assert.Same(CarModels.BeaconRedDim, red.SharedMaterial);
        Assert.Same(CarModels.BeaconBlueDim, blue.SharedMaterial);
        stars = 2;
        // The set keeps each pair once over 50 ticks, or one second. Expecting exactly two pairs
        // means both phases occur, and the lights are never both lit or both dim at the end of a
        // tick.
        var seen = new HashSet<(Material Red, Material Blue)>();
        for (int i = 0; i < 50; i++)
        {
            w.Seconds(CarWorld.Step);
            seen.Add((red.SharedMaterial, blue.SharedMaterial));
        }
        Assert.Equal([(CarModels.BeaconRed, CarModels.BeaconBlueDim), (CarModels.BeaconRedDim, CarModels.BeaconBlue)], seen.ToHashSet());
        stars = 0;
        w.Seconds(0.1f);
        Assert.Same(CarModels.BeaconRedDim, red.SharedMaterial);
        Assert.Same(CarModels.BeaconBlueDim, blue.SharedMaterial);
    }

    [Fact]
    public void A_badly_hurt_car_has_cracked_windows_until_it_is_mended()
    {
        using var w = new CarWorld();
        var car = w.Car();
        w.Seconds(0.2f);
        var life = car.GetComponent<CrLScrN>()!;
        var windows = car.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.SceneObject.Name == "Cabin").ToList();
        Assert.NotEmpty(windows);
        Assert.All(windows, r => Assert.Same(CarModels.Glass, r.SharedMaterial));
        // Leaves 70% of the life, which is not yet enough to crack the glass.
        life.SetDamage(life.MaxLifes * 0.3f);
        Assert.All(windows, r => Assert.Same(CarModels.Glass, r.SharedMaterial));
        // A further 15% leaves 55%, so the limit lies between 70% and 55%. This is still above the
        // half life at which the car catches fire.
        life.SetDamage(life.MaxLifes * 0.15f);
        Assert.All(windows, r => Assert.Same(CarModels.CrackedGlass, r.SharedMaterial));
        life.SetDefault();
        Assert.All(windows, r => Assert.Same(CarModels.Glass, r.SharedMaterial));
    }
}
