/*
 * Runs one world's resumable routines, within a pass in the order they were started. Start runs a
 * body at once up to its first wait; Step records that wait in the Routine, and one of three
 * passes (frame, end of frame, fixed step) later finds it due and steps it again. Stopping only
 * sets a flag, so the list keeps its indices while a pass or a search walks it, and each pass
 * drops the finished routines at its end.
 */
using System.Collections;

namespace Engine;

internal sealed class RoutineScheduler(World world)
{
    private readonly List<Routine> routines = [];
    private bool dirty;
    /// <summary>
    /// Counts fixed-step passes, so that a wait can name the pass that ends it.
    /// </summary>
    private int fixedSteps;

    public int Count => routines.Count(r => !r.finished);

    public Routine Start(Behaviour owner, IEnumerator body, string? name)
    {
        var r = new Routine(owner, body, name);
        if (owner.destroyed || !owner.owner.live)
        {
            Log.Warning($"Routine '{name ?? body.GetType().Name}' not started: '{owner.Name}' is inactive");
            r.finished = true;
            return r;
        }
        // Listed before its first step, so that a stop by owner or name made from inside the body
        // finds it.
        routines.Add(r);
        Step(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (r.finished) return;
        r.finished = true;
        // Lets the next Compact drop the routine; a pass with nothing stopped skips that scan.
        dirty = true;
    }

    public void StopByName(Behaviour owner, string name)
    {
        foreach (var r in routines)
            if (!r.finished && ReferenceEquals(r.owner, owner) && r.name == name) Stop(r);
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in routines)
            if (!r.finished && ReferenceEquals(r.owner, owner)) Stop(r);
    }

    public void StopAllOf(SceneObject obj)
    {
        foreach (var r in routines)
            if (!r.finished && ReferenceEquals(r.owner.owner, obj)) Stop(r);
    }

    /// <summary>Runs the routine until its next wait.</summary>
    private void Step(Routine r)
    {
        var clock = world.Clock;
        while (!r.finished)
        {
            var top = r.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                Stop(r);
                return;
            }
            if (r.finished) return; // stopped itself
            if (!more)
            {
                // The inner iterator has ended, so the one that yielded it goes on within this
                // same call, with no frame between.
                r.stack.Pop();
                if (r.stack.Count == 0) { Stop(r); return; }
                continue;
            }
            // The order of cases matters: an object that is both an iterator and a wait condition
            // is run as an iterator. A yielded Routine is no iterator and falls to the condition
            // case.
            switch (top.Current)
            {
                case null:
                    r.wait = Routine.Wait.Frame;
                    r.readyFrame = clock.FrameCount + 1;
                    return;
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                case WaitForEndOfFrame:
                    r.wait = Routine.Wait.EndOfFrame;
                    r.readyFrame = clock.FrameCount;
                    return;
                case WaitForFixedUpdate:
                    r.wait = Routine.Wait.FixedStep;
                    // With fixedSteps at 4 this is 5, which the next RunFixedStep reaches by
                    // counting first.
                    r.readyStep = fixedSteps + 1;
                    return;
                case WaitForSeconds w:
                    r.wait = Routine.Wait.GameTime;
                    r.resumeAt = clock.TimeAsDouble + w.Seconds;
                    // Makes a wait of zero or negative seconds still last until the next frame.
                    r.readyFrame = clock.FrameCount + 1;
                    return;
                case WaitForSecondsRealtime w:
                    r.wait = Routine.Wait.RealTime;
                    r.resumeAt = clock.realtime + w.Seconds;
                    r.readyFrame = clock.FrameCount + 1;
                    return;
                case IWaitCondition c:
                    r.wait = Routine.Wait.Condition;
                    r.condition = c;
                    r.readyFrame = clock.FrameCount + 1;
                    return;
                default:
                    // Any other value waits one frame.
                    r.wait = Routine.Wait.Frame;
                    r.readyFrame = clock.FrameCount + 1;
                    return;
            }
        }
    }

    private bool Ready(Routine r)
    {
        var clock = world.Clock;
        switch (r.wait)
        {
            case Routine.Wait.Frame: return clock.FrameCount >= r.readyFrame;
            case Routine.Wait.GameTime: return clock.FrameCount >= r.readyFrame && clock.time >= r.resumeAt - 1e-7;
            case Routine.Wait.RealTime: return clock.FrameCount >= r.readyFrame && clock.realtime >= r.resumeAt - 1e-7;
            case Routine.Wait.Condition:
                if (clock.FrameCount < r.readyFrame) return false;
                // The condition's own code may throw here; the routine then ends rather than being
                // asked again every frame.
                try { return !r.condition!.KeepWaiting; }
                catch (Exception e) { Log.Exception(e); Stop(r); return false; }
            default: return false;
        }
    }

    /// <summary>The frame pass: frame, time and condition waits.</summary>
    public void RunFrame()
    {
        // Routines started during the pass lie beyond n; they have already run to their first
        // wait.
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (r.finished || r.wait is Routine.Wait.EndOfFrame or Routine.Wait.FixedStep) continue;
            if (Ready(r)) Step(r);
        }
        Compact();
    }

    public void RunEndOfFrame()
    {
        int frame = world.Clock.FrameCount;
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            // A routine that yields another end-of-frame wait here gets the same frame number, but
            // its index is behind the loop, so it resumes at the next pass.
            if (!r.finished && r.wait == Routine.Wait.EndOfFrame && r.readyFrame <= frame) Step(r);
        }
        Compact();
    }

    public void RunFixedStep()
    {
        fixedSteps++;
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (!r.finished && r.wait == Routine.Wait.FixedStep && r.readyStep <= fixedSteps) Step(r);
        }
        Compact();
    }

    private void Compact()
    {
        if (!dirty) return;
        routines.RemoveAll(r => r.finished);
        dirty = false;
    }
}
