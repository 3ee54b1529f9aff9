/*
 * Tests the packer that finds places for rectangles on a fixed sheet. One test fills a sheet with
 * many random sizes, the other follows a small sheet through full, refused and reset.
 */
using Quarrant.Desktop;

namespace Quarrant.Tests.Desktop;

public sealed class ShelfPackerTests
{
    [Fact]
    public void Placed_rectangles_stay_inside_the_sheet_and_never_overlap()
    {
        var packer = new ShelfPacker(256, 256, gap: 2);
        var placed = new List<(int x, int y, int w, int h)>();
        // The fixed seed repeats the same sizes on each run.
        var random = new Random(7);
        for (var i = 0; i < 200; i++)
        {
            var (w, h) = (random.Next(4, 60), random.Next(4, 60));
            // A refusal is allowed here; the count at the end keeps the test from passing with
            // hardly anything placed.
            if (!packer.TryPlace(w, h, out var x, out var y)) continue;
            Assert.InRange(x, 0, 256 - w);
            Assert.InRange(y, 0, 256 - h);
            foreach (var p in placed)
                Assert.False(x < p.x + p.w && p.x < x + w && y < p.y + p.h && p.y < y + h, $"({x},{y},{w},{h}) overlaps {p}");
            placed.Add((x, y, w, h));
        }
        Assert.True(placed.Count > 20);
    }

    [Fact]
    public void A_full_sheet_says_so_and_a_reset_one_takes_rectangles_again()
    {
        var packer = new ShelfPacker(64, 64);
        Assert.True(packer.TryPlace(64, 64, out _, out _));
        Assert.False(packer.TryPlace(1, 1, out _, out _));
        // A rectangle 65 wide is refused by an empty sheet 64 wide.
        Assert.False(new ShelfPacker(64, 64).TryPlace(65, 10, out _, out _));
        packer.Reset();
        Assert.True(packer.TryPlace(32, 32, out var x, out var y));
        Assert.Equal((0, 0), (x, y));
    }
}
