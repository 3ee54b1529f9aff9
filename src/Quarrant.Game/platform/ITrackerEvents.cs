namespace Quarrant.Game.Platform;

/// <summary>The web tracker as the screens' report wrappers see it.</summary>
public interface ITrackerEvents
{
    /// <summary>Reports an event (category and action both set) or else a page view.</summary>
    void LogEvent(string page, string category, string action, string opt_label, int opt_value);
}
