using System.Numerics;
using Quarrant.Desktop;

namespace Quarrant.Tests.Desktop;

public sealed class LetterboxTests
{
    private static readonly Vector2 Logical = new(540, 960);

    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // exact fit
    [InlineData(1080, 1920, 0, 0, 1080, 1920)] // twice the size
    [InlineData(900, 600, 281.25, 0, 337.5, 600)] // landscape: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]  // taller: bars above and below
    [InlineData(270, 480, 0, 0, 270, 480)]     // smaller than logical
    public void The_picture_keeps_its_aspect_and_is_centred(float winW, float winH, float x, float y, float w, float h)
    {
        var box = Letterbox.Fit(new Vector2(winW, winH), Logical);

        Assert.Equal(x, box.X, 3);
        Assert.Equal(y, box.Y, 3);
        Assert.Equal(w, box.Width, 3);
        Assert.Equal(h, box.Height, 3);
        Assert.Equal(w / 540f, box.Scale, 4);
    }

    [Theory]
    [InlineData(900, 600)]
    [InlineData(540, 1200)]
    [InlineData(1080, 1920)]
    public void Window_points_become_logical_points_with_y_up(float winW, float winH)
    {
        var box = Letterbox.Fit(new Vector2(winW, winH), Logical);
        var topLeft = new Vector2(box.X, box.Y);
        var bottomRight = topLeft + new Vector2(box.Width, box.Height);

        Assert.Equal(new Vector2(0, 960), box.WindowToLogical(topLeft));
        Assert.Equal(new Vector2(540, 0), box.WindowToLogical(bottomRight));
        var centre = box.WindowToLogical((topLeft + bottomRight) / 2);
        Assert.Equal(270f, centre.X, 3);
        Assert.Equal(480f, centre.Y, 3);
        // A quarter of the way down the picture is three quarters of the way up the logical screen.
        Assert.Equal(720f, box.WindowToLogical(topLeft + new Vector2(0, box.Height / 4)).Y, 3);
    }

    [Fact]
    public void Points_on_the_bars_or_outside_the_window_are_held_to_the_edge()
    {
        var box = Letterbox.Fit(new Vector2(900, 600), Logical);

        Assert.Equal(new Vector2(0, 480), box.WindowToLogical(new Vector2(10, 300)));    // left bar
        Assert.Equal(new Vector2(540, 480), box.WindowToLogical(new Vector2(890, 300))); // right bar
        Assert.Equal(new Vector2(270, 960), box.WindowToLogical(new Vector2(450, -50))); // above the window
        Assert.Equal(new Vector2(270, 0), box.WindowToLogical(new Vector2(450, 5000)));  // below it
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 960)]
    [InlineData(540, 0)]
    [InlineData(-10, 200)]
    [InlineData(float.NaN, 960)]
    public void A_minimised_or_empty_window_shows_nothing_and_maps_safely(float winW, float winH)
    {
        var box = Letterbox.Fit(new Vector2(winW, winH), Logical);

        Assert.True(box.IsEmpty);
        var p = box.WindowToLogical(new Vector2(100, 100));
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
    }

    [Theory]
    [InlineData(540, 960, 540, 960, 1.0, 0, 0)]        // the logical size: one pixel a logical pixel
    [InlineData(1080, 1920, 540, 960, 2.0, 0, 0)]      // a dense screen: two pixels a logical pixel
    [InlineData(1920, 1080, 1707, 960, 1.125, 0, 0)]   // full HD landscape: the screen fills it
    [InlineData(600, 961, 540, 960, 1.001, 30, 0)]     // a little wider than 9:16: bands beside, on whole pixels
    [InlineData(541, 1000, 540, 960, 1.0019, 0, 19)]   // taller: bands above and below, on whole pixels
    public void A_frame_is_drawn_one_texel_to_a_pixel_with_the_screen_on_whole_pixels(int w, int h, float screenW, float screenH, double scale, float x, float y)
    {
        var view = FrameView.Fit(w, h, new Vector2(screenW, screenH));

        Assert.Equal((w, h), (view.PixelWidth, view.PixelHeight));
        Assert.Equal(scale, view.Scale, 3);
        Assert.Equal(x, view.OffsetX);
        Assert.Equal(y, view.OffsetY);
        Assert.Equal(MathF.Round(view.OffsetX), view.OffsetX);
        Assert.Equal(MathF.Round(view.OffsetY), view.OffsetY);
        // The whole picture in logical points reaches past the screen by the bands on both sides.
        var logical = view.Logical;
        Assert.Equal(w / view.Scale, logical.Width, 2);
        Assert.Equal(h / view.Scale, logical.Height, 2);
        Assert.Equal(-view.OffsetX / view.Scale, logical.X, 3);
        Assert.True(logical.X <= 0 && logical.X + logical.Width >= screenW - 0.01f);
        Assert.True(logical.Y <= 0.01f && logical.Y + logical.Height >= screenH - 0.01f);
    }

    [Theory]
    [InlineData(0, 960)]
    [InlineData(540, 0)]
    [InlineData(-4, -4)]
    public void A_window_of_no_size_has_an_empty_frame(int w, int h) =>
        Assert.True(FrameView.Fit(w, h, new Vector2(540, 960)).IsEmpty);

    [Theory]
    [InlineData("800x600", 800, 600)]
    [InlineData(" 1024X768 ", 1024, 768)]
    public void A_window_size_from_the_environment_is_read(string text, int w, int h) =>
        Assert.Equal((w, h), RaylibHost.ParseWindowSize(text));

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("800")]
    [InlineData("0x600")]
    [InlineData("-5x4")]
    [InlineData("axb")]
    [InlineData("1x2x3")]
    [InlineData("99999x100")]
    public void A_bad_window_size_is_ignored(string? text) => Assert.Null(RaylibHost.ParseWindowSize(text));
}
