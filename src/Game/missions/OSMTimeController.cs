using System.Collections;
using System.Text;
using Engine;

namespace Game;

/// <summary>
/// The side missions' one countdown, in whole-second steps of game time (mission limits) or of real time (a giver's
/// cooldown, which runs while game time stands still), and the mm:ss form of every side-mission time.
/// </summary>
public sealed class OSMTimeController : Behaviour
{
    public static OSMTimeController? I { get => WorldSingleton<OSMTimeController>.Value; set => WorldSingleton<OSMTimeController>.Value = value; }

    private static readonly TimeSpan tsSec = TimeSpan.FromSeconds(1);

    private Routine? activeTimer;
    private WaitForSeconds sec = null!;
    public bool Stop;
    public TimeSpan ts;

    public event Action<TimeSpan>? TimedEvent;
    public event Action? TimerEnd;

    protected override void Awake()
    {
        I = this;
        sec = new WaitForSeconds(1f);
    }

    public void ActivateTimer(TimeSpan start, bool realTime)
    {
        DeactivateTimer();
        ts = start;
        activeTimer = StartRoutine(realTime ? TimePaceRealTime() : TimePace());
    }

    public void DeactivateTimer()
    {
        if (TimerEnd is { } e) Guard.Raise(e);
        if (activeTimer is null) return;
        StopRoutine(activeTimer);
        activeTimer = null;
    }

    public void AddTimeToTimer(TimeSpan add) => ts += add;

    private IEnumerator TimePace()
    {
        while (true)
        {
            if (ts <= TimeSpan.Zero) { Finish(); yield break; }
            yield return sec;
            if (Stop) continue;
            ts -= tsSec;
            if (TimedEvent is { } t) Guard.Raise(t, ts);
        }
    }

    private IEnumerator TimePaceRealTime()
    {
        while (true)
        {
            if (ts <= TimeSpan.Zero) { Finish(); yield break; }
            float from = Clock.UnscaledTime;
            float left = 1f;
            while (left > 0f)
            {
                yield return null;
                left -= Clock.UnscaledDeltaTime;
            }
            if (Stop) continue;
            ts -= TimeSpan.FromSeconds(Clock.UnscaledTime - from);
            if (TimedEvent is { } t) Guard.Raise(t, ts);
        }
    }

    // The routine that ends itself is no longer one to stop.
    private void Finish()
    {
        activeTimer = null;
        DeactivateTimer();
    }

    /// <summary>mm:ss; hours are dropped.</summary>
    public static string TimeToString(TimeSpan t)
    {
        var sb = new StringBuilder(5);
        Two(sb, t.Minutes);
        sb.Append(':');
        Two(sb, t.Seconds);
        return sb.ToString();
    }

    private static void Two(StringBuilder sb, int v)
    {
        if (v <= 0) sb.Append("00");
        else if (v < 10) sb.Append('0').Append((char)('0' + v));
        else sb.Append(v);
    }
}
