/*
 * Follows the frame rate option from its text to the cap the window uses. Parse runs the real
 * command line with a callback that only keeps the options, so no game starts; the last test calls
 * RaylibHost.FrameRateCap directly.
 */
using Quarrant.Desktop;
using Quarrant.Hosting;

namespace Quarrant.Tests.Hosting;

/// <summary>--max-fps: the window's frame rate, 0 for as fast as it can, the monitor's rate when not given.</summary>
public sealed class MaxFpsOptionTests
{
    private static (int code, HostOptions? options, string errors) Parse(params string[] args)
    {
        // Stays null unless the callback is reached, which is how the tests tell a refused command
        // line from an accepted one.
        HostOptions? seen = null;
        var errors = new StringWriter();
        var code = CommandLine.Run(args, o => { seen = o; return 0; }, errors);
        return (code, seen, errors.ToString());
    }

    [Theory]
    [InlineData("0", 0)]
    [InlineData("30", 30)]
    [InlineData("144", 144)]
    [InlineData("1000", 1000)]
    public void A_rate_is_taken(string text, int expected)
    {
        var (code, options, errors) = Parse("--max-fps", text);
        Assert.True(code == 0, errors);
        Assert.Equal(expected, options!.MaxFps);
    }

    [Fact]
    public void Without_it_the_window_keeps_to_the_monitor() => Assert.Null(Parse().options!.MaxFps);

    /// <summary>
    /// -1 and 1001 lie just outside the accepted range of 0 to 1000.
    /// </summary>
    [Theory]
    [InlineData("-1")]
    [InlineData("1001")]
    [InlineData("fast")]
    [InlineData("2.5")]
    public void A_rate_that_is_no_rate_is_refused_with_exit_2(string text)
    {
        var (code, options, errors) = Parse("--max-fps", text);
        Assert.Equal(2, code);
        Assert.Null(options);
        Assert.Contains("--max-fps", errors);
    }

    /// <summary>
    /// An asked rate wins over the monitor's, including 0, which must not be mistaken for not
    /// given. A monitor reading of 1000 falls back to 60, although the option itself accepts 1000.
    /// </summary>
    [Theory]
    [InlineData(null, 60, 60)]
    [InlineData(null, 144, 144)]
    [InlineData(null, 0, 60)]      // the monitor's rate can't be read
    [InlineData(null, 1000, 60)]   // nor believed
    [InlineData(0, 60, 0)]
    [InlineData(120, 60, 120)]
    public void The_frame_timer_keeps_the_asked_rate_or_the_monitors(int? maxFps, int monitor, int cap) =>
        Assert.Equal(cap, RaylibHost.FrameRateCap(maxFps, monitor));
}
