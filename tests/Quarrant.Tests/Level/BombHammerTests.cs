/*
 * Plays the bomb and the hammer against a running level and checks which blocks go, what is
 * charged and which messages appear. The tests lay a known board and keep references to its blocks
 * through Board and Row. They then tap a block to select it, press the item's button and let eight
 * frames pass. The references have to be taken before the press: columns fall and refill
 * afterwards, so a cell soon holds a different block, while the old reference still tells whether
 * its own block was destroyed.
 */
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;
using Quarrant.Game.Level;

namespace Quarrant.Tests.Level;

public class BombHammerTests
{
    private static readonly Color Yellow = new(1f, 0.9215686f, 0.0156863f, 1f);
    private static readonly Color Red = new(1, 0, 0, 1);
    private static readonly Color Black = new(0, 0, 0, 1);

    // Level 7 is 6 x 9. No runs anywhere; a plus top left and a minus top right.
    private static readonly string[] Tall =
    {
        "+ 9 1 2 3 -",
        "6 7 8 9 1 2",
        "4 5 6 7 8 9",
        "2 3 4 5 6 7",
        "9 1 2 3 4 5",
        "7 8 9 1 2 3",
        "5 6 7 8 9 1",
        "3 4 5 6 7 8",
        "1 2 3 4 5 6",
    };

    /// <summary>
    /// Waits for the opening tweens and both floating messages to finish before laying Tall, giving
    /// up after 900 frames. Otherwise a falling block or a leftover start message could be mistaken
    /// for the effect of the item under test. Tall is 6 x 9, so the level must have a board of that
    /// size, as level 7 does.
    /// </summary>
    private static LevelHarness Arranged(int bombs, bool endless = false, int level = 7)
    {
        var h = new LevelHarness(level, endless, items: new[] { new KeyValuePair<string, int>(MainLevel.BombsItem, bombs) });
        h.FramesUntil(() => !h.World.Tweens.IsAnyRunning && !h.IsShown("FloatingScoreMessageText") && !h.IsShown("FloatingTextPanel"), 900);
        h.SetBoard(Tall);
        return h;
    }

    /// <summary>
    /// Reads the colour from the prefab's label, not from a panel on the screen; passing true lets
    /// the search reach an inactive label.
    /// </summary>
    private static Color PanelTextColor(LevelHarness h) => h.Level.floatingTextPrefab!.GetComponentInChildren<Label>(true)!.color;
    private static bool Interactable(LevelHarness h, string button) => h.World.Find(button)!.GetComponent<Button>()!.IsInteractableInHierarchy;
    private static int Bombs(LevelHarness h) => h.Items.GetCount(MainLevel.BombsItem);

    /// <summary>
    /// Lists the blocks column by column, each from the bottom up. The tests use it as a snapshot
    /// to find out later which of these very blocks were destroyed.
    /// </summary>
    private static List<GameObject> Board(LevelHarness h)
    {
        var all = new List<GameObject>();
        for (var x = 0; x < h.Level.GridWidth; x++)
            for (var y = 0; y < h.Level.GridHeight; y++)
                all.Add(h.At(x, y)!);
        return all;
    }

    private static List<GameObject> Row(LevelHarness h, int y) =>
        Enumerable.Range(0, h.Level.GridWidth).Select(x => h.At(x, y)!).ToList();

    [Fact]
    public void A_bomb_clears_the_touched_row_for_one_bomb_and_nothing_else()
    {
        using var h = Arranged(bombs: 2);
        var score = h.Level.ScoreTotal;
        var points = h.Level.Points;
        var row = Row(h, 3);
        // All blocks outside row 3, including those that will fall, must survive: falling moves a
        // block but doesn't replace it.
        var rest = Board(h).Except(row).ToList();
        var above = h.At(2, 4)!;

        h.Tap(2, 3);
        Assert.True(Interactable(h, "BombButton"));
        h.Press("BombButton");
        // At 60 frames a second, eight frames are about 0.13 s, just past the 0.1 s delay.
        h.Frames(8); // the row goes 0.1 s later, while the columns still fall

        Assert.All(row, b => Assert.True(b.IsDestroyed));
        Assert.All(rest, b => Assert.False(b.IsDestroyed));
        Assert.Same(above, h.At(2, 3)); // each column dropped by one into the cleared row
        Assert.Equal(1, Bombs(h));
        Assert.Equal("You still have 1 bombs", h.PanelText);
        Assert.Equal(Yellow, h.PanelColor);
        Assert.Equal(Red, PanelTextColor(h));
        Assert.Equal("BOOM!", h.ScoreMessage);
        Assert.Equal(score, h.Level.ScoreTotal); // the row's blocks score nothing
        Assert.Equal(points, h.Level.Points);
        Assert.Null(h.World.FindIncludingInactive("SelectedBlock(Clone)")); // the tap marker went with the row
    }

    [Fact]
    public void Without_bombs_the_button_is_off_and_the_bomb_answers_that_there_are_none()
    {
        using var h = Arranged(bombs: 0);
        var board = Board(h);
        h.Tap(2, 3);
        h.Frames(3);
        Assert.False(Interactable(h, "BombButton"));
        // The press goes through the disabled button, so neither a block nor a message may change;
        // calling DestroyBlocksRow below skips the button and reaches the level's own check of the
        // count.
        h.Press("BombButton");
        Assert.All(board, b => Assert.False(b.IsDestroyed));
        Assert.False(h.IsShown("FloatingTextPanel"));

        // The button's action itself, should it be reached with the count at 0.
        h.Level.DestroyBlocksRow();
        h.Frames(8);
        Assert.All(board, b => Assert.False(b.IsDestroyed));
        Assert.Equal("Sorry! You have no bombs", h.PanelText);
        Assert.Equal(Yellow, h.PanelColor);
        Assert.Equal(Red, PanelTextColor(h));
        Assert.Equal("NO BOMBS!", h.ScoreMessage);
        Assert.Equal(0, Bombs(h));
    }

