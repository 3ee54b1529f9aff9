/*
 * Checks GeneralModule.logEvent, the game-side wrapper around the tracker: how it maps its
 * arguments onto a report, and when it stays quiet. AddModule puts the component into the rig's
 * world, where the wrapper has to find the tracker and the network state for itself. Each test
 * configures the tracker first, so silence can't come from a missing host name.
 */
using Quarrant.Engine.Services;
using Quarrant.Game.Services;
using Quarrant.Hosting;

namespace Quarrant.Tests.Analytics;

public class TrackerWrapperTests
{
    private static GeneralModule AddModule(TrackerRig rig)
    {
        var go = rig.World.CreateObject("GeneralModule");
        // gaStudio goes out as the page, so it is what the first test expects in utmp and utmdt.
        return go.AddComponent<GeneralModule>(m => m.gaStudio = "velmora.example");
    }

    [Fact]
    public void On_a_local_area_network_the_wrapper_reports_its_category_as_action_and_action_as_label()
    {
        using var listener = new LoopbackListener();
        using var http = new HttpWebClient();
        var rig = new TrackerRig(http, listener.Endpoint);
        rig.Tracker.Settings("UA-1", "velmora.example");
        var module = AddModule(rig);

        module.logEvent("level_3", "win", 2);

        var q = TrackerRig.Query(listener.NextRequest());
        // Everything moves one place along: the wrapper fills the category with Quarrant, so
        // "level_3" lands as the action and "win" as the label.
        Assert.Equal("5(Quarrant*level_3*win)(2)", q["utme"]);
        Assert.Equal("velmora.example", q["utmp"]);
        Assert.Equal("velmora.example", q["utmdt"]);
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork)]
    public void Off_a_local_area_network_the_wrapper_sends_nothing(NetworkReachability network)
    {
        var web = new RecordingWebClient();
        var rig = new TrackerRig(web, network: network);
        rig.Tracker.Settings("UA-1", "velmora.example");
        var module = AddModule(rig);

        module.logEvent("level_3", "win", 2);
        Assert.Empty(web.Requests);

        // The same module and tracker now report, so reachability is read at the call and not kept
        // from the start. A single request also shows that the earlier event was dropped, not
        // queued.
        rig.Network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        module.logEvent("level_3", "win", 2);
        Assert.Single(web.Requests);
    }

    [Fact]
    public void Without_a_tracker_in_the_run_the_wrapper_does_nothing()
    {
        var web = new RecordingWebClient();
        // With install off the tracker object exists and can be configured, but is not registered
        // with the world, so the wrapper has none to find.
        var rig = new TrackerRig(web, install: false);
        rig.Tracker.Settings("UA-1", "velmora.example");
        var module = AddModule(rig);

        module.logEvent("level_3", "win", 2);

        Assert.Empty(web.Requests);
    }
}
