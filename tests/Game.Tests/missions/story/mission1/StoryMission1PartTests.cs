/*
 * Checks the edge cases of story mission 1's three parts, the police chase, the drive and the
 * crane scene, on a running game scene. The tests of the parts start with ToChase, which runs the
 * scene until the chase is initialised; those about later parts go on through ToDrive, which ends
 * the chase by a direct call instead of playing it out. The parts are reached through the game's
 * static instances and object searches, so a test has to wait for a part to exist before it reads
 * it, and owns its scene with a using.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Missions.Story.Mission1;

/// <summary>The edge cases of story mission 1's parts, each on the game scene with the story brought in.</summary>
public class StoryMission1PartTests
{
    /// <summary>
    /// The wait can throw before the caller's using holds the scene, so it is disposed here and the
    /// exception passed on.
    /// </summary>
    private static ScenePlay ToChase()
    {
        var p = new ScenePlay(story: true);
        try { p.Until("the chase runs", () => QuestTutorP1.I.IsAlive() && QuestTutorP1.I!.itInitN, 3); }
        catch { p.Dispose(); throw; }
        return p;
    }

    /// <summary>
    /// Needs a running chase. The drive's part is found first, because the arrow's target is read
    /// from it; the arrow itself comes only once Zed has walked off, hence the longer limit.
    /// </summary>
    private static QuestTutorP2 ToDrive(ScenePlay p)
    {
        QuestTutorP1.I!.EndChase();
        p.Until("the drive's part is made", () => SceneObject.FindObjectOfType<QuestTutorP2>() is not null, 3);
        var p2 = SceneObject.FindObjectOfType<QuestTutorP2>()!;
        p.Until("Zed has walked off and the arrow shows the car", () => ArrowOn(p2.targTFn!), 20);
        return p2;
    }

    /// <summary>
    /// The arrow can have several targets, so a true result does not rule out the others; tests
    /// that need a target gone ask for it separately.
    /// </summary>
    private static bool ArrowOn(Transform t) => CheckPointArrow.Instance!.Targets.Any(n => n.Target == t);

    /// <summary>
    /// One hit large enough to destroy the car. The death is handled inside this call: the tests
    /// read the replacement car straight afterwards, with no frame between.
    /// </summary>
    private static void Kill(AboutCar car) => car.LifeControl!.SetDamage(10_000f);

    /// <summary>Destroyed far off, so its explosion takes no other car with it.</summary>
    private static void KillAlone(AboutCar car)
    {
        car.TF.Position = new Vector3(0, 400, 0);
        Kill(car);
    }

    [Fact]
    public void A_fresh_harness_run_is_free_roam_and_the_story_starts_behind_a_black_screen_when_asked_for()
    {
        // The free-roam scene is closed by its own block before the story scene opens, as both use
        // the same static instances.
        using (var free = new ScenePlay())
        {
            free.Seconds(1);
            Assert.Null(SceneObject.FindObjectOfType<QuestTutorMainN>());
            Assert.False(QuestKosiliCtrl.I!.haveMission);
        }
        using var p = new ScenePlay(story: true, bootFrames: 400);
        var black = BlackColScr.Instance!.Image!;
        p.Until("the mission is made", () => SceneObject.FindObjectOfType<QuestTutorMainN>() is not null, 1);
        Assert.True(QuestKosiliCtrl.I!.haveMission);
        // From the mission's first frame the screen is black, and it only lightens once the chase fades in.
        var seen = new List<float> { black.Enabled && black.SceneObject.ActiveInHierarchy ? black.Color.A : 0f };
        // The callback samples the alpha while the wait runs. A disabled or inactive image counts
        // as 0, so hiding the screen reads as fully light.
        p.Until("the chase runs", () => QuestTutorP1.I.IsAlive() && QuestTutorP1.I!.itInitN, 3,
            () => seen.Add(black.Enabled && black.SceneObject.ActiveInHierarchy ? black.Color.A : 0f));
        // The chase's half-second fade in takes its first step at the end of the frame that blackened the screen.
        Assert.InRange(seen[0], 1f - 1f / 30f - 1e-4f, 1f);
        // Compares neighbouring samples; equal ones pass, so the screen may hold its level but not
        // darken again.
        Assert.All(seen.Zip(seen.Skip(1)), s => Assert.True(s.Second <= s.First, $"the screen lightened and darkened again: {string.Join(", ", seen)}"));
        // Half a second is 30 samples at 60 a second, and two more are allowed. Samples after the
        // fade count too, so the chase must also be running by then.
        Assert.True(seen.Count(a => a < 1f) <= 0.5 * 60 + 2, "the fade in took longer than half a second");
    }

    // The route has 40 points: near its end both cars come back at its first point.
    [Theory]
    [InlineData(1, 3, 4, 6)]
    [InlineData(2, 3, 3, 5)]
    [InlineData(1, 38, 39, 0)]
    [InlineData(2, 38, 38, 0)]
    [InlineData(1, 39, 0, 2)]
    [InlineData(2, 39, 0, 2)]
    public void A_destroyed_police_car_comes_back_by_the_escape_cars_waypoint(int which, int waypoint, int at, int heading)
    {
        // Car 1 returns one point past the escape car's waypoint and car 2 at the waypoint itself,
        // both heading two points further: waypoint 3 gives point 4 heading for 6, or point 3
        // heading for 5. The end is no plain wrap: from point 39, the last, the heading is 0 and
        // not 1, and waypoint 39 sends both cars to point 0.
        using var p = ToChase();
        var p1 = QuestTutorP1.I!;
        ((TScarsAITraff)p1.PlayerCar!.AI!).currentWPPoint = waypoint;
        // Taken before the hit, since Cop1 and Cop2 refer to the replacement as soon as Kill
        // returns.
        var old = which == 1 ? p1.Cop1! : p1.Cop2!;
        Kill(old);
        var fresh = which == 1 ? p1.Cop1! : p1.Cop2!;
        Assert.NotSame(old, fresh);
        var spot = p1.RespawnPoints!.DataPath.Path[at].Position;
        Assert.True(Vector3.Distance(spot, fresh.TF.Position) < 0.5f, $"came back at {fresh.TF.Position}, not at point {at} {spot}");
        Assert.Equal(heading, ((TScarsAITraff)fresh.AI!).currentWPPoint);
        // A replacement has to be wired up again: it follows the escape car, and car 2 gets a
        // cutoff of its own for respawns.
        Assert.Same(p1.PlayerCar, fresh.GetComponent<KeepUpScr>()!.CarPlayer);
        Assert.Equal(which == 1 ? QuestTutorP1.Cop1Cutoff : QuestTutorP1.Cop2RespawnCutoff, fresh.GetComponent<KeepUpScr>()!.distanceCutoff);
    }

    [Fact]
    public void After_five_replacements_the_chase_ends_only_when_both_remaining_police_cars_are_destroyed()
    {
        using var p = ToChase();
        var p1 = QuestTutorP1.I!;
        // Cars 1 and 2 take turns, 1, 2, 1, 2, 1 for five. The properties are read afresh on each
        // pass because the last pass put a new car there.
        for (int i = 0; i < p1.copsToFinish; i++) KillAlone(i % 2 == 0 ? p1.Cop1! : p1.Cop2!);
        Assert.Equal(5, p1.countCopDeath);
        var last1 = p1.Cop1!;
        KillAlone(last1);
        // The sixth death brings no new car, so the property still holds the destroyed one.
        Assert.Same(last1, p1.Cop1);
        // Gives a chase that wrongly ends on one death the time to show it.
        p.Seconds(2);
        Assert.False(p1.finITn, "one car left, and the chase ended");
        KillAlone(p1.Cop2!);
        p.Until("the chase ends", () => SceneObject.FindObjectOfType<QuestTutorP2>() is not null, 3);
        Assert.Equal(7, p1.countCopDeath);
    }

    [Fact]
    public void An_escape_car_stalled_for_twenty_seconds_ends_the_chase_and_the_player_keeps_his_rifle_rounds_with_more()
    {
        using var p = ToChase();
        var p1 = QuestTutorP1.I!;
        var guns = PlCtrl.I!.ControlWeapon;
        // Puts a pistol in the player's hands, so there is one whose rounds can be compared before
        // and after.
        guns.GrantWeapon(WeaponsKinds.DefaultPistol, 10);
        int rifle = guns.GetWeaponByKind(WeaponsKinds.RifleM16)!.OverAllAmmo, pistol = guns.GetWeaponByKind(WeaponsKinds.DefaultPistol)!.OverAllAmmo;
        // Every car of the chase brakes to a stop, so none bumps the escape car on.
        foreach (var car in new[] { p1.PlayerCar!, p1.Cop1!, p1.Cop2! })
        {
            var ai = (TScarsAITraff)car.AI!;
            ai.SetMode(TScarsAITraff.AIMode.None);
            ai.EmergencyBrake(1f);
            if (car.GetComponent<KeepUpScr>() is { } keep) keep.Enabled = false;
        }
        p.Until("the escape car stands", () => p1.PlayerCar!.Controller!.speed < QuestTutorP1.StallSpeed, 6);
        // Stops one second short of the stall limit, where the chase must still run; the two
        // seconds after the check carry it past. For twenty seconds that is 19, then 21.
        p.Jump(QuestTutorP1.StallSeconds - 1);
        Assert.False(p1.finITn);
        p.Jump(2);
        p.Until("the chase ends", () => SceneObject.FindObjectOfType<QuestTutorP2>() is not null, 3);
        // Shows that the stall ended the chase and not its time limit.
        Assert.True(p1.timeN < QuestTutorP1.ChaseSeconds);
        Assert.Equal(rifle + QuestTutorP1.RifleAmmoAfter, guns.GetWeaponByKind(WeaponsKinds.RifleM16)!.OverAllAmmo);
        Assert.Equal(pistol + QuestTutorP1.PistolAmmoAfter, guns.GetWeaponByKind(WeaponsKinds.DefaultPistol)!.OverAllAmmo);
        Assert.False(guns.GetWeaponByKind(WeaponsKinds.RifleM16)!.UnlimitAmmo);
    }

    private static void GetIn(ScenePlay p, AboutCar car)
    {
        var player = PlScrN.Info!;
        Assert.True(p.WalkTo(car.TF.Position, () => Vector3.Distance(player.TF.Position, car.TF.Position) < 2.4f));
        // A key stays down until it is let go, and a player still walking could pass the car
        // before the button is pressed.
        p.Frame(() => Input.SetKey(KeyCode.W, false));
        p.Until("the get-in button offers the car", () => player.GetCarControl!.targetVeh == car, 1);
        p.Key(KeyCode.E);
        p.Until("the player sits in the car", () => PlCtrl.I!.CarControl.IsPlayerCar(car), 4);
    }

    /// <summary>
    /// The same key gets in and out, so the player must be seated when this is called.
    /// </summary>
    private static void GetOut(ScenePlay p)
    {
        p.Key(KeyCode.E);
        p.Until("the player is on foot", () => PlCtrl.I!.CarControl.GetVehicle() is null, 4);
    }

    [Fact]
    public void Only_the_escape_car_switches_the_checkpoint_on_and_leaving_it_moves_the_arrow_back_to_it()
    {
        using var p = ToChase();
        var p2 = ToDrive(p);
        var escape = p2.targTFn!.SceneObject.GetComponent<AboutCar>()!;
        var player = PlScrN.Info!.TF;
        var other = EngineObject.Instantiate(Resources.LoadTemplate("Cars/Game/Green Sun")!, player.Position - escape.TF.Right * 0f + new Vector3(0, 0.3f, -2.2f), escape.TF.Rotation);
        other.SetActive(true);
        var otherCar = other.GetComponent<AboutCar>()!;
        // Lets the car, made 0.3 above the player's height, come to rest before he walks to it.
        p.Seconds(0.5);
        var zone = p2.Checkpoint!.SceneObject;

        GetIn(p, otherCar);
        Assert.False(zone.ActiveSelf);
        Assert.True(ArrowOn(escape.TF));
        GetOut(p);

        GetIn(p, escape);
        Assert.True(zone.ActiveSelf);
        Assert.True(ArrowOn(zone.Transform));
        Assert.False(ArrowOn(escape.TF));
        GetOut(p);
        Assert.False(zone.ActiveSelf);
        Assert.True(ArrowOn(escape.TF));
        Assert.False(ArrowOn(zone.Transform));
    }

    [Fact]
    public void The_crane_scene_plays_by_itself_holds_the_load_three_below_while_it_turns_and_ends_once()
    {
        using var p = ToChase();
        var run = p.Run;
        // Ends the drive by a direct call, so the player need not reach the checkpoint.
        ToDrive(p).EndPart();
        p.Until("the crane scene runs", () => SceneObject.FindObjectOfType<QuestTutorP3>() is not null, 1);
        var p3 = SceneObject.FindObjectOfType<QuestTutorP3>()!;
        var crane = p3.pickCran!;
        int money = PlCtrl.I!.ControlMoney.Money;
        var box = p3.Cont!.Transform;
        float ground = box.Position.Y, highestBox = ground;
        float highestHeld = float.MinValue, turned = 0f;
        p.Until("the mission is complete", () => !QuestKosiliCtrl.I!.haveMission, 30, () =>
        {
            // Samples only while the magnet holds the container and the part has not ended, so the
            // empty crane's movements do not count.
            if (!p3.contOnsomeN || p3.questEnd || !crane.IsAlive()) return;
            highestHeld = MathF.Max(highestHeld, crane.MagnetHeight);
            if (box.IsAlive()) highestBox = MathF.Max(highestBox, box.Position.Y);
            turned = MathF.Max(turned, crane.GetArrowDeviation());
        });
        // Heights here are negative below the crane's zero. The maximum starts at float.MinValue,
        // so a load that was never held fails this range as well.
        Assert.InRange(highestHeld, -3.2f, -2.9f);
        Assert.True(turned >= QuestTutorP3.HalfTurn - 1f, $"turned only {turned}");
        Assert.True(highestBox > ground + 5f, $"the container rose only to {highestBox - ground:F1} m");
        // Leaves time for a second ending, which would pay the reward twice or log the events
        // again.
        p.Seconds(3);
        Assert.Equal(money + QuestTutorMainN.RewardMoney, PlCtrl.I.ControlMoney.Money);
        Assert.Single(run.Analytics.Events, e => e == AnalyticsTexts.MissionPartComplete(1, 3));
        Assert.Single(run.Analytics.Events, e => e == AnalyticsTexts.MissionComplete(1));
        // The crane and its load stay in the city, the crane free of the part; the main camera is back.
        Assert.True(crane.IsAlive());
        Assert.Null(crane.Transform.Parent);
        Assert.True(FreeLookCam.I!.Enabled);
        Assert.False(p3.IsAlive());
    }
}
