/*
 * Checks the cached clock values of TmngrScr and the timers of TimCtrlN by stepping frames by
 * hand, so elapsed time is exact and no test waits in real time. Bench builds a run without
 * booting the game and adds just those two components. Timers are named by integer ids, with -1
 * standing for no timer, and their flag chooses between real time and game time. Several tests
 * rely on the order in which due timers are walked, newest first.
 */
using Engine;

namespace Game.Tests.Framework;

public class ClockAndTimerTests
{
    /// <summary>
    /// Owns the run, so a test disposes the bench and not the run itself.
    /// </summary>
    private sealed class Bench : IDisposable
    {
        public readonly GameRun Run = new(boot: false);
        public readonly TimCtrlN Timers;

        public Bench()
        {
            new SceneObject("Clock").AddComponent<TmngrScr>();
            Timers = new SceneObject("Timers").AddComponent<TimCtrlN>();
            // One frame lets the new components start before a test uses them.
            Run.Frames(1);
        }

        public void Seconds(double s) => Run.Host.RunSeconds(s);
        public void Dispose() => Run.Dispose();
    }

    [Fact]
    public void Clock_caches_zero_deltas_at_time_scale_zero_and_keeps_counting_fps()
    {
        using var b = new Bench();
        b.Run.Host.FrameSeconds = 0.1;
        TmngrScr.SetScaleTime(0f);
        // Five frames of 0.1 s fill the half-second window in which FPS is counted, though game
        // time stands still.
        b.Run.Frames(5);
        Assert.Equal(0f, TmngrScr.TimeDeltaTime);
        // The inverse of a zero delta is given as 0, not infinity.
        Assert.Equal(0f, TmngrScr.InverseTimeDeltaTime);
        Assert.Equal(0.1f, TmngrScr.UnscaledDeltaTime, 5);
        // A fixed step of 0.02 s gives 50, which the zero time scale leaves alone.
        Assert.Equal(50f, TmngrScr.InverseFixedTimeDeltaTime, 3);
        Assert.InRange(TmngrScr.FPS, 10, 12);
    }

    [Fact]
    public void Fps_is_zero_until_the_first_half_second_window_closes()
    {
        using var run = new GameRun(boot: false);
        run.Host.FrameSeconds = 0.125;
        new SceneObject("Clock").AddComponent<TmngrScr>();
        // Three frames make 0.375 s, short of the half second; the fourth reaches 0.5 s exactly.
        run.Frames(3);
        Assert.Equal(0, TmngrScr.FPS);
        run.Frames(1);
        Assert.Equal(8, TmngrScr.FPS); // 4 frames in 0.5 s
        Assert.Equal(1f / 0.125f, TmngrScr.InverseTimeDeltaTime, 3);
    }

    [Fact]
    public void A_second_clock_removes_itself()
    {
        using var b = new Bench();
        // Bench already holds a clock, so this one is the duplicate and must go, leaving the first
        // registered.
        var second = new SceneObject("Clock2").AddComponent<TmngrScr>();
        b.Run.Frames(1);
        Assert.True(second.IsDestroyed);
        Assert.True(TmngrScr.IsCreate);
        Assert.Single(SceneObject.FindObjectsOfType<TmngrScr>());
    }

    [Fact]
    public void Timer_ids_are_reissued_from_the_top_and_minus_one_is_never_given()
    {
        using var b = new Bench();
        var t = b.Timers;
        Action nop = () => { };
        Assert.Equal(0, t.AddTimer(1f, nop, false));
        Assert.Equal(1, t.AddTimer(0.05f, nop, false));
        b.Seconds(0.1);                      // timer 1 fires
        Assert.Equal(1, t.AddTimer(5f, nop, false));
        Assert.Equal(-1, t.StopTimer(0));    // 0 stopped while 1 lives
        // Id 0 is free again but id 1 still lives above it, so numbering goes on at 2. Earlier, id
        // 1 was given out again because it had been the highest when it fired.
        Assert.Equal(2, t.AddTimer(5f, nop, false));
        Assert.Equal(-1, t.StopTimer(5));
        Assert.Equal(-1, t.StopTimer(-1));
        Assert.Equal(-1, t.AddTimer(1f, null, false));
        // Ids 1 and 2 remain; the refused calls added nothing.
        Assert.Equal(2, t.countTimers);

        // Counting on from -2 would give -1, the value that means no timer, so 0 is given instead
        // and maxID stays at -2.
        t.maxID = -2;
        Assert.Equal(0, t.AddTimer(1f, nop, false));
        Assert.Equal(-2, t.maxID);
    }

