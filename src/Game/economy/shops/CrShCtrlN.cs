using System.Numerics;
using Engine;

namespace Game;

/// <summary>The car shop's car maker for the bonuses that give a car (the unique car): a catalogue car at a pose, nobody driving it;
/// and the older views' shop places.</summary>
public sealed class CrShCtrlN : Behaviour
{
    public static CrShCtrlN? Instance { get => WorldSingleton<CrShCtrlN>.Value; set => WorldSingleton<CrShCtrlN>.Value = value; }

    public ModelsContainer? CarsContainer;
    public CarShopCoordinates[] Shops = [];
    public CarShopCoordinates? currentShop;
    public int boughtedCars;

    protected override void Awake() => Instance = this;

    public SceneObject? CreateCar(CarsKinds kind, Vector3 position, Quaternion rotation)
    {
        var car = StaticDataObjects.Cars.CreateGameCarByIDAtPosition((int)kind, position, rotation, Color.White);
        if (!car.IsAlive()) return null;
        if (car.Details.IsAlive()) car.Details.ChangeRandomColor();
        return car.SceneObject;
    }

    public void BuyCarInShop(CarsKinds kind) { }

    public void SetCurrentShop(MapInteractiveObject? zone)
    {
        SetEmptyShop();
        currentShop = Shops.FirstOrDefault(s => s.EnterToShop is not null && s.EnterToShop == zone);
    }

    public void SetCurrentShop(int id)
    {
        SetEmptyShop();
        currentShop = Shops.FirstOrDefault(s => s.EnterToShop.IsAlive() && s.EnterToShop.ID == id);
    }

    public void SetEmptyShop()
    {
        currentShop = null;
        boughtedCars = 0;
    }

    private Vector3 GeneratePoint =>
        currentShop is { CarGeneratePoint: { } p } && p.IsAlive() ? p.Position : Vector3.Zero;

    /// <summary>The shop's generate point moved by a random amount between the bounds in x and in z.</summary>
    public Vector3 ReturnRandomVectorXZ(float min, float max)
    {
        if (min > max) (min, max) = (max, min);
        if (min == max) { min -= 0.1f; max += 0.1f; }
        var p = GeneratePoint;
        float Draw() => min + (float)Application.Random.NextDouble() * (max - min);
        return new Vector3(p.X + Draw(), p.Y, p.Z + Draw());
    }

    /// <summary>Where the n-th car of a visit stands: rows of three beside the generate point.</summary>
    public Vector3 SetCarPosition(int n)
    {
        int row = n / 3;
        var offset = (n % 3) switch
        {
            0 => new Vector3(0, 0, 8f * row),
            1 => new Vector3(4f, 0, 0),
            _ => new Vector3(4f, 0, 8f * (row + 1)),
        };
        return GeneratePoint + offset;
    }
}
