using Quarrant.Desktop;
using Quarrant.Engine.Services;
using Quarrant.Engine.UI;
using EngineColor = Quarrant.Engine.Rendering.Color;

namespace Quarrant.Tests.Desktop;

/// <summary>Text is rasterised for the pixel size it is shown at, so it stays crisp in any window and on dense screens (no GL: the glyph sheet is kept in memory).</summary>
public sealed class CrispTextTests
{
    private static FontSet Fonts()
    {
        var fonts = FontSet.PrepareTrueType(new MemoryLog());
        Assert.True(fonts != null, "no TrueType font on this machine (install fonts-dejavu-core)");
        return fonts!;
    }

    [Theory]
    [InlineData(0.4f, 0)]
    [InlineData(2f, 4)]
    [InlineData(17.3f, 17)]
    [InlineData(44.6f, 45)]
    [InlineData(96f, 96)]
    public void Text_up_to_96_pixels_is_rasterised_at_its_own_size(float device, int raster) =>
        Assert.Equal(raster, FontSet.RasterSize(device));

    [Fact]
    public void Larger_text_comes_from_a_fine_ladder_of_sizes_close_to_its_own()
    {
        var sizes = new HashSet<int>();
        for (var device = 97f; device <= 320f; device += 0.25f)
        {
            var raster = FontSet.RasterSize(device);
            Assert.InRange(raster / device, 0.98f, 1.02f);
            sizes.Add(raster);
        }
        // A text growing through these sizes (an animation) makes a few dozen rasters, not hundreds.
        Assert.InRange(sizes.Count, 20, 45);
        Assert.Equal(FontSet.LargestRaster, FontSet.RasterSize(2000f));
    }

    [Theory]
    [InlineData(1f)]     // a window at the phone's size, 540 x 960
    [InlineData(1.5f)]   // a window 1440 pixels high
    [InlineData(2.25f)]  // a full 4K screen, 2160 pixels high
    [InlineData(4f)]     // a dense screen
    public void Every_glyph_of_a_label_is_drawn_from_its_own_pixels_on_whole_device_pixels(float detail)
    {
        using var fonts = Fonts();
        var text = new TextRenderer(fonts) { Detail = detail, ViewHeight = 960 };
        var layout = new CachedTextLayout();
        var rect = new ScreenRect(100.3f, 500.1f, 320, 60);
        layout.EnsureLayout("Bonus game: 1234 coins!", 22, rect.Width, rect.Height, false, true, text.Measurer(true));
        text.DrawBlock(new DrawList(), layout, rect, TextAnchor.MiddleLeft, true, EngineColor.white);

        Assert.Equal(20, layout.QuadCount); // every visible character, none left out
        for (var i = 0; i < layout.QuadCount; i++)
        {
            var q = layout.Quads[i];
            var width = (q.X1 - q.X0) * detail;
            var height = (q.Y1 - q.Y0) * detail;
            // One texel to one device pixel...
            Assert.Equal((q.U1 - q.U0) * GlyphSheet.Size, width, 2);
            Assert.Equal((q.V1 - q.V0) * GlyphSheet.Size, height, 2);
            // ...and the quad's corner on a whole device pixel.
            Assert.Equal(MathF.Round(q.X0 * detail), q.X0 * detail, 2);
            Assert.Equal(MathF.Round(q.Y0 * detail), q.Y0 * detail, 2);
        }
    }

    [Fact]
    public void A_label_shown_at_another_window_size_is_rasterised_again_for_it_and_laid_out_alike()
    {
        using var fonts = Fonts();
        var text = new TextRenderer(fonts) { ViewHeight = 960 };
        var layout = new CachedTextLayout();
        var rect = new ScreenRect(20, 400, 400, 80);
        layout.EnsureLayout("Level Map", 40, rect.Width, rect.Height, false, true, text.Measurer(true));

        text.Detail = 1.5f;
        text.DrawBlock(new DrawList(), layout, rect, TextAnchor.MiddleCenter, true, EngineColor.white);
        var small = layout.Quads[..layout.QuadCount].ToArray();
        var glyphs = fonts.Sheet!.GlyphCount;
        text.Detail = 3f;
        text.DrawBlock(new DrawList(), layout, rect, TextAnchor.MiddleCenter, true, EngineColor.white);
        var large = layout.Quads[..layout.QuadCount].ToArray();

        Assert.True(fonts.Sheet.GlyphCount >= glyphs + 7, "the larger size was not rasterised");
        Assert.Equal(1, layout.LayoutCount);
        Assert.Equal(small.Length, large.Length);
        for (var i = 0; i < small.Length; i++)
        {
            // The ink in the same places on the screen, within a device pixel of the coarser picture...
            static float InkX(CachedTextLayout.GlyphQuad q) => q.X0 + GlyphSheet.Padding * (q.X1 - q.X0) / ((q.U1 - q.U0) * GlyphSheet.Size);
            Assert.InRange(InkX(large[i]) - InkX(small[i]), -0.7f, 0.7f);
            // ...from a raster with twice the pixels (the padding round each glyph stays the same).
            static float Inked(CachedTextLayout.GlyphQuad q) => (q.V1 - q.V0) * GlyphSheet.Size - 2 * GlyphSheet.Padding;
            Assert.InRange(Inked(large[i]) / Inked(small[i]), 1.7f, 2.3f);
        }
    }

    [Fact]
    public void A_full_sheet_starts_afresh_at_the_next_frame_and_text_is_placed_again_from_it()
    {
        using var fonts = Fonts();
        var sheet = fonts.Sheet!;
        var text = new TextRenderer(fonts) { Detail = 2f, ViewHeight = 960 };
        var layout = new CachedTextLayout();
        var rect = new ScreenRect(20, 400, 400, 80);
        layout.EnsureLayout("Score: 0", 28, rect.Width, rect.Height, false, false, text.Measurer(false));
        text.DrawBlock(new DrawList(), layout, rect, TextAnchor.MiddleLeft, false, EngineColor.white);

        // Every letter at every size a text can grow through.
        var letters = Enumerable.Range('A', 26).Concat(Enumerable.Range('a', 26)).ToArray();
        var into = new SizedGlyph[letters.Length];
        var generation = sheet.Generation;
        for (var size = 10; size <= FontSet.LargestRaster && sheet.Generation == generation; size += 3)
        {
            fonts.Sized(true, size, letters, into);
            fonts.BeginFrame();
        }
        Assert.Equal(generation + 1, sheet.Generation);
        Assert.True(sheet.GlyphCount < 100, $"{sheet.GlyphCount} glyphs kept after starting afresh");
        // The label's glyphs moved: it is placed again, from rasters made anew.
        Assert.True(layout.NeedsPlacement(rect.X, rect.Y + rect.Height, TextAnchor.MiddleLeft, 2f, 960, sheet.Generation));
        text.DrawBlock(new DrawList(), layout, rect, TextAnchor.MiddleLeft, false, EngineColor.white);
        Assert.Equal(7, layout.QuadCount);
        Assert.False(layout.NeedsPlacement(rect.X, rect.Y + rect.Height, TextAnchor.MiddleLeft, 2f, 960, sheet.Generation));
    }
}
