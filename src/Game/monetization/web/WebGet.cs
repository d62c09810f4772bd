using Engine;

namespace Game;

/// <summary>
/// One GET request of the game, over HTTPS only. A routine waits on it (it is polled once a frame); its reply or
/// error is read on the main thread once <see cref="IsDone"/>. A world without a transport, or an address that is
/// not an absolute https one, fails at once with an error.
/// </summary>
public sealed class WebGet : IWaitCondition, IDisposable
{
    private readonly Task<string>? task;
    private readonly CancellationTokenSource cancel = new();
    private string? error, text;
    private bool done;

    private WebGet(string failure)
    {
        error = failure;
        done = true;
    }

    public static WebGet Start(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
            return new WebGet("not an https address: '" + address + "'");
        var transport = World.Current?.Services.Get<IWebTransport>();
        if (transport is null) return new WebGet("no web transport in this world");
        var cancel = new CancellationTokenSource();
        return new WebGet(StartOn(transport, uri, cancel.Token), cancel);
    }

    private WebGet(Task<string> task, CancellationTokenSource cancel)
    {
        this.task = task;
        this.cancel = cancel;
    }

    private static Task<string> StartOn(IWebTransport transport, Uri uri, CancellationToken token)
    {
        try { return transport.GetAsync(uri, token); }
        catch (Exception e) { return Task.FromException<string>(e); }
    }

    /// <summary>The request has ended, with a reply or an error.</summary>
    public bool IsDone
    {
        get
        {
            if (done) return true;
            if (task is null || !task.IsCompleted) return false;
            done = true;
            if (task.IsCompletedSuccessfully) text = task.Result;
            else error = task.IsCanceled ? "cancelled" : (task.Exception?.GetBaseException().Message ?? "failed");
            return true;
        }
    }

    public bool KeepWaiting => !IsDone;

    /// <summary>The error, when the request failed; null otherwise or while it runs.</summary>
    public string? Error => IsDone ? error : null;

    /// <summary>The reply, when the request succeeded.</summary>
    public string? Text => IsDone ? text : null;

    public void Dispose()
    {
        if (!IsDone) cancel.Cancel();
        cancel.Dispose();
    }
}
