using System.Numerics;
using Engine;

namespace Game;

/// <summary>The car shop's car maker for the bonuses that give a car (the unique car): a catalogue car at a pose, nobody driving it.</summary>
public sealed class CrShCtrlN : Behaviour
{
    private static readonly WorldStatic<CrShCtrlN?> instanceSlot = new();
    public static CrShCtrlN? Instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public SceneObject? CreateCar(CarsKinds kind, Vector3 position, Quaternion rotation)
    {
        var car = StaticDataObjects.Cars.CreateGameCarByIDAtPosition((int)kind, position, rotation, Color.White);
        if (!car.IsAlive()) return null;
        if (car.Details.IsAlive()) car.Details.ChangeRandomColor();
        return car.SceneObject;
    }
}
