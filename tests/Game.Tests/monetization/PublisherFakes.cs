using Engine;

namespace Game.Tests.Monetization;

/// <summary>Web replies by address, answered when the test releases them (or at once); every request is kept.</summary>
internal sealed class FakeWeb : IWebTransport
{
    private readonly Dictionary<string, TaskCompletionSource<string>> pending = [];
    public readonly Dictionary<string, string> Replies = [];
    public readonly Dictionary<string, string> Failures = [];
    public readonly List<string> Asked = [];
    public bool Hold;

    public Task<string> GetAsync(Uri address, CancellationToken cancel)
    {
        string a = address.AbsoluteUri;
        Asked.Add(a);
        var source = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        pending[a] = source;
        if (!Hold) Release(a);
        return source.Task;
    }

    public void Release(string address)
    {
        if (!pending.Remove(address, out var source)) return;
        if (Failures.TryGetValue(address, out var error)) source.SetException(new HttpRequestException(error));
        else source.SetResult(Replies.GetValueOrDefault(address, ""));
    }
}

/// <summary>Remembers what it was asked to open.</summary>
internal sealed class FakeOpener : IUrlOpener
{
    public readonly List<string> Opened = [];
    public void Open(Uri address) => Opened.Add(address.OriginalString);
}

/// <summary>A wall clock the test sets and moves.</summary>
internal sealed class MovableWall(DateTime utc) : IWallClock
{
    public DateTime UtcNow { get; set; } = utc;
}
