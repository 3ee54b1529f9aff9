namespace Quarrant.Game.Platform;

/// <summary>The analytics event service: named events with optional parameters, and its standard events.</summary>
public interface IAnalyticsEvents
{
    void LogEvent(string name);
    void LogEvent(string name, string parameter, string value);
    void LogEvent(string name, string parameter, long value);
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, long>> parameters);

    void LogLevelStart(string level);
    void LogLevelUp(long level);
    /// <summary>The standard post-score event: its score parameter and nothing else.</summary>
    void LogPostScore(long score);
    void LogTutorialBegin();
    void LogTutorialComplete();
}
