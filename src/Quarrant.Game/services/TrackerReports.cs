using Quarrant.Engine;
using Quarrant.Engine.Services;
using Quarrant.Game.Platform;

namespace Quarrant.Game.Services;

/// <summary>
/// What every screen's tracker wrapper does: it reports only while the machine reaches the internet through
/// a local-area network (asked afresh each time), and then hands the screen's page and event category with
/// its own three values to the run's tracker. Off such a network nothing is sent and nothing is kept.
/// </summary>
public static class TrackerReports
{
    public static bool OnLocalNetwork(World world) =>
        world.Network.Reachability == NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>The wrapper's category becomes the event's action and its action the event's label.</summary>
    public static void Send(World world, string page, string gameName, string category, string action, int value)
    {
        if (!OnLocalNetwork(world)) return;
        world.Services.Get<ITrackerEvents>()?.LogEvent(page, gameName, category, action, value);
    }
}
