/*
 * Finds a delivery zone by its id, empties it and only then makes the car there, since clearing
 * afterwards would find the new car too. HasZone and CreateCarInZone share the same lookup, in
 * which the first zone with a matching id wins.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The car shop's delivery zones: each is cleared before a car is made in it.</summary>
public sealed class InteractiveCarsStore : Behaviour
{
    public InteractiveCreateZone[] InteractiveZones = [];
    private const int MaxFound = 5;

    public bool HasZone(int id) => Zone(id) is not null;

    private InteractiveCreateZone? Zone(int id)
    {
        foreach (var z in InteractiveZones)
            if (z.ID == id) return z;
        return null;
    }

    /// <summary>
    /// Returns null for an unknown zone, before anything is cleared or made.
    /// </summary>
    public AboutCar? CreateCarInZone(int zoneID, CarsKinds kind)
    {
        var zone = Zone(zoneID);
        if (zone is null) return null;
        Clear(zone);
        var car = StaticDataObjects.Cars.CreateGameCarByIDAtPosition((int)kind, zone.Position, zone.Qua, Color.White);
        if (car.IsAlive() && car.Details.IsAlive()) car.Details.ChangeRandomColor();
        return car;
    }

    /// <summary>Parked cars are removed and people lifted out of the way; a driven car, or the player's, stays.</summary>
    private static void Clear(InteractiveCreateZone zone)
    {
        var found = Physics.OverlapBox(zone.Center, zone.HalfSize, zone.Qua, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        var seen = new HashSet<SceneObject>();
        var player = PlCtrl.I.IsAlive() ? PlCtrl.I.CarControl : null;
        // Counts distinct cars and people, not colliders; a driven car that stays still uses up
        // one of the five.
        int n = 0;
        foreach (var c in found)
        {
            if (n >= MaxFound) break;
            if (!c.IsAlive()) continue;
            var car = c.SceneObject.GetComponentInParent<AboutCar>();
            var who = car.IsAlive() ? car.SceneObject : c.SceneObject.GetComponentInParent<CharAbout>() is { } ch && ch ? ch.SceneObject : null;
            // One body may have several colliders: without the set, a person found twice would
            // rise 6 units instead of 3.
            if (who is null || !seen.Add(who)) continue;
            n++;
            if (car.IsAlive())
            {
                bool driven = car.AI.IsAlive() && car.AI.Enabled;
                bool players = player is not null && (player.IsPlayerCar(car) || PlScrN.CurrentObjectPlayerControl == car.Transform);
                if (!driven && !players) EngineObject.Destroy(car.SceneObject);
            }
            else who.Transform.Position += new Vector3(0, 3f, 0);
        }
    }
}
