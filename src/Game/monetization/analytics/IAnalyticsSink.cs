namespace Game;

/// <summary>Where analytics events end up: the stand-in for the mobile analytics SDK.</summary>
public interface IAnalyticsSink
{
    void Report(string eventName);
}
