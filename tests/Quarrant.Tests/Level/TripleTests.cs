using System.Globalization;
using System.Numerics;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;
using Quarrant.Game.Level;

namespace Quarrant.Tests.Level;

/// <summary>Runs of alike blocks on both controllers of the level scene (they share the rule).</summary>
public abstract class TripleTests(Leaf leaf)
{
    public sealed class OnStory() : TripleTests(Leaf.Story);
    public sealed class OnTutorial() : TripleTests(Leaf.Tutorial);

    private static readonly Color Green = new(0, 1, 0, 1);
    private static readonly Color White = new(1, 1, 1, 1);

    /// <summary>A started level whose first board has finished falling and whose messages have run out.</summary>
    private LevelHarness Quiet(int level, int seed = 1)
    {
        var h = new LevelHarness(level, seed: seed, leaf: leaf);
        h.FramesUntil(() => !h.World.Tweens.IsAnyRunning && !h.IsShown("FloatingScoreMessageText") && !h.IsShown("FloatingTextPanel"), 900);
        return h;
    }

    private static Color PanelTextColor(LevelHarness h) => h.Level.floatingTextPrefab!.GetComponentInChildren<Label>(true)!.color;

    public static TheoryData<string, int, string[], float, float> Runs => new()
    {
        // name, level, board (rows from the top), lowest and highest amount
        { "three stars in a column", 1, new[] { "* 1 2", "* 3 4", "* 5 6" }, 750, 750 },
        { "four stars in a column", 2, new[] { "* 1 2 3", "* 4 5 6", "* 7 8 9", "* 1 2 3" }, 1000, 1000 },
        { "a row of three nines", 1, new[] { "1 2 3", "5 6 7", "9 9 9" }, 406, 407 },
        // A column of 4s and a row of 4s sharing the corner: five blocks, each counted once.
        { "a column and a row of fours sharing a block", 1, new[] { "4 1 2", "4 3 5", "4 4 4" }, 301, 302 },
        // Stars in a column and 6s in a row at once: the row is found last, so the 6s set the amount for all six.
        { "a star column with a row of sixes", 2, new[] { "* 1 2 3", "* 4 5 6", "* 7 8 9", "1 6 6 6" }, 541, 542 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_run_scores_by_the_last_block_found_and_says_so(string name, int level, string[] board, float lowest, float highest)
    {
        using var h = Quiet(level);
        var score = h.Level.ScoreTotal;
        var points = h.Level.Points;
        h.SetBoard(board);

        var gained = h.Level.ScoreTotal - score;
        Assert.True(gained >= lowest && gained <= highest, $"{name}: gained {gained}");
        Assert.Equal(points, h.Level.Points); // runs add to the score, never to the points
        var amount = gained.ToString(CultureInfo.InvariantCulture);
        Assert.Equal("Points: +" + amount, h.PanelText);
        Assert.Equal(Green, h.PanelColor);
        Assert.Equal(White, PanelTextColor(h));
        Assert.Equal("+" + amount, h.ScoreMessage);
        Assert.True(h.IsShown("FloatingScoreMessageText"));
    }

    [Fact]
    public void Three_clocks_give_ten_to_nineteen_seconds_and_no_score()
    {
        var seen = new HashSet<int>();
        using var h = Quiet(1);
        for (var round = 0; round < 60; round++)
        {
            var score = h.Level.ScoreTotal;
            var before = h.Level.timeLeft;
            h.SetBoard("c 1 2", "c 3 5", "c 6 7");

            // One frame of a story clock ran while the run was found.
            var added = h.Level.timeLeft - before + (h.ClockRunsDown ? 1f / 60f : 0f);
            var whole = (int)MathF.Round(added);
            Assert.True(MathF.Abs(added - whole) < 0.01f, $"added {added} s");
            Assert.InRange(whole, 10, 19);
            seen.Add(whole);

            Assert.Equal(score, h.Level.ScoreTotal);
            Assert.Equal("+" + whole + " seconds", h.PanelText);
            Assert.Equal(Green, h.PanelColor);
            Assert.Equal(White, PanelTextColor(h));
            Assert.False(h.IsShown("FloatingScoreMessageText"), "a clock run shows no score message");
            h.Frames(8);
            Assert.DoesNotContain(h.World.Objects, o => !o.IsDestroyed && o.Name == "Clock(Clone)");

            h.FramesUntil(() => !h.World.Tweens.IsAnyRunning && !h.IsShown("FloatingScoreMessageText") && !h.IsShown("FloatingTextPanel"), 900);
        }
        Assert.Contains(10, seen);
        Assert.Contains(19, seen);
    }

    [Fact]
    public void Cleared_cells_are_refilled_from_above_and_every_block_settles_on_its_cell()
    {
        using var h = Quiet(1);
        h.SetBoard(
            "1 2 3",
            "5 6 7",
            "4 4 4");

        // The middle row falls into the cleared bottom row while it moves.
        var falling = h.At(0, 0)!;
        Assert.Equal("Block5(Clone)", falling.Name);
        h.Frames(6);
        Assert.InRange(falling.Transform.Position.Y, 0.001f, 0.999f);
        h.Settle();

        string[] bottom = { "Block5(Clone)", "Block6(Clone)", "Block7(Clone)" };
        string[] middle = { "Block1(Clone)", "Block2(Clone)", "Block3(Clone)" };
        for (var x = 0; x < 3; x++)
        {
            Assert.Equal(bottom[x], h.At(x, 0)!.Name);
            Assert.Equal(middle[x], h.At(x, 1)!.Name);
            Assert.NotEqual("Empty(Clone)", h.At(x, 2)!.Name);
        }
        for (var x = 0; x < 3; x++)
            for (var y = 0; y < 3; y++)
            {
                var b = h.At(x, y)!;
                Assert.False(b.IsDestroyed);
                Assert.Equal(new Vector3(x, y, -1), b.Transform.Position);
                var cell = b.GetComponent<BlocksAdditionalProperties>()!;
                Assert.Equal((x, y), (cell.BlockPositionX, cell.BlockPositionY));
            }
        Assert.DoesNotContain(h.World.Objects, o => !o.IsDestroyed && o.Name == "Block4(Clone)");
        Assert.DoesNotContain(h.World.Objects, o => !o.IsDestroyed && o.Name == "Empty(Clone)");
    }

    [Fact]
    public void A_run_made_by_a_fall_is_cleared_only_once_the_board_is_at_rest()
    {
        using var h = Quiet(4);
        var before = h.Level.ScoreTotal;
        // Clearing the 4s drops the left three columns by one, which brings a 6 next to the two 6s.
        h.SetBoard(
            "2 3 5 7 8 9",
            "7 8 9 2 3 5",
            "3 5 7 8 9 2",
            "8 9 2 3 5 7",
            "5 7 6 9 2 3",
            "4 4 4 6 6 1");
        var first = h.Level.ScoreTotal;
        Assert.True(first - before is 181 or 182, $"first run gained {first - before}");
        Assert.True(h.World.Tweens.IsAnyRunning);
        Assert.Equal("Block6(Clone)", h.At(2, 0)!.Name); // the run is already in the board...

        var frames = 0;
        while (h.World.Tweens.IsAnyRunning)
        {
            Assert.Equal(first, h.Level.ScoreTotal); // ...but waits for the fall
            h.Frames(1);
            Assert.True(++frames < 60, "the fall ends");
        }
        Assert.InRange(frames, 20, 30); // 0.4 s of falling
        h.Frames(1); // the first pass that finds the board at rest
        var second = h.Level.ScoreTotal - first;
        Assert.True(second is 271 or 272, $"second run gained {second}");
        Assert.True(h.World.Tweens.IsAnyRunning, "the second run starts its own fall");
    }
}
