/*
 * Pins down when routines and timed calls run, and what stops them. Most tests get a Runner from
 * NewRunner, which has already lived through frame 1, then start a routine on it and step the Host
 * by whole frames of 1/60 s. Runner notes the frame in which a wait ended and counts ticks, so a
 * stopped routine shows up as a count that no longer moves. Expected frame numbers therefore
 * depend on that one initial frame; the Timed tests have none and count from zero.
 */
using System.Collections;

namespace Engine.Tests.Core;

public class RoutineTests : WorldTest
{
    private sealed class Runner : Behaviour
    {
        public int LateFrame = -1;
        /// <summary>
        /// Keeps its -1 until MarkResumed runs, which is how the cases that never resume are
        /// recognised.
        /// </summary>
        public int ResumedFrame = -1;
        public bool ResumedAfterLateUpdate;
        public int Ticks;
        protected override void LateUpdate() => LateFrame = Clock.FrameCount;

        public void MarkResumed()
        {
            ResumedFrame = Clock.FrameCount;
            // The two frame numbers match only when this frame's LateUpdate has already run, so
            // the flag tells an end-of-frame resumption from an earlier one.
            ResumedAfterLateUpdate = LateFrame == Clock.FrameCount;
        }

        public IEnumerator WaitOn(object wait)
        {
            yield return wait;
            MarkResumed();
        }

        /// <summary>
        /// Takes n frames to finish when started between frames. Frames(2) started after frame 1
        /// yields at once, yields again in frame 2 and ends in frame 3.
        /// </summary>
        public IEnumerator Frames(int n)
        {
            for (int i = 0; i < n; i++) yield return null;
        }

        public IEnumerator Count()
        {
            while (true) { Ticks++; yield return null; }
        }

        public IEnumerator CountWithArgument(int step)
        {
            while (true) { Ticks += step; yield return null; }
        }
    }

    private Runner NewRunner()
    {
        var r = Make("Runner").AddComponent<Runner>();
        Host.Frame(); // frame 1: started, the physics accumulator holds 1/60 s
        return r;
    }

    /// <summary>
    /// The "nested" case hands over an enumerator that nobody has started, leaving the waiting
    /// routine to run it. The "routine" case starts Frames(3) right here, before WaitOn itself
    /// begins, and waits on its handle.
    /// </summary>
    private static object WaitFor(string kind, Runner r) => kind switch
    {
        "frame" => null!,
        "end of frame" => WaitForEndOfFrame.Instance,
        "fixed step" => WaitForFixedUpdate.Instance,
        "game seconds" => new WaitForSeconds(0.5f),
        "real seconds" => new WaitForSecondsRealtime(0.5f),
        "until" => new WaitUntil(() => Clock.FrameCount >= 5),
        "while" => new WaitWhile(() => Clock.FrameCount < 5),
        "nested" => r.Frames(2),
        "routine" => r.StartRoutine(r.Frames(3)),
        _ => throw new ArgumentException(kind),
    };

    // Started between frames 1 and 2; the frame in which the routine resumes, -1 for never (60 frames).
    [Theory]
    [InlineData("frame", 1f, 2, false)]
    [InlineData("frame", 0f, 2, false)]
    [InlineData("end of frame", 1f, 2, true)]
    [InlineData("end of frame", 0f, 2, true)]
    [InlineData("fixed step", 1f, 2, false)]
    [InlineData("fixed step", 0f, -1, false)]
    [InlineData("game seconds", 1f, 31, false)]
    [InlineData("game seconds", 0f, -1, false)]
    [InlineData("game seconds", 0.5f, 61, false)]
    [InlineData("real seconds", 1f, 31, false)]
    [InlineData("real seconds", 0f, 31, false)]
    [InlineData("until", 1f, 5, false)]
    [InlineData("until", 0f, 5, false)]
    [InlineData("while", 1f, 5, false)]
    [InlineData("while", 0f, 5, false)]
    [InlineData("nested", 1f, 3, false)]
    [InlineData("nested", 0f, 3, false)]
    [InlineData("routine", 1f, 4, false)]
    [InlineData("routine", 0f, 4, false)]
    public void Each_wait_kind_resumes_when_due(string kind, float timeScale, int expectedFrame, bool afterLateUpdate)
    {
        var r = NewRunner();
        // Set only after the first frame, so that frame passes at normal speed in all cases. A
        // wait of 0.5 game seconds then takes 30 frames at scale 1 (resuming in frame 31) and 60
        // at scale 0.5 (frame 61).
        World.Clock.TimeScale = timeScale;
        r.StartRoutine(r.WaitOn(WaitFor(kind, r)));
        // The 20 spare frames let a late resumption show its real frame number in the failure
        // message instead of -1.
        Host.Run(expectedFrame > 0 ? expectedFrame + 20 : 80);
        Assert.Equal(expectedFrame, r.ResumedFrame);
        if (expectedFrame > 0) Assert.Equal(afterLateUpdate, r.ResumedAfterLateUpdate);
    }

