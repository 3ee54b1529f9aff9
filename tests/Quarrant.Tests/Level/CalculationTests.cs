/*
 * Checks how a symbol and its two operands become points, score, messages and refilled cells, in
 * the story and in the tutorial. The tests sit in an abstract base, and its two nested classes run
 * them once per controller by passing a Leaf that Harness hands to each level. A calculation takes
 * two taps: first the symbol, then a neighbour that picks the column or the row. Where the
 * controllers differ, as with the target, a test branches on leaf. Boards are laid afresh before
 * each calculation because the used cells refill with other blocks.
 */
using Quarrant.Engine.Rendering;
using Quarrant.Game.Level;

namespace Quarrant.Tests.Level;

/// <summary>Calculations on both controllers of the level scene (they share the rule).</summary>
public abstract class CalculationTests(Leaf leaf)
{
    /// <summary>
    /// xUnit doesn't run an abstract class itself, so a controller is covered only if it has a
    /// sealed subclass like these two.
    /// </summary>
    public sealed class OnStory() : CalculationTests(Leaf.Story);
    public sealed class OnTutorial() : CalculationTests(Leaf.Tutorial);

    private LevelHarness Harness(int level, int seed = 1) => new(level, seed: seed, leaf: leaf);

    /// <summary>
    /// The symbol stands at (1, 1). Touching (1, 2) calculates down the column, top operand first,
    /// and touching (0, 1) along the row, left operand first: 7 - 3 = 4, and 2 - 9 = -7, which
    /// leaves the points at 0. An equals sign takes the value of the other operand, so = + 5 gives
    /// 10, and two of them give 0. A star counts as LevelSceneValue.Star.
    /// </summary>
    public static IEnumerable<object[]> Cases() => new[]
    {
        // board (top row first), the neighbour touched after the symbol, points, panel, floating message
        new object[] { new[] { "1 7 3", "4 - 6", "2 3 9" }, (1, 2), 4f, "Points: +4   Score: +150", "+4" },
        new object[] { new[] { "1 5 3", "2 - 9", "4 6 7" }, (0, 1), 0f, "Points: -7   Score: +150", "-7" },
        new object[] { new[] { "1 = 3", "4 + 6", "7 5 8" }, (1, 2), 10f, "Points: +10   Score: +150", "+10" },
        new object[] { new[] { "1 = 3", "4 + 6", "7 = 8" }, (1, 2), 0f, "Points: +0   Score: +150", "+0" },
        new object[] { new[] { "1 * 3", "4 + 6", "7 2 8" }, (1, 2), LevelSceneValue.Star + 2f, $"Points: +{LevelSceneValue.Star + 2}   Score: +150", $"+{LevelSceneValue.Star + 2}" },
        new object[] { new[] { "1 2 3", "8 + 1", "7 4 9" }, (0, 1), 9f, "Points: +9   Score: +150", "+9" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_symbol_and_a_marked_neighbour_add_or_subtract_the_operands_and_score(string[] board, (int x, int y) neighbour, float points, string panel, string message)
    {
        using var h = Harness(1);
        h.SetBoard(board);
        // The sign is read from the panel text because the points can't show it: both -7 and +0
        // leave them at 0.
        var negative = panel.StartsWith("Points: -", StringComparison.Ordinal);
        h.Tap(1, 1);
        h.Tap(neighbour.x, neighbour.y);
        Assert.Equal(points, h.Level.Points);
        // The score rises by 150 whatever the result, even when the points gain nothing.
        Assert.Equal(150f, h.Level.ScoreTotal);
        Assert.Equal(1, h.Level.MoveCount);
        Assert.Equal(panel, h.PanelText);
        Assert.Equal(negative ? Color.red : Color.green, h.PanelColor);
        Assert.Equal(message, h.FloatingMessage);
        Assert.Equal("Moves: 1", h.Text("MoveText"));
        Assert.Equal(h.PointsLabel(points), h.Text("PointsText"));
        Assert.Equal(MainLevel.MoveHint, h.Text("InfoText"));
        Assert.False(h.Level.IsSelectionActive);
        // The three cells are refilled at once; only the pictures lag behind.
        for (var x = 0; x < 3; x++)
            for (var y = 0; y < 3; y++)
                Assert.NotEqual(BlockTags.EmptyName, h.At(x, y)!.Name);
    }

    /// <summary>
    /// Twelve seeds are played because one alone couldn't tell a drawn digit from a fixed one. The
    /// mystery block is held by reference, so its tag can be read after the calculation has taken
    /// it off the board; int.Parse fails the test if the tag hasn't become a number.
    /// </summary>
    [Fact]
    public void A_mystery_operand_draws_a_digit_and_takes_it_as_its_tag()
    {
        var seen = new HashSet<int>();
        for (var seed = 1; seed <= 12; seed++)
        {
            using var h = Harness(1, seed);
            h.SetBoard("1 ? 3", "4 + 6", "7 5 8");
            var mystery = h.At(1, 2)!;
            h.Tap(1, 1);
            h.Tap(1, 2);
            var digit = int.Parse(mystery.Tag);
            Assert.InRange(digit, 1, 9);
            Assert.Equal(digit + 5f, h.Level.Points);
            seen.Add(digit);
        }
        Assert.True(seen.Count >= 4, "the digit is drawn, not fixed");
    }

    /// <summary>
    /// The star is the left operand of a subtraction, so the points must be Star - 1; this also
    /// shows that the order of the operands holds for special blocks.
    /// </summary>
    [Fact]
    public void A_star_operand_counts_its_own_value_and_takes_it_as_its_tag()
    {
        using var h = Harness(1);
        h.SetBoard("1 2 3", "* - 1", "7 4 9");
        var star = h.At(0, 1)!;
        h.Tap(1, 1);
        h.Tap(0, 1);
        Assert.Equal(LevelSceneValue.Star.ToString(), star.Tag);
        Assert.Equal(LevelSceneValue.Star - 1f, h.Level.Points);
    }

    private static readonly Color Gold = Color.FromHex(0xF5C542);

    /// <summary>
    /// Counts the chimes since the level was made, so the tests compare running totals: 1 after the
    /// first marking, 2 after the second.
    /// </summary>
    private static int Chimes(LevelHarness h) => ((Quarrant.Engine.Audio.SilentAudioDevice)h.World.Audio).Played.Count(n => n == "TargetChime");

    /// <summary>9 + 9 on a fresh board: 18 points.</summary>
    private static void NineAndNine(LevelHarness h)
    {
        h.Settle();
        h.SetBoard("1 9 3", "4 + 6", "7 9 8");
        h.Tap(1, 1);
        h.Tap(1, 2);
        // One frame passes before the caller reads the line's colour and the chimes.
        h.Frames(1);
    }

    /// <summary>
    /// The points run 18, 36, 27, 18, 36 against a target of 25. The line turns gold at the first
    /// 36, stays gold at 27, loses the mark at 18 and gains it again at the second 36.
    /// </summary>
    [Fact]
    public void Reaching_the_target_turns_the_points_line_gold_with_a_chime_until_a_penalty_takes_the_points_below_it()
    {
        using var h = Harness(1); // target 25
        var line = h.World.Find("PointsText")!.GetComponent<Quarrant.Engine.UI.Label>()!;
        var normal = line.color;
        NineAndNine(h);
        Assert.Equal(18f, h.Level.Points);
        Assert.Equal(normal, line.color);
        Assert.Equal(0, Chimes(h));

        NineAndNine(h);
        if (leaf == Leaf.Tutorial)
        {
            // The tutorial has no target to reach.
            Assert.Equal(normal, line.color);
            Assert.Equal(0, Chimes(h));
            return;
        }
        Assert.Equal(Gold, line.color);
        Assert.Equal(1, Chimes(h));
        Assert.Equal("Points: 36/25", line.text); // the mark brings no text of its own
        h.RunFor(3);
        Assert.Equal(Gold, line.color); // it lasts while the clock runs on
        Assert.Equal(1, Chimes(h));

        // The hammer charges a block's value: 36 - 9 stays above the target, 27 - 9 falls below it.
        void Hammer(int x, int y)
        {
            // Lays the board anew for each blow so that (1, 2) and (1, 0) both hold a 9 again.
            h.Settle();
            h.SetBoard("1 9 3", "4 + 6", "7 9 8");
            h.Tap(x, y);
            h.Press("HammerButton");
            h.Frames(8);
        }
        Hammer(1, 2);
        Assert.Equal(27f, h.Level.Points);
        Assert.Equal(Gold, line.color);
        Hammer(1, 0);
        Assert.Equal(18f, h.Level.Points);
        Assert.Equal(normal, line.color);

        // Reaching it again marks it again, with its chime (the "DONE!" came only the first time).
        NineAndNine(h);
        Assert.Equal(Gold, line.color);
        Assert.Equal(2, Chimes(h));
        Assert.Equal("+18", h.FloatingMessage);
    }

    /// <summary>
    /// Two sums of 18 bring the points to 36, which would pass level 1's story target of 25, yet
    /// colour and chimes must stay as they were. Pattern is given the grid's own size because an
    /// endless board isn't the 3 x 3 one of the story's level 1.
    /// </summary>
    [Fact]
    public void An_endless_run_has_no_target_to_mark()
    {
        using var h = new LevelHarness(1, endless: true, leaf: leaf);
        var line = h.World.Find("PointsText")!.GetComponent<Quarrant.Engine.UI.Label>()!;
        var normal = line.color;
        for (var i = 0; i < 2; i++)
        {
            h.Settle();
            h.SetBoard(LevelHarness.Pattern(h.Level.GridWidth, h.Level.GridHeight, (1, 2, "9"), (1, 1, "+"), (1, 0, "9")));
            h.Tap(1, 1);
            h.Tap(1, 2);
            h.Frames(1);
        }
        Assert.Equal(36f, h.Level.Points);
        Assert.Equal(normal, line.color);
        Assert.Equal(0, Chimes(h));
    }

    /// <summary>
    /// The second sum takes the points from 18 to 36 and so crosses 25: "DONE!" appears and
    /// showCompletedText is set. The third stays above the target and must show a plain "+18"
    /// again.
    /// </summary>
    [Fact]
    public void The_calculation_that_first_reaches_the_target_says_done_once()
    {
        using var h = Harness(1);
        void NineAndNine()
        {
            h.Settle();
            h.SetBoard("1 9 3", "4 + 6", "7 9 8");
            h.Tap(1, 1);
            h.Tap(1, 2);
        }
        NineAndNine();
        Assert.Equal("+18", h.FloatingMessage);
        Assert.False(h.Level.showCompletedText);
        NineAndNine();
        Assert.Equal(36f, h.Level.Points);
        if (leaf == Leaf.Tutorial)
        {
            // The tutorial's target is out of reach: it never says done.
            Assert.False(h.Level.showCompletedText);
            Assert.Equal("+18", h.FloatingMessage);
            Assert.NotEqual("DONE!", h.ScoreMessage);
            return;
        }
        Assert.Equal("DONE!", h.ScoreMessage);
        Assert.True(h.Level.showCompletedText);
        Assert.Contains("Done", h.World.Audio is Quarrant.Engine.Audio.SilentAudioDevice s ? s.Played : new List<string>());
        var message = h.FloatingMessage;
        NineAndNine();
        Assert.Equal("+18", h.FloatingMessage);
        // Three calculations at 150 each; reaching the target adds no score of its own.
        Assert.Equal(450f, h.Level.ScoreTotal);
        Assert.Equal(3, h.Level.MoveCount);
        _ = message;
    }

    [Fact]
    public void A_column_calculation_drops_the_blocks_above_and_refills_with_a_symbol_when_none_is_left()
    {
        using var h = Harness(7); // 6 x 9
        h.SetBoard(LevelHarness.Pattern(6, 9, (0, 4, "-"))); // the only symbol, at (0, 4)
        var above = new[] { h.At(0, 6)!, h.At(0, 7)!, h.At(0, 8)! };

        // The minus at (0, 4) with the neighbour above uses up cells 3 to 5 of column 0. The
        // blocks from 6 to 8 drop by three, and new ones enter at 6 to 8.
        h.Tap(0, 4);
        h.Tap(0, 5);
        Assert.Equal(1, h.Level.MoveCount);
        Assert.Equal(above, new[] { h.At(0, 3), h.At(0, 4), h.At(0, 5) });
        var fresh = new[] { h.At(0, 6)!, h.At(0, 7)!, h.At(0, 8)! };
        // The only symbol was used up, so in the story the lowest new block has to be a plus or a
        // minus, or no further move would be possible.
        if (leaf == Leaf.Story) Assert.Contains(fresh[0].Tag, new[] { BlockTags.Plus, BlockTags.Minus });
        // The tutorial's refills bring no clock and no professor.
        else Assert.All(fresh, b => Assert.DoesNotContain(b.Tag, new[] { BlockTags.Clock, BlockTags.Professor }));
        Assert.All(fresh, b => Assert.True(b.Transform.Position.Y > 8.5f, "new blocks fly in from above the board"));
        h.Settle();
        // Once settled, each block's drawn position must match its cell again: x 0, y equal to the
        // row, and depth -1.
        for (var k = 0; k < 9; k++)
            Assert.Equal(new System.Numerics.Vector3(0, k, -1), h.At(0, k)!.Transform.Position);
    }
}

/// <summary>Values the level scene gives its templates.</summary>
internal static class LevelSceneValue
{
    /// <summary>
    /// Refers to the scene builder's value, so the expected points and tags follow if that value
    /// changes.
    /// </summary>
    public const int Star = Quarrant.Game.Scenes.LevelSceneBuilder.StarValue;
}
