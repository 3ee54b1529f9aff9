/*
 * Feeds frame times in seconds to FrameStats and checks the count, mean and 95th percentile in
 * milliseconds, both directly and as JSON. Most tests first add one frame of 1.0 s, which uses up
 * the start-up second so that the next frame counts.
 */
using System.Text;
using System.Text.Json;
using Quarrant.Desktop;

namespace Quarrant.Tests.Desktop;

/// <summary>The window's frame-time figures: the start-up second left out, mean and 95th percentile of the rest.</summary>
public sealed class FrameStatsTests
{
    private static JsonElement Written(FrameStats stats)
    {
        using var stream = new MemoryStream();
        // Disposing the writer flushes it, so this must happen before the stream is read. The
        // JsonDocument stays undisposed because the returned element still reads from it.
        using (var w = new Utf8JsonWriter(stream)) stats.Write(w);
        return JsonDocument.Parse(Encoding.UTF8.GetString(stream.ToArray())).RootElement;
    }

    [Fact]
    public void Frames_of_the_first_second_are_left_out()
    {
        var stats = new FrameStats();
        stats.Add(0.5);  // a slow first frame
        stats.Add(0.45);
        stats.Add(0.1);  // starts at 0.95 s: still the first second
        Assert.Equal(0, stats.Frames);
        for (var i = 0; i < 10; i++) stats.Add(0.02);
        Assert.Equal(10, stats.Frames);
        Assert.Equal(20.0, stats.MeanMs!.Value, 6);
    }

    [Fact]
    public void The_95th_percentile_is_the_time_all_but_the_slowest_twentieth_stayed_within()
    {
        var stats = new FrameStats();
        stats.Add(1.0);
        for (var i = 0; i < 95; i++) stats.Add(0.010);
        for (var i = 0; i < 5; i++) stats.Add(0.040);
        Assert.Equal(100, stats.Frames);
        Assert.Equal(10.0, stats.P95Ms!.Value, 1);
        Assert.Equal((95 * 10.0 + 5 * 40.0) / 100, stats.MeanMs!.Value, 6);
        // With 100 frames the 95th in order is still 10 ms. One more slow frame makes 95% of 101
        // equal 95.95, so the figure moves to the 96th, a slow one.
        stats.Add(0.040);
        Assert.InRange(stats.P95Ms!.Value, 39.9, 40.0);
    }

    [Fact]
    public void The_dump_section_has_mean_p95_and_frames_and_null_figures_before_any_frame_counts()
    {
        var empty = Written(new FrameStats());
        Assert.Equal(JsonValueKind.Null, empty.GetProperty("mean").ValueKind);
        Assert.Equal(JsonValueKind.Null, empty.GetProperty("p95").ValueKind);
        Assert.Equal(0, empty.GetProperty("frames").GetInt32());

        var stats = new FrameStats();
        stats.Add(1.0);
        for (var i = 0; i < 60; i++) stats.Add(1 / 60.0);
        var written = Written(stats);
        Assert.Equal(16.667, written.GetProperty("mean").GetDouble(), 2);
        Assert.InRange(written.GetProperty("p95").GetDouble(), 16.6, 16.75);
        Assert.Equal(60, written.GetProperty("frames").GetInt32());
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(-0.1)]
    [InlineData(double.PositiveInfinity)]
    public void A_frame_time_that_is_no_time_is_ignored(double bad)
    {
        var stats = new FrameStats();
        // Without this frame a bad value would go uncounted merely for falling in the start-up
        // second.
        stats.Add(1.0);
        stats.Add(bad);
        Assert.Equal(0, stats.Frames);
    }
}
