using Engine;

namespace Game;

using T = AnalyticsTexts.TutorialLevel;

/// <summary>
/// Turns the tutorial level's progress into analytics texts. When it starts it listens to the level's step handler,
/// scripted cover fight and controller (whichever the level holds) and starts the level's stopwatch; the handlers below
/// may also be called directly. Each lesson handler reports once per level. The fight's input is reported only between
/// the cover-move lesson and the second cop's death (<see cref="OnTestKostili"/>, mirrored into the fight's gate of its
/// input events).
/// </summary>
public sealed class TuturAnalizeN : Behaviour
{
    public static TuturAnalizeN? I { get => WorldSingleton<TuturAnalizeN>.Value; set => WorldSingleton<TuturAnalizeN>.Value = value; }

    [Flags]
    private enum Sent
    {
        None = 0, LookStart = 1, LookDone = 2, MoveDone = 4, Combat = 8, Target = 16, CoverMove = 32, FirstRun = 64,
        Parking = 128, FirstCop = 256, SecondCop = 512, Door = 1024, Part2 = 2048, End = 4096, Skip = 8192,
    }

    private Sent sent;

    /// <summary>The scripted cover fight raises its input events while this is set: from the cover-move lesson's end to the second cop's death.</summary>
    public bool OnTestKostili
    {
        get => watching;
        private set
        {
            watching = value;
            if (fight.IsAlive()) fight!.OnTestKostili = value;
        }
    }

    private bool watching;
    private TutHandlerScr? handler;
    private TutorialCoverSystem? fight;
    private TutorialMissionController? level;

    protected override void Awake()
    {
        if (!I.IsAlive()) I = this;
    }

    protected override void Start()
    {
        handler = TutHandlerScr.I;
        if (handler.IsAlive())
        {
            handler!.OnLooktutorialStart += LooktutorialStart;
            handler.OnLooktutorialComplete += LooktutorialComplete;
            handler.OnMovetutorialComplete += MovetutorialComplete;
            handler.OnCombatTutorial += CombatTutorial;
            handler.OnTargetTutComplete += TargetTutComplete;
            handler.OnMoveTutComplete += MoveTutComplete;
            handler.OnEventFirstMoveInCoverSystem += EventFirstMoveInCoverSystem;
            handler.OnEndPart2Tutorial += EndPart2Tutorial;
        }
        fight = TutorialCoverSystem.I;
        if (fight.IsAlive())
        {
            fight!.KillOneCop += KillOneCop;
            fight.KillTwoCop += KillTwoCopInFight;
            fight.ClickChooseCop += ClickChooseCop;
            fight.ClickButtonFire += ClickButtonFire;
            fight.PlayerBeginShoot += PlayerBeginShoot;
            fight.HoldButtonFire += HoldButtonFire;
        }
        level = TutorialMissionController.Instance;
        if (level.IsAlive())
        {
            level!.eDoor += eDoor;
            level.ePart2 += ePart2;
            level.ENDENDEND += ENDENDEND;
            level.eSkipLevel += eSkipLevel;
        }
        // The level's stopwatch starts with the level.
        TestTimeThisMission.SetTime();
    }

    protected override void OnDestroy()
    {
        if (I == this) I = null;
        if (handler.IsAlive())
        {
            handler!.OnLooktutorialStart -= LooktutorialStart;
            handler.OnLooktutorialComplete -= LooktutorialComplete;
            handler.OnMovetutorialComplete -= MovetutorialComplete;
            handler.OnCombatTutorial -= CombatTutorial;
            handler.OnTargetTutComplete -= TargetTutComplete;
            handler.OnMoveTutComplete -= MoveTutComplete;
            handler.OnEventFirstMoveInCoverSystem -= EventFirstMoveInCoverSystem;
            handler.OnEndPart2Tutorial -= EndPart2Tutorial;
        }
        if (fight.IsAlive())
        {
            fight!.KillOneCop -= KillOneCop;
            fight.KillTwoCop -= KillTwoCopInFight;
            fight.ClickChooseCop -= ClickChooseCop;
            fight.ClickButtonFire -= ClickButtonFire;
            fight.PlayerBeginShoot -= PlayerBeginShoot;
            fight.HoldButtonFire -= HoldButtonFire;
        }
        if (level.IsAlive())
        {
            level!.eDoor -= eDoor;
            level.ePart2 -= ePart2;
            level.ENDENDEND -= ENDENDEND;
            level.eSkipLevel -= eSkipLevel;
        }
    }

