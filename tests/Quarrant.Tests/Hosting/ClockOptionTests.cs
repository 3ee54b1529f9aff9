/*
 * Starts whole headless runs with the clock at either end of what DateTime can hold, and checks
 * that frames raise no errors and the clock stays within range.
 */
using Quarrant.Engine.Services;
using Quarrant.Game.Progress;
using Quarrant.Hosting;

namespace Quarrant.Tests.Hosting;

/// <summary>A run whose wall clock starts where <c>--clock</c> says, to the ends of the calendar.</summary>
public sealed class ClockOptionTests
{
    [Theory]
    [InlineData("9999-12-31T23:59:59Z", SceneNames.MainScene)]
    [InlineData("9999-12-31T23:59:59Z", SceneNames.FortuneWheel)]
    [InlineData("9999-12-31T23:59:59Z", SceneNames.LevelScene)]
    [InlineData("0001-01-01T00:00:00Z", SceneNames.MainScene)]
    public void A_clock_at_an_end_of_the_calendar_stops_there_and_no_frame_faults(string when, string scene)
    {
        // Keeps the parsed time in UTC; by default a time ending in Z is converted to local time.
        var start = DateTime.Parse(when, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal);
        using var h = new Headless(new HostOptions
        {
            FirstScene = scene,
            ClockStart = start,
            Network = NetworkReachability.ReachableViaLocalAreaNetwork,
        });
        h.Frames(200);
        Assert.Equal(0, h.World.ErrorCount);
        var now = h.World.Clock.UtcNow;
        Assert.Equal(DateTimeKind.Utc, now.Kind);
        Assert.InRange(now, start, DateTime.MaxValue);
        // Less than a second is left after the start, so the clock must have reached the last tick
        // and stopped there.
        if (start.Year == 9999) Assert.Equal(DateTime.MaxValue.Ticks, now.Ticks);
    }
}