    /// <summary>
    /// Nothing is tapped before the press, so there is no selection to act on. Both items must then
    /// give the same prompt and leave bombs, points and blocks as they were.
    /// </summary>
    [Theory]
    [InlineData("BombButton")]
    [InlineData("HammerButton")]
    public void Bomb_and_hammer_ask_for_a_block_when_none_was_touched(string button)
    {
        using var h = Arranged(bombs: 2);
        var board = Board(h);
        var points = h.Level.Points;
        h.Press(button);
        h.Frames(8);

        Assert.Equal("Please, select a block!", h.PanelText);
        Assert.Equal(Yellow, h.PanelColor);
        Assert.Equal(Red, PanelTextColor(h));
        Assert.Equal("?", h.ScoreMessage);
        Assert.All(board, b => Assert.False(b.IsDestroyed));
        Assert.Equal(2, Bombs(h));
        Assert.Equal(points, h.Level.Points);
    }

    /// <summary>
    /// (0, 8) is the plus and (5, 8) the minus in the top row of Tall. The old panel text is kept
    /// for comparison, since a refusal here must be silent, unlike a press without a selection.
    /// </summary>
    [Theory]
    [InlineData("BombButton", 0, 8)]
    [InlineData("BombButton", 5, 8)]
    [InlineData("HammerButton", 0, 8)]
    [InlineData("HammerButton", 5, 8)]
    public void Bomb_and_hammer_do_nothing_on_a_symbol(string button, int x, int y)
    {
        using var h = Arranged(bombs: 2);
        var board = Board(h);
        var points = h.Level.Points;
        var panel = h.PanelText;
        h.Tap(x, y);
        h.Press(button);
        h.Frames(8);

        Assert.All(board, b => Assert.False(b.IsDestroyed));
        Assert.Equal(2, Bombs(h));
        Assert.Equal(points, h.Level.Points);
        Assert.False(h.IsShown("FloatingTextPanel"));
        Assert.Equal(panel, h.PanelText);
    }

    [Fact]
    public void The_hammer_clears_one_block_and_charges_its_value_but_not_below_zero()
    {
        using var h = new LevelHarness(4);
        h.FramesUntil(() => !h.World.Tweens.IsAnyRunning, 900);
        h.SetBoard(
            "2 + 3 7 9 1",
            "7 8 9 2 3 5",
            "3 5 7 8 9 2",
            "8 9 2 3 5 7",
            "5 7 1 9 2 3",
            "4 6 4 6 8 1");
        // Earn 5 points: 2 + 3 along the top row.
        h.Tap(1, 5);
        // The plus at (1, 5) was tapped first; its left neighbour picks the row direction, giving
        // 2 + 3 = 5. Only top-row cells are replaced, so the 8 at (4, 0) stays where the board put
        // it.
        h.Tap(0, 5);
        h.Settle();
        Assert.Equal(5f, h.Level.Points);
        var score = h.Level.ScoreTotal;

        var eight = h.At(4, 0)!;
        var above = h.At(4, 1)!;
        var others = Board(h).Where(b => b != eight).ToList();
        h.Tap(4, 0);
        h.Press("HammerButton");
        h.Frames(8);

        Assert.True(eight.IsDestroyed);
        Assert.All(others, b => Assert.False(b.IsDestroyed));
        Assert.Same(above, h.At(4, 0));
        // The 8 costs more than the 5 points held, so the total stops at 0 instead of -3, while
        // the panel still names the full penalty of 8.
        Assert.Equal(0f, h.Level.Points);
        Assert.Equal("Points: 0/90", h.Text("PointsText"));
        Assert.Equal("Penalty: 8 points", h.PanelText);
        Assert.Equal(Red, h.PanelColor);
        Assert.Equal(Black, PanelTextColor(h));
        Assert.Equal(score, h.Level.ScoreTotal);
    }

    [Fact]
    public void The_endless_bomb_uses_no_item_and_recharges_for_twenty_seconds_after_each_use()
    {
        using var h = new LevelHarness(1, endless: true, items: new[] { new KeyValuePair<string, int>(MainLevel.BombsItem, 3) });
        // Runs past the twenty-second recharge so that the button is ready before the first use.
        h.RunFor(20.2);
        h.Settle();
        Assert.True(Interactable(h, "BombButton"));
        h.SetBoard(Tall);

        var row = Row(h, 5);
        h.Tap(3, 5);
        h.Press("BombButton");
        h.Frames(8);
        Assert.All(row, b => Assert.True(b.IsDestroyed));
        Assert.Equal(3, Bombs(h));
        Assert.False(Interactable(h, "BombButton"));

        // With the eight frames after the press this comes to about 19.7 s, just short of the
        // recharge. The later 0.5 s carries it past twenty.
        h.RunFor(19.6);
        Assert.False(Interactable(h, "BombButton"));
        // A new snapshot is needed here because the first bomb's row is gone and its columns have
        // been refilled.
        var board = Board(h);
        h.Tap(3, 5);
        h.Press("BombButton"); // still recharging: the press does nothing
        h.Frames(8);
        Assert.All(board, b => Assert.False(b.IsDestroyed));

        h.RunFor(0.5);
        Assert.True(Interactable(h, "BombButton"));
        Assert.Equal(3, Bombs(h));
    }
}