    private void KillTwoCopInFight() => KillTwoCop(fight.IsAlive() && fight!.pressed);

    private bool Once(Sent what)
    {
        if ((sent & what) != 0) return false;
        sent |= what;
        return true;
    }

    private void Send(Sent what, string text)
    {
        if (Once(what)) UserAnalytics.PushMessageSent(text);
    }

    // The step handler's lessons.
    public void LooktutorialStart()
    {
        if (!Once(Sent.LookStart)) return;
        UserAnalytics.PushMessageSent(T.LookStart);
        if (GameController.Instance.IsAlive()) GameController.Instance!.Promo();
    }

    public void LooktutorialComplete() => Send(Sent.LookDone, T.LookDone);
    public void MovetutorialComplete() => Send(Sent.MoveDone, T.MoveDone);
    public void CombatTutorial() => Send(Sent.Combat, T.CombatReached);
    public void TargetTutComplete() => Send(Sent.Target, T.TargetDone);

    /// <summary>The first move to the next cover: from now until the second cop dies the fight's input is reported.</summary>
    public void MoveTutComplete()
    {
        if (!Once(Sent.CoverMove)) return;
        UserAnalytics.PushMessageSent(T.CoverMoveDone);
        OnTestKostili = true;
    }

    public void EventFirstMoveInCoverSystem() => Send(Sent.FirstRun, T.FirstCoverRun);
    public void EndPart2Tutorial() => Send(Sent.Parking, T.ParkingCleared);

    // The scripted cover fight.
    public void KillOneCop() => Send(Sent.FirstCop, T.FirstCop);

    /// <summary>
    /// The second cop's death: its text, the input reports end, then (when the cover-move lesson had armed them) a fire
    /// button still held is reported as let go with a target chosen.
    /// </summary>
    public void KillTwoCop(bool firePressed)
    {
        if (!Once(Sent.SecondCop)) return;
        bool armed = OnTestKostili;
        UserAnalytics.PushMessageSent(T.SecondCop);
        OnTestKostili = false;
        if (armed && firePressed) UserAnalytics.PushMessageSent(ButtonFireText(false, true));
    }

    public void ClickChooseCop(bool selected)
    {
        if (OnTestKostili) UserAnalytics.PushMessageSent(T.ChooseCop(selected));
    }

    public void ClickButtonFire(bool pressed, bool selected)
    {
        if (OnTestKostili) UserAnalytics.PushMessageSent(ButtonFireText(pressed, selected));
    }

    /// <summary>No part of the fight raises it: the text is kept for when the fight learns to tell.</summary>
    public void PlayerBeginShoot()
    {
        if (OnTestKostili) UserAnalytics.PushMessageSent(T.BeganShooting);
    }

    public void HoldButtonFire(bool selected)
    {
        if (OnTestKostili) UserAnalytics.PushMessageSent(T.HoldFire(selected));
    }

    // The level's controller.
    public void eDoor() => Send(Sent.Door, T.Door);

    public void ePart2()
    {
        if (Once(Sent.Part2)) ShowAdWithAnalytics(T.ParkingReached, true, true, true);
    }

    /// <summary>The level ends (after the final cutscene or a skip): how long it took, then the hand-over to the city.</summary>
    public void ENDENDEND()
    {
        if (!Once(Sent.End)) return;
        UserAnalytics.PushMessageSent(TimeText(TestTimeThisMission.GetdDeltaTime()));
        UserAnalytics.PushMessageSent(T.ToGame);
    }

    /// <summary>The controller never raises it: a skip sends its own text and then ends the level as usual.</summary>
    public void eSkipLevel()
    {
        if (Once(Sent.Skip)) ShowAdWithAnalytics(T.Skipped, true, true, true);
    }

    /// <summary>The advert flags have no effect here: only the analytics text goes out.</summary>
    public void ShowAdWithAnalytics(string eventName, bool isReward, bool isInter, bool analyticsEvent)
    {
        if (analyticsEvent) UserAnalytics.PushMessageSent(eventName);
    }

    /// <summary>The completion-time text; exactly 100 s counts with 100-150, each row takes its upper bound.</summary>
    public static string TimeText(float seconds) => seconds switch
    {
        < 100f => T.Under100,
        <= 150f => T.From100,
        <= 200f => T.From150,
        <= 300f => T.From200,
        _ => T.Over300,
    };

    public static string ButtonFireText(bool pressed, bool selected) => T.ButtonFire(pressed, selected);
}
