/*
 * Turns tracker and analytics calls into lines of text in one shared list, so a test can check
 * content and order across both services with a single array. Tracker lines start with "tracker"
 * and part their fields with bars; analytics lines start with "event". Text values of analytics
 * parameters are quoted and numbers are not, so the string and long overloads stay
 * distinguishable.
 */
using System.Globalization;
using Quarrant.Game.Platform;

namespace Quarrant.Tests.Progress;

/// <summary>Stands in for the web tracker and the analytics event service, keeping every call in one list, in order.</summary>
internal sealed class ReportRecorder : ITrackerEvents, IAnalyticsEvents
{
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Adds nothing to Calls, so the account set-up does not show up among the expected lines.
    /// </summary>
    public void Settings(string p_accountid, string p_domain) { }
    public void LogEvent(string page, string category, string action, string opt_label, int opt_value) =>
        Calls.Add($"tracker {page}|{category}|{action}|{opt_label}|{I(opt_value)}");

    public void LogEvent(string name) => Calls.Add($"event {name}");
    public void LogEvent(string name, string parameter, string value) => Calls.Add($"event {name} {parameter}=\"{value}\"");
    public void LogEvent(string name, string parameter, long value) => Calls.Add($"event {name} {parameter}={I(value)}");
    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, long>> parameters) =>
        Calls.Add($"event {name} " + string.Join(",", parameters.Select(p => p.Key + "=" + I(p.Value))));
    public void LogLevelStart(string level) => Calls.Add($"event level_start level=\"{level}\"");
    public void LogLevelUp(long level) => Calls.Add($"event level_up level={I(level)}");
    public void LogPostScore(long score) => Calls.Add($"event post_score score={I(score)}");
    public void LogTutorialBegin() => Calls.Add("event tutorial_begin");
    public void LogTutorialComplete() => Calls.Add("event tutorial_complete");

    /// <summary>
    /// The invariant culture keeps the expected lines the same whatever the machine's locale.
    /// </summary>
    private static string I(long v) => v.ToString(CultureInfo.InvariantCulture);
}
