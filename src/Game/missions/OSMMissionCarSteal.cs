/*
 * Runs the theft mission: AddMission places a car at a waypoint and listens to the delivery zone,
 * and GoalOn opens that zone while the player sits in the car. Entering the zone completes the
 * mission. EndMission undoes all of this and tries to leave a replacement car behind.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A car put at a random waypoint, to be driven into the delivery zone.</summary>
public sealed class OSMMissionCarSteal(OSMMissionInfo info) : OSMCarMission(info)
{
    public const int ReplacementCarId = 5;
    public const float FreeSpotRadius = 5f;

    protected override void AddMission()
    {
        StartTimer();
        var spots = WaypointsCars.I;
        var at = spots.IsAlive() ? spots!.GetWaypoint() : null;
        if (at is null)
        {
            EditorDebugError.AnyError(GetType(), "no waypoint to put the car to steal on", true);
            CancelMission();
            return;
        }
        // The upper bound is left out of the draw, so the car ids run from 1 to 7.
        if (!CreateAuto(Application.Random.Next(1, 8), at.Position))
        {
            CancelMission();
            return;
        }
        WatchCar(true);
        if (spots!.MainCheckPoint.IsAlive()) spots.MainCheckPoint!.Enter += CompleteMission;
        OnChange();
    }

    protected override void GoalOn(bool on)
    {
        if (WaypointsCars.I is not { } spots) return;
        if (on) spots.ActiveMainCheckPoint();
        else spots.InActiveMainCheckPoint();
    }

    protected override void EndMission()
    {
        var spots = WaypointsCars.I;
        // Must come before RemoveCar: it needs curVeh to take the death handler off, and it gets
        // the player out before the car is destroyed.
        WatchCar(false);
        if (spots.IsAlive())
        {
            spots!.InActiveMainCheckPoint();
            if (spots.MainCheckPoint.IsAlive()) spots.MainCheckPoint!.Enter -= CompleteMission;
        }
        RemoveCar();
        StopTimer();
        if (spots.IsAlive()) PutReplacementCar(spots!.ReplacementSpot);
    }

    /// <summary>A car for the next theft's player to leave with, unless the spot is taken by a car or by the player.</summary>
    public static bool PutReplacementCar(Vector3 spot)
    {
        foreach (var c in Physics.OverlapSphere(spot, FreeSpotRadius))
        {
            if (!c.IsAlive()) continue;
            var o = c.SceneObject;
            // A collider deep inside a car counts as the car too, since its parents are searched.
            if (o.GetComponentInParent<VechInfN>() is not null || o.CompareTag("TrafficCar") || o.CompareTag("Player")) return false;
            if (PlScrN.Info.IsAlive() && o.Transform.IsChildOf(PlScrN.Info!.TF)) return false;
        }
        return StaticCarData.CreateCarByIDAtPosition(ReplacementCarId, spot, Quaternion.Identity).IsAlive();
    }
}
