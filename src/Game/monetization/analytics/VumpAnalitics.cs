/*
 * Turns side-mission events into numbered analytics texts. Start subscribes to OSMMissionControl,
 * and each handler passes through Check before it sends. The mission counter sits in a shared
 * world slot, so a new instance continues the numbering. Once the counter reaches the limit, Check
 * unsubscribes and schedules the component's destruction.
 */
using Engine;

namespace Game;

/// <summary>Reports the outcome of the first five side missions of each process.</summary>
public sealed class VumpAnalitics : Behaviour
{
    public enum State { NONE = 0, START = 1, COMPLETE = 2, CANCEL = 3, FAIL = 4, ABANDONED = 5 }

    public const int Reported = 5;

    private static readonly WorldStatic<int> numSlot = new();
    public static int osmNumMussion { get => numSlot.Value; set => numSlot.Value = value; }

    public State curState;
    private bool listening;

    private bool Check()
    {
        if (osmNumMussion < Reported) return true;
        // Handlers come off first, because the component lives on for another second.
        Listen(false);
        Destroy(this, 1f);
        return false;
    }

    private void Listen(bool on)
    {
        // Removing before adding keeps a repeated call from subscribing twice; removing an absent
        // handler does nothing.
        OSMMissionControl.MissionStart -= OnStart;
        OSMMissionControl.MissionFail -= OnFail;
        OSMMissionControl.MissionCancel -= OnCancel;
        OSMMissionControl.MissionComplete -= OnComplete;
        listening = on;
        if (!on) return;
        OSMMissionControl.MissionStart += OnStart;
        OSMMissionControl.MissionFail += OnFail;
        OSMMissionControl.MissionCancel += OnCancel;
        OSMMissionControl.MissionComplete += OnComplete;
    }

    protected override void Start()
    {
        if (Check()) Listen(true);
    }

    private void Send(State s)
    {
        curState = s;
        UserAnalytics.PushMessageSent(AnalyticsTexts.MiniMission(osmNumMussion, s.ToString()));
    }

    private void OnStart(OSMMissionInfo _)
    {
        if (!Check()) return;
        // Counted before sending, so the first mission reports as 1 and its outcome reuses that
        // number.
        osmNumMussion++;
        Send(State.START);
    }

    private void OnCancel()
    {
        if (Check()) Send(State.CANCEL);
    }

    private void OnComplete(OSMMissionInfo _)
    {
        if (!Check()) return;
        Send(State.COMPLETE);
        AdGenerator.ShowAnyAD(false, -1);
    }

    private void OnFail()
    {
        if (!Check()) return;
        Send(State.FAIL);
        AdGenerator.ShowAnyAD(false, -1);
    }

    protected override void OnDestroy()
    {
        if (listening) Listen(false);
        // An outcome overwrites START in curState, so a mission that already reported one is not
        // also sent as abandoned.
        if (osmNumMussion < Reported && curState == State.START) Send(State.ABANDONED);
    }
}