    [Fact]
    public void UpdateTimer_creates_moves_or_stops()
    {
        using var b = new Bench();
        var t = b.Timers;
        int fired = 0;
        Action act = () => fired++;
        // The fourth argument allows creation: without it an unknown id yields -1, and with it a
        // new timer.
        Assert.Equal(-1, t.UpdateTimer(-1, 5f, act, false, false));
        int id = t.UpdateTimer(-1, 5f, act, true, false);
        Assert.Equal(0, id);
        b.Seconds(4);
        // The update starts the five seconds afresh at 4 s, so the timer is due at 9 s: silent at
        // 8 s, fired by 9.1 s.
        Assert.Equal(id, t.UpdateTimer(id, 5f, act, false, false));
        b.Seconds(4);
        Assert.Equal(0, fired);
        b.Seconds(1.1);
        Assert.Equal(1, fired);

        id = t.AddTimer(1f, act, false);
        // A null action stops the timer, so the count must still be 1 after its second has passed.
        Assert.Equal(-1, t.UpdateTimer(id, 1f, null, false, false));
        b.Seconds(2);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Timers_due_together_run_newest_first_and_new_ones_wait_for_the_next_frame()
    {
        using var b = new Bench();
        var t = b.Timers;
        var order = new List<string>();
        t.AddTimer(0.5f, () => order.Add("old"), false);
        t.AddTimer(0.5f, () =>
        {
            order.Add("new");
            // Even with no delay, a timer added during the walk must wait for the next frame, or
            // an action that re-adds itself could keep the walk going forever.
            t.AddTimer(0f, () => order.Add("added"), false);
        }, false);
        b.Run.Host.RunUntil(() => order.Count > 0, 100);
        Assert.Equal(new[] { "new", "old" }, order);
        b.Run.Frames(1);
        Assert.Equal(new[] { "new", "old", "added" }, order);
    }

    [Fact]
    public void An_action_that_stops_other_timers_does_not_break_the_walk()
    {
        using var b = new Bench();
        var t = b.Timers;
        var ran = new List<string>();
        t.AddTimer(0.1f, () => ran.Add("t0"), false);
        int t1 = t.AddTimer(0.1f, () => ran.Add("t1"), false);
        int t3 = -1;
        // Being newer, t2 runs before t1 and stops it although it is due in the same frame. It
        // also stops t3, which lies on the part already walked, and t0 must still get its turn.
        t.AddTimer(0.1f, () => { ran.Add("t2"); t.StopTimer(t1); t.StopTimer(t3); }, false);
        t3 = t.AddTimer(9f, () => ran.Add("t3"), false);
        var errors = new List<string>();
        // Collects logged errors, so that a failure reported to the log rather than thrown still
        // fails the test.
        Log.Listener listener = (level, msg, _) => { if (level == LogLevel.Error) errors.Add(msg); };
        Log.AddListener(listener);
        try { b.Seconds(0.2); }
        finally { Log.RemoveListener(listener); }
        Assert.Equal(new[] { "t2", "t0" }, ran);
        Assert.Empty(errors);
        Assert.Equal(0, t.countTimers);
    }

    [Fact]
    public void A_deep_pause_postpones_real_time_timers_by_its_span_only()
    {
        using var b = new Bench();
        var t = b.Timers;
        float? realFired = null, gameFired = null;
        // Both timers note unscaled time, so their firing moments can be compared although they
        // count on different clocks.
        t.AddTimer(3f, () => realFired = Clock.UnscaledTime, true);
        t.AddTimer(3f, () => gameFired = Clock.UnscaledTime, false);
        float start = Clock.UnscaledTime;

        b.Run.Frames(1);
        t.DeepPauseTimers(true);
        GameController.Pause(true);
        b.Seconds(10);
        Assert.Null(realFired);
        b.Run.Frames(1);
        t.DeepPauseTimers(false);
        GameController.Pause(false);
        float resumed = Clock.UnscaledTime;
        b.Seconds(4);

        Assert.NotNull(realFired);
        // Three seconds of waiting plus about ten of pause make 13 s; firing earlier would mean
        // the pause was counted as waiting.
        Assert.InRange(realFired!.Value - start, 13f - 0.1f, 13f + 0.1f);
        // Game time stood still with the pause, so the game-time timer also fires 3 s in.
        Assert.InRange(gameFired!.Value - resumed, 2.9f, 3.1f);
    }
}
