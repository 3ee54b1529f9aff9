using System.Numerics;
using Quarrant.Engine.Storage;
using Quarrant.Game.Level;

namespace Quarrant.Tests.Level;

public class BoardIntegrityTests
{
    private static readonly string[] BlockKinds =
        { BlockTags.Number, BlockTags.Plus, BlockTags.Minus, BlockTags.Mystery, BlockTags.Clone, BlockTags.Star, BlockTags.Clock, BlockTags.Professor, BlockTags.ProfessorSleeping };

    [Theory]
    [InlineData("hammer", 3)]
    [InlineData("bomb", 5)]
    public void Clearing_blocks_while_others_still_fall_keeps_every_cell_filled_and_leaves_no_stray_block(string tool, int seed)
    {
        using var h = new LevelHarness(7, seed: seed, items: new[] { new KeyValuePair<string, int>(MainLevel.BombsItem, 50) });
        h.Level.timeLeft = 1e6f;
        for (var n = 0; n < 40; n++)
        {
            // Strike during the fall of the previous strike: blocks stand between cells.
            var target = h.At(n % 6, 2 + n % 5);
            if (target == null || target.Tag is BlockTags.Plus or BlockTags.Minus) { h.Frames(3); continue; }
            h.Level._ObjectSelected = target;
            if (tool == "hammer") h.Level.DestroySingleBlock();
            else h.Level.DestroyBlocksRow();
            h.Frames(6);
        }
        h.RunFor(3);
        h.Settle();
        h.RunFor(0.3);

        var onBoard = new HashSet<Quarrant.Engine.GameObject>();
        for (var x = 0; x < 6; x++)
            for (var y = 0; y < 9; y++)
            {
                var b = h.At(x, y);
                Assert.NotNull(b);
                Assert.False(b!.IsDestroyed, $"cell ({x}, {y}) holds a destroyed block");
                Assert.NotEqual(BlockTags.EmptyName, b.Name);
                Assert.Equal(new Vector3(x, y, -1), b.Transform.Position);
                onBoard.Add(b);
            }
        var live = h.World.Objects.Where(o => !o.IsDestroyed && BlockKinds.Contains(o.Tag) || o.Tag.All(char.IsAsciiDigit) && o.Tag.Length > 0 && !o.IsDestroyed).ToList();
        Assert.All(live, b => Assert.Contains(b, onBoard));
        Assert.Equal(0, h.World.ErrorCount);
    }
}
