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
        => UserAnalytics.PushMessageSent("USER_ACTION_EVENTS:{ Open " + kind + "} ");
}

/// <summary>Stopwatch of the tutorial level, on game time.</summary>
public static class TestTimeThisMission
{
    public static float time;

    public static void SetTime() => time = Clock.Time;

    public static float GetdDeltaTime() => Clock.Time - time;
}

/// <summary>Session hooks: nothing is sent from here.</summary>
public sealed class SessionAnalytics : Behaviour;
