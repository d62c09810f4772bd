using System.Diagnostics;

namespace Engine;

/// <summary>
/// Where a world's frames go, while one is attached (<see cref="World.Profile"/>): the time of each behaviour hook
/// by the behaviour's type, and of each engine phase by name. Off, the frame pays one null check a call.
/// </summary>
public sealed class FrameProfile
{
    private readonly Dictionary<Type, long> byType = [];
    private readonly Dictionary<string, long> byPhase = [];
    private readonly HashSet<Type> onCanvas = [];

    /// <summary>Clock ticks spent in the hooks of each behaviour type.</summary>
    public IReadOnlyDictionary<Type, long> ByType => byType;

    /// <summary>Clock ticks spent in each engine phase (outside the behaviour hooks).</summary>
    public IReadOnlyDictionary<string, long> ByPhase => byPhase;

    /// <summary>The behaviour types seen on interface elements (objects placed by a rect transform).</summary>
    public IReadOnlySet<Type> OnCanvas => onCanvas;

    public void Clear()
    {
        byType.Clear();
        byPhase.Clear();
        onCanvas.Clear();
    }

    internal void AddHook(Behaviour b, long ticks)
    {
        var t = b.GetType();
        if (!byType.TryGetValue(t, out long v) && b.Transform is RectTransform) onCanvas.Add(t);
        byType[t] = v + ticks;
    }

    internal void AddPhase(string name, long ticks)
    {
        byPhase.TryGetValue(name, out long v);
        byPhase[name] = v + ticks;
    }

    private readonly Func<long>? clock;

    /// <summary>Ticks of the clock per second.</summary>
    public double Frequency { get; }

    /// <summary>Timed by the stopwatch, or by <paramref name="clock"/> (a benchmark's thread CPU time) at <paramref name="frequency"/> ticks a second.</summary>
    public FrameProfile(Func<long>? clock = null, double frequency = 0)
    {
        this.clock = clock;
        Frequency = clock is null || frequency <= 0 ? Stopwatch.Frequency : frequency;
    }

    internal long Now() => clock is null ? Stopwatch.GetTimestamp() : clock();
}
