using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests;

/// <summary>A car driven at a kerb on the real city, from a standstill with its front wheels at the edge.</summary>
public class KerbTests
{
    [Theory]
    [InlineData(CarsKinds.Solo, 0f)]
    [InlineData(CarsKinds.Solo, 20f)]
    [InlineData(CarsKinds.BankCar, 0f)]
    public void Full_gas_at_a_kerb_puts_the_car_up_on_the_pavement_within_a_couple_of_seconds(CarsKinds kind, float angle)
    {
        using var run = GameRun.ToGameAtHudSize(fullCity: true);
        float ground = CityScene.Current!.Data.GroundHeight;
        // The paint shop's forecourt lies across the pavement in front of its door: the road runs up to the kerb.
        var site = SceneObject.FindObjectsOfType<CitySite>().First(s => s.Kind == BuildingSiteKind.PaintShop);
        var fwd = Vector3.Transform(Vector3.UnitZ, site.Transform.Rotation);
        var car = StaticDataObjects.Cars.CreateGameCarByIDAtPosition((int)kind, site.DriveIn + new Vector3(0, 0.6f, 0) + fwd * 9.8f,
            MathX.Euler(0, angle, 0) * MathX.LookRotation(-fwd), Color.White)!;
        run.Frames(1);
        PlCtrl.I!.CarControl.ForceSeatInVehicle(car);
        run.Frames(30);
        var wheels = car.GetComponentsInChildren<WheelCollider>();
        bool Up(int i) => wheels[i].GetGroundHit(out var h) && h.Point.Y > ground + 0.1f;
        Assert.False(Up(2) || Up(3), "the rear wheels start on the pavement");

        float front = -1f, all = -1f;
        for (int i = 1; i <= 180 && all < 0f; i++)
        {
            Input.BeginFrame();
            Input.SetKey(KeyCode.W, true);
            run.Frames(1);
            if (front < 0f && Up(0) && Up(1)) front = i / 60f;
            if (front >= 0f && Up(2) && Up(3)) all = i / 60f;
        }
        Input.Reset();
        Assert.InRange(front, 0f, 1f);
        Assert.InRange(all, 0f, 2f);
    }
}
