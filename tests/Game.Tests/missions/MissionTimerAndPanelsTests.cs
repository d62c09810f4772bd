/*
 * Drives the mission countdown and the result panels in a small headless world instead of the full
 * game scene. Each test builds a Rig, which holds the world, the host that advances frames, and
 * the two timer components, and writes down the countdown's events in Heard. Panels builds the
 * result interface by hand for the panel tests. Time moves only when a test runs the host, so
 * steps and hiding can be checked to a fraction of a second.
 */
using Engine;

namespace Game.Tests.Missions;

/// <summary>The mission countdown on game and real time, and the result panels' one-at-a-time showing.</summary>
public class MissionTimerAndPanelsTests
{
    /// <summary>
    /// The world must exist before the host that runs it, which the field initializer ensures. One
    /// frame passes before the handlers subscribe, so Heard holds nothing from the components'
    /// first frame.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly TestWorld W = new();
        public readonly HeadlessHost Host;
        public readonly OSMTimeController Timer;
        public readonly List<string> Heard = [];

        public Rig()
        {
            Host = new HeadlessHost(W.World);
            var go = new SceneObject("Timers");
            Timer = go.AddComponent<OSMTimeController>();
            go.AddComponent<TimCtrlN>();
            Host.Frame();
            // Entries read as seconds left, then the rounded game time: "2@1" means two seconds
            // left at second 1.
            Timer.TimedEvent += t => Heard.Add(t.TotalSeconds + "@" + MathF.Round(Clock.Time));
            Timer.TimerEnd += () => Heard.Add("end");
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void A_game_time_countdown_steps_once_a_second_to_zero_then_ends()
    {
        using var r = new Rig();
        float t0 = Clock.Time;
        r.Timer.ActivateTimer(TimeSpan.FromSeconds(3), false);
        // Drops anything the start itself reported, leaving only the steps.
        r.Heard.Clear();
        r.Host.RunSeconds(4);
        // The starting value 3 is not announced; the first step, one second in, already says 2.
        // The run lasts a second longer than the countdown, so a step after "end" would show up as
        // an extra entry.
        Assert.Equal(["2@" + MathF.Round(t0 + 1), "1@" + MathF.Round(t0 + 2), "0@" + MathF.Round(t0 + 3), "end"], r.Heard);
    }

    [Fact]
    public void With_time_stopped_only_the_real_time_countdown_runs()
    {
        using var r = new Rig();
        Clock.TimeScale = 0f;
        r.Timer.ActivateTimer(TimeSpan.FromSeconds(10), false);
        r.Host.RunSeconds(3);
        Assert.Equal(TimeSpan.FromSeconds(10), r.Timer.ts);
        // The second argument selects real time, which keeps running at a time scale of 0.
        // Starting again also sets the count back to 10, so 3.1 seconds later about 7 remain.
        r.Timer.ActivateTimer(TimeSpan.FromSeconds(10), true);
        r.Host.RunSeconds(3.1);
        Assert.InRange(r.Timer.ts.TotalSeconds, 6.9, 7.1);
    }

    [Fact]
    public void Added_time_shows_in_the_next_step_and_a_new_start_ends_the_old_countdown()
    {
        using var r = new Rig();
        r.Timer.ActivateTimer(TimeSpan.FromSeconds(15), false);
        r.Heard.Clear();
        r.Timer.AddTimeToTimer(TimeSpan.FromSeconds(20));
        r.Host.RunSeconds(1.05);
        // 15 + 20 = 35, and the first step takes one off. Running 1.05 seconds allows exactly one
        // step, which Single relies on.
        Assert.StartsWith("34@", r.Heard.Single());
        r.Heard.Clear();
        r.Timer.ActivateTimer(TimeSpan.FromSeconds(5), false);
        // No frame has run since the new start, so the old countdown's end is raised inside
        // ActivateTimer itself.
        Assert.Equal(["end"], r.Heard);
        r.Host.RunSeconds(1.05);
        Assert.StartsWith("4@", r.Heard[^1]);
    }

    private static CtrlQuestUIn Panels()
    {
        var root = new SceneObject("Results");
        // The root stays inactive until every panel and text is assigned, so the controller is
        // activated with its fields filled in.
        root.SetActive(false);
        var ctrl = root.AddComponent<CtrlQuestUIn>();
        SceneObject Child(string n) { var o = new SceneObject(n); o.Transform.SetParent(root.Transform, false); return o; }
        var done = Child("Completed");
        ctrl.Completed = done.AddComponent<UIMissionCompletedInfo>();
        ctrl.Completed.RewardCoinsText = Child("Coins").AddComponent<Text>();
        ctrl.Completed.RewardAmmoText = Child("Ammo").AddComponent<Text>();
        ctrl.Failed = Child("Failed").AddComponent<UIMissionFailedInfo>();
        ctrl.Failed.FailedText = Child("Reason").AddComponent<Text>();
        ctrl.Canceled = Child("Canceled").AddComponent<UIMissionCanceledInfo>();
        root.SetActive(true);
        return ctrl;
    }

    [Fact]
    public void One_result_panel_shows_at_a_time_for_five_seconds_from_its_own_showing()
    {
        using var r = new Rig();
        var ui = Panels();
        r.Host.Frame();
        Assert.All(ui.elements, e => Assert.False(e!.SceneObject.ActiveSelf));
        // Hiding with nothing on show must be harmless and leave no timer id behind.
        ui.Deactive();
        Assert.Equal(TimCtrlN.NULL_ID, ui.itID);

        // A reward of zero hides its text while the panel itself still shows.
        ui.Completed!.Set(0, 0);
        Assert.True(ui.Completed.SceneObject.ActiveSelf);
        Assert.False(ui.Completed.RewardCoinsText!.SceneObject.ActiveSelf);
        Assert.False(ui.Completed.RewardAmmoText!.SceneObject.ActiveSelf);
        ui.Completed.Set(225, 20);
        Assert.Equal("225", ui.Completed.RewardCoinsText.Content);
        Assert.Equal("20", ui.Completed.RewardAmmoText.Content);

        r.Host.RunSeconds(3);
        // Shown three seconds into the completed panel's five. That panel's own time would run out
        // two seconds from now, so the check at 4.9 seconds proves the old timer no longer hides
        // the new panel.
        ui.Failed!.Set("");
        Assert.False(ui.Completed.SceneObject.ActiveSelf);
        Assert.False(ui.Failed.FailedText!.SceneObject.ActiveSelf);
        r.Host.RunSeconds(4.9);
        Assert.True(ui.Failed.SceneObject.ActiveSelf);
        r.Host.RunSeconds(0.2);
        Assert.False(ui.Failed.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_respawn_hides_a_showing_panel_and_drops_its_timer()
    {
        using var r = new Rig();
        var story = new SceneObject("Story").AddComponent<QuestKosiliCtrl>();
        story.MissionUI = Panels();
        r.Host.Frame();
        story.MissionUI.Failed!.Set("why");
        Assert.True(story.MissionUI.Failed.FailedText!.SceneObject.ActiveSelf);
        // No frame runs between the respawn and the checks, so the panel must hide and its timer
        // id clear during the event call.
        GlobalEventInGame.PlayerRespawn();
        Assert.False(story.MissionUI.Failed.SceneObject.ActiveSelf);
        Assert.Equal(TimCtrlN.NULL_ID, story.MissionUI.itID);
    }
}
