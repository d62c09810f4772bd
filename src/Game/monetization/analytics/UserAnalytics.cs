using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;

namespace Game;

/// <summary>Where analytics events end up: the stand-in for the mobile analytics SDK.</summary>
public interface IAnalyticsSink
{
    void Report(string eventName);
}

/// <summary>Keeps every event in memory (tests).</summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    public List<string> Events { get; } = [];
    public void Report(string eventName) => Events.Add(eventName);
}

/// <summary>Appends one JSON object per line to a file in the data folder.</summary>
public sealed class JsonLinesAnalyticsSink(Func<string> path) : IAnalyticsSink
{
    public const string FileName = "analytics.jsonl";

    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private bool warned;

    /// <summary>A sink writing to <see cref="FileName"/> in whatever the data folder is at the time of each event.</summary>
    public JsonLinesAnalyticsSink() : this(() => Path.Combine(Application.DataPath, FileName)) { }

    public string CurrentPath => path();

    public void Report(string eventName)
    {
        try
        {
            var file = path();
            var dir = Path.GetDirectoryName(file);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.AppendAllText(file, Line(eventName, WallClock.UtcNow) + "\n", Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Analytics must never disturb the game; say it once.
            if (!warned) Log.Warning($"Analytics events cannot be written: {e.Message}");
            warned = true;
        }
    }

    public static string Line(string eventName, DateTime utc)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, Options))
        {
            w.WriteStartObject();
            w.WriteString("time", utc.ToUniversalTime().ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("event", eventName);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}

/// <summary>The one funnel of every analytics text.</summary>
public static class UserAnalytics
{
    /// <summary>The SDK instance of the current world, or none.</summary>
    public static IAnalyticsSink? Sink => World.Current?.Services.Get<IAnalyticsSink>();

    public static void PushMessageSent(string? message)
    {
        if (string.IsNullOrEmpty(message)) return;
        var sink = Sink;
        if (sink is null) return;
        try { sink.Report(message); }
        catch (Exception e) { Log.Warning($"Analytics event dropped: {e.Message}"); }
    }
}

public class AnalyticMessages
{
    public static void OpenInteractiveBulding(string kind)
        => UserAnalytics.PushMessageSent(AnalyticsTexts.OpenInteractiveBuilding(kind));
}

/// <summary>Stopwatch of the tutorial level, on game time.</summary>
public static class TestTimeThisMission
{
    private static readonly WorldStatic<float> timeSlot = new();
    public static float time { get => timeSlot.Value; set => timeSlot.Value = value; }

    public static void SetTime() => time = Clock.Time;

    public static float GetdDeltaTime() => Clock.Time - time;
}

/// <summary>Session hooks: nothing is sent from here.</summary>
public sealed class SessionAnalytics : Behaviour;

/// <summary>
/// Every text the game reports, built in one place so that all senders use the same words.
/// The blanks and braces are part of the texts: dashboards match them exactly.
/// </summary>
public static class AnalyticsTexts
{
    public const string Checkpoints = "CHECKPOINTS:{ ";
    public const string UserAction = "USER_ACTION_EVENTS:{ ";
    public const string Bonus = "BONUS_EVENTS:{ ";
    public const string BonusMission = "BONUS_MISSION_EVENTS:{ ";
    public const string GameTimeEndPrefix = "GAME_TIME_END ";
    public const string MiniMissionPrefix = "MiniMission ";
    public const string ManualBanner = "Manual banner: ";
    public const string TutorialPrefix = "Событие на сцене tutorial:";

    /// <summary>The end of one part of a story mission (1..2, 1..3).</summary>
    public static string MissionPartComplete(int mission, int part) => $"{Checkpoints}Mission_{I(mission)}_Part_{I(part)} - Complete }} ";

    /// <summary>Story progress: a whole story mission done.</summary>
    public static string MissionComplete(int id) => $"{Checkpoints}Mission_{I(id)} - Complete }} ";

    public static string CoolCar(bool taken) => $"{BonusMission}Mission2 - GET COOL CAR is {(taken ? "True" : "False")} }} ";

    public const string OpenRepaintCar = UserAction + "Open Repaint Car }";
    public const string RepaintOnMoney = UserAction + "Repaint Car - OnMoneyPaint }";
    public const string RepaintNoMoney = UserAction + "Repaint Car - NoMoney }";
    public const string RepaintOnAd = UserAction + "Repaint Car - OnAdPaint }";
    public const string RepaintNoAd = UserAction + "Repaint Car - NoAd }";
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

    public static string GameTimeEnd(int from, int to) => $"{GameTimeEndPrefix}{I(from)}-{I(to)} seconds";

    public static string MiniMission(int n, string state) => $"{MiniMissionPrefix}{I(n)} {state}";

    public const string BannerShown = ManualBanner + "WAS SHOW";
    public const string BannerClicked = ManualBanner + "WAS Clicked";

    /// <summary>A completed purchase of a supply package, by its product id.</summary>
    public static string Purchase(string productId) => "Игрок преобрел внутриигровую покупку: " + productId;

    public static string Tutorial(string what) => TutorialPrefix + " " + what;
    public const string TutorialJumpsDone = TutorialPrefix + " обучение прыжкам завершено";
    public const string TutorialSkipped = "场景事件教程：跳过的场景";
    public const string TutorialToGame = "从教程阶段到游戏关卡的过渡已完成";
    public const string MenuAfterFailedLoad = "Возвращение в меню при ошибке загрузки";

    private static string I(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
