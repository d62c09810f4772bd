using System.Net.Http;

namespace Game;

/// <summary>Web requests over the desktop's HTTP client, answered on the pool; the game polls for the reply.</summary>
public sealed class HttpWebTransport : IWebTransport, IDisposable
{
    private readonly HttpClient client = new() { Timeout = TimeSpan.FromSeconds(15) };

    public async Task<string> GetAsync(Uri address, CancellationToken cancel)
    {
        using var reply = await client.GetAsync(address, cancel).ConfigureAwait(false);
        reply.EnsureSuccessStatusCode();
        return await reply.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
    }

    public void Dispose() => client.Dispose();
}
