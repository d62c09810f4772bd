using Engine;

namespace Game;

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