    [Fact]
    public void A_fixed_step_wait_resumes_after_the_physics_step()
    {
        var r = NewRunner();
        bool stepped = false, sawStep = false;
        World.PhysicsStep += _ => stepped = true;
        // The flag is copied at the moment of resumption, so sawStep becomes true only if
        // PhysicsStep was raised earlier than that.
        IEnumerator Body() { yield return WaitForFixedUpdate.Instance; sawStep = stepped; }
        r.StartRoutine(Body());
        Host.Run(3);
        Assert.True(sawStep);
    }

    [Fact]
    public void After_a_long_stall_real_seconds_count_in_full_and_game_seconds_are_clamped()
    {
        var r = NewRunner();
        bool real = false, game = false;
        IEnumerator Real() { yield return new WaitForSecondsRealtime(3f); real = true; }
        IEnumerator Game() { yield return new WaitForSeconds(3f); game = true; }
        r.StartRoutine(Real());
        r.StartRoutine(Game());
        // A single tick of 5 s covers the 3 s real wait, while the clamped game clock moves by
        // less than 3 s and leaves the other routine waiting.
        World.Tick(5.0); // the window was minimised
        Assert.True(real);
        Assert.False(game);
    }

    [Fact]
    public void A_reused_wait_object_restarts_its_clock_at_each_yield()
    {
        var r = NewRunner();
        var frames = new List<int>();
        IEnumerator Body()
        {
            // Created once, outside the loop, so the same object is yielded three times. Each 0.25
            // s wait is 15 frames, giving 1 + 15 = 16, then 31 and 46; a deadline kept from the
            // first yield would end the later waits too early.
            var wait = new WaitForSeconds(0.25f);
            for (int i = 0; i < 3; i++) { yield return wait; frames.Add(Clock.FrameCount); }
        }
        r.StartRoutine(Body());
        Host.Run(60);
        Assert.Equal([16, 31, 46], frames);
    }

    [Fact]
    public void Routines_stop_by_handle_by_name_and_all()
    {
        var r = NewRunner();
        var byHandle = r.StartRoutine(r.Count());
        Host.Frame();
        r.StopRoutine(byHandle);
        // Read after the stop, so any later tick would make the counts differ.
        int before = r.Ticks;
        Host.Run(3);
        Assert.Equal(before, r.Ticks);
        Assert.False(byHandle.IsRunning);

        // Starting by name looks up the method from the string and passes 10 as its step argument.
        var named = r.StartRoutine("CountWithArgument", 10);
        Assert.NotNull(named);
        Host.Frame();
        r.StopRoutine("CountWithArgument");
        before = r.Ticks;
        Host.Run(3);
        Assert.Equal(before, r.Ticks);

        // One routine is started by name and one by enumerator, so StopAllRoutines has to end both
        // kinds to keep the count still.
        r.StartRoutine("Count");
        r.StartRoutine(r.Count());
        Host.Frame();
        r.StopAllRoutines();
        before = r.Ticks;
        Host.Run(3);
        Assert.Equal(before, r.Ticks);

        // An unknown name gives a null handle as well as a report.
        Assert.Null(r.StartRoutine("NoSuchRoutine"));
        Assert.Contains(Reports, m => m.Contains("NoSuchRoutine"));
    }

