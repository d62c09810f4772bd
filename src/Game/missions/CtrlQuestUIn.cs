/*
 * Shows how a mission ended: a panel turning on raises OnActive, and OnActivity then hides the
 * other panels and sets one shared timer that ends in Deactive. Awake has to fill elements before
 * OnEnable, which subscribes to whatever the array holds.
 */
using Engine;

namespace Game;

/// <summary>The three mission result panels: one visible at a time, hidden after 5 seconds of game time.</summary>
public sealed class CtrlQuestUIn : Behaviour
{
    public const float ShowSeconds = 5f;

    public UIMissionCompletedInfo? Completed;
    public UIMissionFailedInfo? Failed;
    public UIMissionCanceledInfo? Canceled;
    public IPanelElementUI?[] elements = [];
    public int itID = TimCtrlN.NULL_ID;

    protected override void Awake()
    {
        elements = [Completed, Failed, Canceled];
        for (int i = 0; i < elements.Length; i++)
        {
            if (!elements[i].IsAlive()) continue;
            elements[i]!.ID = i;
            elements[i]!.Active(false);
        }
    }

    protected override void OnEnable()
    {
        foreach (var e in elements) if (e.IsAlive()) e!.OnActive += OnActivity;
    }

    protected override void OnDisable()
    {
        foreach (var e in elements) if (e.IsAlive()) e!.OnActive -= OnActivity;
    }

    private void OnActivity(int id, bool state)
    {
        // Panels turning off are ignored, so the Active(false) calls here and in Deactive set no
        // timer.
        if (!state) return;
        foreach (var e in elements)
            if (e.IsAlive() && e!.ID != id) e.Active(false);
        if (TimCtrlN.Instance is { } t) itID = t.UpdateTimer(itID, ShowSeconds, Deactive, true, false);
    }

    public void Deactive()
    {
        if (itID != TimCtrlN.NULL_ID)
        {
            // Deactive can also be called before the time is up; stopping the timer keeps it from
            // hiding a panel shown later.
            if (TimCtrlN.Instance is { } t) t.StopTimer(itID);
            itID = TimCtrlN.NULL_ID;
        }
        foreach (var e in elements) if (e.IsAlive()) e!.Active(false);
    }
}
