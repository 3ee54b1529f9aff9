using System.Numerics;
using Quarrant.Engine.Input;
using Quarrant.Engine.Rendering;
using Quarrant.Game.Level;

namespace Quarrant.Tests.Level;

/// <summary>Touches, swipes, the selection and the keyboard cursor on both controllers of the level scene.</summary>
public abstract class SwipeAndSelectionTests(Leaf leaf)
{
    public sealed class OnStory() : SwipeAndSelectionTests(Leaf.Story);
    public sealed class OnTutorial() : SwipeAndSelectionTests(Leaf.Tutorial);

    // Level 1 draws its 3 x 3 cells 112 pixels wide, so a block's collider reaches about 54 pixels from its centre.
    private static readonly string[] Plain = { "1 2 3", "4 5 6", "7 8 9" };

    // Level 7 draws its 6 x 9 cells about 62 pixels wide: a block reaches about 30 pixels from its centre.
    private LevelHarness SmallCells()
    {
        var h = new LevelHarness(7, leaf: leaf);
        h.SetBoard(LevelHarness.Pattern(6, 9));
        return h;
    }

    private LevelHarness Board(params string[] rows)
    {
        var h = new LevelHarness(1, leaf: leaf);
        h.SetBoard(rows.Length > 0 ? rows : Plain);
        return h;
    }

