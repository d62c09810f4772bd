namespace Game;

/// <summary>A host that shows nothing and remembers what it was asked (tests, headless runs).</summary>
public sealed class RecordingAdHost : IAdHost
{
    public List<string> Calls { get; } = [];
    public List<string[]> Arguments { get; } = [];
    public void Call(string method) => Call(method, []);
    public void Call(string method, string[] args)
    {
        Calls.Add(method);
        Arguments.Add(args);
    }
}
