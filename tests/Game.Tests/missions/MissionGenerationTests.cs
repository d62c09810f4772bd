/*
 * Feeds scripted random numbers to the mission generator and compares the resulting record with
 * fixed goals, rewards, times and texts. Draw sets the language and the random source, both
 * static, and then generates, so the order of the numbers in a row must match the order in which
 * the generator asks for them. Later tests go one level up to OSMMissionControl, which picks a
 * kind from a giver's list, and the last checks the clock text alone.
 */
using Engine;

namespace Game.Tests.Missions;

/// <summary>Side-mission records as a giver gets them: goal, time, reward and texts of each kind in both languages.</summary>
public class MissionGenerationTests
{
    /// <summary>
    /// Values of the first draw, which decides whether a record is timed.
    /// </summary>
    private const int TimedDraw = 0, UntimedDraw = 1;

    /// <summary>
    /// Language and random source are set before generating because GetInfo reads both. Each call
    /// installs a new ScriptedRandom, so every record starts at the first number of its own list
    /// and nothing carries over from an earlier Draw in the same test.
    /// </summary>
    private static OSMMissionInfo Draw(OSMTypeMission kind, bool russian, params int[] draws)
    {
        StaticData.RUL = russian;
        Application.Random = new ScriptedRandom(draws);
        return OSMMissionGeneration.GetInfo(kind, 1);
    }

    // draws: timing, difficulty, then the kind's own draws
    [Theory]
    [InlineData(OSMTypeMission.KillingPeople, new[] { TimedDraw, 5, 2 }, 10, 225, 97, 20)]
    [InlineData(OSMTypeMission.KillingPeople, new[] { TimedDraw, 10, 4 }, 20, 800, 130, 30)]
    [InlineData(OSMTypeMission.KillingPeople, new[] { TimedDraw, 1, 3 }, 15, 182, 167, 12)]
    [InlineData(OSMTypeMission.CrushTruck, new[] { TimedDraw, 5, 35 }, 35, 788, 177, 35)]
    [InlineData(OSMTypeMission.StealingCars, new[] { TimedDraw, 10, 7 }, 1, 1400, 175, 30)]
    [InlineData(OSMTypeMission.Courier, new[] { UntimedDraw, 5, 1 }, 1, 450, 57, 20)]
    [InlineData(OSMTypeMission.Rampage, new[] { TimedDraw, 0, 1000 }, 1000, 121, 310, 10)]
    [InlineData(OSMTypeMission.Rampage, new[] { TimedDraw, 10, 1000 }, 1000, 487, 155, 30)]
    public void A_timed_record_carries_its_goal_money_time_and_rifle_rounds(OSMTypeMission kind, int[] draws, int goal, int money, int seconds, int ammo)
    {
        using var w = new TestWorld();
        var m = Draw(kind, false, draws);
        Assert.Equal(kind, m.ID);
        Assert.Equal(kind, m.TypeMission);
        Assert.Equal(OSMMissionState.Ready, m.State);
        // This holds for the Courier row too, although its first number is UntimedDraw: a courier
        // is timed whatever that draw says.
        Assert.True(m.Timed);
        // The third draw becomes the goal differently by kind. KillingPeople multiplies it by five
        // (2 gives 10, 4 gives 20), CrushTruck and Rampage take it as it is, and StealingCars
        // keeps a goal of 1 although it draws 7.
        Assert.Equal(goal, m.TargetCount);
        Assert.Equal(0, m.CurrentCount);
        Assert.Equal(TimeSpan.FromSeconds(seconds), m.TargetTimer);
        Assert.Equal(m.TargetTimer, m.CurrentTimer);
        Assert.Equal([OSMReward.Money, OSMReward.AmmoM16], m.Reward!.Rewards.Keys);
        // Order counts here: money first, then ammo. Outside the CrushTruck row the rounds equal
        // 10 plus twice the difficulty, so difficulty 5 gives 20 and difficulty 1 gives 12.
        Assert.Equal([money, ammo], m.Reward.Rewards.Values);
        Assert.Equal("X", m.Giver);
    }

