/*
 * Checks that the tracker turns the clock's time into whole seconds since 1970, with no time zone
 * shift and no 32-bit limit. Each test sets the clock of a TrackerRig and reads GetEpochTime, and
 * the last follows such a value into the cookies of a sent request.
 */
using Quarrant.Engine.Services;

namespace Quarrant.Tests.Analytics;

public class EpochTimeTests
{
    /// <summary>
    /// 2147483647 is the largest signed 32-bit value; the next case is one second later and must
    /// not wrap to a negative number.
    /// </summary>
    [Theory]
    [InlineData(1970, 1, 1, 0, 0, 0, 0L)]
    [InlineData(2026, 1, 1, 0, 0, 0, 1767225600L)]
    [InlineData(2038, 1, 19, 3, 14, 7, 2147483647L)]
    [InlineData(2038, 1, 19, 3, 14, 8, 2147483648L)]
    [InlineData(2040, 1, 1, 0, 0, 0, 2208988800L)]
    public void Seconds_since_1970_keep_counting_past_2038(int y, int mo, int d, int h, int mi, int s, long expected)
    {
        var rig = new TrackerRig(new RecordingWebClient());
        rig.Clock.Now = new DateTime(y, mo, d, h, mi, s);
        Assert.Equal(expected, rig.Tracker.GetEpochTime());
    }

    [Fact]
    public void Parts_of_a_second_are_dropped_and_a_2026_value_fits_32_bits()
    {
        var rig = new TrackerRig(new RecordingWebClient());
        rig.Clock.Now = new DateTime(2026, 7, 4, 23, 59, 59, 900);
        var value = rig.Tracker.GetEpochTime();
        Assert.Equal(1783209599L, value);
        // The value survives a cast to int and back only because it is below 2147483647.
        Assert.Equal(value, (long)unchecked((int)value));
    }

    [Theory]
    [InlineData(DateTimeKind.Local)]
    [InlineData(DateTimeKind.Utc)]
    [InlineData(DateTimeKind.Unspecified)]
    public void The_local_wall_clock_is_used_without_time_zone_conversion(DateTimeKind kind)
    {
        var rig = new TrackerRig(new RecordingWebClient());
        rig.Clock.Now = DateTime.SpecifyKind(TrackerRig.Moment, kind);
        Assert.Equal(TrackerRig.MomentEpoch, rig.Tracker.GetEpochTime());
    }

    [Fact]
    public void A_report_made_in_2040_carries_the_wide_time_in_its_cookies()
    {
        var web = new RecordingWebClient();
        var rig = new TrackerRig(web);
        rig.Clock.Now = new DateTime(2040, 1, 1);
        rig.Tracker.Settings("UA-1", "h");
        rig.Tracker.LogPage("p");
        var (a, r) = TrackerRig.ExpectedDraws().First();
        // The time appears three times in the first cookie. In the second it is followed directly
        // by a 2, with no dot between.
        Assert.StartsWith($"__utma%3D{a}.{r}.2208988800.2208988800.2208988800.2%3b%2b__utmz%3D{a}.22089888002.2.2.",
            TrackerRig.Query(Assert.Single(web.Requests))["utmcc"]);
    }
}
