/*
 * Splits play time into consecutive periods from the configured limits and sends one analytics
 * text as each upper limit is passed. The list lives in a shared world slot, so a later instance
 * resumes after the completed periods instead of starting over. Start prepares the list that
 * Update walks, and the component destroys itself once nothing is left to report.
 */
using Engine;

namespace Game;

/// <summary>Reports play-time milestones of the process, one period at a time, on unscaled time.</summary>
public sealed class AnalyticGameTime : Behaviour
{
    public sealed class Timers
    {
        public float From, TO;
        public bool Complete;
    }

    private static readonly WorldStatic<Timers[]?> periodsSlot = new();
    public static Timers[]? Periods { get => periodsSlot.Value; set => periodsSlot.Value = value; }

    public float[] LimitTimers = [];
    public int current;

    protected override void Start()
    {
        if (Periods is { Length: > 0 } done)
        {
            // Periods complete in order, so the number completed is also the index of the next
            // one.
            current = done.Count(p => p.Complete);
            if (current >= done.Length) Destroy(this);
            else LimitTimers = [];
            return;
        }
        if (LimitTimers.Length == 0)
        {
            Destroy(this);
            return;
        }
        var list = new Timers[LimitTimers.Length];
        // Limits of 60 and 180 give the periods 0-60 and 60-180.
        for (int i = 0; i < list.Length; i++) list[i] = new Timers { From = i == 0 ? 0f : LimitTimers[i - 1], TO = LimitTimers[i] };
        Periods = list;
        LimitTimers = [];
    }

    protected override void Update()
    {
        var periods = Periods;
        if (periods is null || current >= periods.Length)
        {
            Destroy(this);
            return;
        }
        var p = periods[current];
        // At most one period ends per frame; several overdue ones go out on successive frames.
        if (Clock.RealtimeSinceStartup < p.TO) return;
        p.Complete = true;
        UserAnalytics.PushMessageSent(AnalyticsTexts.GameTimeEnd(Whole(p.From), Whole(p.TO)));
        current++;
    }

    /// <summary>The nearest whole second; a half rounds away from zero (90.5 is 91).</summary>
    public static int Whole(float seconds) => (int)MathF.Round(seconds, MidpointRounding.AwayFromZero);
}
