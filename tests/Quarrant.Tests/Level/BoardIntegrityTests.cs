/*
 * Strikes a block with a tool in the middle of its fall, then checks that the board fills up again
 * without holes or destroyed blocks. The two nested classes inherit the test and run it on the
 * story and the tutorial controller.
 */
using System.Numerics;
using Quarrant.Game.Level;

namespace Quarrant.Tests.Level;

/// <summary>The board stays whole on both controllers of the level scene.</summary>
public abstract class BoardIntegrityTests(Leaf leaf)
{
    public sealed class OnStory() : BoardIntegrityTests(Leaf.Story);
    public sealed class OnTutorial() : BoardIntegrityTests(Leaf.Tutorial);

    [Theory]
    [InlineData("hammer")]
    [InlineData("bomb")]
    public void Striking_a_block_that_is_still_falling_clears_its_own_cell_and_keeps_the_board_whole(string tool)
    {
        using var h = new LevelHarness(7, items: new[] { new KeyValuePair<string, int>(MainLevel.BombsItem, 3) }, leaf: leaf);
        h.SetBoard(LevelHarness.Pattern(6, 9, (0, 4, "-")));
        // A column calculation drops the three top blocks of column 0 by three rows.
        h.Tap(0, 4);
        h.Tap(0, 5);
        // The three top blocks come from rows 6 to 8, so the array already has this one in row 3
        // while its object is still above 4.5.
        var falling = h.At(0, 3)!;
        Assert.True(falling.Transform.Position.Y > 4.5f, "the block is still high above its cell");

        // Selected directly, without a tap. A tool that worked out the cell from the drawn
        // position would clear a higher one.
        h.Level._ObjectSelected = falling;
        if (tool == "hammer") h.Level.DestroySingleBlock();
        else h.Level.DestroyBlocksRow();
        h.RunFor(0.2);
        Assert.True(falling.IsDestroyed);

        h.Settle();
        h.RunFor(0.3);
        h.Settle();
        for (var x = 0; x < 6; x++)
            for (var y = 0; y < 9; y++)
            {
                var b = h.At(x, y);
                Assert.True(b != null && !b.IsDestroyed, $"cell ({x}, {y}) holds {(b == null ? "nothing" : "a destroyed block")}");
                Assert.Equal(new Vector3(x, y, -1), b!.Transform.Position);
            }
        Assert.Equal(0, h.World.ErrorCount);
    }
}
