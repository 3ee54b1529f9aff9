/*
 * Tests line wrapping and best-fit sizing of text against a made-up font whose widths can be
 * worked out by hand. Wrapping is checked on its own first; the fitting tests then compare the
 * chosen size and lines with the box, and use the same wrapping to try the next larger size.
 */
using Quarrant.Desktop;

namespace Quarrant.Tests.Desktop;

public sealed class TextLayoutTests
{
    // Every character is half as wide as the type is tall.
    private static float Mono(string s, float size) => s.Length * size * 0.5f;

    /// <summary>
    /// At size 10 a character is 5 wide, so a width of 40 holds 8: "one two" takes 35, while adding
    /// "three" would take 65.
    /// </summary>
    [Theory]
    [InlineData("one two three", 40, new[] { "one two", "three" })]
    [InlineData("one two three", 1000, new[] { "one two three" })]
    [InlineData("a\nb", 1000, new[] { "a", "b" })]
    [InlineData("a\n\nb", 1000, new[] { "a", "", "b" })]
    [InlineData("abcdefghij xy", 20, new[] { "abcdefghij", "xy" })] // a long word stays whole
    [InlineData("  spaced   out  ", 1000, new[] { "spaced out" })]
    [InlineData("", 100, new[] { "" })]
    public void Lines_break_at_newlines_and_wrap_at_spaces(string text, float width, string[] expected) =>
        Assert.Equal(expected, TextLayout.Wrap(text, 10, width, Mono));

    [Fact]
    public void Without_best_fit_the_size_stays_even_when_the_text_overflows()
    {
        // One line at size 28 is already taller than the box's 20.
        var block = TextLayout.Fit("far too long for the box", 28, 50, 20, bestFit: false, Mono);

        Assert.Equal(28, block.FontSize);
        Assert.True(block.Height > 20);
    }

    [Fact]
    public void Best_fit_leaves_text_that_fits_alone()
    {
        // Four characters at 28 take 56 of the 320 available, so nothing needs to shrink.
        var block = TextLayout.Fit("Help", 28, 320, 58, bestFit: true, Mono);

        Assert.Equal(28, block.FontSize);
        Assert.Equal(new[] { "Help" }, block.Lines);
    }

    /// <summary>
    /// The 20-letter word is 400 wide at size 40 and comes within 120 only at about size 12.
    /// </summary>
    [Theory]
    [InlineData("Fortune Wheel", 28, 100, 30)]   // too wide: shrinks to one line or wraps into two smaller ones
    [InlineData("one\ntwo\nthree", 28, 300, 50)] // too tall
    [InlineData("Supercalifragilistic", 40, 120, 200)] // one word wider than the box
    public void Best_fit_shrinks_until_the_block_fits_and_no_further(string text, float size, float width, float height)
    {
        var block = TextLayout.Fit(text, size, width, height, bestFit: true, Mono);

        Assert.True(block.FontSize < size);
        Assert.True(block.Height <= height + 0.5f, $"{block.Height} is taller than {height}");
        Assert.All(block.Lines, l => Assert.True(Mono(l, block.FontSize) <= width + 0.5f, $"'{l}' is wider than {width}"));
        // One step larger would not have fitted.
        var larger = block.FontSize / 0.92f;
        // Dividing by 0.92 undoes one shrinking step. The text is wrapped afresh because a larger
        // size can move the line breaks, and failing in either height or width is enough.
        var lines = TextLayout.Wrap(text, larger, width, Mono);
        Assert.True(lines.Count * larger > height + 0.5f || lines.Any(l => Mono(l, larger) > width + 0.5f));
    }

    [Fact]
    public void Best_fit_stops_at_the_smallest_size_when_nothing_fits()
    {
        // Even one line at a readable size overflows a box 5 by 1, so shrinking has to end at the
        // floor.
        var block = TextLayout.Fit("no room at all", 28, 5, 1, bestFit: true, Mono);
        Assert.Equal(TextLayout.MinimumSize, block.FontSize);
    }
}
