/*
 * Checks the on-screen frame-time readout through its public surface alone: toggling visibility,
 * and the text made from frame durations given in seconds.
 */
using Quarrant.Desktop;

namespace Quarrant.Tests.Desktop;

public sealed class FrameTimeOverlayTests
{
    [Fact]
    public void F3_shows_and_hides_it()
    {
        var overlay = new FrameTimeOverlay();
        Assert.False(overlay.Visible);
        overlay.Toggle();
        Assert.True(overlay.Visible);
        overlay.Toggle();
        Assert.False(overlay.Visible);
    }

    [Fact]
    public void It_reads_the_mean_frame_time_and_rate_of_the_last_frames_refreshed_twice_a_second()
    {
        var overlay = new FrameTimeOverlay();
        overlay.Add(0.020);
        Assert.Equal("20.0 ms  50.0 fps", overlay.FirstLine);
        // Within the half second the readout holds, then it follows the frames.
        for (var i = 0; i < 10; i++) overlay.Add(0.010);
        Assert.Equal("20.0 ms  50.0 fps", overlay.FirstLine);
        // Two hundred frames of 0.010 make two seconds, several refreshes long, so the single
        // 0.020 frame no longer weighs on the mean.
        for (var i = 0; i < 200; i++) overlay.Add(0.010);
        Assert.Equal("10.0 ms  100.0 fps", overlay.FirstLine);
    }
}
