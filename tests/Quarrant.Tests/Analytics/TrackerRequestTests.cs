/*
 * Checks the tracker's requests parameter by parameter. TrackerRig supplies a world with a fixed
 * clock, screen and seed, so the random numbers and timestamps in a request can be predicted. Some
 * tests send through HttpWebClient to a loopback listener and see the URL as it travels; the
 * others use a recording client and see the URL as the tracker built it. Settings comes before the
 * report wherever one is expected, because a tracker without a host name stays silent.
 */
using Quarrant.Engine.Services;
using Quarrant.Game.Platform;
using Quarrant.Game.Services;
using Quarrant.Hosting;

namespace Quarrant.Tests.Analytics;

public class TrackerRequestTests
{
    private const string Account = "UA-000000-7";
    /// <summary>
    /// The slash is there on purpose: it must arrive as %2f in utmhn.
    /// </summary>
    private const string HostName = "velmora.example/games";

    [Fact]
    public void A_won_level_event_reaches_the_endpoint_with_every_parameter()
    {
        using var listener = new LoopbackListener();
        using var http = new HttpWebClient();
        var rig = new TrackerRig(http, listener.Endpoint);
        rig.Tracker.Settings(Account, HostName);

        rig.Tracker.LogEvent("Velmora Game Studio", "QuarrantDuel", "level_3", "win", 2);

        var raw = listener.NextRequest();
        Assert.StartsWith("/__utm.gif?", raw);
        // The first pair from a twin generator with the rig's seed. It matches only if nothing
        // else in the rig has drawn from the run's generator before this report.
        var (a, r) = TrackerRig.ExpectedDraws().First();
        // Worked out by hand and not with the tracker's own conversion, so an error in that
        // conversion can't hide in the expected value.
        var t = TrackerRig.MomentEpoch;
        // The order of the pairs counts too, since the lists are compared element by element. The
        // values are in their escaped form because QueryPairs decodes nothing.
        var expected = new[]
        {
            ("utmwv", "4.6.5"),
            ("utmn", $"{r}"),
            ("utmhn", "velmora.example%2fgames"),
            ("utmcs", "ISO-8859-1"),
            ("utmsr", "720x1280"),
            ("utmsc", "24-bit"),
            ("utmul", "nl"),
            ("utmje", "0"),
            ("utmfl", "-"),
            ("utmdt", "Velmora+Game+Studio"),
            ("utmhid", $"{r}"),
            ("utmr", "-"),
            ("utmp", "Velmora%20Game%20Studio"), // the HTTP layer escapes the spaces in transit
            ("utmac", Account),
            ("utmcc", $"__utma%3D{a}.{r}.{t}.{t}.{t}.2%3b%2b__utmz%3D{a}.{t}2.2.2.utmcsr%3D(direct)%7Cutmccn%3D(direct)%7Cutmcmd%3D(none)%3b"),
            ("utme", "5(QuarrantDuel*level_3*win)(2)"),
            ("utmt", "event"),
        };
        Assert.Equal(expected, TrackerRig.QueryPairs(raw).Select(p => (p.Key, p.Value)));
    }

    [Fact]
    public void Every_report_draws_fresh_numbers_and_sends_the_same_one_as_utmn_and_utmhid()
    {
        var web = new RecordingWebClient();
        var rig = new TrackerRig(web);
        rig.Tracker.Settings(Account, HostName);

        // Four reports from one tracker, so its generator advances by one pair of draws per
        // report.
        for (var i = 0; i < 4; i++) rig.Tracker.LogEvent("p", "QuarrantDuel", "level_" + i, "start", 0);

        var sent = web.Requests.Select(TrackerRig.Query).ToList();
        // ExpectedDraws never ends, so Take must come before ToList.
        var draws = TrackerRig.ExpectedDraws().Take(4).ToList();
        Assert.Equal(draws.Select(d => $"{d.r}"), sent.Select(q => q["utmn"]));
        Assert.Equal(draws.Select(d => $"{d.r}"), sent.Select(q => q["utmhid"]));
        // The cookie parameter opens with the same report's A and R, which ties it to the numbers
        // already checked in utmn and utmhid.
        Assert.All(sent.Zip(draws), x => Assert.StartsWith($"__utma%3D{x.Second.a}.{x.Second.r}.", x.First["utmcc"]));
        // Guards the comparisons above: they would also pass if the generator repeated itself.
        Assert.Equal(4, sent.Select(q => q["utmn"]).Distinct().Count());
    }

    /// <summary>
    /// The label decides, not the value: "start" with 0 still ends in (0), while an empty label
    /// with 3 drops both the label and the 3.
    /// </summary>
    [Theory]
    [InlineData("win", 2, "5(QuarrantDuel*level_3*win)(2)")]
    [InlineData("start", 0, "5(QuarrantDuel*level_3*start)(0)")]
    [InlineData("lose", -4, "5(QuarrantDuel*level_3*lose)(-4)")]
    [InlineData("", 0, "5(QuarrantDuel*level_3)")]
    [InlineData("", 3, "5(QuarrantDuel*level_3)")]
    public void The_event_parameter_carries_a_value_only_with_a_label(string label, int value, string utme)
    {
        var web = new RecordingWebClient();
        var rig = new TrackerRig(web);
        rig.Tracker.Settings(Account, HostName);

        rig.Tracker.LogEvent("Velmora Game Studio", "QuarrantDuel", "level_3", label, value);

        var q = TrackerRig.Query(Assert.Single(web.Requests));
        Assert.Equal(utme, q["utme"]);
        Assert.Equal("event", q["utmt"]);
    }

