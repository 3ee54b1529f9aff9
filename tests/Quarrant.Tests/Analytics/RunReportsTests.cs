/*
 * Runs the headless game from its command line and checks what leaves it: the tracker requests
 * received by a local listener and the lines of the event log on disk. Run writes a settings file
 * and an input script into a temporary directory, then plays the script with a fixed seed and
 * hands back the exit code. Both tests share that directory, and the log is read from its data
 * folder after Run has returned.
 */
using System.Text.Json;
using Quarrant.Hosting;

namespace Quarrant.Tests.Analytics;

/// <summary>A whole run, as a player makes it, reports to the configured tracker and writes the event log.</summary>
public class RunReportsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quarrant-reports-").FullName;

    /// <summary>
    /// xunit builds a new instance per test case, so each case gets its own directory and deletes
    /// it here. An IOException during the deletion is swallowed, so that failed cleanup can't fail
    /// a test.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The two star counts and currentLevel=3 put the player at level 3 before the first frame,
    /// which lets the script press Level3Button.
    /// </summary>
    private int Run(string network, string endpoint)
    {
        var settings = Path.Combine(_dir, "settings.json");
        File.WriteAllText(settings, JsonSerializer.Serialize(new
        {
            trackerEndpoint = endpoint,
            trackerAccountId = "UA-0000-1",
            studioWebAddress = "studio.test",
        }));
        var script = Path.Combine(_dir, "play.txt");
        // Play on the menu, level 3 on the map (levels 1 and 2 won before), then the level's own start button.
        File.WriteAllText(script, "0.3 press StartButton\n0.8 press Level3Button\n1.8 press StartButton\n");
        return CommandLine.Run(new[]
        {
            "--headless", "--frames", "200", "--seed", "2", "--data-dir", Path.Combine(_dir, "data"), "--settings", settings,
            "--network", network, "--input", script, "--pref", "currentLevel=int:3",
            "--pref", "Level.001.StarsCount=int:1", "--pref", "Level.002.StarsCount=int:1",
        }, o => HeadlessHost.Run(o), new StringWriter());
    }

    [Fact]
    public void From_the_menu_into_a_level_the_open_and_level_start_reports_reach_the_endpoint()
    {
        using var listener = new LoopbackListener();
        Assert.Equal(0, Run("lan", listener.Endpoint));
        // Requests run in the background, so they may arrive in either order.
        var requests = new[] { listener.NextRequest(), listener.NextRequest() };
        // Single fails on no match and on two, so a report sent twice is caught as well as a
        // missing one.
        var open = Assert.Single(requests, r => r.Contains("utme=5(QuarrantDuel*game*open)"));
        Assert.Single(requests, r => r.Contains("utme=5(QuarrantDuel*level_3*start)"));
        Assert.Contains("/__utm.gif?", open);
        Assert.Contains("utmac=UA-0000-1", open);
        Assert.Contains("utmhn=studio.test", open);

        var log = File.ReadAllLines(Path.Combine(_dir, "data", "analytics.jsonl"));
        // The log holds one JSON object per line. Single throws unless exactly one line mentions
        // level_start.
        var start = JsonDocument.Parse(log.Single(l => l.Contains("level_start"))).RootElement;
        Assert.Equal("level_start", start.GetProperty("name").GetString());
        Assert.Equal("3", start.GetProperty("parameters").GetProperty("level").ToString());
    }

    [Theory]
    [InlineData("carrier")]
    [InlineData("none")]
    public void Off_a_local_area_network_nothing_is_sent_but_the_event_log_still_grows(string network)
    {
        using var listener = new LoopbackListener();
        Assert.Equal(0, Run(network, listener.Endpoint));
        // The request is passed as the failure message, so an unexpected report shows its own
        // text.
        Assert.False(listener.TryNextRequest(0.5, out var request), request);
        Assert.Contains(File.ReadAllLines(Path.Combine(_dir, "data", "analytics.jsonl")), l => l.Contains("level_start"));
    }
}
