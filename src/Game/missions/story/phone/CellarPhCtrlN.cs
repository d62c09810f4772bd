/*
 * Rings the player for one queued caller at a time. Adding the first caller, a respawn, enabling
 * or a rejection starts a wait; when it ends, CallToMobile raises ViewPanel with the caller's
 * name. The static AnswerToCall and RejectCall bring the player's choice back to CallerAction or
 * RejectAction, and the dialogue viewer's event leads to EndTalking. A non-null wait means a ring
 * is pending, and inAction means a talk is running, during which no ring starts.
 */
using System.Collections;
using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The phone's queue of callers. The first caller of an empty queue rings after a few seconds of game time; an answered
/// call plays the caller's dialogue in the large panel and, once it has been shown, ends the talk of the caller who
/// talked; a rejected call (or a death) rings again 30 seconds later, the next caller first when several wait.
/// </summary>
public sealed class CellarPhCtrlN : Behaviour
{
    public const float FirstCallSeconds = 5f, AgainSeconds = 30f;

    public static CellarPhCtrlN? I { get => WorldSingleton<CellarPhCtrlN>.Value; set => WorldSingleton<CellarPhCtrlN>.Value = value; }

    private static readonly WorldStatic<Action<string>?> viewPanel = new();
    private static readonly WorldStatic<Action?> answerToCall = new(), rejectCall = new();

    /// <summary>A call is to be shown, with the caller's name.</summary>
    public static event Action<string>? ViewPanel { add => viewPanel.Value += value; remove => viewPanel.Value -= value; }
    public static event Action? AnswerToCallEvent { add => answerToCall.Value += value; remove => answerToCall.Value -= value; }
    public static event Action? RejectCallEvent { add => rejectCall.Value += value; remove => rejectCall.Value -= value; }

    public readonly List<Caller> CallersList = [];
    /// <summary>
    /// Who rings next: the code here keeps it at the head of CallersList, or null when the queue is
    /// empty.
    /// </summary>
    private Caller? currentCaller;
    // The caller whose talk runs: a death during the talk moves the queue on, and the talk's end is still this one's.
    private Caller? talking;
    private bool inAction;
    /// <summary>
    /// True only while a wait is running; it is already false again when the phone rings.
    /// </summary>
    public bool hasCaller;
    private Routine? wait;

    public Caller? CurrentCaller => currentCaller;
    /// <summary>
    /// Assigning has no effect; the state changes only in CallerAction and EndTalking.
    /// </summary>
    public bool InAction { get => inAction; set { } }

    protected override void Awake()
    {
        // A second instance stops here, without taking the slot or handling answers twice.
        if (!EditorDebugError.KeepFirst(this, I)) return;
        I = this;
        AnswerToCallEvent += CallerAction;
        RejectCallEvent += RejectAction;
    }

    protected override void Start()
    {
        GlobalEventInGame.PlayerIsDeath += PlayerDeath;
        GlobalEventInGame.PlayerRespawn += RestartQueue;
    }

    protected override void OnEnable() => RestartQueue();

    /// <summary>
    /// The time already waited is lost: enabling again starts a full 30 seconds through
    /// RestartQueue.
    /// </summary>
    protected override void OnDisable() => StopWait();

    protected override void OnDestroy()
    {
        StopAllRoutines();
        ClearCallers();
        AnswerToCallEvent -= CallerAction;
        RejectCallEvent -= RejectAction;
        GlobalEventInGame.PlayerIsDeath = GlobalEventInGame.Without(GlobalEventInGame.PlayerIsDeath, PlayerDeath);
        GlobalEventInGame.PlayerRespawn = GlobalEventInGame.Without(GlobalEventInGame.PlayerRespawn, RestartQueue);
        if (DialogViewer.I.IsAlive()) DialogViewer.I!.OnDialogWasShown -= EndTalking;
    }

    public static void AnswerToCall() => answerToCall.Value?.Invoke();

    public static void RejectCall() => rejectCall.Value?.Invoke();

