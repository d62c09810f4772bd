/*
 * Spreads a world's work over time in two ways. A routine is an iterator that yields what it waits
 * for: a wait object, a nested iterator, another Routine or null; RoutineScheduler steps it to
 * that yield, stores the wait in the Routine and steps it again from the frame, end-of-frame or
 * fixed-step pass that finds it due. InvokeScheduler instead calls parameterless methods by name
 * once game time reaches their due time. Both mark dead items first and remove them at the end of
 * a pass, because called code may stop or add items while a list is being walked.
 */
using System.Collections;

namespace Engine;

/// <summary>Something a routine can wait on that the engine checks once a frame.</summary>
public interface IWaitCondition
{
    bool KeepWaiting { get; }
}

/// <summary>Resume after the drawing of this frame.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resume after the next physics step (never while the time scale is 0).</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resume after this many game seconds; reusable, the clock starts at each yield.</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>
    /// Read once, when the object is yielded; a change made during a wait affects later yields
    /// only.
    /// </summary>
    public float Seconds { get; set; } = seconds;
}

/// <summary>Resume after this many real seconds, whatever the time scale; a stalled frame counts in full.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

public sealed class WaitUntil(Func<bool> condition) : IWaitCondition
{
    /// <summary>
    /// Runs the condition when the scheduler asks, first in the frame after the yield, so even one
    /// that is already true costs a frame.
    /// </summary>
    public bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : IWaitCondition
{
    public bool KeepWaiting => condition();
}

/// <summary>A running resumable routine. Yield it from another routine to wait for its end.</summary>
public sealed class Routine : IWaitCondition
{
    internal enum Wait { Frame, EndOfFrame, FixedStep, GameTime, RealTime, Condition }

    internal readonly Behaviour owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal readonly string? name;
    internal Wait wait;
    internal int readyFrame;
    internal int readyStep;
    internal double resumeAt;
    internal IWaitCondition? condition;
    internal bool finished;

    internal Routine(Behaviour owner, IEnumerator body, string? name)
    {
        this.owner = owner;
        this.name = name;
        stack.Push(body);
    }

    public bool IsRunning => !finished;
    public string? MethodName => name;
    bool IWaitCondition.KeepWaiting => !finished;
}

internal sealed class RoutineScheduler(World world)
{
    private readonly List<Routine> routines = [];
    private bool dirty;
    private int fixedSteps;

    public int Count => routines.Count(r => !r.finished);

