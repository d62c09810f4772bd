using Engine;

namespace Game;

/// <summary>
/// The desktop's stand-in for the phone's notification receiver: after each period of real time it shows the next
/// text in a small card at the top of the window for a few seconds. A new schedule replaces the last.
/// </summary>
public sealed class DesktopNotificationReceiver : INotificationReceiver
{
    public const float ShowSeconds = 6f;

    /// <summary>The title and the texts shown in turn; empty until scheduled.</summary>
    public string Title { get; private set; } = "";
    public IReadOnlyList<string> Texts { get; private set; } = [];
    public int PeriodSeconds { get; private set; }
    public int Signal { get; private set; }
    public bool Realtime { get; private set; }

    /// <summary>How many notifications have come, and the one on screen now (empty when none).</summary>
    public int Shown { get; private set; }
    public string Showing { get; private set; } = "";

    private double untilNext, untilHidden;
    private DesktopNotificationOverlay? view;

    public void ShowNotification(string[] texts, int periodSeconds, int signal, bool realtime)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(periodSeconds, 1);
        Title = texts.Length > 0 ? texts[0] : "";
        Texts = texts.Length > 2 ? texts[2..] : ["Go to play!"];
        PeriodSeconds = periodSeconds;
        Signal = signal;
        Realtime = realtime;
        untilNext = periodSeconds;
        if (!view.IsAlive() && World.Current is not null) view = DesktopNotificationOverlay.Create(this);
    }

    /// <summary>Runs once a frame on the main thread with the real time passed.</summary>
    public void Advance(double realSeconds)
    {
        if (PeriodSeconds <= 0) return;
        if (untilHidden > 0 && (untilHidden -= realSeconds) <= 0) Showing = "";
        untilNext -= realSeconds;
        if (untilNext > 0) return;
        untilNext += PeriodSeconds;
        if (untilNext <= 0) untilNext = PeriodSeconds; // a long sleep shows one, not a backlog
        Showing = Texts[Shown % Texts.Count];
        Shown++;
        untilHidden = ShowSeconds;
        Log.Info("Notification: " + Title + ": " + Showing);
    }
}
