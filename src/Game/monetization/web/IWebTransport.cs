namespace Game;

/// <summary>What carries the game's web requests: the desktop's HTTP client, or a test's fixed replies.</summary>
public interface IWebTransport
{
    /// <summary>The reply's text; a failure is a faulted task (its message is the request's error).</summary>
    Task<string> GetAsync(Uri address, CancellationToken cancel);
}
