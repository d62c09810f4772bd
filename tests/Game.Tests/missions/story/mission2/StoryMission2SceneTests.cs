/*
 * Plays story mission 2 on the game scene through Mission2Play's keys and dialog buttons, and
 * checks what the player is shown, where he comes back and what he is paid. The helpers are stages
 * to be called in order: ToPart1, ToOffer (which picks up Zed on the way), an answer to the offer,
 * WinChase, WinFight. One long test goes from the call to the reward; the others branch off for a
 * death, the paid car or the loss of Zed's car. The mission's Part1, Part2 and Part3 are read only
 * after partID has reached them.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Missions.Story.Mission2;

/// <summary>Story mission 2 on the game scene, from Zed's call to the reward, played by a scripted player.</summary>
public class StoryMission2SceneTests
{
    private static readonly Vector3 StartZone = new(-260, 20, 700);
    /// <summary>
    /// Runs 76 along Z from the start point, then turns and goes 95 along X. The middle point lies
    /// shortly after the corner, so DriveThrough slows down for the turn.
    /// </summary>
    private static readonly Vector3[] ToDrop = [new(-260, 20, 776), new(-230, 20, 779), new(-165, 20, 779)];

    /// <summary>Zed's call, then the player in a car parked short of the start point, driven into it: part 1 runs.</summary>
    private static (Quest2MainLineN M, AboutCar Car) ToPart1(Mission2Play p)
    {
        var m = p.TalkToZed();
        p.PlaceOnFoot(StartZone - new Vector3(0, 0, 26));
        // Subtracting the negative parts puts the car at (-258, 20.4, 684), facing the zone. The
        // player stands at Z 674, and the car's door, 2 to its left, is straight ahead of him at X
        // -260.
        var car = Mission2Play.ParkCar(2, StartZone - new Vector3(-2, -0.4f, 16), 0f);
        p.Frame();
        p.GetIn(car);
        Assert.True(p.DriveThrough([StartZone], () => m.partID == 1, 20), "the car did not reach the start point");
        return (m, car);
    }

    /// <summary>Drives up to Zed and stops; he boards at the next check.</summary>
    private static void PickUpZed(Mission2Play p, Quest2MainLineN m, AboutCar car)
    {
        // Needs part 1 running with the player at the wheel, since Zed belongs to that part.
        var zed = m.Part1!.Z!;
        // Aims 4 to the side of Zed so as not to run him down, and stops driving 14 away to leave
        // room for braking.
        Assert.True(p.DriveThrough([zed.TF.Position - new Vector3(4, 0, 0)], () => Vector3.Distance(car.TF.Position, zed.TF.Position) < 14f, 20, cruise: 30f), "the car did not reach Zed");
        p.Brake(6);
        p.Until("Zed sits in the player's car", () => m.Part1.ZVEH == car, 20);
    }

    /// <summary>From part 1's start to part 2's offer: Zed picked up, the drop zone, the walk after him, cutscene 1.</summary>
    private static void ToOffer(Mission2Play p, Quest2MainLineN m, AboutCar car)
    {
        PickUpZed(p, m, car);
        // The cutscene's zone is switched on only when the car has reached the drop zone, so its
        // becoming active marks the arrival.
        Assert.True(p.DriveThrough(ToDrop, () => m.Part1!.TZCutscene!.SceneObject.ActiveSelf, 60), "the car did not reach the drop zone");
        p.Brake(6);
        // The next zone is reached on foot, behind Zed, so the player has to leave the car first.
        p.GetOut();
        Assert.True(p.WalkTo(m.Part1!.TZCutscene!.Transform.Position, () => m.partID == 2, 15), "the player did not follow Zed");
        p.Frame(() => Input.SetKey(KeyCode.W, false));
        // Cutscene 1 plays during this wait. The dialog is left open, and the caller has to answer
        // it before the chase can go on.
        p.Until("the better car is offered", () => Mission2Play.DialogUp, 40);
    }

    /// <summary>
    /// Follows the runaway's own path, which keeps the gap small. The drive begins at the path's
    /// first point, so call this soon after the chase starts or restarts; a lost chase shows in the
    /// message as an open dialog.
    /// </summary>
    private static void WinChase(Mission2Play p, Quest2MainLineN m)
    {
        var route = m.Part2!.runnerPath!.DataPath.Path.Select(w => w.Position).ToArray();
        Assert.True(p.DriveThrough(route, () => m.partID == 3, 90, cruise: 90f), "the chase was not won: failed " + Mission2Play.DialogUp
            + " car " + m.Part2.playerCar!.TF.Position + " tommy " + m.Part2.runawayCar!.TF.Position);
    }

    private static void WinFight(Mission2Play p, Quest2MainLineN m)
    {
        var cover = CoverSysReworkedN.Instance!;
        p.Until("the hallway fight runs", () => cover.CurrentMission is { MissionState: HallwayMissionState.PROCESS }, 40);
        // Held on to, so that the wait below looks at this same fight until it is complete.
        var fight = cover.CurrentMission!;
        // The fight's own tests aim and shoot; here each gunman falls in turn.
        p.Until("the fight is won", () => fight.MissionState == HallwayMissionState.COMPLETE, 60, () =>
        {
            // Fells the first gunman still alive and stops, one for each call. The list is fetched
            // anew every time, so gunmen who turn up later are found too.
            foreach (var e in fight.SceneObject.GetComponentsInChildren<HWenemy>())
                if (e.selfHealther!.isLived) { e.selfHealther.TakeDamage(1000, true, (SceneObject?)null); break; }
        });
    }

    [Fact]
    public void Zeds_call_to_the_reward_through_the_start_point_on_foot_a_boarding_check_the_lost_chase_and_its_restart()
    {
        using var p = new Mission2Play();
        var m = p.TalkToZed();
        var life = WlkLifeCtrlN.I!;
        Assert.True(QuestKosiliCtrl.I!.haveMission);
        Assert.True(Mission2Play.ArrowOn(m.TZBeginMission!.Transform));
        // The actions are compared by method name: while the mission lives, both answers of the
        // death dialog must lead to its own respawn.
        Assert.Equal(nameof(Quest2MainLineN.OnRespawnPlayer), life.restartAction!.Method.Name);
        Assert.Equal(nameof(Quest2MainLineN.OnRespawnPlayer), life.continueAction!.Method.Name);
        Assert.Equal(nameof(WlkLifeCtrlN.UIDeathPlayer), life.PreRespawnPlayer!.Method.Name);
        // A known sum, so the reward can be checked exactly at the end.
        PlCtrl.I!.ControlMoney.Money = 1000;
        // The reward's rounds are checked on this pistol, so the player must own it beforehand.
        PlCtrl.I.ControlWeapon.GrantWeapon(WeaponsKinds.DefaultPistol, 10);
        var pistol = PlCtrl.I.ControlWeapon.GetWeaponByKind(WeaponsKinds.DefaultPistol)!;

        // On foot the start point only says so, for 5 s, as often as it is entered.
        for (int i = 0; i < 2; i++)
        {
            // Puts him 8 short of the zone again, so the second pass is a new entry and must bring
            // the notice back.
            p.PlaceOnFoot(StartZone - new Vector3(0, 0, 8));
            Assert.True(p.WalkTo(StartZone, () => Mission2Play.Subtitle == "Need a car"), "no notice on foot");
            p.Frame(() => Input.SetKey(KeyCode.W, false));
            Assert.Equal(0, m.partID);
            p.Jump(5.1);
            Assert.Equal("", Mission2Play.Subtitle);
        }
        Assert.True(m.TZBeginMission.SceneObject.ActiveSelf);

        var car = Mission2Play.ParkCar(2, StartZone - new Vector3(-2, -0.4f, 16), 0f);
        p.PlaceOnFoot(StartZone - new Vector3(0, 0, 26));
        p.GetIn(car);
        Assert.True(p.DriveThrough([StartZone], () => m.partID == 1, 20), "the car did not start the mission");
        Assert.False(m.TZBeginMission.SceneObject.ActiveSelf);

        // Zed waits; a car stopped beyond his braking distance does not take him.
        var zed = m.Part1!.Z!;
        Assert.True(zed.LifeControl!.Immortal);
        Assert.Same(zed, m.Global!.Z);
        p.Frame();
        Assert.Equal("Pick up Zed", Mission2Play.Subtitle);
        Assert.True(Mission2Play.ArrowOn(zed.TF));
        // The distance is stored squared, so its root is what can be compared with
        // Vector3.Distance.
        float reach = MathF.Sqrt(zed.GetCarControl!.SquareDistanceToBrake);
        // Driving ends 14 before Zed's reach, which leaves the car room to come to a stop outside
        // it.
        Assert.True(p.DriveThrough([zed.TF.Position - new Vector3(4, 0, 0)], () => Vector3.Distance(car.TF.Position, zed.TF.Position) < reach + 14f, 20, cruise: 25f));
        p.Brake(6);
        // Makes sure the car really stands too far off; otherwise Zed's staying put would prove
        // nothing.
        Assert.True(Vector3.Distance(car.TF.Position, zed.TF.Position) > reach);
        // Lets time pass for Zed's boarding check, which must turn this car down.
        p.Seconds(4.2);
        Assert.Equal(VisualGetInCar.GetVehicleMode.None, zed.GetCarControl.Mode);
        PickUpZed(p, m, car);
        Assert.True(m.Part1.TZCar!.SceneObject.ActiveSelf);
        Assert.True(Mission2Play.ArrowOn(m.Part1.TZCar.Transform));
        Assert.False(Mission2Play.ArrowOn(zed.TF));

        // Leaving Zed's car on the way: the arrow points back at it and the zone is off until the player is back in.
        p.GetOut();
        p.Frame();
        Assert.Equal("Return to a car", Mission2Play.Subtitle);
        Assert.True(Mission2Play.ArrowOn(car.TF));
        Assert.False(m.Part1.TZCar.SceneObject.ActiveSelf);
        // Getting back in must undo all of it: arrow, zone and subtitle.
        p.GetIn(car);
        Assert.True(Mission2Play.ArrowOn(m.Part1.TZCar.Transform));
        Assert.True(m.Part1.TZCar.SceneObject.ActiveSelf);
        Assert.Equal("", Mission2Play.Subtitle);

        Assert.True(p.DriveThrough(ToDrop, () => m.Part1.TZCutscene!.SceneObject.ActiveSelf, 60), "the car did not reach the drop zone");
        // Zed is already out while the player still sits at the wheel, as he walks ahead to the
        // cutscene.
        Assert.False(zed.GetCarControl.CharInVehicle);
        p.Brake(6);
        p.GetOut();
        Assert.True(p.WalkTo(m.Part1.TZCutscene!.Transform.Position, () => m.partID == 2, 15), "the player did not follow Zed");
        p.Frame(() => Input.SetKey(KeyCode.W, false));
        Assert.Contains(AnalyticsTexts.MissionPartComplete(2, 1), p.Events);

        // Cutscene 1, then the offer, refused: the ordinary car.
        var cut1 = m.Part2!.Cutscene!;
        p.Until("the better car is offered", () => Mission2Play.DialogUp, 40);
        // A step equal to the number of steps means the cutscene ran to its end.
        Assert.Equal(cut1.stepLength.Count, cut1.step);
        Assert.Equal("Want a cool car?", Mission2Play.DialogText);
        p.CancelDialog();
        Assert.Contains(AnalyticsTexts.CoolCar(false), p.Events);
        var part2 = m.Part2;
        var mine = part2.playerCar!;
        var tommyCar = part2.runawayCar!;
        // The refused offer leaves the ordinary car, known by the torque the part gives it.
        Assert.Equal(Quest2part2.PlayerCarTorque, mine.Controller!.engineTorque);
        Assert.True(PlCtrl.I.CarControl.IsPlayerCar(mine));
        // Nobody can take Tommy's car or destroy it, so the chase is decided by the gap and the
        // route alone.
        Assert.True(tommyCar.DetailsVehicle!.BlockSeat && tommyCar.LifeControl!.Immortal);
        Assert.True(Mission2Play.ArrowOn(tommyCar.TF));
        Assert.False(zed.SceneObject.ActiveSelf);

        // Standing still loses Tommy before the end of his route: the failed panel and the mission-failed dialog; its
        // restart puts both cars back.
        p.Until("Tommy escapes", () => Mission2Play.DialogUp || m.partID == 3, 60);
        Assert.True(Mission2Play.DialogUp, "Tommy's route ended within reach: tommy " + tommyCar.TF.Position + " mine " + mine.TF.Position);
        Assert.Equal(" Tommy escaped", Mission2Play.Panels.Failed!.FailedText!.Content);
        Assert.True(Vector3.Distance(mine.TF.Position, tommyCar.TF.Position) > part2.TerminationDist);
        // Cancel is this dialog's restart button.
        p.CancelDialog();
        p.Frame();
        Assert.True(Vector3.Distance(mine.TF.Position, part2.PlayerStartTF!.Position) < 1f);
        Assert.True(Vector3.Distance(tommyCar.TF.Position, part2.RunnerStartTF!.Position) < 1.5f);
        Assert.True(PlCtrl.I.CarControl.IsPlayerCar(mine));
        // The watchdog stays quiet once it has terminated, so without a reset the second chase
        // could not be lost.
        Assert.False(tommyCar.GetComponent<KeepDistScr>()!.terminated);
        WinChase(p, m);
        Assert.Contains(AnalyticsTexts.MissionPartComplete(2, 2), p.Events);
        Assert.False(Mission2Play.Seat.CharInVehicle);

        // Cutscene 2, the fight, cutscene 3, the reward.
        var cut2 = m.Part3!.CutScene1!;
        // Both cutscenes are fetched now, because the mission that leads to them is gone by the
        // time their steps are compared.
        var cut3 = m.Part3.CutScene2!;
        int ammo = pistol.CountAmmo;
        WinFight(p, m);
        Assert.Equal(cut2.stepLength.Count, cut2.step);
        p.Until("the mission is complete", () => !m.IsAlive(), 90);
        Assert.Equal(cut3.stepLength.Count, cut3.step);
        Assert.Equal(3, cut3.Shots.Count);
        Assert.Equal(1000 + Quest2MainLineN.RewardMoney, PlCtrl.I.ControlMoney.Money);
        // A lower bound only, counted from the rounds held before the fight.
        Assert.True(pistol.CountAmmo >= ammo + Quest2MainLineN.RewardAmmo);
        Assert.Equal("50000", Mission2Play.Panels.Completed!.RewardCoinsText!.Content);
        Assert.Equal("300", Mission2Play.Panels.Completed.RewardAmmoText!.Content);
        Assert.Equal("1", Prefs.GetString("COMPLETE_MISSION1"));
        Assert.Equal("1", Prefs.GetString("COMPLETE_MISSION2"));
        Assert.Contains(AnalyticsTexts.MissionPartComplete(2, 3), p.Events);
        Assert.Contains(AnalyticsTexts.MissionComplete(2), p.Events);
        Assert.False(QuestKosiliCtrl.I.haveMission);
        Assert.Equal(nameof(WlkLifeCtrlN.UIDeathPlayer), life.PreRespawnPlayer!.Method.Name);
        // The finished mission's respawn must no longer hang on the death dialog, or a later death
        // would call into a mission that is gone.
        Assert.NotEqual(nameof(Quest2MainLineN.OnRespawnPlayer), life.restartAction!.Method.Name);
        Assert.NotEqual(nameof(Quest2MainLineN.OnRespawnPlayer), life.continueAction!.Method.Name);
        // What outlives the mission: the reward car, and the city given back.
        Assert.Contains(SceneObject.FindObjectsOfType<AboutCar>(), c => c.Details!.ID == Quest2part3.RewardCarId);
        Assert.False(mine.IsAlive());
        Assert.False(zed.IsAlive());
        Assert.True(CopContrlN.Instance!.CanAddStars);
        Assert.Equal(0, CopContrlN.Instance.Stars);
        Assert.True(WMetaCtrlN.I!.IsSpawningOnDistance);
        Assert.Equal(WeaponsSubTypes.PISTOLS, PlScrN.Info!.WeaponControl!.CurrentTypeWeapon);
        // The last cutscene must let go of the player, not leave him attached to its own
        // transform.
        Assert.False(p.Player.IsChildOf(cut3.Transform));
    }

    /// <summary>The debug key kills the player; the failed panel says so, then the death dialog comes.</summary>
    private static void Die(Mission2Play p)
    {
        // Leaves the death dialog open, so a call to Revive has to follow. The arrow must have no
        // targets left as soon as he is dead.
        p.Key(KeyCode.K);
        p.Until("the player has died", () => Mission2Play.Dead, 2);
        Assert.Equal("Jake died", Mission2Play.Panels.Failed!.FailedText!.Content);
        Assert.Empty(CheckPointArrow.Instance!.Targets);
        p.Until("the death dialog is up", () => Mission2Play.DialogUp, 4);
    }

    /// <summary>Continue (after its video) or Restart: either revives the player and restarts the running part.</summary>
    private static void Revive(Mission2Play p, bool viaVideo, double settle = 1.2)
    {
        // Accept plays the video, and AcceptDialog then gives the ad host's answer; Cancel
        // restarts without one.
        if (viaVideo) p.AcceptDialog();
        else p.CancelDialog();
        // Checked before the wait, so a tap that missed its button is reported as such and not as
        // a revival that never came.
        Assert.False(Mission2Play.DialogUp, "the dialog's button was not pressed");
        p.Until("the player is revived", () => !Mission2Play.Dead, 4);
        Assert.False(Mission2Play.DialogUp);
        // Settling lets the restarted part set itself up; the chase passes 0, because Tommy drives
        // off while the player stands still.
        p.Seconds(settle);
    }

    /// <summary>
    /// The rows alternate between the two buttons: parts 0 and 2 go through the video, parts 1 and
    /// 3 through the restart.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void A_death_in_each_part_revives_the_player_and_restarts_the_running_part_but_not_the_shoot_out(int part, bool viaVideo)
    {
        using var p = new Mission2Play();
        PlCtrl.I!.ControlMoney.Money = 1000;
        Quest2MainLineN m;
        if (part == 0)
        {
            m = p.TalkToZed();
            p.PlaceOnFoot(StartZone - new Vector3(0, 0, 30));
            // Before part 1 there is nothing to go back to, so he must revive on this spot, with
            // the start point still waiting.
            var fell = p.Player.Position;
            Die(p);
            Revive(p, viaVideo);
            Assert.True(Vector3.Distance(fell, p.Player.Position) < 1f, "not revived where he fell");
            Assert.Equal(0, m.partID);
            Assert.True(m.TZBeginMission!.SceneObject.ActiveSelf);
            Assert.True(Mission2Play.ArrowOn(m.TZBeginMission.Transform));
            // This row continues through the video, which costs no money.
            Assert.Equal(1000, PlCtrl.I.ControlMoney.Money);
            return;
        }
        (m, var car) = ToPart1(p);
        if (part == 1)
        {
            PickUpZed(p, m, car);
            // He dies on foot while Zed is still in the car, so the restart has to bring Zed out
            // again.
            p.GetOut();
            Die(p);
            Revive(p, viaVideo);
            // Back at the start point, Zed out where he was and waiting again.
            Assert.True(Vector3.Distance(p.Player.Position, m.TZBeginMission!.Transform.Position) < 2f);
            Assert.False(m.Part1!.Z!.GetCarControl!.CharInVehicle);
            Assert.True(m.Part1.Z.SceneObject.ActiveSelf);
            Assert.True(Mission2Play.ArrowOn(m.Part1.Z.TF));
            Assert.False(m.Part1.TZCar!.SceneObject.ActiveSelf);
            Assert.Equal(1, m.partID);
            return;
        }
        ToOffer(p, m, car);
        if (part == 2)
        {
            p.CancelDialog();
            p.Seconds(3);
            var part2 = m.Part2!;
            Die(p);
            // No settling time, so both cars are measured before they have left their start
            // places.
            Revive(p, viaVideo, 0);
            Assert.True(PlCtrl.I.CarControl.IsPlayerCar(part2.playerCar));
            Assert.True(Vector3.Distance(part2.playerCar!.TF.Position, part2.PlayerStartTF!.Position) < 1.5f);
            Assert.True(Vector3.Distance(part2.runawayCar!.TF.Position, part2.RunnerStartTF!.Position) < 1.5f);
            // Winning shows that the restarted chase can be played, not merely that the cars were
            // put back.
            WinChase(p, m);
            return;
        }
        p.CancelDialog();
        WinChase(p, m);
        var cover = CoverSysReworkedN.Instance!;
        p.Until("the hallway fight runs", () => cover.CurrentMission is { MissionState: HallwayMissionState.PROCESS }, 40);
        p.Seconds(2);
        var at = p.Player.Position;
        Die(p);
        Revive(p, viaVideo);
        Assert.True(Vector3.Distance(at, p.Player.Position) < 1f, "not revived where he fell");
        Assert.Equal(3, m.partID);
        // The shoot-out goes on from where it was: the part stays 3, the fight is still in
        // progress, and it can be won from here.
        Assert.Equal(HallwayMissionState.PROCESS, cover.CurrentMission!.MissionState);
        WinFight(p, m);
        p.Until("the mission is complete", () => !m.IsAlive(), 90);
    }

    [Fact]
    public void The_better_car_is_given_only_after_its_video_a_video_closed_early_asks_again()
    {
        using var p = new Mission2Play();
        var (m, car) = ToPart1(p);
        ToOffer(p, m, car);
        // Kept to show that the ordinary car is still there after the closed video and gone after
        // the watched one.
        var free = m.Part2!.playerCar!;
        // This answer stands for a video closed before its end; AcceptDialog's default answer is
        // the one that earns the car.
        p.AcceptDialog("RVSkipCallBack");
        Assert.True(Mission2Play.DialogUp, "a video closed early must put the question again");
        Assert.DoesNotContain(p.Events, e => e.Contains("GET COOL CAR"));
        Assert.Same(free, m.Part2.playerCar);
        p.AcceptDialog();
        Assert.Contains(AnalyticsTexts.CoolCar(true), p.Events);
        Assert.False(free.IsAlive());
        var paid = m.Part2.playerCar!;
        Assert.Equal(m.Part2.IDPlayerPaidCar, paid.Details!.ID);
        // The paid car must not be given the ordinary car's torque.
        Assert.NotEqual(Quest2part2.PlayerCarTorque, paid.Controller!.engineTorque);
        Assert.True(PlCtrl.I!.CarControl.IsPlayerCar(paid));
        // The watchdog has to measure to the new car, since the one it was given before has been
        // destroyed.
        Assert.Same(paid, m.Part2.runawayCar!.GetComponent<KeepDistScr>()!.playerInfo);
        WinChase(p, m);
    }

    [Fact]
    public void Zeds_car_destroyed_fails_the_part_and_the_dialog_brings_the_player_back_to_the_start_point()
    {
        using var p = new Mission2Play();
        var (m, car) = ToPart1(p);
        PickUpZed(p, m, car);
        // The player leaves and walks more than 10 away, so the explosion does not kill him and
        // the failure comes from the car alone.
        p.GetOut();
        p.WalkTo(car.TF.Position + new Vector3(-12, 0, 0), () => Vector3.Distance(p.Player.Position, car.TF.Position) > 10f);
        p.Release();
        car.LifeControl!.SetDamage(1000f);
        p.Until("the mission-failed dialog is up", () => Mission2Play.DialogUp, 4);
        Assert.Equal("Z died", Mission2Play.Panels.Failed!.FailedText!.Content);
        // The panel reports Zed's death although he is still alive, so the part fails because of
        // the car and the same Zed can wait again.
        Assert.True(m.Part1!.Z!.LifeControl!.isLived);
        p.AcceptDialog();
        // No wait is needed here: the dialog's answer has already moved the player by the time
        // AcceptDialog returns.
        Assert.True(Vector3.Distance(p.Player.Position, m.TZBeginMission!.Transform.Position) < 2f);
        Assert.True(Mission2Play.ArrowOn(m.Part1.Z.TF));
        Assert.Equal(1, m.partID);
    }
}
