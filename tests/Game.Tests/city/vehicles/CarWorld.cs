using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>A world with a flat ground (or a slope), the clock cache and the car templates; cars from the catalog.</summary>
public sealed class CarWorld : IDisposable
{
    public readonly TestWorld Test = new();
    public World World => Test.World;
    public const float Step = 0.02f;
    private readonly Quaternion slope;

    public CarWorld(float slopeDegrees = 0f, float length = 3000f)
    {
        new SceneObject("TmngrScr").AddComponent<TmngrScr>();
        slope = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slopeDegrees * MathX.Deg2Rad);
        var ground = new SceneObject("Ground");
        ground.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slopeDegrees * MathX.Deg2Rad);
        ground.Transform.Position = Vector3.Transform(new Vector3(0, -0.5f, 0), ground.Transform.Rotation);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, length);
        CarModels.Register();
        World.Tick(Step);
    }

    /// <summary>A car of the catalog id standing on the ground at <paramref name="at"/> (x, z), its engine on unless parked.</summary>
    public AboutCar Car(int catalogId = (int)CarsKinds.Solo, float x = 0f, float z = 0f, float yawDegrees = 0f, bool parked = false)
    {
        var rot = slope * Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathX.Deg2Rad);
        var at = Vector3.Transform(new Vector3(x, 0.05f, z), slope);
        var go = StaticCarData.CreateCarByIDAtPosition(catalogId + 1, at, rot)!;
        var car = go.GetComponent<AboutCar>()!;
        car.Controller!.canControl = !parked;
        return car;
    }

    public void Seconds(float s)
    {
        int n = (int)MathF.Round(s / Step);
        for (int i = 0; i < n; i++) World.Tick(Step);
    }

    public void Dispose() => Test.Dispose();
}
