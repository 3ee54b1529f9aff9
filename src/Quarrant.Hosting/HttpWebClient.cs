using Quarrant.Engine.Services;

namespace Quarrant.Hosting;

/// <summary>
/// Fire-and-forget GET requests over HTTP or HTTPS. Nothing waits for an answer; every failure is
/// swallowed (and observed, so no task exception goes unnoticed). Other schemes are refused.
/// </summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    // Made on the first request: most runs send none, and the HTTP stack costs start-up time and memory.
    private readonly Lazy<HttpClient> _http;
    private readonly Quarrant.Engine.Services.ILog? _log;
    private int _inFlight;

    public HttpWebClient(Quarrant.Engine.Services.ILog? log = null, TimeSpan? timeout = null)
    {
        var limit = timeout ?? TimeSpan.FromSeconds(10);
        _http = new Lazy<HttpClient>(() => new HttpClient { Timeout = limit });
        _log = log;
    }

    public int InFlight => Volatile.Read(ref _inFlight);

    public void Get(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _log?.Line("Web request refused (not an http or https address).");
            return;
        }
        Interlocked.Increment(ref _inFlight);
        _ = Send(uri);
    }

    private async Task Send(Uri uri)
    {
        try
        {
            using var response = await _http.Value.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // The answer is never read, and a failed report must not disturb the game.
        }
        finally
        {
            Interlocked.Decrement(ref _inFlight);
        }
    }

    /// <summary>Waits (a bounded time) for requests still under way, so a quitting game doesn't cut them off.</summary>
    public void Drain(TimeSpan max)
    {
        var until = DateTime.UtcNow + max;
        while (InFlight > 0 && DateTime.UtcNow < until) Thread.Sleep(5);
    }

    public void Dispose()
    {
        if (_http.IsValueCreated) _http.Value.Dispose();
    }
}
