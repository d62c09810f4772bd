using System.Numerics;
using Engine;

namespace Game.Tests.Missions;

/// <summary>The courier giver's offer, played on the real game scene as a player plays it.</summary>
public class CourierSceneTests
{
    private const int CourierGiver = 1;

    [Fact]
    public void A_player_takes_the_courier_job_drives_the_course_and_is_paid()
    {
        using var p = new MissionPlay();
        var giver = MissionPlay.Giver(CourierGiver);
        Assert.Equal(OSMQuestGiverState.Ready, giver.Info.State);
        var offer = giver.Info.MissionInfo;
        int money = offer.Reward!.Amount(OSMReward.Money), ammo = offer.Reward.Amount(OSMReward.AmmoM16);
        int wallet = PlCtrl.I!.ControlMoney.Money;
        long savedRounds = StaticData.PD.CountAmmoWeapons.GetValueOrDefault((int)WeaponsKinds.RifleM16);

        p.WalkIntoGiver(CourierGiver);
        // Game time stands still while the offer is read.
        Assert.Equal(0f, Clock.TimeScale);
        var panel = MissionPlay.Panel;
        Assert.Equal(offer.Name, panel.Name!.Content);
        Assert.Equal(offer.Description, panel.Description!.Content);
        Assert.Equal(["+" + money, "+" + ammo], panel.RewardText.Where(t => t.SceneObject.ActiveSelf).Select(t => t.Content));
        p.Accept();

        Assert.Equal(1f, Clock.TimeScale);
        Assert.False(panel.IsOpen);
        Assert.True(MissionPlay.Running);
        Assert.True(MissionPlay.Hud.PanelOSMMissionUI!.ActiveSelf);
        Assert.Equal("0 / 1", MissionPlay.Hud.Count!.Content);
        var car = MissionPlay.MissionCar();
        var course = CheckpointsCars.I!;
        Assert.Equal(course.points[0].Position.X, car.TF.Position.X, 1);
        // The arrow shows the car while the player is out of it; the giver's own arrow is gone.
        p.Frame();
        Assert.Equal([car.TF], CheckPointArrow.Instance!.Targets.Select(t => t.Target));

        p.GetIntoMissionCar(car);
        Assert.Equal([course.points[0]], CheckPointArrow.Instance.Targets.Select(t => t.Target));
        for (int k = 0; k < course.points.Length; k++)
        {
            var point = course.points[k];
            Assert.True(p.DriveTo(car, point.Position, () => course.currentPoint > k || !MissionPlay.Running, 40), "checkpoint " + k + " not reached");
        }

        Assert.False(MissionPlay.Running);
        Assert.True(MissionPlay.Results.Completed!.SceneObject.ActiveSelf);
        Assert.Equal(money.ToString(), MissionPlay.Results.Completed.RewardCoinsText!.Content);
        Assert.Equal(ammo.ToString(), MissionPlay.Results.Completed.RewardAmmoText!.Content);
        Assert.Equal(wallet + money, PlCtrl.I.ControlMoney.Money);
        // No rifle carried: the rounds wait in the save for it.
        Assert.Equal(savedRounds + ammo, StaticData.PD.CountAmmoWeapons[(int)WeaponsKinds.RifleM16]);
        Assert.False(MissionPlay.Hud.PanelOSMMissionUI.ActiveSelf);
        Assert.Equal(OSMQuestGiverState.Wait, giver.Info.State);
        Assert.Equal(WallClock.UtcNow.Ticks, StaticData.PD.QuestGiverTimers[CourierGiver], TimeSpan.FromSeconds(5).Ticks);
        Assert.False(car.IsAlive());
        // With the courier giver cooling down, the arrow shows the other giver, whose offer is ready.
        p.Frame();
        Assert.Equal([MissionPlay.Giver(0).Transform], CheckPointArrow.Instance.Targets.Select(t => t.Target));

        p.Seconds(CtrlQuestUIn.ShowSeconds + 0.1);
        Assert.False(MissionPlay.Results.Completed.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Each_checkpoint_reached_adds_the_next_legs_length_over_five_in_whole_seconds()
    {
        using var p = new MissionPlay();
        p.WalkIntoGiver(CourierGiver);
        p.Accept();
        var car = MissionPlay.MissionCar();
        var course = CheckpointsCars.I!;
        var timer = OSMTimeController.I!;
        var points = course.points;
        Assert.True(points.Length >= 3, "a course of " + points.Length + " checkpoints");
        int ticks = 0;
        timer.TimedEvent += _ => ticks++;
        var gains = new List<double>();
        var expected = new List<double>();
        for (int k = 0; k < points.Length; k++)
        {
            var before = timer.ts;
            ticks = 0;
            if (k == 0) p.GetIntoMissionCar(car); // the car stands on the first checkpoint, whose zone comes on now
            else
            {
                // The legs are the first test's drive: here the car is set down just short of each checkpoint.
                var leg = points[k].Position - points[k - 1].Position;
                leg.Y = 0f;
                leg = Vector3.Normalize(leg);
                car.RB!.Position = points[k].Position - leg * 10f + new Vector3(0f, 0.3f, 0f);
                car.RB.Rotation = MathX.LookRotation(leg, Vector3.UnitY);
                car.RB.Velocity = Vector3.Zero;
            }
            Assert.True(p.DriveTo(car, points[k].Position, () => course.currentPoint > k || !MissionPlay.Running, 20), "checkpoint " + k + " not reached");
            if (k == points.Length - 1) break;
            gains.Add((timer.ts - before).TotalSeconds + ticks);
            expected.Add(Math.Floor(Vector3.Distance(points[k].Position, points[k + 1].Position) / 5f));
        }
        Assert.Equal(expected, gains);
        Assert.False(MissionPlay.Running);
        Assert.True(MissionPlay.Results.Completed!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The offer's time is to reach the courier car and start the course; courses along the city's south edge lay
    /// hundreds of metres from the courier giver, so no courier could be made in time, and a failed one comes back.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_courier_course_starts_within_reach_of_the_courier_giver(bool fullCity)
    {
        using var run = new Framework.GameRun(fullCity: fullCity, freshDevices: true);
        run.RunToGame(fullCity ? 600 : 200);
        var post = MissionPlay.Giver(CourierGiver).Transform.Position;
        var courses = CheckpointsCars.I!.courses;
        Assert.NotEmpty(courses);
        foreach (var course in courses)
        {
            var start = course.GetChild(0).Position;
            Assert.InRange(Vector2.Distance(new(start.X, start.Z), new(post.X, post.Z)), 0f, MissionBuilder.CourseReach + 1f);
            Assert.True(course.ChildCount >= 3, course.SceneObject.Name + " has fewer than three checkpoints");
        }
    }
}
