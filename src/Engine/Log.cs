using System.Diagnostics;

namespace Engine;

/// <summary>
/// The engine's log. Listeners may be called from any thread that logs, so a listener
/// must guard whatever it touches. A listener added while a world is current hears only what is
/// logged in that world (worlds side by side keep their logs apart); one added outside any world hears all.
/// </summary>
public static class Log
{
    public delegate void Listener(LogLevel level, string message, string? stackTrace);

    private static readonly object Gate = new();
    [ProcessWide("copy-on-write under a lock; listeners are scoped to their world")] private static (Listener listener, World? world)[] listeners = [];

    /// <summary>Messages below this level are not delivered.</summary>
    [ProcessWide("the process's console")] public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Write delivered messages to standard error (on by default for the executable, off in tests).</summary>
    [ProcessWide("the process's console")] public static bool ToConsole { get; set; }

    public static void AddListener(Listener listener)
    {
        var world = World.Current;
        lock (Gate) listeners = [.. listeners, (listener, world)];
    }

    public static void RemoveListener(Listener listener)
    {
        lock (Gate) listeners = listeners.Where(l => l.listener != listener).ToArray();
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message, new StackTrace(1, false).ToString());
    /// <summary>An error line with the exception's full stack trace (inner exceptions included), printed too.</summary>
    public static void Exception(Exception e) => Write(LogLevel.Error, e.GetType().Name + ": " + e.Message, e.ToString(), printTrace: true);

    public static void Write(LogLevel level, string message, string? stackTrace = null) => Write(level, message, stackTrace, false);

    private static void Write(LogLevel level, string message, string? stackTrace, bool printTrace)
    {
        if (level < MinimumLevel) return;
        if (ToConsole)
        {
            if (printTrace && stackTrace is not null) Console.Error.WriteLine($"[{level}] {message}{Environment.NewLine}{stackTrace}");
            else Console.Error.WriteLine($"[{level}] {message}");
        }
        var current = listeners; // copy-on-write array: safe to walk without the lock
        var world = World.Current;
        foreach (var (l, w) in current)
        {
            if (w is not null && !ReferenceEquals(w, world)) continue;
            try { l(level, message, stackTrace); }
            catch { /* a broken listener must not break the caller */ }
        }
        // The world running on this thread hears its own lines, so side-by-side worlds do not hear each other's.
        World.OnThisThread?.DeliverLog(level, message, stackTrace);
    }
}