    /// <summary>
    /// An untimed draw asks for no difficulty, so the 2 that follows is already the kind's own
    /// number and gives 10 people, while Difficulty stays 0. A number added for difficulty would be
    /// taken as the goal.
    /// </summary>
    [Fact]
    public void An_untimed_record_pays_money_only_and_tells_no_time()
    {
        using var w = new TestWorld();
        var kill = Draw(OSMTypeMission.KillingPeople, false, UntimedDraw, 2);
        Assert.Equal(0, kill.Difficulty);
        Assert.Equal(TimeSpan.Zero, kill.TargetTimer);
        Assert.Equal([OSMReward.Money], kill.Reward!.Rewards.Keys);
        Assert.Equal(100, kill.Reward.Amount(OSMReward.Money));
        Assert.Equal("Kill 10 people", kill.Description);
        // The rampage's money is the product's ceiling divided by 82, the remainder dropped.
        Assert.Equal(109, Draw(OSMTypeMission.Rampage, false, UntimedDraw, 900).Reward!.Amount(OSMReward.Money));
    }

    /// <summary>
    /// The expected strings are compared exactly, mixed languages included. One CrushTruck hint
    /// begins with the Cyrillic letter U+0421, so retyping it with a Latin C breaks the match. The
    /// seconds follow from the draws below: killing 10 people at difficulty 5 gives 97, the same as
    /// in the timed record test.
    /// </summary>
    [Theory]
    [InlineData(OSMTypeMission.KillingPeople, true, TimedDraw, "大屠杀", "Убей 10 человек за 97 секунд", "用即兴手段杀人")]
    [InlineData(OSMTypeMission.KillingPeople, false, TimedDraw, "大屠杀", "Kill 10 people in 97 seconds", "用临时手段杀人")]
    [InlineData(OSMTypeMission.CrushTruck, true, UntimedDraw, "抹黑他们！", "Раздави автомобилем 20 человек", "用车碾压人")]
    [InlineData(OSMTypeMission.CrushTruck, false, UntimedDraw, "公路怪兽！", "Crush 20 people using car", "\u0421rush 人用车")]
    [InlineData(OSMTypeMission.StealingCars, false, TimedDraw, "偷车", "你这个自动的 ... in 234 seconds. 并运送到目的地", "汽车盗窃")]
    [InlineData(OSMTypeMission.StealingCars, false, UntimedDraw, "偷车", "你这个自动的 .... 并运送到目的地", "汽车盗窃")]
    [InlineData(OSMTypeMission.StealingCars, true, TimedDraw, "汽车盗窃", "偷车 за 234 секунд. 并运送到您的目的地", "偷车")]
    [InlineData(OSMTypeMission.Courier, true, UntimedDraw, "快递员 Job", "找一辆载货车 每 57 秒内。送到目的地", "运送载货汽车")]
    [InlineData(OSMTypeMission.Courier, false, TimedDraw, "快递员 Job", "找一辆载货车 在 57 秒内。送到取货点", "运送到取货点")]
    [InlineData(OSMTypeMission.Rampage, true, TimedDraw, "骚动", "造成 1000 伤害 每 207 秒", "对任何目标造成伤害")]
    [InlineData(OSMTypeMission.Rampage, false, TimedDraw, "横冲直撞", "造成 1000 伤害 在 207 秒内", "对任何目标造成伤害")]
    public void Texts_follow_the_language(OSMTypeMission kind, bool russian, int timing, string name, string description, string hint)
    {
        using var w = new TestWorld();
        // One own draw per kind, chosen to give the numbers in the expected texts: 2 becomes 10
        // people, 20 stays 20 people and 1000 stays 1000 damage.
        int own = kind switch { OSMTypeMission.KillingPeople => 2, OSMTypeMission.CrushTruck => 20, OSMTypeMission.StealingCars => 7, OSMTypeMission.Courier => 1, _ => 1000 };
        // A courier draws its own difficulty after the common one, which only a timed draw makes.
        int[] draws = kind == OSMTypeMission.Courier ? (timing == TimedDraw ? [timing, 0, 5, own] : [timing, 5, own])
            : timing == TimedDraw ? [timing, 5, own] : [timing, own];
        var m = Draw(kind, russian, draws);
        Assert.Equal(name, m.Name);
        Assert.Equal(description, m.Description);
        Assert.Equal(hint, m.AddInfo);
    }

