using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;

namespace Game;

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