    /// <summary>
    /// One missing part is enough to turn the event into a page view, even though a label and a
    /// value are still passed.
    /// </summary>
    [Theory]
    [InlineData("QuarrantDuel", "")]
    [InlineData("", "level_3")]
    [InlineData("", "")]
    public void Without_both_category_and_action_a_page_view_is_sent(string category, string action)
    {
        var web = new RecordingWebClient();
        var rig = new TrackerRig(web);
        rig.Tracker.Settings(Account, HostName);

        rig.Tracker.LogEvent("Velmora Game Studio", category, action, "win", 2);

        var keys = TrackerRig.QueryPairs(Assert.Single(web.Requests)).Select(p => p.Key).ToList();
        // The fifteen parameters common to both kinds of report, in order. utme and utmt must be
        // absent, and comparing the full list proves it.
        Assert.Equal(new[] { "utmwv", "utmn", "utmhn", "utmcs", "utmsr", "utmsc", "utmul", "utmje", "utmfl", "utmdt", "utmhid", "utmr", "utmp", "utmac", "utmcc" }, keys);
    }

    [Fact]
    public void A_page_with_spaces_goes_out_with_plus_signs_in_the_title_and_unchanged_as_the_path()
    {
        var web = new RecordingWebClient();
        var rig = new TrackerRig(web);
        rig.Tracker.Settings(Account, HostName);

        ((ITrackerEvents)rig.Tracker).LogPage("Velmora Game Studio; Duel");

        var url = Assert.Single(web.Requests);
        Assert.StartsWith("http://tracker.test/__utm.gif?utmwv=4.6.5&", url);
        var q = TrackerRig.Query(url);
        Assert.Equal("Velmora+Game+Studio%3b+Duel", q["utmdt"]);
        Assert.Equal("Velmora Game Studio; Duel", q["utmp"]);
        Assert.False(q.ContainsKey("utme"));
    }

    [Fact]
    public void A_page_with_spaces_still_arrives_over_a_real_connection()
    {
        using var listener = new LoopbackListener();
        using var http = new HttpWebClient();
        // The trailing slash on the endpoint must not double up: the request still has to start
        // with a single slash before __utm.gif.
        var rig = new TrackerRig(http, listener.Endpoint + "/");
        rig.Tracker.Settings(Account, HostName);

        rig.Tracker.LogPage("Velmora Game Studio");

        var raw = listener.NextRequest();
        Assert.StartsWith("/__utm.gif?", raw);
        var q = TrackerRig.Query(raw);
        Assert.Equal("Velmora+Game+Studio", q["utmdt"]);
        // The path left the tracker with plain spaces and the HTTP layer turned them into %20, so
        // it is decoded before comparing. The title needs no decoding because its spaces were
        // already plus signs.
        Assert.Equal("Velmora Game Studio", Uri.UnescapeDataString(q["utmp"]));
    }

    [Fact]
    public void An_empty_page_is_reported_as_the_current_scene()
    {
        var web = new RecordingWebClient();
        var rig = new TrackerRig(web);
        rig.Tracker.Settings(Account, HostName);

        // The page is empty but category and action are set, so this is still an event. The active
        // scene's name fills both the path and the title.
        rig.Tracker.LogEvent("", "QuarrantDuel", "level_1", "start", 0);

        var q = TrackerRig.Query(Assert.Single(web.Requests));
        Assert.Equal(TrackerRig.SceneName, q["utmp"]);
        Assert.Equal("Level+Completed+Scene", q["utmdt"]);
    }

    /// <summary>
    /// The first case never calls Settings and the second gives it an empty host name. The last
    /// three have a host name but an endpoint that is empty, has another scheme, or has no scheme
    /// at all.
    /// </summary>
    [Theory]
    [InlineData(false, "", "http://tracker.test")]
    [InlineData(true, "", "http://tracker.test")]
    [InlineData(true, HostName, "")]
    [InlineData(true, HostName, "ftp://tracker.test")]
    [InlineData(true, HostName, "tracker.test")]
    public void Nothing_is_sent_without_a_host_name_or_a_web_endpoint(bool configure, string domain, string endpoint)
    {
        var web = new RecordingWebClient();
        var rig = new TrackerRig(web, endpoint);
        if (configure) rig.Tracker.Settings(Account, domain);

        // Both entry points are tried, since an event and a page view must be held back alike.
        rig.Tracker.LogEvent("Velmora Game Studio", "QuarrantDuel", "level_3", "win", 2);
        rig.Tracker.LogPage("Velmora Game Studio");

        Assert.Empty(web.Requests);
        Assert.Equal(0, rig.Random.Draws); // a silent tracker leaves the run's random numbers alone
    }

    [Fact]
    public void Each_run_keeps_its_own_tracker_and_settings()
    {
        var webA = new RecordingWebClient();
        var webB = new RecordingWebClient();
        var runA = new TrackerRig(webA);
        var runB = new TrackerRig(webB);

        runA.Tracker.Settings(Account, HostName);
        runA.Tracker.LogPage("a");
        // Run B was never given a host name. Had the settings been shared between runs, A's would
        // let this page out through webB.
        runB.Tracker.LogPage("b");

        // The helper's lookup by world and the world's service registry must both lead to the one
        // installed object.
        Assert.Same(runA.Tracker, GoogleAnalyticsHelper.Instance(runA.World));
        Assert.Same(runA.Tracker, runA.World.Services.Get<ITrackerEvents>());
        Assert.Same(runB.Tracker, GoogleAnalyticsHelper.Instance(runB.World));
        Assert.Single(webA.Requests);
        Assert.Empty(webB.Requests);
    }
}
