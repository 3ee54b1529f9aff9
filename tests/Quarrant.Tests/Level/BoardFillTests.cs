using Quarrant.Game.Level;

namespace Quarrant.Tests.Level;

public class BoardFillTests
{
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
                    Assert.Equal((x, y), (props.BlockPositionX, props.BlockPositionY));
                    tags.Add(b.Tag);
                }
            int Count(string tag) => tags.Count(t => t == tag);
            Assert.InRange(Count(BlockTags.Plus), 0, layout.PlusMax);
            Assert.InRange(Count(BlockTags.Minus), 0, layout.MinusMax);
            Assert.InRange(Count(BlockTags.Clone), 0, 3);
            Assert.InRange(Count(BlockTags.Mystery), 0, 3);
            Assert.InRange(Count(BlockTags.Star), 0, 3);
            Assert.InRange(Count(BlockTags.Clock), 0, layout.ClockMax ?? 0);
            Assert.InRange(Count(BlockTags.Professor), 0, layout.ProfessorMax ?? 0);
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
            clocksPlaced += clocks;
            plusSeen += pluses;
            Assert.InRange(pluses, 0, 3);
            h.Level.generateBlocks(); // a fresh board of the same level
            h.Frames(1);
        }
        Assert.InRange(clocksPlaced, 0, 3);
        Assert.Equal(clocksPlaced, h.Level.clock_count);
        Assert.True(plusSeen > 3, "plus blocks come back once the board is refilled");
    }

    [Fact]
    public void Re_indexing_counts_only_blocks_still_of_a_counted_kind()
    {
        using var h = new LevelHarness(1);
        h.SetBoard(
            "? 1 ?",
            "2 + 3",
            "4 5 6");
        Assert.Equal(2, h.Level.qm_count);
        Assert.Equal(1, h.Level.plus_count);
        h.At(0, 2)!.Tag = "7"; // a revealed mystery block
        h.Level.ReloadArray(h.Level._arrayOfShapes);
        Assert.Equal(1, h.Level.qm_count);
    }

    [Fact]
    public void The_scene_lists_its_templates_where_the_refill_and_the_prepared_boards_look_for_them()
    {
        using var h = new LevelHarness(1, start: false);
        var gems = h.Level._listOfGems;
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
