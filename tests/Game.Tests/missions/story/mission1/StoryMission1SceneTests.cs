using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Missions.Story.Mission1;

/// <summary>Story mission 1 on the game scene, played from a fresh save to its reward by a scripted player.</summary>
public class StoryMission1SceneTests
{
    /// <summary>Jumps game time a quarter second at a time, no input held, until <paramref name="what"/> holds.</summary>
    private static void JumpUntil(ScenePlay p, string what, Func<bool> condition, double seconds)
    {
        for (double t = 0; t < seconds; t += 0.25)
        {
            if (condition()) return;
            p.Jump(0.25);
        }
        Assert.True(condition(), what + $" (not within {seconds} s)");
    }

    private static bool ArrowOn(Transform t) => CheckPointArrow.Instance!.Targets.Any(n => n.Target == t);

    private static bool Dead => PlScrN.Info.IsAlive() && !PlScrN.Info!.LifeControl!.isLived;

    /// <summary>The debug key kills the player; the death dialog's Accept revives him through the default respawn.</summary>
    private static void DieAndRevive(ScenePlay p)
    {
        p.Key(KeyCode.K);
        p.Until("the player has died", () => Dead, 1);
        p.Until("the death dialog is up", () => UserDialogMessage.ControllerUserDialogMessage.I!.UIUserDialogMessagePanel!.SceneObject.ActiveInHierarchy, 4);
        p.Tap(UserDialogMessage.ControllerUserDialogMessage.I!.UIUserDialogMessagePanel!.Transform.Find("Card/Cancel")!); // Restart, for 200 money
        p.Until("the player is revived", () => !Dead, 6);
    }

