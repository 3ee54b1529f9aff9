using Quarrant.Engine;

namespace Quarrant.Game.Services;

/// <summary>A component that only carries a tracker report wrapper, for screens without one of their own.</summary>
public sealed class GeneralModule : Behaviour
{
    /// <summary>Sent as the page: the studio's domain name, set by the scene from the release settings.</summary>
    public string gaStudio = "";
    /// <summary>Sent as the event category.</summary>
    public string gaGameName = "Quarrant";

    /// <summary>Sends a tracker event, only while on a local-area network.</summary>
    public void logEvent(string category, string action, int value)
    {
        TrackerReports.Send(World, gaStudio, gaGameName, category, action, value);
    }
}
