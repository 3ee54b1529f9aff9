/*
 * Checks how a level's board is first filled and refilled: its size, the limits and minimums per
 * block kind, the counters that follow them, and the template list blocks are made from. Each test
 * builds a LevelHarness from a level number and a seed, and takes the expected numbers from
 * LevelTable.Layout. The board is read through At or _arrayOfShapes. FirstFill presses the start
 * button itself, so its callers see the board before a frame has run, and repeating over several
 * seeds keeps one lucky board from passing.
 */
using Quarrant.Game.Level;

namespace Quarrant.Tests.Level;

public class BoardFillTests
{
    /// <summary>
    /// The last row is endless mode. Its number only goes to the harness; the expected layout comes
    /// from LevelTable.EndlessLevel.
    /// </summary>
    public static IEnumerable<object[]> Levels() =>
        new[] { 1, 2, 3, 4, 5, 6, 7, 10, 11, 12, 13, 15 }.Select(l => new object[] { l, false }).Append(new object[] { 1, true });

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_first_fill_has_the_levels_size_and_keeps_every_kind_under_its_limit(int levelNumber, bool endless)
    {
        foreach (var seed in new[] { 1, 2, 3 })
        {
            using var h = new LevelHarness(levelNumber, endless, seed);
            var level = h.Level;
            var layout = LevelTable.Layout(endless ? LevelTable.EndlessLevel : levelNumber);
            Assert.Equal(layout.Width, level.GridWidth);
            Assert.Equal(layout.Height, level.GridHeight);

            var tags = new List<string>();
            for (var x = 0; x < level.GridWidth; x++)
                for (var y = 0; y < level.GridHeight; y++)
                {
                    var b = h.At(x, y);
                    Assert.NotNull(b);
                    var props = b!.GetComponent<BlocksAdditionalProperties>()!;
                    // Each block carries its own cell, which must agree with its place in the
                    // array.
                    Assert.Equal((x, y), (props.BlockPositionX, props.BlockPositionY));
                    tags.Add(b.Tag);
                }
            int Count(string tag) => tags.Count(t => t == tag);
            Assert.InRange(Count(BlockTags.Plus), 0, layout.PlusMax);
            Assert.InRange(Count(BlockTags.Minus), 0, layout.MinusMax);
            Assert.InRange(Count(BlockTags.Clone), 0, 3);
            Assert.InRange(Count(BlockTags.Mystery), 0, 3);
            Assert.InRange(Count(BlockTags.Star), 0, 3);
            // A layout without a clock maximum allows no clocks at all, so null becomes 0;
            // professors work the same way.
            Assert.InRange(Count(BlockTags.Clock), 0, layout.ClockMax ?? 0);
            Assert.InRange(Count(BlockTags.Professor), 0, layout.ProfessorMax ?? 0);
        }
    }

    /// <summary>A level whose start button was just pressed: its board is the first fill, before any frame has played.</summary>
    private static LevelHarness FirstFill(int level, bool endless, int seed, int? draws = null)
    {
        // The level is built without starting, because firstFillDraws must be set before
        // StartButton draws the board. Without draws the level keeps its own number. The caller
        // disposes the harness.
        var h = new LevelHarness(level, endless, seed, start: false);
        if (draws is { } n) h.Level.firstFillDraws = n;
        h.Level.StartButton();
        return h;
    }

    public static IEnumerable<object[]> MinimaLevels() =>
        new[] { 1, 2, 3, 4, 6, 7, 13 }.Select(l => new object[] { l, false }).Append(new object[] { 1, true });

    [Theory]
    [MemberData(nameof(MinimaLevels))]
    public void Every_first_board_holds_the_levels_least_plus_and_minus_blocks_within_their_limits(int levelNumber, bool endless)
    {
        var layout = LevelTable.Layout(endless ? LevelTable.EndlessLevel : levelNumber);
        for (var seed = 1; seed <= 12; seed++)
        {
            using var h = FirstFill(levelNumber, endless, seed);
            int plus = 0, minus = 0, clocks = 0, professors = 0;
            foreach (var b in h.Level._arrayOfShapes)
            {
                if (b!.Tag == BlockTags.Plus) plus++;
                if (b.Tag == BlockTags.Minus) minus++;
                if (b.Tag == BlockTags.Clock) clocks++;
                if (b.Tag == BlockTags.Professor) professors++;
            }
            // Limits alone would let a board without a single plus pass; here the layout's minimum
            // must be met as well.
            Assert.InRange(plus, layout.PlusMin, layout.PlusMax);
            Assert.InRange(minus, layout.MinusMin, layout.MinusMax);
            // The counters follow the board, and redrawn boards spend nothing of the clock and professor budgets.
            Assert.Equal((plus, minus), (h.Level.plus_count, h.Level.minus_count));
            // A clock on a board that was drawn and thrown away must not stay counted, or the
            // level would have fewer left to give out later.
            Assert.Equal((clocks, professors), (h.Level.clock_count, h.Level.professor_count));
            // Nothing of a redrawn board stays in the scene.
            Assert.Equal(layout.Width * layout.Height,
                BlockKinds.ClearOrder.Sum(t => h.World.FindGameObjectsWithTag(t).Count(o => !o.IsDestroyRequested)));
        }
    }