    [Fact]
    public void A_fresh_save_plays_story_mission_1_to_its_reward_through_a_death_in_each_part_and_a_lost_car()
    {
        using var p = new ScenePlay(story: true);
        var run = p.Run;
        var player = PlScrN.Info!;
        PlCtrl.I!.ControlMoney.Money = 1000;
        int money = PlCtrl.I.ControlMoney.Money;

        // Part 1: behind the black screen the player is laid in the escape car with the rifle.
        Assert.True(QuestKosiliCtrl.I!.haveMission);
        run.Until("part 1 runs", () => QuestTutorP1.I.IsAlive() && QuestTutorP1.I!.itInitN, 3);
        var p1 = QuestTutorP1.I!;
        var car = p1.PlayerCar!;
        Assert.True(player.TF.IsChildOf(car.TF));
        Assert.Equal(WeaponsSubTypes.RIFLES, player.WeaponControl!.CurrentTypeWeapon);
        var rifle = PlCtrl.I.ControlWeapon.GetWeaponByKind(WeaponsKinds.RifleM16)!;
        Assert.True(rifle.UnlimitAmmo);
        int rounds = rifle.CountAmmo;
        for (int i = 0; i < 90; i++) p.Frame(() => Input.SetKey(KeyCode.F, true));
        p.Frame();
        Assert.Equal(rounds, rifle.CountAmmo);
        p.Jump(8);
        Assert.True(Vector3.Distance(car.TF.Position, p1.StartPoint_PlayerCar!.Position) > 30f, "the escape car did not drive off");

        DieAndRevive(p);
        Assert.True(player.TF.IsChildOf(car.TF), "a revived player is not back in the escape car");

        // The chase ends after 180 seconds even with police cars left.
        p.Jump(QuestTutorP1.ChaseSeconds - p1.timeN + 0.5);
        run.Until("part 2 runs", () => SceneObject.FindObjectOfType<QuestTutorP2>() is not null, 3);
        Assert.False(player.TF.IsChildOf(car.TF));
        Assert.Equal(rounds + QuestTutorP1.RifleAmmoAfter, rifle.CountAmmo);
        Assert.Contains(AnalyticsTexts.MissionPartComplete(1, 1), run.Analytics.Events);

        // Part 2: Zed walks off, then the player walks to the car. A death restarts the part with a fresh crane.
        var p2 = SceneObject.FindObjectOfType<QuestTutorP2>()!;
        var firstCrane = p2.Crane!;
        JumpUntil(p, "Zed has walked off and the arrow shows the car", () => ArrowOn(car.TF), 20);
        p.Key(KeyCode.K);
        JumpUntil(p, "part 2 is made again", () => SceneObject.FindObjectOfType<QuestTutorP2>() is { } again && again != p2, 8);
        p2 = SceneObject.FindObjectOfType<QuestTutorP2>()!;
        Assert.False(firstCrane.IsAlive());
        Assert.Single(SceneObject.FindObjectsOfType<PickingCrane>());
        Assert.False(Dead);
        JumpUntil(p, "Zed has walked off and the arrow shows the car", () => ArrowOn(car.TF), 20);

        // Losing the escape car restarts it too, once however often it burns during the fade.
        car.LifeControl!.SetDamage(1000f);
        car.LifeControl.SetDamage(1000f);
        JumpUntil(p, "part 2 is made again", () => SceneObject.FindObjectOfType<QuestTutorP2>() is { } again && again != p2, 8);
        p2 = SceneObject.FindObjectOfType<QuestTutorP2>()!;
        JumpUntil(p, "Zed has walked off and the arrow shows the car", () => ArrowOn(car.TF), 20);

        Assert.False(p2.Checkpoint!.SceneObject.ActiveSelf);
        Assert.True(p.WalkTo(car.TF.Position, () => Vector3.Distance(player.TF.Position, car.TF.Position) < 2.4f));
        p.Frame(() => Input.SetKey(KeyCode.W, false));
        p.Until("the get-in button offers the escape car", () => player.GetCarControl!.targetVeh == car, 1);
        p.Key(KeyCode.E);
        p.Until("the player sits in the escape car", () => PlCtrl.I.CarControl.IsPlayerCar(car), 4);
        Assert.True(p2.Checkpoint.SceneObject.ActiveSelf);
        // Driven as a player drives: gas held, steering toward the checkpoint.
        p.Until("part 3 runs", () => SceneObject.FindObjectOfType<QuestTutorP3>() is not null, 15, () =>
        {
            Input.SetKey(KeyCode.W, true);
            var to = p2.Checkpoint.Transform.Position - car.TF.Position;
            float side = Vector3.Cross(car.TF.Forward, new Vector3(to.X, 0f, to.Z)).Y;
            Input.SetKey(KeyCode.D, side > 0.5f);
            Input.SetKey(KeyCode.A, side < -0.5f);
        });
        p.Frame(() => { Input.SetKey(KeyCode.A, false); Input.SetKey(KeyCode.D, false); });
        Assert.Contains(AnalyticsTexts.MissionPartComplete(1, 2), run.Analytics.Events);

        // Part 3: the crane plays the load by itself; a death meanwhile revives through the death dialog.
        var p3 = SceneObject.FindObjectOfType<QuestTutorP3>()!;
        p.Until("the magnet holds the container", () => p3.contOnsomeN, 10);
        DieAndRevive(p);
        JumpUntil(p, "the mission is complete", () => !QuestKosiliCtrl.I.haveMission, 30);

        Assert.Equal(money + QuestTutorMainN.RewardMoney - 2 * WlkLifeCtrlN.RestartPrice, PlCtrl.I.ControlMoney.Money);
        Assert.Equal("1", Prefs.GetString("COMPLETE_MISSION1"));
        Assert.True(QuestKosiliCtrl.I.MissionUI!.Completed!.SceneObject.ActiveSelf);
        Assert.Equal("20000", QuestKosiliCtrl.I.MissionUI!.Completed!.RewardCoinsText!.Content);
        Assert.Equal("200", QuestKosiliCtrl.I.MissionUI.Completed.RewardAmmoText!.Content);
        Assert.Contains(AnalyticsTexts.MissionComplete(1), run.Analytics.Events);
        Assert.Null(SceneObject.FindObjectOfType<QuestTutorMainN>());
        Assert.False(car.IsAlive());
        Assert.Equal(nameof(WlkLifeCtrlN.UIDeathPlayer), WlkLifeCtrlN.I!.PreRespawnPlayer!.Method.Name);
    }
}
