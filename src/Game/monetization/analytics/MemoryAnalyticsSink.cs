namespace Game;

/// <summary>Keeps every event in memory (tests).</summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    public List<string> Events { get; } = [];
    public void Report(string eventName) => Events.Add(eventName);
}
