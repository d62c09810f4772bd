using System.Numerics;
using Engine;

namespace Game;

/// <summary>The cars' part of the game scene: the wreck pool, the skid marks, and cars parked near the start.</summary>
public static class CarsBuilder
{
    /// <summary>How many of the parking spots nearest the start get a car.</summary>
    public const int ParkedCars = 10;

    /// <summary>Where the first car stands: ahead of the start and to its right, facing the same way.</summary>
    public static readonly Vector3 FirstCarOffset = new(2.6f, 0f, 13f);

    public static void Build(CityData? data, Vector3 start, Quaternion facing)
    {
        new SceneObject("DestroyedVechN").AddComponent<DestroyedVechN>();
        var marks = new SceneObject("RCCmarksSomeN");
        marks.AddComponent<MeshFilter>();
        marks.AddComponent<RCCmarksSomeN>();
        marks.AddComponent<MeshRenderer>().SharedMaterial = new Material(new Color(0.05f, 0.05f, 0.05f, 0.7f)) { Name = "Skidmarks", Lit = false };

        var kinds = StaticCarData.ArrayIndexAccessCars.Where(id => StaticCarData.Cars[id].UsedInDefaultTraffic).ToArray();
        if (kinds.Length == 0) kinds = StaticCarData.ArrayIndexAccessCars;
        if (kinds.Length == 0) return;
        var rng = new Random(17);
        var first = start + Vector3.Transform(FirstCarOffset, facing);
        Place(kinds[rng.Next(kinds.Length)], first, facing);
        if (data is null) return;
        var spots = data.ParkingSpots.OrderBy(p => Vector3.DistanceSquared(p.Position, start)).Take(ParkedCars);
        foreach (var s in spots)
            Place(kinds[rng.Next(kinds.Length)], s.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, s.Yaw * MathX.Deg2Rad));
    }

    public static AboutCar? Place(int registryId, Vector3 at, Quaternion rotation)
    {
        var go = StaticCarData.CreateCarByIDAtPosition(registryId, at + new Vector3(0, 0.05f, 0), rotation);
        if (go is null) return null;
        var car = go.GetComponent<AboutCar>();
        // Built while the scene loads, the car has not woken yet: its handle's links are still empty.
        var ctrl = go.GetComponent<CarCtrlStyleBrel>();
        // Parked: the engine off and the parking brake on until someone drives it.
        if (ctrl.IsAlive()) ctrl.canControl = false;
        // Nobody drives it in traffic either.
        var ai = go.GetComponent<TScarsAITraff>();
        if (ai.IsAlive()) ai.Enabled = false;
        var nav = go.GetComponent<TsNavN>();
        if (nav.IsAlive()) nav.Enabled = false;
        return car;
    }
}
