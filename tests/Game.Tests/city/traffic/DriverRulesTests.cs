/*
 * Tests traffic driving rules in the running game scene, on a car singled out so that nothing else
 * on the road affects the result. CarAndAnother starts the game and the traffic, waits for a car
 * with a clear lane, switches the spawner off and takes the other cars back; LoneCar wraps it for
 * tests that need no second car. Each test then puts an obstacle, a rotation, a reserved point or
 * a distant player in place and runs simulated time. The helper has to come first, because the
 * player and the spawner are read from the running game.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests;

/// <summary>The traffic driver's and the pace keeper's rules on the real game scene, one car alone on the road.</summary>
public sealed class DriverRulesTests
{
    /// <summary>Traffic on, then every car but one with a free way ahead on its lane taken back.</summary>
    private static (AboutCar car, TScarsAITraff ai, TStraffSpawnItN sp) LoneCar(GameRun run)
    {
        var (car, _, sp) = CarAndAnother(run, keepAnother: false);
        return (car, (TScarsAITraff)car.AI!, sp);
    }

    /// <summary>As <see cref="LoneCar"/>, keeping one other car (when asked) besides the one with the free way.</summary>
    private static (AboutCar car, AboutCar? other, TStraffSpawnItN sp) CarAndAnother(GameRun run, bool keepAnother)
    {
        run.RunToGame();
        var sp = TStraffSpawnItN.I!;
        sp.ActiveAllCars(true);
        run.Frames(2);
        AboutCar? car = null;
        // The condition assigns the car as it searches, so the one that ends the wait is the one
        // used afterwards.
        run.Until("a car has a free way ahead on its lane", () => (car = sp.ActiveObjs.FirstOrDefault(FreeAhead)) is not null, 10);
        var other = keepAnother ? sp.ActiveObjs.First(o => o != car) : null;
        // Switched off before the cars are taken back, so the spawner does not fill the road
        // again.
        sp.Enabled = false;
        // The selection is copied to a list because DespawnCar takes cars out of ActiveObjs during
        // the loop.
        foreach (var o in sp.ActiveObjs.Where(o => o != car && o != other).ToList()) sp.DespawnCar(o);
        return (car!, other, sp);
    }

    /// <summary>
    /// Adds up the distances between waypoints from the current one until 40 m are covered, and
    /// fails on a point reserved by another car or when the lane ends sooner. With points 5 m
    /// apart, eight in a row must be free. Cars on a connector, overtaking or changing lanes are
    /// refused, since their way is not a single lane.
    /// </summary>
    private static bool FreeAhead(AboutCar car)
    {
        var nav = (TsNavN)car.Navigation!;
        if (nav.travelingOnConector || nav.overTaking || nav.changingLane) return false;
        var pts = nav.waypoints;
        float ahead = 0f;
        // A negative current waypoint is read as the start of the lane.
        for (int i = Math.Max(0, nav.currentWaypoint); i < pts.Length - 1 && ahead < 40f; i++)
        {
            if (pts[i].reservationID != 0 && pts[i].reservationID != nav.myID) return false;
            ahead += pts[i].distanceToNextPoint;
        }
        return ahead >= 40f;
    }

    /// <summary>
    /// A world point at the car's own height, measured from its centre along its level heading;
    /// negative values mean behind or to the left.
    /// </summary>
    private static Vector3 Ground(AboutCar car, float forward, float side) =>
        car.TF.Position + Flat(car.TF.Forward) * forward + Flat(car.TF.Right) * side;

    /// <summary>
    /// Needs a vector with some horizontal part: a vertical one would have zero length here and
    /// normalise to NaN.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));

    [Theory]
    [InlineData(7f, true)] // left the sensor but within 10 m: the car waits out its 5 s
    [InlineData(30f, false)] // gone far: the car drives on at once
    public void A_player_standing_in_front_stops_the_car_and_it_waits_after_he_steps_aside_only_while_he_is_near(float aside, bool waits)
    {
        using var run = new GameRun();
        var (car, ai, _) = LoneCar(run);
        // Rules out a lane change, so the car has to deal with the player instead of steering
        // round him.
        ai.timerForChangeLane = float.MaxValue;
        var body = PlScrN.Info!.TF;
        // halfCarDepth reaches from the centre to the front, which puts the player 3 m ahead of
        // the bumper.
        body.Position = Ground(car, ai.halfCarDepth + 3f, 0f);
        run.Host.RunSeconds(3);
        Assert.True(ai.fullStop, "the player in front was not seen");
        Assert.InRange(car.Controller!.speed, 0f, 1f);
        Assert.InRange(Vector3.Distance(body.Position, car.TF.Position), 0f, 6f);

        body.Position = Ground(car, ai.halfCarDepth + 3f, aside);
        run.Host.RunSeconds(0.5);
        Assert.False(ai.fullStop);
        var at = car.TF.Position;
        // Together with the half second above this makes 4 s, still inside the 5 s wait; the
        // further 4 s below go well past it.
        run.Host.RunSeconds(3.5);
        float moved = Vector3.Distance(at, car.TF.Position);
        if (waits) Assert.True(moved < 0.5f, $"drove {moved:F1} m within the 5 s");
        else Assert.True(moved > 1f, $"still standing ({moved:F1} m) with the player {aside} m away");
        run.Host.RunSeconds(4);
        Assert.True(Vector3.Distance(at, car.TF.Position) > 1f, "never drove on");
    }

    [Theory]
    [InlineData(true)] // in front, in the traffic car's own box
    [InlineData(false)] // behind, its own box over the traffic car: that car hears of it too (and drives out of it)
    public void A_car_nobody_drives_stops_a_traffic_car_its_box_meets_until_it_is_gone(bool inFront)
    {
        using var run = new GameRun();
        var (car, kept, sp) = CarAndAnother(run, keepAnother: true);
        var parked = kept!;
        var ai = (TScarsAITraff)car.AI!;
        var parkedAi = (TScarsAITraff)parked.AI!;
        ai.timerForChangeLane = float.MaxValue;
        // Without its driver and with its body frozen, the second car is a plain obstacle that
        // stays where it is put.
        parkedAi.Enabled = false;
        parked.RB!.Constraints = RigidbodyConstraints.FreezeAll;
        run.Frames(1);
        // Distance between the two centres: both half lengths plus a clear gap of 4 m in front, or
        // 1 m behind, where the sign turns negative.
        float gap = inFront ? ai.halfCarDepth + parkedAi.halfCarDepth + 4f : -(ai.halfCarDepth + parkedAi.halfCarDepth + 1f);
        parked.TF.SetPositionAndRotation(Ground(car, gap, 0f) + new Vector3(0f, 0.3f, 0f), car.TF.Rotation);
        run.Until("the car nobody drives is seen", () => ai.fullStop, 1);
        // Standing still is checked only for the car in front; with the obstacle behind, the
        // traffic car drives out of its box and may go on.
        if (inFront)
        {
            run.Host.RunSeconds(3);
            Assert.True(ai.fullStop, "no longer sees the car in front");
            Assert.InRange(car.Controller!.speed, 0f, 1f);
        }

        parked.TF.Position = Ground(car, 0f, 80f);
        run.Host.RunSeconds(0.5);
        Assert.False(ai.fullStop, "still stopped for a car gone from the box");
        run.Host.RunSeconds(9.5);
        Assert.True(car.Controller!.speed > 3f, "never drove on");
    }

    [Fact]
    public void A_car_on_its_side_past_two_seconds_is_wrecked_and_one_that_rights_itself_counts_again_from_zero()
    {
        using var run = new GameRun();
        var (car, ai, _) = LoneCar(run);
        var life = (CrLScrN)car.LifeControl!;
        int deaths = 0;
        life.AddOnDeath(_ => deaths++);
        // Frozen so that physics neither rights the car nor rolls it further; the angle changes
        // only where the test writes it.
        car.RB!.Constraints = RigidbodyConstraints.FreezeAll;
        var upright = car.TF.Rotation;
        // The roll is multiplied on the right, so it turns the car about its own lengthwise axis
        // whatever its heading.
        var onSide = upright * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 70f / 180f);
        car.TF.Rotation = onSide;
        run.Host.RunSeconds(1.5);
        Assert.True(ai.isUpSideDown);
        Assert.Equal(life.MaxLifes, life.lifes);
        car.TF.Rotation = upright;
        run.Frames(1);
        Assert.False(ai.isUpSideDown);
        Assert.Equal(0f, ai.upSideDownTimer);
        // 55 degrees is not over.
        car.TF.Rotation = upright * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 55f / 180f);
        // 3 s would be enough to wreck the car if this angle counted.
        run.Host.RunSeconds(3);
        Assert.False(ai.isUpSideDown);
        car.TF.Rotation = onSide;
        // Had the first 1.5 s been carried over, the total would now be 3.4 s and the car wrecked.
        // Counted from zero it is 1.9 s, and the next 0.2 s take it past two.
        run.Host.RunSeconds(1.9);
        Assert.Equal(life.MaxLifes, life.lifes);
        run.Host.RunSeconds(0.2);
        Assert.True(life.IsExplode, $"life {life.lifes} after {ai.upSideDownTimer:F2} s on its side");
        run.Frames(10);
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void A_car_blocked_by_a_held_point_tries_another_lane_at_most_once_every_five_seconds()
    {
        using var run = new GameRun();
        var (car, ai, _) = LoneCar(run);
        var nav = (TsNavN)car.Navigation!;
        var lanes = nav.lanes;
        // Every other lane is taken, so no attempt can succeed and the car stays blocked.
        for (int l = 0; l < lanes.Length; l++)
            if (l != nav.currentLane)
                foreach (var p in lanes[l].points) if (p.reservationID == 0) p.reservationID = 999_998;
        var pts = nav.waypoints;
        // The first unreserved waypoint more than 12 m ahead, measured in the car's own space.
        // Holding it under an ID that is not the car's blocks the lane.
        int stopAt = Enumerable.Range(Math.Max(0, nav.currentWaypoint), pts.Length - Math.Max(0, nav.currentWaypoint)).First(i => pts[i].reservationID == 0 && car.TF.InverseTransformPoint(pts[i].point).Z > 12f);
        pts[stopAt].reservationID = 999_999;
        // Puts the last attempt far in the past, so the first one is not held back by the
        // interval.
        ai.changeLaneTime = -100f;
        var tries = new List<float>();
        float last = ai.changeLaneTime;
        for (int f = 0; f < 60 * 17; f++)
        {
            run.Frames(1);
            // An attempt shows only as a new changeLaneTime; the assignment inside Add records it
            // and moves the comparison value on in one step.
            if (ai.changeLaneTime != last) tries.Add(last = ai.changeLaneTime);
        }
        Assert.False(nav.changingLane || nav.overTaking);
        Assert.True(tries.Count >= 2, $"tried {tries.Count} times in 17 s while blocked");
        for (int i = 1; i < tries.Count; i++) Assert.True(tries[i] - tries[i - 1] > ai.timerForChangeLane, $"tries at {string.Join(", ", tries.Select(t => t.ToString("F2")))}");
    }

    /// <summary>
    /// The two distances lie on either side of the limit. The 30 frames run on after the blast, so
    /// a repeated explosion would show in the death count.
    /// </summary>
    [Theory]
    [InlineData(250f, true)]
    [InlineData(180f, false)]
    public void A_pace_car_left_too_far_behind_the_player_explodes_once(float away, bool explodes)
    {
        using var run = new GameRun();
        var (car, ai, _) = LoneCar(run);
        var life = (CrLScrN)car.LifeControl!;
        int deaths = 0;
        life.AddOnDeath(_ => deaths++);
        var player = new SceneObject("FarPlayer").Transform;
        player.Position = car.TF.Position + new Vector3(0f, 0f, away);
        var keeper = car.GO.AddComponent<KeepUpScr>();
        keeper.playerTransform = player;
        run.Frames(30);
        Assert.Equal(explodes, life.IsExplode);
        Assert.Equal(explodes ? 1 : 0, deaths);
        Assert.Equal(explodes ? 0f : life.MaxLifes, life.lifes);
    }

    [Fact]
    public void A_pace_car_near_a_slower_player_car_brakes_lightly_and_holds_at_most_80()
    {
        using var run = new GameRun();
        var (car, ai, sp) = LoneCar(run);
        run.Until("the car gets going", () => car.Controller!.speed > 8f, 10);
        // A car taken back by the helper serves as the player's; its speed is set to zero so that
        // it is surely the slower one.
        var his = sp.DeactiveObjs.First();
        his.Controller!.speed = 0f;
        var keeper = car.GO.AddComponent<KeepUpScr>();
        keeper.CarPlayer = his;
        var body = PlScrN.Info!.TF;
        keeper.playerTransform = body;
        body.Position = Ground(car, -12f, 6f);
        run.Frames(1);
        Assert.Equal(0.3f, ai.emergencyBrake);
        Assert.Equal(80f, ai.maximumSpeed);
        Assert.True(ai.isSpeedLimited);
        Assert.Equal(100f, keeper.speedLevel);
        // Past the cut-off (20 m plus the car's own speed in m/s) the brake is not put on again.
        ai.UnBrake();
        // 60 m lies beyond the cut-off for any car speed below 40 m/s. The brake was released just
        // before, so a zero after the frame shows that it was not applied again.
        body.Position = Ground(car, -60f, 6f);
        run.Frames(1);
        Assert.Equal(0f, ai.emergencyBrake);
    }
}