    public Routine Start(Behaviour owner, IEnumerator body, string? name)
    {
        var r = new Routine(owner, body, name);
        if (owner.destroyed || !owner.owner.live)
        {
            Log.Warning($"Routine '{name ?? body.GetType().Name}' not started: '{owner.Name}' is inactive");
            // Never listed, so no cleanup is due; a caller that yields it goes on in the next
            // frame.
            r.finished = true;
            return r;
        }
        routines.Add(r);
        // Runs the body up to its first wait before returning, so the routine handed back may
        // already be finished.
        Step(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (r.finished) return;
        r.finished = true;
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
                // An exception in a nested iterator ends the whole routine; the outer iterators do
                // not see it.
                Stop(r);
                return;
            }
            if (r.finished) return; // stopped itself
            if (!more)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { Stop(r); return; }
                continue;
            }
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
                    // This frame's number, not the next, so a yield made before the end-of-frame
                    // pass resumes in the same frame.
                    r.readyFrame = clock.FrameCount;
                    return;
                case WaitForFixedUpdate:
                    r.wait = Routine.Wait.FixedStep;
                    r.readyStep = fixedSteps + 1;
                    return;
                case WaitForSeconds w:
                    r.wait = Routine.Wait.GameTime;
                    // At game time 2.0 a wait of 0.5 gives 2.5: a frame pass at 2.4 leaves it
                    // waiting, one at 2.5 resumes it.
                    r.resumeAt = clock.TimeAsDouble + w.Seconds;
                    r.readyFrame = clock.FrameCount + 1;
                    return;
                case WaitForSecondsRealtime w:
                    r.wait = Routine.Wait.RealTime;
                    r.resumeAt = clock.realtime + w.Seconds;
                    r.readyFrame = clock.FrameCount + 1;
                    return;
                case IWaitCondition c:
                    r.wait = Routine.Wait.Condition;
                    // A routine that starts another and yields it stands before it in the list and
                    // is checked first: if the other ends in the frame pass of frame 10, the
                    // waiter goes on in frame 11.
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
            // The slack of 1e-7 seconds lets a sum that rounded slightly above the clock still
            // count as reached.
            case Routine.Wait.GameTime: return clock.FrameCount >= r.readyFrame && clock.time >= r.resumeAt - 1e-7;
            case Routine.Wait.RealTime: return clock.FrameCount >= r.readyFrame && clock.realtime >= r.resumeAt - 1e-7;
            case Routine.Wait.Condition:
                if (clock.FrameCount < r.readyFrame) return false;
                try { return !r.condition!.KeepWaiting; }
                catch (Exception e) { Log.Exception(e); Stop(r); return false; }
            default: return false;
        }
    }

    /// <summary>The frame pass: frame, time and condition waits.</summary>
    public void RunFrame()
    {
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
            if (!r.finished && r.wait == Routine.Wait.EndOfFrame && r.readyFrame <= frame) Step(r);
        }
        Compact();
    }

    public void RunFixedStep()
    {
        // Counted before the loop, so a wait asked for since the last pass is due now, and one
        // made inside this pass is due in the next.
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

/// <summary>Delayed and repeating calls by method name, on game time.</summary>
internal sealed class InvokeScheduler(World world)
{
    private sealed class Entry
    {
        public required Behaviour Target;
        public required string Name;
        public required System.Reflection.MethodInfo Method;
        public double Next;
        public float Rate;
        public bool Dead;
    }

    private readonly List<Entry> entries = [];

    public void Add(Behaviour target, string name, float delay, float rate)
    {
        var m = MethodCache.Parameterless(target.GetType(), name);
        if (m is null)
        {
            Log.Warning($"{target.GetType().Name} has no method '{name}' to invoke");
            return;
        }
        // Minus one asks for a single call and passes silently; 0 or -2 is reported and then
        // treated as -1.
        if (rate is <= 0f and not -1f)
        {
            Log.Warning($"InvokeRepeating '{name}' needs a rate above 0; called once");
            rate = -1f;
        }
        // A negative delay counts as none. Added during Run, the entry lies past n and waits for
        // the next Run.
        entries.Add(new Entry { Target = target, Name = name, Method = m, Next = world.Clock.time + Math.Max(0f, delay), Rate = rate });
    }

    public void Cancel(Behaviour target, string? name)
    {
        // An entry cancelled from its own method gets no further call, since Run tests Dead before
        // each one.
        foreach (var e in entries)
            if (ReferenceEquals(e.Target, target) && (name is null || e.Name == name)) e.Dead = true;
    }

    public bool IsInvoking(Behaviour target, string? name)
        => entries.Any(e => !e.Dead && ReferenceEquals(e.Target, target) && (name is null || e.Name == name));

    public void Run()
    {
        double now = world.Clock.time;
        int n = entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            int guard = 0;
            // Catches up on missed calls: with Next 1.0, Rate 0.25 and now 1.6 it calls for 1.0,
            // 1.25 and 1.5 and leaves Next at 1.75. At most 8 calls are made per entry in one Run;
            // the rest of the backlog stays due for the next.
            while (!e.Dead && now >= e.Next - 1e-7 && guard++ < 8)
            {
                if (e.Target.destroyed) { e.Dead = true; break; }
                // Settled before the call, so a single call is already spent if its method throws
                // or asks IsInvoking; a repeat moves on from its due time, not from now, so late
                // frames do not shift the schedule.
                if (e.Rate < 0f) e.Dead = true;
                else e.Next += e.Rate;
                try { e.Method.Invoke(e.Target, null); }
                catch (System.Reflection.TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex); }
                catch (Exception ex) { Log.Exception(ex); }
            }
        }
        entries.RemoveAll(e => e.Dead);
    }
}