    public static IEnumerable<object[]> Drags() => new[]
    {
        // start offset (px from the block's centre), drag (px), frames held, swapped with the block at
        new object[] { 0f, new Vector2(51, 0), 2, (1, 1) },    // a quick 51-pixel swipe
        new object[] { -25f, new Vector2(49, 0), 2, (-1, -1) }, // too short, and it ends on the same block: a tap
        new object[] { 0f, new Vector2(49, 0), 2, (1, 1) },    // too short, but it ends on the neighbour
        new object[] { 0f, new Vector2(62, 0), 19, (1, 1) },   // too slow (0.32 s) to be a swipe, ends on the neighbour
        new object[] { 0f, new Vector2(62, 62), 19, (-1, -1) }, // a slow diagonal drag: no diagonal moves here
        new object[] { 0f, new Vector2(0, -51), 2, (0, 0) },   // a quick swipe down
        new object[] { 0f, new Vector2(80, 0), 2, (1, 1) },    // a quick swipe past the neighbour still takes the neighbour
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void Swipes_and_drags_swap_with_the_right_neighbour_and_cost_twenty(float startOffset, Vector2 drag, int frames, (int x, int y) partnerCell)
    {
        using var h = SmallCells();
        var moved = h.At(0, 1)!;
        var partner = partnerCell.x >= 0 ? h.At(partnerCell.x, partnerCell.y) : null;
        var start = h.Screen(0, 1) + new Vector2(startOffset, 0);
        h.World.Input.QueuePointer(new PointerEvent(PointerAction.Down, start));
        h.Frames(1);
        for (var i = 1; i < frames; i++)
        {
            h.World.Input.QueuePointer(new PointerEvent(PointerAction.Move, start + drag * (i / (float)frames)));
            h.Frames(1);
        }
        h.World.Input.QueuePointer(new PointerEvent(PointerAction.Up, start + drag));
        h.Frames(1);

        if (partner == null)
        {
            Assert.Same(moved, h.At(0, 1));
            Assert.Equal(0f, h.Level.ScoreTotal);
            return;
        }
        // The board holds both blocks in their new cells at once, before the motion ends.
        Assert.True(h.World.Tweens.IsAnyRunning);
        Assert.Same(moved, h.At(partnerCell.x, partnerCell.y));
        Assert.Same(partner, h.At(0, 1));
        var props = moved.GetComponent<BlocksAdditionalProperties>()!;
        Assert.Equal(partnerCell, (props.BlockPositionX, props.BlockPositionY));
        Assert.Equal(-20f, h.Level.ScoreTotal);
        Assert.Equal("Empty Move! Score: -20", h.PanelText);
        Assert.Equal(Color.red, h.PanelColor);
        Assert.Equal("-20", h.ScoreMessage);
        h.Settle();
        Assert.Equal(new Vector3(partnerCell.x, partnerCell.y, -1), moved.Transform.Position);
    }

    [Fact]
    public void A_diagonal_drag_swaps_when_diagonal_moves_are_allowed()
    {
        using var h = Board();
        h.Level.CanTransitDiagonally = true;
        var moved = h.At(0, 0)!;
        h.Drag(0, 0, new Vector2(112, 112), heldFrames: 19);
        Assert.Same(moved, h.At(1, 1));
        Assert.Equal(-20f, h.Level.ScoreTotal);
    }

    [Fact]
    public void A_swipe_off_the_edge_of_the_board_moves_nothing_and_costs_nothing()
    {
        using var h = SmallCells();
        var top = h.At(1, 8)!;
        h.Drag(1, 8, new Vector2(0, 51));
        h.Drag(5, 1, new Vector2(51, 0));
        Assert.Same(top, h.At(1, 8));
        Assert.Equal(0f, h.Level.ScoreTotal);
        Assert.False(h.World.Tweens.IsAnyRunning);
    }

    [Fact]
    public void A_touch_begun_while_blocks_move_is_ignored_as_a_whole_and_moves_no_earlier_block()
    {
        using var h = SmallCells();
        var first = h.At(0, 1)!;
        h.Drag(0, 1, h.Screen(1, 1) - h.Screen(0, 1)); // a quick swipe right: the first block goes to (1, 1)
        Assert.True(h.World.Tweens.IsAnyRunning);
        var above = h.At(1, 2)!;
        var beside = h.At(2, 2)!;

        // While the two blocks still change places, a press on (2, 2) that drags slowly onto (1, 2), just
        // above the block swiped before, and lets go once everything is at rest.
        h.World.Input.QueuePointer(new PointerEvent(PointerAction.Down, h.Screen(2, 2)));
        h.Frames(1);
        for (var i = 1; i <= 24; i++)
        {
            h.World.Input.QueuePointer(new PointerEvent(PointerAction.Move, Vector2.Lerp(h.Screen(2, 2), h.Screen(1, 2), i / 24f)));
            h.Frames(1);
        }
        Assert.False(h.World.Tweens.IsAnyRunning);
        h.World.Input.QueuePointer(new PointerEvent(PointerAction.Up, h.Screen(1, 2)));
        h.Frames(2);

        Assert.Same(first, h.At(1, 1));
        Assert.Same(above, h.At(1, 2));
        Assert.Same(beside, h.At(2, 2));
        Assert.Equal(-20f, h.Level.ScoreTotal); // the one swipe
        Assert.False(h.World.Tweens.IsAnyRunning);

        // The next touch is read as usual.
        h.Drag(2, 2, h.Screen(1, 2) - h.Screen(2, 2));
        Assert.Same(beside, h.At(1, 2));
        Assert.Equal(-40f, h.Level.ScoreTotal);
    }

    [Fact]
    public void A_tap_marks_the_block_and_the_next_touch_on_a_block_removes_the_mark()
    {
        using var h = Board();
        h.Tap(2, 0);
        var marker = h.World.Find("SelectedBlock(Clone)");
        Assert.NotNull(marker);
        Assert.Equal(new Vector3(2, 0, -1), marker!.Transform.Position);
        Assert.Equal(0.4f, marker.Transform.LocalScale.X);
        Assert.Equal(10, marker.GetComponent<SpriteRenderer>()!.SortingOrder);
        h.Tap(0, 0);
        h.Frames(1);
        Assert.True(marker.IsDestroyed);
        Assert.Single(h.World.Objects, o => o.Name == "SelectedBlock(Clone)" && !o.IsDestroyed);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void A_press_that_begins_off_the_board_and_ends_on_the_marked_block_leaves_one_tap_marker(int times)
    {
        using var h = Board();
        h.Tap(0, 0);
        var beside = h.Screen(-1.2f, 0); // left of the board, inside the board area
        Assert.Null(h.World.OverlapPoint(new Vector2(-1.2f, 0)));
        for (var i = 0; i < times; i++)
        {
            h.World.Input.QueuePointer(new PointerEvent(PointerAction.Down, beside));
            h.Frames(1);
            h.World.Input.QueuePointer(new PointerEvent(PointerAction.Up, h.Screen(0, 0)));
            h.Frames(2);
        }
        var markers = h.World.Objects.Where(o => o.Name == "SelectedBlock(Clone)" && !o.IsDestroyed).ToList();
        var marker = Assert.Single(markers);
        Assert.Equal(new Vector3(0, 0, -1), marker.Transform.Position);

        // The bomb and the hammer still find it, and take it away with them.
        h.Level.DestroySingleBlock();
        h.Frames(1);
        Assert.DoesNotContain(h.World.Objects, o => o.Name == "SelectedBlock(Clone)" && !o.IsDestroyed);
    }

    [Fact]
    public void Choosing_a_symbol_dims_the_board_and_marks_its_left_and_upper_neighbours_then_a_second_tap_cancels()
    {
        using var h = Board("1 2 3", "4 + 6", "7 8 9");
        h.Tap(1, 1);
        Assert.True(h.Level.IsSelectionActive);
        Assert.Equal(MainLevel.ChooseHint, h.Text("InfoText"));
        Assert.NotNull(h.World.Find("SelectedLeft(Clone)"));
        Assert.NotNull(h.World.Find("SelectedUp(Clone)"));
        Assert.Equal(new Vector3(0, 1, -1), h.World.Find("SelectedLeft(Clone)")!.Transform.Position);
        Assert.Null(h.World.Find("SelectedBlock(Clone)")); // symbols get no tap mark
        foreach (var (x, y) in new[] { (1, 1), (0, 1), (2, 1), (1, 2), (1, 0) })
            Assert.Equal(1f, h.Alpha(x, y));
        foreach (var (x, y) in new[] { (0, 0), (2, 0), (0, 2), (2, 2) })
            Assert.InRange(h.Alpha(x, y), 0.1f, 0.2f);

        h.Tap(1, 1);
        h.Frames(1);
        Assert.False(h.Level.IsSelectionActive);
        Assert.Null(h.World.Find("SelectedLeft(Clone)"));
        Assert.Null(h.World.Find("SelectedUp(Clone)"));
        for (var x = 0; x < 3; x++)
            for (var y = 0; y < 3; y++)
                Assert.Equal(1f, h.Alpha(x, y));
    }

    [Fact]
    public void A_symbol_in_the_last_column_marks_its_row_as_impossible_and_ignores_that_neighbour()
    {
        using var h = Board("1 2 3", "4 5 +", "7 8 9");
        h.Tap(2, 1);
        Assert.NotNull(h.World.Find("SelectedLeftKO(Clone)"));
        Assert.NotNull(h.World.Find("SelectedUp(Clone)"));
        h.Tap(1, 1);
        Assert.True(h.Level.IsSelectionActive);
        Assert.Equal(0, h.Level.MoveCount);
    }

    [Fact]
    public void The_keyboard_moves_a_cursor_taps_and_swipes_like_a_finger()
    {
        using var h = Board();
        h.World.Input.QueueKeyTap(Key.Right); // the cursor starts in the middle
        h.Frames(1);
        h.World.Input.QueueKeyTap(Key.Space);
        h.Frames(3);
        Assert.Equal(new Vector3(2, 1, -1), h.World.Find("SelectedBlock(Clone)")!.Transform.Position);

        var moved = h.At(2, 1)!;
        h.World.Input.QueueKeyDown(Key.LeftShift);
        h.World.Input.QueueKeyTap(Key.Down);
        h.Frames(4);
        h.World.Input.QueueKeyUp(Key.LeftShift);
        Assert.Same(moved, h.At(2, 0));
        Assert.Equal(-20f, h.Level.ScoreTotal);
    }
}
