namespace Quarrant.Game.Platform;

/// <summary>
/// An analytics event service that keeps nothing and sends nothing, only counting what it was handed: a
/// replay's world plays its level's events into it, so watching a run reports nothing.
/// </summary>
public sealed class UnsentAnalyticsEvents : IAnalyticsEvents
{
    /// <summary>Events handed over and dropped.</summary>
    public int Dropped { get; private set; }

    public void LogEvent(string name) => Dropped++;
    public void LogEvent(string name, string parameter, string value) => Dropped++;
    public void LogEvent(string name, string parameter, long value) => Dropped++;
    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, long>> parameters) => Dropped++;
    public void LogLevelStart(string level) => Dropped++;
    public void LogLevelUp(long level) => Dropped++;
    public void LogPostScore(long score) => Dropped++;
    public void LogTutorialBegin() => Dropped++;
    public void LogTutorialComplete() => Dropped++;
}