    [Fact]
    public void A_routine_stops_when_its_object_is_deactivated_but_not_when_its_component_is_disabled()
    {
        var parent = Make("Parent");
        var r = Make("Child", parent.Transform).AddComponent<Runner>();
        Host.Frame();
        var routine = r.StartRoutine(r.Count());

        // Disabling the component leaves its object active, so the routine goes on and adds one
        // tick in each of the three frames.
        r.Enabled = false;
        int before = r.Ticks;
        Host.Run(3);
        Assert.Equal(before + 3, r.Ticks);
        Assert.True(routine.IsRunning);

        r.Enabled = true;
        // The parent is switched off, not the child itself, so the routine must also stop when its
        // object is inactive only through an ancestor.
        parent.SetActive(false);
        before = r.Ticks;
        Host.Run(3);
        Assert.Equal(before, r.Ticks);
        Assert.False(routine.IsRunning);

        parent.SetActive(true); // a stopped routine stays stopped
        Host.Run(3);
        Assert.Equal(before, r.Ticks);
    }

    [Fact]
    public void A_routine_stops_when_its_component_is_destroyed_and_cannot_start_on_an_inactive_object()
    {
        var r = NewRunner();
        var routine = r.StartRoutine(r.Count());
        EngineObject.Destroy(r);
        Host.Run(2);
        Assert.False(routine.IsRunning);

        var o = Make("Off");
        var off = o.AddComponent<Runner>();
        o.SetActive(false);
        // On an inactive object the caller still gets a handle, one that is not running, unlike
        // the null returned for an unknown name.
        Assert.False(off.StartRoutine(off.Count()).IsRunning);
        Assert.NotEmpty(Reports);
    }

    [Fact]
    public void A_failing_routine_is_reported_and_stopped_without_harming_others()
    {
        // Must come before the throw, since an error line that was not declared fails the test.
        ExpectError("boom");
        var r = NewRunner();
        // The yield puts the throw into a later frame, so it happens while the world is ticking
        // and not inside StartRoutine.
        IEnumerator Throws() { yield return null; throw new InvalidOperationException("boom"); }
        var bad = r.StartRoutine(Throws());
        r.StartRoutine(r.Count());
        Host.Run(3);
        Assert.False(bad.IsRunning);
        Assert.Contains(Reports, m => m.Contains("boom"));
        Assert.True(r.Ticks >= 3);
    }

    private sealed class Timed : Behaviour
    {
        public int Once, Repeats;
        public void Fire() => Once++;
        public void Tick() => Repeats++;
    }

    [Theory]
    [InlineData(1f, 1, 4)]  // 1 s at scale 1: Invoke(0.5) fired, repeats at 0.25, 0.5, 0.75, 1.0
    [InlineData(0f, 0, 0)]  // frozen
    [InlineData(0.5f, 1, 2)] // 0.5 game seconds pass: fired at 0.5, repeats at 0.25 and 0.5
    public void Timed_calls_run_on_game_time(float timeScale, int expectedOnce, int expectedRepeats)
    {
        var t = Make("T").AddComponent<Timed>();
        World.Clock.TimeScale = timeScale;
        t.Invoke("Fire", 0.5f);
        t.InvokeRepeating("Tick", 0.25f, 0.25f);
        // 61 frames are about 1.017 s, just past the repeat due at 1.0 and well short of the one
        // at 1.25. At half speed about 0.508 game seconds pass, enough for 0.25 and 0.5.
        Host.Run(61);
        Assert.Equal(expectedOnce, t.Once);
        Assert.Equal(expectedRepeats, t.Repeats);
    }

    [Fact]
    public void Timed_calls_cancel_by_name_and_all_and_unknown_names_are_reported()
    {
        var t = Make("T").AddComponent<Timed>();
        t.Invoke("Fire", 0.1f);
        t.InvokeRepeating("Tick", 0.1f, 0.1f);
        Assert.True(t.IsInvoking("Tick"));
        t.CancelInvoke("Fire");
        Assert.False(t.IsInvoking("Fire"));
        // 13 frames are about 0.217 s, so Tick has run at 0.1 and 0.2, which is the 2 asserted
        // below.
        Host.Run(13);
        t.CancelInvoke();
        int repeats = t.Repeats;
        Host.Run(30);
        Assert.Equal(0, t.Once);
        Assert.Equal(2, repeats);
        Assert.Equal(repeats, t.Repeats);
        Assert.False(t.IsInvoking());

        // No frame runs before the assertion, so the unknown name has to be reported by Invoke
        // itself and not when the call falls due.
        t.Invoke("Nope", 0f);
        Assert.Contains(Reports, m => m.Contains("Nope"));
    }
}
