namespace Quarrant.Engine.Services;

/// <summary>Fire-and-forget web requests: nothing waits for the answer and failures stay quiet.</summary>
public interface IWebClient
{
    void Get(string url);
}

/// <summary>Sends nothing; remembers what it was asked for.</summary>
public sealed class RecordingWebClient : IWebClient
{
    public List<string> Requests { get; } = new();
    public void Get(string url) => Requests.Add(url);
}
