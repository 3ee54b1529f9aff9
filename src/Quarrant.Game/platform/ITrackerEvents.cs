namespace Quarrant.Game.Platform;

/// <summary>The web tracker as the screens' report wrappers see it.</summary>
public interface ITrackerEvents
{
    /// <summary>
    /// Stores the account id and the host name reported with every request. Until a host name is set,
    /// reports are dropped.
    /// </summary>
    void Settings(string p_accountid, string p_domain);

    /// <summary>Reports an event (category and action both set) or else a page view.</summary>
    void LogEvent(string page, string category, string action, string opt_label, int opt_value);

    /// <summary>Reports a page view of <paramref name="page"/>.</summary>
    void LogPage(string page) => LogEvent(page, "", "", "", 0);
}
