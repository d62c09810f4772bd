/*
 * Plays the game scene with a wall clock that starts at a fixed noon and advances with unscaled
 * time, so cooldowns have exact expected values. Most tests write or remove a giver's saved start,
 * put the giver back to Init to make it read that entry again, and then walk the player into its
 * zone to see the panel. Two rules meet here: an open panel stops game time, while cooldowns go on
 * in real time. The last tests cover what a running mission does to the zones and the arrow.
 */
using Engine;

namespace Game.Tests.Missions;

/// <summary>Quest givers' cooldowns, counted in real time from the saved UTC start, and what their panel shows meanwhile.</summary>
public class QuestGiverSceneTests
{
    private static readonly DateTime Noon = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    private const int CourierGiver = 1;

    /// <summary>
    /// The clock is handed in as the before step because the MissionPlay constructor already plays
    /// 0.2 seconds of the scene; setting it afterwards would let givers run on another clock.
    /// </summary>
    private static MissionPlay Play(FixedClock clock) => new(run => WallClock.Source = clock);

    /// <summary>The giver starts again as at a scene start, from a saved cooldown start this many seconds ago.</summary>
    private static OSMQuestGiver Restarted(int id, double secondsAgo, FixedClock clock)
    {
        // A negative secondsAgo puts the saved start in the future.
        StaticData.PD.QuestGiverTimers[id] = clock.Now.AddSeconds(-secondsAgo).Ticks;
        var g = MissionPlay.Giver(id);
        g.State = OSMQuestGiverState.Init;
        return g;
    }

    /// <summary>
    /// The cooldown is 60 seconds: a start 10 seconds ago leaves 50, and one 61 seconds ago has run
    /// out. For a start an hour ahead the wait is capped at the full minute instead of 61 minutes.
    /// </summary>
    [Theory]
    [InlineData(10, OSMQuestGiverState.Wait, "00:50")]
    [InlineData(-3600, OSMQuestGiverState.Wait, "01:00")] // a start in the future waits one cooldown, no longer
    [InlineData(61, OSMQuestGiverState.Ready, null)]
    public void A_giver_waits_out_what_is_left_of_its_saved_cooldown(double secondsAgo, OSMQuestGiverState state, string? shown)
    {
        var clock = new FixedClock(Noon);
        using var p = Play(clock);
        // Counted before the restart so that writes made while the scene loaded do not matter. The
        // ready case expects no further write, so the entry Restarted puts into the table is not
        // counted either.
        int writes = p.Run.Counting.Ops.Count(o => o == "set QuestGiverTimers");
        var g = Restarted(CourierGiver, secondsAgo, clock);
        Assert.Equal(state, g.Info.State);
        // A start inside the cooldown writes the timer table once, at once.
        Assert.Equal(writes + (shown is null ? 0 : 1), p.Run.Counting.Ops.Count(o => o == "set QuestGiverTimers"));
        if (shown is null) return;
        Assert.Equal(shown, OSMTimeController.TimeToString(g.Info.CooldownLeft(clock.Now)));
        p.WalkIntoGiver(CourierGiver);
        var panel = MissionPlay.Panel;
        Assert.True(panel.PanelNotAvailable!.ActiveSelf);
        Assert.False(panel.PanelAvailable!.ActiveSelf);
        // Computed afresh, because the clock moved on during the walk to the giver.
        Assert.Equal(OSMTimeController.TimeToString(g.Info.CooldownLeft(clock.Now)), panel.TimerWait!.Content);
    }

    [Fact]
    public void The_cooldown_counts_in_real_time_while_the_open_panel_stops_game_time_then_a_new_offer_shows()
    {
        var clock = new FixedClock(Noon);
        using var p = Play(clock);
        var g = Restarted(CourierGiver, 48, clock);
        p.WalkIntoGiver(CourierGiver);
        var panel = MissionPlay.Panel;
        // Skips the minutes and colon of "00:07" to get the seconds. Of the 12 seconds left at the
        // restart, the walk uses up a few, hence the range below.
        int shownAtOpen = int.Parse(panel.TimerWait!.Content[3..]);
        Assert.InRange(shownAtOpen, 5, 9);
        float gameTime = Clock.Time;
        p.Seconds(2.1);
        Assert.Equal(gameTime, Clock.Time);
        Assert.Equal(shownAtOpen - 2, int.Parse(panel.TimerWait.Content[3..]));
        // Accept is refused while cooling down: nothing to start.
        MissionPlay.Panel.AcceptMission();
        Assert.False(MissionPlay.Running);
        // Runs out the rest with half a second to spare. If 7 was shown at opening, 2.1 + 5.5 =
        // 7.6 seconds have then passed.
        p.Seconds(shownAtOpen - 2 + 0.5);
        Assert.Equal(OSMQuestGiverState.Ready, g.Info.State);
        Assert.True(panel.PanelAvailable!.ActiveSelf);
        Assert.Equal(g.Info.MissionInfo.Name, panel.Name!.Content);
    }

