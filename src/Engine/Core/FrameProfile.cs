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

    /// <summary>Stopwatch ticks spent in the hooks of each behaviour type.</summary>
    public IReadOnlyDictionary<Type, long> ByType => byType;

    /// <summary>Stopwatch ticks spent in each engine phase (outside the behaviour hooks).</summary>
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

    internal static long Now() => Stopwatch.GetTimestamp();
}
