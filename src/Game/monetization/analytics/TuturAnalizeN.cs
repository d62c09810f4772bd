using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// Turns the tutorial level's progress into analytics texts. The level's controller, its step handler and its
/// scripted cover fight call the handlers below at their points; each lesson handler reports once per level. The
/// fight's input handlers report only between the cover-move lesson and the second cop's death
/// (<see cref="OnTestKostili"/>, which the fight mirrors as the gate of its input events).
/// </summary>
public sealed class TuturAnalizeN : Behaviour
{
    public static TuturAnalizeN? I { get => WorldSingleton<TuturAnalizeN>.Value; set => WorldSingleton<TuturAnalizeN>.Value = value; }

    public const string P = AnalyticsTexts.TutorialPrefix;
    public const string LookStart = P + " обучение поворота камеры началось";
    public const string LookDone = P + " обучение поворота камеры завершено";
    public const string MoveDone = P + " обучение движению завершено";
    public const string CombatReached = P + " дошел до обучения стрельбе с укрытиями";
    public const string TargetDone = P + " обучение прицеливанию завершено";
    public const string CoverMoveDone = P + " обучение укрытиям завершено";
    public const string FirstCoverRun = P + " перебежал от одной машины к другой";
    public const string ParkingCleared = P + " убил всех копов на парковке";
    public const string FirstCop = P + " обучение стрельбе - убит первый коп";
    public const string SecondCop = P + " обучение стрельбе завершено - убит второй коп";
    public const string Door = P + " зашел в дверь";
    public const string ParkingReached = P + " дошел до сцены на парковке";
    public const string ToGame = P + " переход на game сцену";
    public const string Skipped = P + " пропустил сцену";
    public const string BeforeSecondCop = P + "(перед вторым копом) ";
    public const string BeganShooting = BeforeSecondCop + "персонаж начал стрелять";

    public const string Under100 = P + " сцена пройдена меньше, чем за 100 секунд(читер)";
    public const string From100 = P + " сцена пройдена за 100-150 секунд";
    public const string From150 = P + " сцена пройдена за 150-200 секунд";
    public const string From200 = P + " сцена пройдена за 200-300 секунд";
    public const string Over300 = P + " сцена пройдена больше, чем за 300 секунд";

    [Flags]
    private enum Sent
    {
        None = 0, LookStart = 1, LookDone = 2, MoveDone = 4, Combat = 8, Target = 16, CoverMove = 32, FirstRun = 64,
        Parking = 128, FirstCop = 256, SecondCop = 512, Door = 1024, Part2 = 2048, End = 4096, Skip = 8192,
    }

    private Sent sent;

    /// <summary>The scripted cover fight raises its input events while this is set: from the cover-move lesson's end to the second cop's death.</summary>
    public bool OnTestKostili { get; private set; }

    protected override void Awake()
    {
        if (!I.IsAlive()) I = this;
    }

    protected override void OnDestroy()
    {
        if (I == this) I = null;
    }

    // The level's stopwatch starts with the level.
    protected override void Start() => TestTimeThisMission.SetTime();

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
        UserAnalytics.PushMessageSent(LookStart);
        if (GameController.Instance.IsAlive()) GameController.Instance!.Promo();
    }

    public void LooktutorialComplete() => Send(Sent.LookDone, LookDone);
    public void MovetutorialComplete() => Send(Sent.MoveDone, MoveDone);
    public void CombatTutorial() => Send(Sent.Combat, CombatReached);
    public void TargetTutComplete() => Send(Sent.Target, TargetDone);

    /// <summary>The first move to the next cover: from now until the second cop dies the fight's input is reported.</summary>
    public void MoveTutComplete()
    {
        if (!Once(Sent.CoverMove)) return;
        UserAnalytics.PushMessageSent(CoverMoveDone);
        OnTestKostili = true;
    }

    public void EventFirstMoveInCoverSystem() => Send(Sent.FirstRun, FirstCoverRun);
    public void EndPart2Tutorial() => Send(Sent.Parking, ParkingCleared);

    // The scripted cover fight.
    public void KillOneCop() => Send(Sent.FirstCop, FirstCop);

    /// <summary>
    /// The second cop's death: its text, the input reports end, then (when the cover-move lesson had armed them) a fire
    /// button still held is reported as let go with a target chosen.
    /// </summary>
    public void KillTwoCop(bool firePressed)
    {
        if (!Once(Sent.SecondCop)) return;
        bool armed = OnTestKostili;
        UserAnalytics.PushMessageSent(SecondCop);
        OnTestKostili = false;
        if (armed && firePressed) UserAnalytics.PushMessageSent(ButtonFireText(false, true));
    }

    public void ClickChooseCop(bool selected)
    {
        if (OnTestKostili) UserAnalytics.PushMessageSent(BeforeSecondCop + "выбор цели, цель выбрана " + B(selected));
    }

    public void ClickButtonFire(bool pressed, bool selected)
    {
        if (OnTestKostili) UserAnalytics.PushMessageSent(ButtonFireText(pressed, selected));
    }

    /// <summary>No part of the fight raises it: the text is kept for when the fight learns to tell.</summary>
    public void PlayerBeginShoot()
    {
        if (OnTestKostili) UserAnalytics.PushMessageSent(BeganShooting);
    }

    public void HoldButtonFire(bool selected)
    {
        if (OnTestKostili) UserAnalytics.PushMessageSent(BeforeSecondCop + "пользователь удерживал кнопку стрельбы дольше 1.5 сек, цель выбрана " + B(selected));
    }

    // The level's controller.
    public void eDoor() => Send(Sent.Door, Door);

    public void ePart2()
    {
        if (Once(Sent.Part2)) ShowAdWithAnalytics(ParkingReached, true, true, true);
    }

    /// <summary>The level ends (after the final cutscene or a skip): how long it took, then the hand-over to the city.</summary>
    public void ENDENDEND()
    {
        if (!Once(Sent.End)) return;
        UserAnalytics.PushMessageSent(TimeText(TestTimeThisMission.GetdDeltaTime()));
        UserAnalytics.PushMessageSent(ToGame);
    }

    /// <summary>The controller never raises it: a skip sends its own text and then ends the level as usual.</summary>
    public void eSkipLevel()
    {
        if (Once(Sent.Skip)) ShowAdWithAnalytics(Skipped, true, true, true);
    }

    /// <summary>The advert flags have no effect here: only the analytics text goes out.</summary>
    public void ShowAdWithAnalytics(string eventName, bool isReward, bool isInter, bool analyticsEvent)
    {
        if (analyticsEvent) UserAnalytics.PushMessageSent(eventName);
    }

    /// <summary>The completion-time text; exactly 100 s counts with 100-150, each row takes its upper bound.</summary>
    public static string TimeText(float seconds) => seconds switch
    {
        < 100f => Under100,
        <= 150f => From100,
        <= 200f => From150,
        <= 300f => From200,
        _ => Over300,
    };

    public static string ButtonFireText(bool pressed, bool selected) => BeforeSecondCop + "нажатие кнопки стрельбы " + B(pressed) + ", цель выбрана " + B(selected);

    private static string B(bool b) => b.ToString(CultureInfo.InvariantCulture);
}