    public void AddCallerToList(Caller? caller)
    {
        // Names identify callers, so one whose name is already queued is ignored.
        if (caller is null || FindCallerName(caller.npcName)) return;
        CallersList.Add(caller);
        // Later callers only join the queue; the wait belongs to the first.
        if (CallersList.Count != 1) return;
        currentCaller = caller;
        if (inAction) return;
        StopWait();
        StartWait(FirstCallSeconds);
    }

    /// <summary>
    /// Compares by the current culture and case-sensitively, so "Zed" and "zed" are two callers.
    /// </summary>
    public bool FindCallerName(string name) =>
        CallersList.Any(c => string.Compare(c.npcName, name, CultureInfo.CurrentCulture, CompareOptions.None) == 0);

    public void RestartQueue()
    {
        if (CallersList.Count == 0) return;
        currentCaller = CallersList[0];
        // A wait already running is left to finish, unlike in ResetTimer, which replaces it.
        if (!inAction && wait is null) StartWait(AgainSeconds);
    }

    public void ResetTimer(float seconds)
    {
        if (currentCaller is null || inAction) return;
        StopWait();
        StartWait(seconds);
    }

    public void CallToMobile()
    {
        if (viewPanel.Value is null || currentCaller is null || inAction) return;
        viewPanel.Value.Invoke(currentCaller.npcName);
    }

    public void ClearCallers()
    {
        CallersList.Clear();
        currentCaller = null;
    }

    public IEnumerator PauseBetweenCalls(float seconds)
    {
        hasCaller = true;
        yield return new WaitForSeconds(seconds);
        // Cleared before the call is shown: a listener that rejects at once starts a new wait,
        // which a later reset would wipe out.
        wait = null;
        hasCaller = false;
        CallToMobile();
    }

    private void StartWait(float seconds)
    {
        // An inactive object cannot run routines; OnEnable starts the wait later.
        if (!IsActiveAndEnabled) return;
        wait = StartRoutine(PauseBetweenCalls(seconds));
    }

    private void StopWait()
    {
        if (wait is not null) StopRoutine(wait);
        wait = null;
        hasCaller = false;
    }

    private void CallerAction()
    {
        if (currentCaller is not { } caller) return;
        caller.StartTalkingEvent?.Invoke();
        // The end handler and the state are set before PlayDialog, so the end of the dialogue
        // finds them ready.
        if (DialogViewer.I.IsAlive()) DialogViewer.I!.OnDialogWasShown += EndTalking;
        inAction = true;
        talking = caller;
        UserAnalytics.PushMessageSent(AnalyticsTexts.PhoneCallAnswer);
        QuestMsgN.PlayDialog(caller.ID, caller.Part, null, true);
    }

    private void EndTalking()
    {
        inAction = false;
        if (DialogViewer.I.IsAlive()) DialogViewer.I!.OnDialogWasShown -= EndTalking;
        // The talker can differ from currentCaller. With A and B queued, a death while A talks
        // makes the order B, A; when the talk ends, A is removed and B stays current.
        var caller = talking ?? currentCaller;
        talking = null;
        if (caller is null) return;
        CallersList.Remove(caller);
        if (currentCaller == caller) currentCaller = CallersList.Count > 0 ? CallersList[0] : null;
        // Raised last, when the queue is already updated, so a handler may add a caller of the
        // same name again.
        caller.EndTalkingEvent?.Invoke();
    }

    private void RejectAction()
    {
        if (currentCaller is not { } caller) return;
        caller.RejectTalkingEvent?.Invoke();
        UserAnalytics.PushMessageSent(AnalyticsTexts.PhoneCallReject);
        // The rejected caller goes to the back: A, B, C becomes B, C, A and B rings next. A single
        // caller keeps his place.
        if (CallersList.Count > 1 && CallersList.Remove(caller))
        {
            CallersList.Add(caller);
            currentCaller = CallersList[0];
        }
        // Has no effect during a talk, since ResetTimer then returns at once.
        ResetTimer(AgainSeconds);
    }

    private void PlayerDeath()
    {
        RejectAction();
        // Cancels the wait that RejectAction has just started, so the 30 seconds count from the
        // respawn, when RestartQueue runs.
        StopWait();
    }
}