    [Fact]
    public void A_courier_record_is_always_timed_with_its_own_difficulty()
    {
        using var w = new TestWorld();
        // After the timing draw, 0 is the courier's own difficulty. It pays 200 and allows 70
        // seconds, against 450 and 57 seconds at difficulty 5 in the record test.
        var m = Draw(OSMTypeMission.Courier, false, UntimedDraw, 0, 1);
        Assert.True(m.Timed);
        Assert.Equal(0, m.Difficulty);
        Assert.Equal(1, m.TargetCount);
        Assert.Equal(200, m.Reward!.Amount(OSMReward.Money));
        Assert.Equal(TimeSpan.FromSeconds(70), m.TargetTimer);
    }

    [Fact]
    public void Copies_of_a_record_share_one_reward_bag_and_progress_of_an_empty_goal_is_zero()
    {
        using var w = new TestWorld();
        var a = Draw(OSMTypeMission.KillingPeople, false, UntimedDraw, 2);
        // OSMMissionInfo is a value type, so this copies the record, but both copies refer to the
        // same Reward object. Whatever is added through b therefore shows through a.
        var b = a;
        b.Reward!.Add("extra", 3);
        Assert.Equal(3, a.Reward!.Amount("extra"));
        Assert.Equal(0f, new OSMMissionInfo { TargetCount = 0, CurrentCount = 4 }.Progress);
        // Zero and negative goals both give 0 instead of a division result; a normal goal gives
        // the plain ratio, 5 of 10 being 0.5.
        Assert.Equal(0f, new OSMMissionInfo { TargetCount = -2, CurrentCount = 1 }.Progress);
        Assert.Equal(0.5f, new OSMMissionInfo { TargetCount = 10, CurrentCount = 5 }.Progress);
    }

    [Fact]
    public void A_giver_draws_only_from_its_list_and_never_a_survival_mission()
    {
        using var w = new TestWorld();
        // A seeded real Random replaces the script here, so the picks vary over the twenty rounds
        // yet repeat from run to run.
        Application.Random = new Random(3);
        for (int i = 0; i < 20; i++)
            Assert.Equal(OSMTypeMission.Rampage, OSMMissionControl.GetNewMission(0, [OSMTypeMission.Rampage])!.Value.TypeMission);
        // Survival stands in the list and must still be passed over in every round, leaving
        // Courier as the only possible pick.
        for (int i = 0; i < 20; i++)
            Assert.Equal(OSMTypeMission.Courier, OSMMissionControl.GetNewMission(0, [OSMTypeMission.Survival, OSMTypeMission.Courier])!.Value.TypeMission);
    }

    [Theory]
    [InlineData(new OSMTypeMission[0])]
    [InlineData(new[] { OSMTypeMission.Survival })]
    public void A_giver_with_nothing_to_offer_is_reported_and_offers_nothing(OSMTypeMission[] kinds)
    {
        using var w = new TestWorld();
        // Expected before the call that raises it. An empty list and a list holding only Survival
        // end the same way, with a report and null.
        w.Faults.ExpectReport("has no mission kind to offer");
        Assert.Null(OSMMissionControl.GetNewMission(1, kinds));
    }

    /// <summary>
    /// Whole hours are dropped, not turned into minutes: 3903 seconds is 1 h 5 min 3 s and shows as
    /// 05:03. Negative times show as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(9, "00:09")]
    [InlineData(75, "01:15")]
    [InlineData(600, "10:00")]
    [InlineData(3903, "05:03")]
    [InlineData(-5, "00:00")]
    public void Times_show_as_minutes_and_seconds(int seconds, string shown) =>
        Assert.Equal(shown, OSMTimeController.TimeToString(TimeSpan.FromSeconds(seconds)));
}
