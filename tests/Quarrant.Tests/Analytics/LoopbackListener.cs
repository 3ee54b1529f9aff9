using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Quarrant.Tests.Analytics;

/// <summary>An HTTP listener on 127.0.0.1 at a free port that writes down the raw address of every request.</summary>
internal sealed class LoopbackListener : IDisposable
{
    private readonly HttpListener _listener;
    private readonly BlockingCollection<string> _requests = new();
    private readonly Task _loop;

    public LoopbackListener()
    {
        HttpListener? listener = null;
        for (var attempt = 0; listener == null; attempt++)
        {
            var port = FreePort();
            var candidate = new HttpListener();
            candidate.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                candidate.Start();
                listener = candidate;
                Endpoint = $"http://127.0.0.1:{port}";
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                candidate.Close();
            }
        }
        _listener = listener;
        _loop = Task.Run(Serve);
    }

    /// <summary>Scheme, host and port, without a trailing slash.</summary>
    public string Endpoint { get; } = "";

    /// <summary>The next request's path and query as it arrived; fails the test if none comes in time.</summary>
    public string NextRequest(double timeoutSeconds = 10)
    {
        if (_requests.TryTake(out var raw, TimeSpan.FromSeconds(timeoutSeconds))) return raw;
        Assert.Fail($"No request reached {Endpoint} within {timeoutSeconds} s.");
        return "";
    }

    /// <summary>True when a request arrives in time.</summary>
    public bool TryNextRequest(double timeoutSeconds, out string request) =>
        _requests.TryTake(out request!, TimeSpan.FromSeconds(timeoutSeconds));

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception) { return; }
            _requests.Add(context.Request.RawUrl ?? "");
            context.Response.StatusCode = 200;
            context.Response.Close();
        }
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        // Closing binds the port again for a moment on Linux, and can meet a socket another test just opened
        // there: the listener is finished with either way, so that is no failure of the test.
        try { _listener.Close(); } catch (Exception e) when (e is ObjectDisposedException or HttpListenerException) { }
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        _requests.Dispose();
    }
}
