/*
 * Keeps a list of timed calls and fires the due ones when Run is called, against the world's game
 * time. Add resolves the method and sets the due time; Cancel just marks entries dead, and Run
 * removes them at its end, so callbacks may add or cancel while the list is being walked.
 */
namespace Engine;

/// <summary>Delayed and repeating calls by method name, on game time.</summary>
internal sealed class InvokeScheduler(World world)
{
    private sealed class Entry
    {
        public required Behaviour Target;
        public required string Name;
        public required System.Reflection.MethodInfo Method;
        // Bound when the call is set up: a reflected call's first run makes the runtime's invoker in a frame.
        public Action? Call;
        public double Next;
        /// <summary>
        /// Seconds between calls; -1 marks a single call.
        /// </summary>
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
        if (rate is <= 0f and not -1f)
        {
            Log.Warning($"InvokeRepeating '{name}' needs a rate above 0; called once");
            rate = -1f;
        }
        // Static methods and those returning a value get no delegate and go through reflection in
        // Run.
        var call = m.ReturnType == typeof(void) && !m.IsStatic ? (Action?)Delegate.CreateDelegate(typeof(Action), target, m, false) : null;
        entries.Add(new Entry { Target = target, Name = name, Method = m, Call = call, Next = world.Clock.time + Math.Max(0f, delay), Rate = rate });
    }

    public void Cancel(Behaviour target, string? name)
    {
        foreach (var e in entries)
            if (ReferenceEquals(e.Target, target) && (name is null || e.Name == name)) e.Dead = true;
    }

    public bool IsInvoking(Behaviour target, string? name)
        => entries.Any(e => !e.Dead && ReferenceEquals(e.Target, target) && (name is null || e.Name == name));

    public void Run()
    {
        double now = world.Clock.time;
        // Calls added by a callback lie beyond this count and wait for the next Run.
        int n = entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            int guard = 0;
            // Catches up on missed repeats: due at 1.0 with rate 0.25, a Run at 1.6 calls three
            // times and leaves 1.75. After eight calls the remainder waits for the next Run.
            while (!e.Dead && now >= e.Next - 1e-7 && guard++ < 8)
            {
                if (e.Target.destroyed) { e.Dead = true; break; }
                // Settled before the call, so a throwing method is not retried and a single call
                // may schedule itself again.
                if (e.Rate < 0f) e.Dead = true;
                else e.Next += e.Rate;
                try
                {
                    if (e.Call is { } call) call();
                    else e.Method.Invoke(e.Target, null);
                }
                catch (System.Reflection.TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex); }
                catch (Exception ex) { Log.Exception(ex); }
            }
        }
        entries.RemoveAll(e => e.Dead);
    }
}
