/*
 * Holds event texts as constants where nothing varies, and as small builder methods where a
 * number, a flag or a name must be filled in. Senders such as AnalyticGameTime, VumpAnalitics and
 * TuturAnalizeN take a text from here and pass it to UserAnalytics.PushMessageSent, which hands it
 * to the current sink. Many texts are composed from shared prefixes, so changing a prefix changes
 * every text built on it. The class keeps no state, so its members can be used in any order.
 */
namespace Game;

/// <summary>
/// Every text the game reports, built in one place so that all senders use the same words.
/// The blanks and braces are part of the texts: dashboards match them exactly.
/// </summary>
public static class AnalyticsTexts
{
    /// <summary>
    /// This prefix and the three below open a brace without closing it, so each text built on them
    /// has to add its own closing brace.
    /// </summary>
    public const string Checkpoints = "CHECKPOINTS:{ ";
    public const string UserAction = "USER_ACTION_EVENTS:{ ";
    public const string Bonus = "BONUS_EVENTS:{ ";
    public const string BonusMission = "BONUS_MISSION_EVENTS:{ ";
    public const string GameTimeEndPrefix = "GAME_TIME_END ";
    public const string MiniMissionPrefix = "MiniMission ";
    public const string ManualBanner = "Manual banner: ";
    /// <summary>
    /// Ends at the colon with no blank, so whatever is appended must bring its own.
    /// </summary>
    public const string TutorialPrefix = "Событие на сцене tutorial:";

    /// <summary>The end of one part of a story mission (1..2, 1..3).</summary>
    public static string MissionPartComplete(int mission, int part) => $"{Checkpoints}Mission_{I(mission)}_Part_{I(part)} - Complete }} ";

    /// <summary>Story progress: a whole story mission done.</summary>
    public static string MissionComplete(int id) => $"{Checkpoints}Mission_{I(id)} - Complete }} ";

    /// <summary>
    /// A doubled brace in an interpolated string yields a single one, so true gives
    /// "BONUS_MISSION_EVENTS:{ Mission2 - GET COOL CAR is True } ", with a blank at the end.
    /// </summary>
    public static string CoolCar(bool taken) => $"{BonusMission}Mission2 - GET COOL CAR is {(taken ? "True" : "False")} }} ";

    public const string OpenRepaintCar = UserAction + "Open Repaint Car }";
    public const string RepaintOnMoney = UserAction + "Repaint Car - OnMoneyPaint }";
    public const string RepaintNoMoney = UserAction + "Repaint Car - NoMoney }";
    public const string RepaintOnAd = UserAction + "Repaint Car - OnAdPaint }";
    public const string RepaintNoAd = UserAction + "Repaint Car - NoAd }";
    /// <summary>
    /// Ends with a blank after the brace, unlike the constants around it.
    /// </summary>
    public const string ClickBonusPanel = UserAction + "Click BonusPanel } ";
    public const string PhoneCallAnswer = UserAction + "PhoneCall answer }";
    public const string PhoneCallReject = UserAction + "PhoneCall reject }";

    /// <summary>The player enters a building of a kind ("WEAPON_SHOP", "HOUSE"...).</summary>
    public static string EnterBuilding(string kind) => UserAction + "Open " + kind + " }";

    /// <summary>An interactive building opened from the map (note: no blank before the brace).</summary>
    public static string OpenInteractiveBuilding(string kind) => UserAction + "Open " + kind + "} ";

    public const string BonusHealth = Bonus + "+50 HP }";
    public const string BonusArmor = Bonus + "+50 ARMOR }";
    public const string BonusPoliceStars = Bonus + "-2 Police Stars }";
    public const string BonusAmmo = Bonus + "+50 ammo all weapons }";

    /// <summary>
    /// From 0 to 60 gives "GAME_TIME_END 0-60 seconds"; AnalyticGameTime rounds its limits to whole
    /// seconds before calling.
    /// </summary>
    public static string GameTimeEnd(int from, int to) => $"{GameTimeEndPrefix}{I(from)}-{I(to)} seconds";

    /// <summary>
    /// VumpAnalitics passes the name of its State value, so 1 and START give "MiniMission 1 START",
    /// and renaming a State member changes the text sent.
    /// </summary>
    public static string MiniMission(int n, string state) => $"{MiniMissionPrefix}{I(n)} {state}";

    public const string BannerShown = ManualBanner + "WAS SHOW";
    public const string BannerClicked = ManualBanner + "WAS Clicked";

    /// <summary>A completed purchase of a supply package, by its product id.</summary>
    public static string Purchase(string productId) => "Игрок преобрел внутриигровую покупку: " + productId;

    public static string Tutorial(string what) => TutorialPrefix + " " + what;
    public const string TutorialJumpsDone = TutorialPrefix + " обучение прыжкам завершено";

    /// <summary>The tutorial level's progress texts, sent by its analytics component.</summary>
    public static class TutorialLevel
    {
        private const string P = TutorialPrefix;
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
        /// <summary>
        /// Follows the prefix without a blank but ends with one, so the texts appended to it begin
        /// directly with their words.
        /// </summary>
        public const string BeforeSecondCop = P + "(перед вторым копом) ";
        public const string BeganShooting = BeforeSecondCop + "персонаж начал стрелять";

        /// <summary>
        /// TuturAnalizeN.TimeText picks one of these five by elapsed game time: 99.9 seconds gives
        /// Under100, 150 still gives From100, and 300 still gives From200.
        /// </summary>
        public const string Under100 = P + " сцена пройдена меньше, чем за 100 секунд(читер)";
        public const string From100 = P + " сцена пройдена за 100-150 секунд";
        public const string From150 = P + " сцена пройдена за 150-200 секунд";
        public const string From200 = P + " сцена пройдена за 200-300 секунд";
        public const string Over300 = P + " сцена пройдена больше, чем за 300 секунд";

        public static string ChooseCop(bool selected) => BeforeSecondCop + "выбор цели, цель выбрана " + B(selected);
        public static string ButtonFire(bool pressed, bool selected) => BeforeSecondCop + "нажатие кнопки стрельбы " + B(pressed) + ", цель выбрана " + B(selected);
        /// <summary>
        /// The 1.5 seconds is only wording here; nothing in this method measures the hold.
        /// </summary>
        public static string HoldFire(bool selected) => BeforeSecondCop + "пользователь удерживал кнопку стрельбы дольше 1.5 сек, цель выбрана " + B(selected);

        // The dashboards read "True" and "False".
        private static string B(bool b) => b ? "True" : "False";
    }
    /// <summary>
    /// This text and the two below do not start with TutorialPrefix, so a filter on that prefix
    /// does not catch them.
    /// </summary>
    public const string TutorialSkipped = "场景事件教程：跳过的场景";
    public const string TutorialToGame = "从教程阶段到游戏关卡的过渡已完成";
    public const string MenuAfterFailedLoad = "Возвращение в меню при ошибке загрузки";

    /// <summary>
    /// The invariant culture keeps numbers independent of the player's locale, which could
    /// otherwise alter a minus sign.
    /// </summary>
    private static string I(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
