/*
 * Checks two separate things: the play-time milestones that AnalyticGameTime reports, and what
 * QuestKosiliCtrl saves and keeps once its story missions are done. The milestone tests use a bare
 * TestWorld with an analytics sink in memory, while the story test runs the whole game through
 * GameRun.
 */
using Engine;

namespace Game.Tests.Missions;

/// <summary>The story controller's saved keys and running-mission flag, and the play-time milestones.</summary>
public class StoryAndPlayTimeTests
{
    /// <summary>
    /// The case of 90.5 matters most: rounding halves to the nearest even number would give 90, but
    /// 91 is wanted.
    /// </summary>
    [Theory]
    [InlineData(90.4f, 90)]
    [InlineData(90.5f, 91)]
    [InlineData(90.6f, 91)]
    [InlineData(60f, 60)]
    public void A_milestone_is_written_as_the_nearest_whole_second_a_half_rounding_up(float seconds, int written) =>
        Assert.Equal(written, AnalyticGameTime.Whole(seconds));

    [Fact]
    public void Milestones_are_reported_once_each_as_real_time_passes_them_and_a_later_component_goes_at_once()
    {
        using var w = new TestWorld();
        var sink = new MemoryAnalyticsSink();
        // The sink is registered before the component exists, so its reports land here.
        w.World.Services.Set<IAnalyticsSink>(sink);
        var host = new HeadlessHost(w.World);
        var first = new SceneObject("Time").AddComponent<AnalyticGameTime>();
        // The report holds the index and the rounded limit, so 2.5 s at index 1 is written as "1-3
        // seconds".
        first.LimitTimers = [1f, 2.5f];
        Clock.TimeScale = 0f; // pauses do not stop this clock
        host.RunSeconds(3);
        Assert.Equal(["GAME_TIME_END 0-1 seconds", "GAME_TIME_END 1-3 seconds"], sink.Events.Where(e => e.StartsWith(AnalyticsTexts.GameTimeEndPrefix)));
        Assert.False(first.IsAlive());
        var later = new SceneObject("Later").AddComponent<AnalyticGameTime>();
        host.Frame();
        // With its default limits and 3 s already played, the new component is gone after one
        // frame.
        Assert.False(later.IsAlive());
    }

    [Fact]
    public void The_story_controller_records_a_finished_story_mission_and_keeps_the_flag_for_side_missions()
    {
        using var run = new Game.Tests.Framework.GameRun();
        run.RunToGame();
        var story = QuestKosiliCtrl.I!;
        Assert.False(story.haveMission);
        story.COMPLETE_MISSION(1);
        Assert.Equal("1", Prefs.GetString("COMPLETE_MISSION1"));
        Assert.Contains("CHECKPOINTS:{ Mission_1 - Complete } ", run.Analytics.Events);
        story.COMPLETE_MISSION(2);
        // The controller is looked at after a frame, once the second mission is recorded.
        run.Frames(1);
        // Both done: the controller stands down, but the flag and the panels stay in use.
        Assert.False(story.Enabled);
        Assert.Same(story, QuestKosiliCtrl.I);
        story.haveMission = true;
        Assert.True(QuestKosiliCtrl.I!.haveMission);
        Assert.True(story.MissionUI.IsAlive());
    }
}
