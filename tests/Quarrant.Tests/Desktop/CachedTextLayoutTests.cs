/*
 * Exercises the two caches of a label's layout: its wrapped lines, and where its glyphs were last
 * placed. LaidOut supplies a cache that has been laid out once, and each test then repeats or
 * varies the inputs. The return values of EnsureLayout and NeedsPlacement, with LayoutCount, tell
 * whether work was redone. Measure stands in for a font, so widths follow from character counts.
 */
using Quarrant.Desktop;
using Quarrant.Engine.UI;

namespace Quarrant.Tests.Desktop;

/// <summary>A label's lines are kept until what they depend on changes, and only then laid out again.</summary>
public sealed class CachedTextLayoutTests
{
    // Every character is half the size wide.
    private static readonly Func<string, float, float> Measure = (s, size) => s.Length * size / 2f;

    /// <summary>
    /// Asserts that the first layout does work, so callers start with LayoutCount at 1. At the
    /// default size a character is 10 wide, making the text 130 wide, which fits one line of 200.
    /// </summary>
    private static CachedTextLayout LaidOut(string text = "one two three", float size = 20, float w = 200, float h = 100)
    {
        var cache = new CachedTextLayout();
        Assert.True(cache.EnsureLayout(text, size, w, h, true, false, Measure));
        return cache;
    }

    [Fact]
    public void The_same_text_in_the_same_box_is_not_laid_out_again()
    {
        var cache = LaidOut();
        for (var i = 0; i < 5; i++) Assert.False(cache.EnsureLayout("one two three", 20, 200, 100, true, false, Measure));
        // An equal string made anew is the same text.
        Assert.False(cache.EnsureLayout(string.Concat("one two", " three"), 20, 200, 100, true, false, Measure));
        Assert.Equal(1, cache.LayoutCount);
    }

    [Theory]
    [InlineData("one two four", 20f, 200f, 100f, true, false)]   // text
    [InlineData("one two three", 24f, 200f, 100f, true, false)]  // size
    [InlineData("one two three", 20f, 120f, 100f, true, false)]  // width
    [InlineData("one two three", 20f, 200f, 30f, true, false)]   // height
    [InlineData("one two three", 20f, 200f, 100f, false, false)] // best fit
    [InlineData("one two three", 20f, 200f, 100f, true, true)]   // bold
    public void A_change_of_text_size_box_fit_or_weight_lays_it_out_again(string text, float size, float w, float h, bool fit, bool bold)
    {
        var cache = LaidOut();
        Assert.True(cache.EnsureLayout(text, size, w, h, fit, bold, Measure));
        Assert.Equal(2, cache.LayoutCount);
        // A fresh TextLayout.Fit with the same arguments is the yardstick: stale lines would fail
        // here even if the count had risen.
        Assert.Equal(TextLayout.Fit(text, size, w, h, fit, Measure).Lines, cache.Block.Lines);
    }

    [Fact]
    public void A_narrower_box_wraps_the_lines_anew_and_keeps_their_widths()
    {
        var cache = LaidOut(w: 200);
        Assert.Single(cache.Block.Lines);
        // Best fit is off, so the size stays 20: 130 exceeds 80, and the break after "two" leaves
        // 7 and 5 characters, 70 and 50 wide.
        cache.EnsureLayout("one two three", 20, 80, 100, false, false, Measure);
        Assert.Equal(new[] { "one two", "three" }, cache.Block.Lines);
        Assert.Equal(new[] { 70f, 50f }, cache.LineWidths);
    }

    [Fact]
    public void Moving_the_box_or_changing_alignment_or_scale_places_the_glyphs_again_but_keeps_the_lines()
    {
        var cache = LaidOut();
        // Nothing has been placed yet, so even a first query asks for placement; StartPlacement
        // then records the values that later queries are compared with.
        Assert.True(cache.NeedsPlacement(0, 100, TextAnchor.MiddleCenter, 2f, 960));
        cache.StartPlacement(0, 100, TextAnchor.MiddleCenter, 2f, 960);
        Assert.False(cache.NeedsPlacement(0, 100, TextAnchor.MiddleCenter, 2f, 960));
        Assert.True(cache.NeedsPlacement(1, 100, TextAnchor.MiddleCenter, 2f, 960));
        Assert.True(cache.NeedsPlacement(0, 101, TextAnchor.MiddleCenter, 2f, 960));
        Assert.True(cache.NeedsPlacement(0, 100, TextAnchor.UpperLeft, 2f, 960));
        Assert.True(cache.NeedsPlacement(0, 100, TextAnchor.MiddleCenter, 3f, 960));
        // New lines must be placed even where the box stayed.
        cache.EnsureLayout("other words", 20, 200, 100, true, false, Measure);
        Assert.True(cache.NeedsPlacement(0, 100, TextAnchor.MiddleCenter, 2f, 960));
        Assert.Equal(2, cache.LayoutCount);
    }
}
