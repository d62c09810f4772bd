/*
 * Plays the rampage, crushing and theft jobs on the real scene and checks what counts towards
 * them, what ends them and what they report. Take forces the street giver to offer one kind of job
 * and accepts it; the tests then cause damage, deaths or drives directly and read the count from
 * OSMMissionControl. The theft tests also use WaypointsCars, which holds the places for the car to
 * steal, the delivery zone and the spot for a replacement car.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Missions;

/// <summary>The rampage, crushing and car-theft jobs, and the side-mission analytics, on the real game scene.</summary>
public class StreetJobSceneTests
{
    private const int StreetGiver = 0;

    /// <summary>
    /// Sets the list before the state, so the new offer is drawn from the one kind asked for, then
    /// accepts it. The offer is read before accepting and returned, so callers can use its target
    /// count; a mission that does not start fails here.
    /// </summary>
    private static OSMMissionInfo Take(MissionPlay p, OSMTypeMission kind)
    {
        var g = MissionPlay.Giver(StreetGiver);
        g.info.OSMMiniMissionList = [kind];
        g.State = OSMQuestGiverState.EmptyMission;
        var offer = g.Info.MissionInfo;
        p.WalkIntoGiver(StreetGiver);
        p.Accept();
        Assert.True(MissionPlay.Running);
        return offer;
    }

    private static AboutCar NearestCar(Vector3 to) =>
        SceneObject.FindObjectsOfType<AboutCar>().OrderBy(c => Vector3.DistanceSquared(c.TF.Position, to)).First();

    [Fact]
    public void A_rampage_adds_whole_damage_points_of_any_car_hit_and_people_the_player_hurts()
    {
        using var p = new MissionPlay();
        var offer = Take(p, OSMTypeMission.Rampage);
        var car = NearestCar(p.Player.Position);
        // 12.7 points of damage count as 12: the fraction is dropped, not rounded up to 13.
        car.LifeControl!.SetDamage(12.7f);
        Assert.Equal(12, OSMMissionControl.mission!.Info.CurrentCount);
        var man = HumanoidFigures.Create("Victim", FigureRole.Man, 0, p.Player.Position + new Vector3(3, 0, 3)).GetComponent<HealScr>()!;
        p.Frame();
        // Damage from someone else leaves the count at 12; the same 5 points from the player then
        // bring it to 17.
        man.TakeDamage(5, true, new SceneObject("Police"));
        Assert.Equal(12, OSMMissionControl.mission!.Info.CurrentCount);
        man.TakeDamage(5, true, PlScrN.Info!.SceneObject);
        Assert.Equal(17, OSMMissionControl.mission!.Info.CurrentCount);
        car.LifeControl.Immortal = false;
        // A very large life lets the car take the rest of the target in one hit. 17 points are
        // already counted, so a target of 500 would need 483 more.
        car.LifeControl.lifes = 1e6f;
        car.LifeControl.SetDamage(offer.TargetCount - 17);
        Assert.False(MissionPlay.Running);
        Assert.True(MissionPlay.Results.Completed!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_crushing_job_counts_people_under_the_players_car_only()
    {
        using var p = new MissionPlay();
        Take(p, OSMTypeMission.CrushTruck);
        var road = CheckpointsCars.I!.points[0];
        var car = CarsBuilder.Place(5, road.Position, road.Rotation)!;
        p.Frame();
        HealScr Man(int i) => HumanoidFigures.Create("Victim" + i, FigureRole.Man, 0, p.Player.Position + new Vector3(3 + i, 0, 3)).GetComponent<HealScr>()!;
        // Killed on foot, or under a car nobody of ours drives: neither counts.
        Man(0).TakeDamage(10000, true, PlScrN.Info!.SceneObject);
        // The same car is used before and after the player gets in, so the driver is what decides
        // whether the death counts.
        Man(1).TakeDamage(10000, true, car.GO);
        Assert.Equal(0, OSMMissionControl.mission!.Info.CurrentCount);
        p.GetIntoMissionCar(car);
        Man(2).TakeDamage(10000, true, car.GO);
        // A count of exactly 1 also shows that the two earlier deaths were not added late.
        Assert.Equal(1, OSMMissionControl.mission!.Info.CurrentCount);
    }

    [Fact]
    public void A_stolen_car_delivered_to_the_zone_completes_the_theft_and_leaves_one_car_at_the_spot()
    {
        using var p = new MissionPlay();
        Take(p, OSMTypeMission.StealingCars);
        var spots = WaypointsCars.I!;
        var car = MissionPlay.MissionCar();
        Assert.Contains(spots.Waypoints, w => Vector3.Distance(w.Position, car.TF.Position) < 1f);
        Assert.False(spots.MainCheckPoint!.SceneObject.ActiveSelf);
        p.GetIntoMissionCar(car);
        Assert.True(spots.MainCheckPoint.SceneObject.ActiveSelf);
        Assert.Equal([spots.MainCheckPoint.Transform], CheckPointArrow.Instance!.Targets.Select(t => t.Target));
        // Getting out turns the job back a step, so the zone must hide and the arrow must follow
        // the car until the player is in it again.
        PlCtrl.I!.CarControl.GetOutOfVehicle();
        p.Frame();
        // Out of the car, the zone goes and the arrow is on the car again.
        Assert.False(spots.MainCheckPoint.SceneObject.ActiveSelf);
        Assert.Equal([car.TF], CheckPointArrow.Instance.Targets.Select(t => t.Target));
        p.GetIntoMissionCar(car);

        // Counted before the delivery, because the city may already have a car standing near the
        // replacement spot.
        int before = SceneObject.FindObjectsOfType<AboutCar>().Count(c => Vector3.Distance(c.TF.Position, spots.ReplacementSpot) < OSMMissionCarSteal.FreeSpotRadius);
        // The drive across town is the courier's test: here the car is set down just short of the zone and driven in.
        var zone = spots.MainCheckPoint.Transform.Position;
        var start = zone + new Vector3(0, 0.3f, -12f);
        car.RB!.Position = start;
        car.RB.Rotation = Quaternion.Identity;
        // The car is stopped after being moved, so that it starts the last stretch at rest and not
        // with the speed it had elsewhere.
        car.RB.Velocity = Vector3.Zero;
        Assert.True(p.DriveTo(car, zone, () => !MissionPlay.Running, 20), "the delivery zone was not reached");
        Assert.True(MissionPlay.Results.Completed!.SceneObject.ActiveSelf);
        p.Frame();
        Assert.False(car.IsAlive());
        int after = SceneObject.FindObjectsOfType<AboutCar>().Count(c => Vector3.Distance(c.TF.Position, spots.ReplacementSpot) < OSMMissionCarSteal.FreeSpotRadius);
        // An empty spot gets one car, 0 becoming 1, while a spot that already has one stays at 1,
        // so deliveries do not pile up cars.
        Assert.Equal(Math.Max(before, 1), after);
    }

    [Fact]
    public void No_replacement_car_is_put_onto_a_car_or_the_player()
    {
        using var p = new MissionPlay();
        var spot = WaypointsCars.I!.ReplacementSpot;
        int Cars() => SceneObject.FindObjectsOfType<AboutCar>().Count(c => Vector3.Distance(c.TF.Position, spot) < OSMMissionCarSteal.FreeSpotRadius);
        // The player stands 1 from the spot, so a car put there would land on them and the call
        // must refuse. At 30 away the spot is free and the call succeeds.
        p.Player.SetPositionAndRotation(spot + new Vector3(1, 0, 0), Quaternion.Identity);
        p.Seconds(0.2);
        Assert.False(OSMMissionCarSteal.PutReplacementCar(spot));
        p.Player.SetPositionAndRotation(spot + new Vector3(30, 0, 0), Quaternion.Identity);
        p.Seconds(0.2);
        Assert.True(OSMMissionCarSteal.PutReplacementCar(spot));
        p.Seconds(0.2);
        // Now the car just placed blocks the spot, so the second call must refuse and the count
        // stays at 1.
        Assert.False(OSMMissionCarSteal.PutReplacementCar(spot));
        Assert.Equal(1, Cars());
    }

    [Fact]
    public void A_theft_with_nowhere_to_put_the_car_is_reported_and_cancelled()
    {
        using var p = new MissionPlay();
        p.Run.ExpectReport("no waypoint to put the car to steal on");
        // With no waypoints the job cannot place its car, so accepting it must end in a cancel
        // that leaves the giver Ready.
        WaypointsCars.I!.Waypoints = [];
        Take2(p);
        Assert.False(MissionPlay.Running);
        Assert.Equal(OSMQuestGiverState.Ready, MissionPlay.Giver(StreetGiver).Info.State);

        // Does the same as Take but without its check that a mission is running, because here the
        // mission must not stay running.
        static void Take2(MissionPlay p)
        {
            var g = MissionPlay.Giver(StreetGiver);
            g.info.OSMMiniMissionList = [OSMTypeMission.StealingCars];
            g.State = OSMQuestGiverState.EmptyMission;
            p.WalkIntoGiver(StreetGiver);
            p.Accept();
        }
    }

    [Fact]
    public void The_first_side_missions_of_a_process_report_their_outcomes()
    {
        using var p = new MissionPlay();
        // Drops what was logged while the scene started, so the list below begins with the first
        // job.
        p.Run.Analytics.Events.Clear();
        var offer = Take(p, OSMTypeMission.Rampage);
        NearestCar(p.Player.Position).LifeControl!.lifes = 1e6f;
        NearestCar(p.Player.Position).LifeControl!.SetDamage(offer.TargetCount);
        // Waits out the result panel of the first job before the giver is approached for the
        // second.
        p.Seconds(CtrlQuestUIn.ShowSeconds);
        Take(p, OSMTypeMission.Rampage);
        p.Key(KeyCode.K);
        // The number goes up with each start, and the outcome carries the number of the start it
        // belongs to.
        Assert.Equal(["MiniMission 1 START", "MiniMission 1 COMPLETE", "MiniMission 2 START", "MiniMission 2 FAIL"],
            p.Run.Analytics.Events.Where(e => e.StartsWith(AnalyticsTexts.MiniMissionPrefix)));
    }
}