    [Fact]
    public void The_open_panel_follows_only_the_giver_entered()
    {
        var clock = new FixedClock(Noon);
        using var p = Play(clock);
        var courier = MissionPlay.Giver(CourierGiver);
        p.WalkIntoGiver(CourierGiver);
        string shown = MissionPlay.Panel.Description!.Content;
        var other = MissionPlay.Giver(0);
        other.info.OSMMiniMissionList = [OSMTypeMission.Rampage];
        // Changes giver 0 while the panel shows giver 1; the text on screen must not move.
        other.State = OSMQuestGiverState.EmptyMission;
        Assert.Equal(shown, MissionPlay.Panel.Description.Content);
        Assert.Equal(courier.Info.MissionInfo.Description, shown);
        p.Accept();
        Assert.False(MissionPlay.Panel.IsOpen);
        // The accepted mission keeps its own countdown.
        var left = OSMMissionControl.mission!.Info.CurrentTimer;
        p.Seconds(1.05);
        // 1.05 seconds of play holds exactly one countdown step, so the difference is a whole
        // second.
        Assert.Equal(left - TimeSpan.FromSeconds(1), OSMMissionControl.mission!.Info.CurrentTimer);
    }

    [Fact]
    public void A_giver_missing_from_the_saved_timers_is_reported_and_counts_from_zero()
    {
        var clock = new FixedClock(Noon);
        using var p = Play(clock);
        p.Run.ExpectReport("has no saved timer");
        StaticData.PD.QuestGiverTimers.Remove(CourierGiver);
        var g = MissionPlay.Giver(CourierGiver);
        g.State = OSMQuestGiverState.Init;
        // Counting from zero puts the start far in the past, so the cooldown is long over and the
        // giver is ready at once.
        Assert.Equal(OSMQuestGiverState.Ready, g.Info.State);
    }

    [Fact]
    public void Giver_zones_ignore_the_player_while_a_mission_runs()
    {
        using var p = Play(new FixedClock(Noon));
        // Only the flag is set, with no mission behind it, which shows that the flag alone keeps
        // the zones shut.
        QuestKosiliCtrl.I!.haveMission = true;
        var g = MissionPlay.Giver(CourierGiver).Transform.Position;
        var f = MissionPlay.Giver(CourierGiver).Transform.Forward;
        var from = g + System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(f.X, 0, f.Z)) * 7f;
        p.Player.SetPositionAndRotation(new System.Numerics.Vector3(from.X, p.Player.Position.Y, from.Z), System.Numerics.Quaternion.Identity);
        p.Seconds(0.3);
        // The condition never comes true, so the player keeps walking for the whole time allowed
        // and the result is of no interest.
        p.WalkTo(g, () => false, 6);
        Assert.False(MissionPlay.Panel.IsOpen);
        // An open offer would have stopped game time, so a scale of 1 confirms that none opened.
        Assert.Equal(1f, Clock.TimeScale);
    }

    [Fact]
    public void The_arrow_points_at_the_first_ready_giver_and_goes_while_a_mission_runs()
    {
        using var p = Play(new FixedClock(Noon));
        var arrows = CheckPointArrow.Instance!;
        // The courier giver can also make an offer at this point, yet only giver 0 gets an arrow.
        Assert.Equal([MissionPlay.Giver(0).Transform], arrows.Targets.Select(t => t.Target));
        p.WalkIntoGiver(CourierGiver);
        p.Accept();
        // The arrow targets are checked a frame after the mission starts, and again a frame after
        // it is cancelled, to give them time to update.
        p.Frame();
        Assert.DoesNotContain(arrows.Targets, t => t.Target == MissionPlay.Giver(0).Transform);
        OSMMissionControl.CancelMission();
        p.Frame();
        Assert.Equal([MissionPlay.Giver(0).Transform], arrows.Targets.Select(t => t.Target));
    }
}
