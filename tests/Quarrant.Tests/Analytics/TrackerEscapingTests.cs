/*
 * Checks the percent-escaping that the tracker applies to text in a report. The theory compares
 * Escape with a table of inputs, then sends the same text through a tracker backed by a recording
 * web client, to show that the host name and title are escaped while the path is not. The fact
 * walks the printable ASCII range, so a character wrongly added to or missing from the reserved
 * set is noticed.
 */
using Quarrant.Engine.Services;
using Quarrant.Game.Services;

namespace Quarrant.Tests.Analytics;

public class TrackerEscapingTests
{
    [Theory]
    [InlineData("@", "%40")]
    [InlineData("&", "%26")]
    [InlineData(";", "%3b")]
    [InlineData(":", "%3a")]
    [InlineData("<", "%3c")]
    [InlineData(">", "%3e")]
    [InlineData("=", "%3d")]
    [InlineData("?", "%3f")]
    [InlineData("\"", "%22")]
    [InlineData("'", "%27")]
    [InlineData("/", "%2f")]
    [InlineData("\\", "%5c")]
    [InlineData("!", "%21")]
    [InlineData("#", "%23")]
    [InlineData("%", "%25")]
    [InlineData("+", "%2b")]
    [InlineData("$", "%24")]
    [InlineData(",", "%2c")]
    [InlineData("{", "%7b")]
    [InlineData("}", "%7d")]
    [InlineData("|", "%7c")]
    [InlineData("^", "%5e")]
    [InlineData("[", "%5b")]
    [InlineData("]", "%5d")]
    [InlineData("`", "%60")]
    [InlineData(" ", "+")]
    [InlineData("\t", "%09")]
    [InlineData("\u007f", "%7f")]
    [InlineData("é", "%c3%a9")]
    [InlineData("€", "%e2%82%ac")]
    [InlineData("Az09-_.~()*", "Az09-_.~()*")]
    public void Reserved_control_and_non_ascii_bytes_are_escaped_in_lowercase_hex(string text, string escaped)
    {
        Assert.Equal(escaped, GoogleAnalyticsHelper.Escape(text));

        // the same escaping reaches the host name and the page title of a real report
        var web = new RecordingWebClient();
        var rig = new TrackerRig(web);
        // Letters on both sides of the text, and the & after it in the checks, pin the whole
        // value: for "@" the host must read x%40y.
        rig.Tracker.Settings("UA-1", "x" + text + "y");
        rig.Tracker.LogPage("p" + text + "q");
        var url = Assert.Single(web.Requests);
        Assert.Contains("&utmhn=x" + escaped + "y&", url);
        Assert.Contains("&utmdt=p" + escaped + "q&", url);
        Assert.Contains("&utmp=p" + text + "q&", url); // the path goes out as it is
    }

    [Fact]
    public void The_reserved_set_is_exactly_the_twenty_five_characters()
    {
        var reserved = new HashSet<char>("@&;:<>=?\"'/\\!#%+$,{}|^[]`");
        Assert.Equal(25, reserved.Count);
        // The loop starts after the space, which becomes a plus sign and not a hex escape. It
        // covers 94 characters: 25 escaped, 69 unchanged.
        for (var c = (char)0x21; c <= 0x7E; c++)
        {
            // x2 gives two lowercase digits: '/' is 0x2f and becomes %2f.
            var expected = reserved.Contains(c) ? "%" + ((int)c).ToString("x2") : c.ToString();
            Assert.Equal(expected, GoogleAnalyticsHelper.Escape(c.ToString()));
        }
    }
}