    [Fact]
    public void The_first_fill_is_the_same_for_the_same_seed()
    {
        static string Board(int seed)
        {
            using var h = FirstFill(1, false, seed);
            // The block names in array order serve as a fingerprint of the board.
            return string.Join(" ", h.Level._arrayOfShapes.Cast<Quarrant.Engine.GameObject>().Select(b => b.Name));
        }
        Assert.Equal(Board(5), Board(5));
        // Without this, a fill that ignored the seed would pass.
        Assert.NotEqual(Board(5), Board(6));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void When_no_drawn_board_holds_enough_symbols_the_missing_ones_replace_number_blocks(int levelNumber)
    {
        var layout = LevelTable.Layout(levelNumber);
        for (var seed = 1; seed <= 12; seed++)
        {
            // With a single draw there are no further boards to pick from, so when that one has
            // too few symbols the level has to swap them in for number blocks.
            using var h = FirstFill(levelNumber, false, seed, draws: 1);
            var tags = h.Level._arrayOfShapes.Cast<Quarrant.Engine.GameObject>().Select(b => b.Tag).ToList();
            Assert.InRange(tags.Count(t => t == BlockTags.Plus), layout.PlusMin, layout.PlusMax);
            Assert.InRange(tags.Count(t => t == BlockTags.Minus), layout.MinusMin, layout.MinusMax);
            Assert.Equal(layout.Width * layout.Height, tags.Count);
            // A swapped-in block must stand exactly on its cell. Z is left out of the comparison.
            for (var x = 0; x < layout.Width; x++)
                for (var y = 0; y < layout.Height; y++)
                    Assert.Equal(new System.Numerics.Vector3(x, y, 0), h.At(x, y)!.Transform.Position with { Z = 0 });
        }
    }

    [Fact]
    public void Clock_blocks_are_a_budget_of_the_level_while_plus_blocks_are_limited_only_on_the_board()
    {
        // Level 4 allows three clocks in all and three plus blocks at a time.
        var clocksPlaced = 0;
        var plusSeen = 0;
        using var h = new LevelHarness(4, seed: 11);
        for (var round = 0; round < 6; round++)
        {
            var clocks = h.World.FindGameObjectsWithTag(BlockTags.Clock).Length;
            var pluses = h.World.FindGameObjectsWithTag(BlockTags.Plus).Length;
            // Clocks are summed over the boards, since their limit of three holds for the level as
            // a whole; the limit for pluses is checked on each board by itself.
            clocksPlaced += clocks;
            plusSeen += pluses;
            Assert.InRange(pluses, 0, 3);
            h.Level.generateBlocks(); // a fresh board of the same level
            // Lets the blocks of the old board leave the scene, so that the next round counts the
            // new one alone.
            h.Frames(1);
        }
        Assert.InRange(clocksPlaced, 0, 3);
        Assert.Equal(clocksPlaced, h.Level.clock_count);
        // More than three in total with at most three at a time shows that used-up pluses are
        // given back.
        Assert.True(plusSeen > 3, "plus blocks come back once the board is refilled");
    }

    [Fact]
    public void Re_indexing_counts_only_blocks_still_of_a_counted_kind()
    {
        using var h = new LevelHarness(1);
        // The rows are written from the top down, so the first character is cell (0, 2).
        h.SetBoard(
            "? 1 ?",
            "2 + 3",
            "4 5 6");
        Assert.Equal(2, h.Level.qm_count);
        Assert.Equal(1, h.Level.plus_count);
        h.At(0, 2)!.Tag = "7"; // a revealed mystery block
        // ReloadArray counts again from the tags, so the block retagged by hand drops out and the
        // count goes from 2 to 1.
        h.Level.ReloadArray(h.Level._arrayOfShapes);
        Assert.Equal(1, h.Level.qm_count);
    }

    [Fact]
    public void The_scene_lists_its_templates_where_the_refill_and_the_prepared_boards_look_for_them()
    {
        using var h = new LevelHarness(1, start: false);
        var gems = h.Level._listOfGems;
        // The fill picks templates by position, so a list in another order would put the wrong
        // blocks on the board without any error.
        for (var v = 1; v <= 9; v++)
        {
            var number = gems[TemplateSlots.Number(v)];
            Assert.Equal(BlockTags.Number, number.Tag);
            Assert.Equal(v, number.GetComponent<BlockItem>()!.Value);
        }
        Assert.Equal(BlockTags.Plus, gems[TemplateSlots.Plus].Tag);
        Assert.Equal(BlockTags.Minus, gems[TemplateSlots.Minus].Tag);
        Assert.Equal(BlockTags.Clone, gems[TemplateSlots.Clone].Tag);
        Assert.Equal(BlockTags.Star, gems[TemplateSlots.Star].Tag);
        Assert.Equal(BlockTags.Mystery, gems[TemplateSlots.Mystery].Tag);
        Assert.Equal(BlockTags.Clock, gems[TemplateSlots.Clock].Tag);
        Assert.Equal(BlockTags.Professor, gems[TemplateSlots.Professor].Tag);
        // Every kind of the table has a template, so no kind is left out of the game.
        Assert.All(BlockKinds.All, k => Assert.Contains(gems, g => g.Tag == k.Tag));
    }
}
