using Engine;

namespace Game.Tests.Playthrough;

/// <summary>
/// The scripted player plays the game from a fresh data folder, a stage a test, each stage a new start of the game on
/// the save the one before it left; the last test starts it once more and finds everything saved.
/// </summary>
public class PlaythroughTests(PlaythroughSaves saves) : IClassFixture<PlaythroughSaves>
{
    [Fact]
    public void First_start_boot_menu_publisher_screens_and_the_tutorial_lead_into_the_city()
    {
        var s = saves.Play(Stages.FirstStart);
        Assert.Equal(1, s.State.Tutorial);
    }

    [Fact]
    public void Story_missions_1_and_2_played_through_leave_both_story_keys()
    {
        var s = saves.Play(Stages.Story);
        Assert.True(s.State.Mission1Done && s.State.Mission2Done);
    }

    [Fact]
    public void Side_missions_from_both_givers_pay_and_their_cooldowns_pass_by_the_wall_clock()
    {
        var before = saves.Play(Stages.Story).State;
        var s = saves.Play(Stages.SideMissionsStage);
        Assert.True(s.State.Money > before.Money, $"money {before.Money} -> {s.State.Money}");
        Assert.NotEqual(before.GiverTimers, s.State.GiverTimers);
    }

    [Fact(Skip = "the scripted player runs down two or three people a minute in a car, far short of what the car-crushing kind asks in its time; the other kinds are played in SideMissionsTests")]
    public void Side_missions_every_kind_the_givers_offer()
    {
        var s = saves.Play(Stages.EveryKind);
        Assert.NotEqual(saves.Play(Stages.Story).State.GiverTimers, s.State.GiverTimers);
    }

    [Fact]
    public void The_gun_shop_sells_a_gun_for_the_missions_pay()
    {
        var before = saves.Play(Stages.SideMissionsStage).State;
        var s = saves.Play(Stages.Shops);
        Assert.NotEqual(before.Guns, s.State.Guns);
        Assert.True(s.State.Money < before.Money, $"money {before.Money} -> {s.State.Money}");
    }

    [Fact]
    public void The_garage_keeps_a_parked_car_and_the_paint_shop_repaints_for_a_video()
    {
        var before = saves.Play(Stages.Shops).State;
        var s = saves.Play(Stages.GarageAndPaint);
        // "slots:" then one "slot=CAR/kind/r,g,b,a" a parked car; the steps check the slot holds the car's new paint
        static int Parked(string slots) => slots[(slots.IndexOf(':') + 1)..].Split(';', StringSplitOptions.RemoveEmptyEntries).Length;
        Assert.Equal(Parked(before.GarageSlots) + 1, Parked(s.State.GarageSlots));
        // the repaint was the free one: nothing else changed but what a city start does
        Assert.Equal(before.AfterCityStart() with { GarageSlots = s.State.GarageSlots }, s.State);
    }

    [Fact]
    public void A_second_start_finds_everything_saved()
    {
        var last = saves.Play(Stages.GarageAndPaint);
        var folder = last.Folder + "-again";
        Directory.CreateDirectory(folder);
        foreach (var f in Directory.GetFiles(last.Folder)) File.Copy(f, Path.Combine(folder, Path.GetFileName(f)));
        using var p = new Playthrough(folder, new PlayWall(last.Wall));
        Stages.StartGame(p);
        p.Step("what the save holds", q =>
        {
            var now = SavedState.Read();
            var expected = last.State.AfterCityStart();
            if (now != expected) q.Fail($"the second start found {now}, expected {expected}");
        });
    }

    [Fact]
    public void The_no_internet_notice_comes_at_90_s_and_every_120_s_and_is_closed_each_time()
    {
        var folder = Path.Combine(Path.GetTempPath(), "gritstone-notice-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            StoryStandIn.MarkBothDone(folder);
            using var p = new Playthrough(folder, tutorialDone: true);
            Stages.StartGame(p);
            p.Step("the notices of 4 minutes", q => q.JumpGameTime(335));
            Assert.Equal(3, p.NoticeTimes.Count);
            Assert.InRange(p.NoticeTimes[0], 89.5, 91.5);
            Assert.InRange(p.NoticeTimes[1] - p.NoticeTimes[0], 119.5, 121.5);
            Assert.InRange(p.NoticeTimes[2] - p.NoticeTimes[1], 119.5, 121.5);
            // the window's log line is a warning with its text, once a scene
            Assert.Equal([PublisherScreens.OfflineWarning], p.Warnings.Where(w => w.Contains("internet")));
        }
        finally { Directory.Delete(folder, true); }
    }
}
