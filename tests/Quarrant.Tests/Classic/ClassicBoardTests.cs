/*
 * Plays the classic match-three board through its harness and checks taps, swaps, scoring, falling
 * blocks, ambient sparkles, sound and keyboard. Laid lets the random starting board come to rest
 * and then replaces it with a hand-made pattern, so a test knows which runs exist. A swap changes
 * the grid array at once, the pictures move over the following frames, and only then does the
 * board judge the swap and either clear the run or put the blocks back. Tests therefore step
 * frames between a tap and its result, and compare scores with a baseline taken beforehand.
 */
using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Engine.Storage;
using Quarrant.Game.Level;
using Quarrant.Game.Progress;

namespace Quarrant.Tests.Classic;

public class ClassicBoardTests
{
    /// <summary>
    /// Points per cleared block, so a run of three is worth 30.
    /// </summary>
    private const int Increment = 10;

    /// <summary>A board whose first runs have cleared and fallen, laid out by hand.</summary>
    private static ClassicHarness Laid(params string[] rows)
    {
        var h = new ClassicHarness();
        // Settling comes first: a clear or fall still under way would otherwise change the rows
        // laid down next.
        h.Settle();
        h.SetBoard(rows);
        return h;
    }

    // With R at (1,3), the R at (2,2) moved up into (2,3) lines up R R R along row 3.
    private static readonly string[] SwapMakesRow = ClassicHarness.Pattern((1, 3, 'R'));

    [Fact]
    public void A_swap_that_lines_up_a_run_clears_it_after_the_motion_and_scores_each_block()
    {
        using var h = Laid(SwapMakesRow);
        // Settling may already have scored, so the checks use the difference and not the total.
        var score = h.Board.ScoreTotal;
        var upper = h.At(2, 3);
        var lower = h.At(2, 2);

        h.Tap(2, 3);
        Assert.Same(upper, h.Board.FirstPick);
        Assert.NotNull(h.World.Find("Indicator(Clone)"));
        h.Tap(2, 2);
        // The array changes at once; the pictures follow over the swap motion.
        Assert.Same(lower, h.At(2, 3));
        Assert.Same(upper, h.At(2, 2));
        Assert.True(h.Moving);
        Assert.Null(h.World.Find("Indicator(Clone)"));
        // Nothing is scored while the blocks are still moving.
        Assert.Equal(score, h.Board.ScoreTotal);

        h.FramesUntil(() => h.Board.ScoreTotal != score, 30);
        Assert.Equal(score + 3 * Increment, h.Board.ScoreTotal);
        Assert.Null(h.Board.FirstPick);
        Assert.Null(h.Board.SecondPick);
        // The R that was moved up belongs to the run, so it was cleared and another block now
        // holds its cell.
        Assert.NotSame(lower, h.At(2, 3));
        Assert.Equal((score + 3 * Increment).ToString(System.Globalization.CultureInfo.InvariantCulture), h.Text("ScoreText"));
    }

    [Fact]
    public void A_swap_that_lines_up_nothing_goes_back_after_the_motion_and_costs_nothing()
    {
        using var h = Laid(ClassicHarness.Pattern());
        var a = h.At(4, 4);
        var b = h.At(5, 4);
        var score = h.Board.ScoreTotal;

        h.Tap(4, 4);
        h.Tap(5, 4);
        // Even a useless swap is made in the array first; it is undone once the motion has ended
        // and no run was found.
        Assert.Same(b, h.At(4, 4));
        h.FramesUntil(() => ReferenceEquals(a, h.At(4, 4)), 30);
        Assert.Same(b, h.At(5, 4));
        Assert.Null(h.Board.FirstPick);
        Assert.Null(h.Board.SecondPick);
        // The array is put back before the pictures are, so the positions are only right after the
        // return motion.
        h.FramesUntil(() => !h.Moving, 30);
        Assert.Equal(new System.Numerics.Vector3(4, 4, -1), a.Transform.Position);
        Assert.Equal(new System.Numerics.Vector3(5, 4, -1), b.Transform.Position);
        Assert.Equal(score, h.Board.ScoreTotal);
    }

    [Fact]
    public void Tapping_one_block_twice_swaps_nothing_and_clears_the_picks_after_the_motion()
    {
        using var h = Laid(ClassicHarness.Pattern());
        var a = h.At(4, 4);
        h.Tap(4, 4);
        // The second tap on the same block is taken as a second pick, and a motion runs with both
        // picks on one block.
        h.Tap(4, 4);
        h.FramesUntil(() => !h.Moving, 30);
        // One more frame gives the board its pass after the motion, in which it clears the picks.
        h.Frames(1);
        Assert.Same(a, h.At(4, 4));
        Assert.Equal(new System.Numerics.Vector3(4, 4, -1), a.Transform.Position);
        Assert.Null(h.Board.FirstPick);
        Assert.Null(h.World.Find("Indicator(Clone)"));
    }

    [Fact]
    public void Tapping_two_blocks_two_cells_apart_clears_the_picks_without_a_swap()
    {
        using var h = Laid(ClassicHarness.Pattern());
        var a = h.At(1, 1);
        h.Tap(1, 1);
        h.Tap(3, 1);
        // A rejected pair starts no motion, so the picks can be checked without stepping frames.
        Assert.False(h.Moving);
        Assert.Null(h.Board.FirstPick);
        Assert.Null(h.Board.SecondPick);
        Assert.Same(a, h.At(1, 1));
        Assert.Null(h.World.Find("Indicator(Clone)"));
        // The next tap starts a new move.
        h.Tap(5, 5);
        Assert.Same(h.At(5, 5), h.Board.FirstPick);
    }

    [Theory]
    [InlineData(6, 6)]  // another gem
    [InlineData(3, -3)] // beside the board
    public void A_tap_in_the_frame_a_swap_ends_waits_for_the_swap_to_be_judged(int x, int y)
    {
        using var h = Laid(ClassicHarness.Pattern());
        var a = h.At(4, 4);
        var b = h.At(5, 4);
        h.Tap(4, 4);
        h.Tap(5, 4);
        h.FramesUntil(() => !h.Moving, 30);
        // The motion is over but the board judges the swap only in its next pass: a tap lands first.
        var p = h.Screen(x, y);
        // Press and release are queued with no frame between them, so both are waiting when the
        // next frame begins.
        h.World.Input.QueuePointer(new Quarrant.Engine.Input.PointerEvent(Quarrant.Engine.Input.PointerAction.Down, p));
        h.World.Input.QueuePointer(new Quarrant.Engine.Input.PointerEvent(Quarrant.Engine.Input.PointerAction.Up, p));
        h.Frames(2);
        h.FramesUntil(() => !h.Moving, 30);
        // Back in their old cells: the late tap neither prevented the undo nor replaced the picks
        // that the undo relies on.
        Assert.Same(a, h.At(4, 4));
        Assert.Same(b, h.At(5, 4));
        Assert.Equal(new System.Numerics.Vector3(4, 4, -1), a.Transform.Position);
        Assert.Equal(new System.Numerics.Vector3(5, 4, -1), b.Transform.Position);
        // Null also for the tap on the gem at (6,6), so that tap was not kept as the start of a
        // new move.
        Assert.Null(h.Board.FirstPick);
        Assert.Null(h.Board.SecondPick);
    }

    [Theory]
    [InlineData(3, -3)]  // below the board
    [InlineData(-4, 4)]  // to its left
    public void A_tap_beside_the_board_keeps_the_first_pick_and_its_marker_so_the_next_neighbour_swaps_with_it(int x, int y)
    {
        // R R . R on row 1: the R at (3,1) swapped with the S at (2,1) lines up R R R.
        using var h = Laid(ClassicHarness.Pattern((0, 1, 'R'), (1, 1, 'R'), (3, 1, 'R')));
        var a = h.At(3, 1);
        var b = h.At(2, 1);
        var score = h.Board.ScoreTotal;
        h.Tap(3, 1);
        Assert.NotNull(h.World.Find("Indicator(Clone)"));
        // The point lies outside the grid, so no block is hit. That must not count as a failed
        // second pick, which would clear the first.
        h.Tap(x, y);
        Assert.False(h.Moving);
        Assert.Same(a, h.Board.FirstPick);
        Assert.Null(h.Board.SecondPick);
        var kept = h.World.Find("Indicator(Clone)")!.Transform.Position;
        Assert.Equal((3f, 1f), (kept.X, kept.Y));

        // The next tap is the second pick: the two swap, the run clears and scores.
        h.Tap(2, 1);
        Assert.True(h.Moving);
        h.Settle();
        // The R joined the run and was cleared; the S only changed places with it and survives.
        Assert.True(a.IsDestroyed);
        Assert.False(b.IsDestroyed);
        // At least 30 points, because blocks that fall while the board settles may form further
        // runs.
        Assert.True(h.Board.ScoreTotal >= score + 3 * 10);
        Assert.Null(h.Board.FirstPick);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Diagonal_neighbours_swap_only_where_the_board_allows_it(bool diagonal)
    {
        // The R at (3,4) moved diagonally into (2,3) lines up R R R along row 3.
        using var h = Laid(ClassicHarness.Pattern((1, 3, 'R'), (3, 4, 'R')));
        // Set after the board is laid and before the first tap, since it decides whether the
        // second pick counts as a neighbour.
        h.Board.CanTransitDiagonally = diagonal;
        var score = h.Board.ScoreTotal;
        var a = h.At(2, 3);

        h.Tap(2, 3);
        h.Tap(3, 4);
        Assert.Null(h.World.Find("Indicator(Clone)"));
        if (!diagonal)
        {
            Assert.False(h.Moving);
            Assert.Null(h.Board.FirstPick);
            Assert.Same(a, h.At(2, 3));
            // Waits long enough for a swap to have been judged, so a late score would show up.
            h.Frames(30);
            Assert.Equal(score, h.Board.ScoreTotal);
        }
        else
        {
            Assert.Same(a, h.At(3, 4));
            h.FramesUntil(() => h.Board.ScoreTotal != score, 30);
            Assert.Equal(score + 3 * Increment, h.Board.ScoreTotal);
        }
    }

    /// <summary>
    /// The number is the count of distinct blocks cleared. In the cross, three in the row and three
    /// in the column share the centre, giving 5 blocks and 50 points. The row of four sets only
    /// three cells and relies on the pattern for the fourth.
    /// </summary>
    public static TheoryData<string, (int x, int y, char kind)[], int> Runs => new()
    {
        // A block in a row run and a column run at once is cleared and scored once.
        { "a cross of five", new[] { (2, 4, 'R'), (3, 4, 'R'), (4, 4, 'R'), (3, 3, 'R'), (3, 5, 'R') }, 5 },
        { "a T of five", new[] { (2, 4, 'R'), (3, 4, 'R'), (4, 4, 'R'), (3, 3, 'R'), (3, 2, 'R') }, 5 },
        { "a row of four", new[] { (1, 0, 'R'), (2, 0, 'R'), (3, 0, 'R') }, 4 },
        { "a column and a row apart", new[] { (7, 5, 'S'), (7, 6, 'S'), (7, 7, 'S'), (1, 0, 'R'), (2, 0, 'R') }, 6 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Every_block_of_the_runs_on_the_board_scores_once(string name, (int x, int y, char kind)[] cells, int blocks)
    {
        using var h = Laid(ClassicHarness.Pattern(cells));
        var score = h.Board.ScoreTotal;
        // Asked before any frame runs, while the runs are still on the board, and copied into an
        // array for the checks that follow.
        var matched = h.Board.FindMatch(h.Board._arrayOfShapes).ToArray();
        var sounds = Matches(h);
        // Effects from the settling phase may still be in the world, so only those missing from
        // this set are counted later.
        var effects = h.World.Objects.Where(o => o.Name == "MatchEffect(Clone)").ToHashSet();
        Assert.Equal(blocks, matched.Length);

        h.Frames(1);
        Assert.True(blocks * Increment == h.Board.ScoreTotal - score, name);
        // The cleared blocks leave the grid in the same frame that scores them, although their
        // objects live on for a moment.
        var board = h.Board._arrayOfShapes.Cast<GameObject>().ToHashSet();
        Assert.All(matched, b => Assert.DoesNotContain(b, board));
        Assert.Equal(blocks, h.World.Objects.Count(o => o.Name == "MatchEffect(Clone)" && !effects.Contains(o)));
        Assert.Equal(blocks, Matches(h) - sounds);
        // The cleared blocks stay a tenth of a second under their effects.
        Assert.All(matched, b => Assert.False(b.IsDestroyed));
        // The extra 0.02 seconds carries the run past the moment of removal, so the check doesn't
        // depend on frame rounding.
        h.RunFor(Main.ClearedBlockSeconds + 0.02);
        Assert.All(matched, b => Assert.True(b.IsDestroyed));
    }

    /// <summary>
    /// Counts plays since the world began, so callers subtract an earlier count.
    /// </summary>
    private static int Matches(ClassicHarness h) => ((SilentAudioDevice)h.World.Audio).Played.Count(n => n == "Match");

    [Fact]
    public void A_cleared_column_piece_lets_the_blocks_above_fall_in_order_and_new_blocks_drop_from_two_rows_above()
    {
        // T T T in column 3, rows 2 to 4.
        using var h = Laid(ClassicHarness.Pattern((3, 2, 'T'), (3, 3, 'T'), (3, 4, 'T')));
        // Remembered by reference so that the order of the fall can be checked, not just the
        // colours.
        var above = new[] { h.At(3, 5), h.At(3, 6), h.At(3, 7) };
        var below = new[] { h.At(3, 0), h.At(3, 1) };

        h.Frames(1);
        Assert.Same(below[0], h.At(3, 0));
        Assert.Same(below[1], h.At(3, 1));
        // Three cells were emptied, so each block drops three rows: 5 to 2, 6 to 3, 7 to 4. The
        // array shows this after one frame, long before the pictures arrive.
        for (var i = 0; i < 3; i++) Assert.Same(above[i], h.At(3, 2 + i));
        var fresh = new[] { h.At(3, 5), h.At(3, 6), h.At(3, 7) };
        // Made at y = 9 (two rows above the top row 7), one step of the drop under way.
        Assert.All(fresh, b => Assert.DoesNotContain(b, above));
        Assert.All(fresh, b => Assert.True(b.Transform.Position.Y > h.Board.GridHeight, $"a new block starts at y {b.Transform.Position.Y}"));
        // The grid never holds a placeholder once the fall has begun.
        Assert.All(h.Board._arrayOfShapes.Cast<GameObject>(), b => Assert.False(BlockGrid.IsPlaceholder(b)));

        h.FramesUntil(() => !h.Moving, 40);
        for (var y = 0; y < 8; y++)
            Assert.Equal(new System.Numerics.Vector3(3, y, -1), h.At(3, y).Transform.Position);
        // Columns that lost nothing kept their blocks.
        Assert.Equal(0, h.World.Objects.Count(o => o.Name == "Empty(Clone)"));
    }

    [Fact]
    public void Runs_of_the_starting_board_are_cleared_and_scored_in_the_first_frame()
    {
        // Deliberately not settled: the runs of the untouched starting board are the subject here.
        using var h = new ClassicHarness(seed: 3);
        h.Frames(1);
        var gems = h.Board._listOfGems.Select(t => t.Name + "(Clone)").ToHashSet();
        var onBoard = h.Board._arrayOfShapes.Cast<GameObject>().ToHashSet();
        // Gems that exist in the world but not in the grid are the ones just cleared. This works
        // only right after the clear, before those objects are destroyed.
        var cleared = h.World.Objects.Count(o => gems.Contains(o.Name) && !onBoard.Contains(o));
        Assert.True(cleared >= 3, $"seed 3 starts with runs ({cleared} cleared)");
        Assert.Equal(cleared * Increment, h.Board.ScoreTotal);

        // Falls clear new runs in turn until the board rests with none.
        h.Settle();
        Assert.True(h.Board.ScoreTotal >= cleared * Increment);
    }

    [Fact]
    public void The_ambient_batch_is_renewed_every_0_21_seconds_and_stays_three()
    {
        using var h = new ClassicHarness();
        // Still empty at 0.95 seconds and filled by 1.05, which places the first batch at about
        // one second.
        h.RunFor(0.95);
        Assert.Empty(h.Board._currentParticleEffets);
        h.RunFor(0.1);
        var first = h.Board._currentParticleEffets.ToArray();
        Assert.Equal(3, first.Length);

        // Frame by frame for ten seconds: a renewal shows as the twinkles' fade starting over, on cells drawn
        // anew. The same three objects serve every batch, so none is left behind.
        static float Fade(GameObject fx) => fx.GetComponent<Quarrant.Game.Effects.BurstEffect>()!.Progress;
        var renewals = new List<double>();
        var places = new HashSet<(float, float, float)>();
        var last = first.Select(Fade).ToArray();
        while (h.World.Time.TimeAsDouble < 11.05)
        {
            h.Frames(1);
            Assert.Equal(first, h.Board._currentParticleEffets);
            var now = first.Select(Fade).ToArray();
            // Progress only grows within a batch, so a drop from one frame to the next marks a
            // renewal.
            if (now[0] < last[0])
            {
                renewals.Add(h.World.Time.TimeAsDouble);
                Assert.All(now, p => Assert.True(p < 0.1f, $"the whole batch starts its fade over ({p})"));
                Assert.All(last, p => Assert.True(p > 0.8f, $"a batch had faded through before it was renewed ({p})"));
                foreach (var fx in first)
                {
                    var at = fx.Transform.Position;
                    Assert.True(at.X is >= 0 and < 8 && at.Y is >= 0 and < 8 && at.Z == -1, $"a twinkle stands on a cell ({at})");
                    // The rotation is part of the key, so the same cell with another turn counts
                    // as a different place.
                    places.Add((at.X, at.Y, fx.Transform.Rotation));
                }
            }
            last = now;
        }
        Assert.Equal(3, h.World.Objects.Count(o => o.Name == "Sparkle(Clone)" && !o.IsDestroyed));
        // A renewal every 0.21 s (on the frame that reaches its due time), on places and turns that keep changing.
        Assert.InRange(renewals.Count, 44, 48);
        for (var i = 1; i < renewals.Count; i++)
            Assert.InRange(renewals[i] - renewals[i - 1], 0.21 - 1 / 60.0, 0.21 + 1 / 60.0);
        // Nine tenths of the twinkles must be distinct. With 47 renewals that is 141 * 9 / 10 =
        // 126 in whole numbers, so at least 127 places; the rest may repeat by chance.
        Assert.True(places.Count > 3 * renewals.Count * 9 / 10, $"{places.Count} different places in {renewals.Count} batches");
    }

    [Fact]
    public void With_sound_off_the_board_plays_no_match_sound()
    {
        using var h = new ClassicHarness(3, (PrefKeys.Audio, PrefValue.OfText(PrefKeys.Off)));
        h.Settle();
        // Proves that runs were cleared, without which the missing sound would mean nothing.
        Assert.True(h.Board.ScoreTotal > 0);
        Assert.DoesNotContain("Match", ((SilentAudioDevice)h.World.Audio).Played);
    }

    [Fact]
    public void The_keyboard_moves_a_cursor_and_taps_the_gem_under_it()
    {
        using var h = Laid(ClassicHarness.Pattern());
        var a = h.At(4, 4);
        var b = h.At(5, 4);
        // Steps a few frames after each key, so that one key has taken effect before the next is
        // queued.
        void Key(Quarrant.Engine.Input.Key key)
        {
            h.World.Input.QueueKeyTap(key);
            h.Frames(3);
        }

        Key(Quarrant.Engine.Input.Key.Space); // the first key only shows the cursor, in the middle
        Assert.True(h.World.Find("KeyboardCursor") != null);
        Key(Quarrant.Engine.Input.Key.Space);
        Assert.Same(a, h.Board.FirstPick);
        Key(Quarrant.Engine.Input.Key.Right);
        // Enter taps just as Space does. It makes (5,4) the second pick, and the checks follow
        // before the useless swap is undone.
        Key(Quarrant.Engine.Input.Key.Enter);
        Assert.Same(a, h.At(5, 4));
        Assert.Same(b, h.At(4, 4));
        // The cursor stops at the board's edge.
        for (var i = 0; i < 5; i++) Key(Quarrant.Engine.Input.Key.Right);
        Assert.Equal(7, h.World.FindObjectOfType<ClassicKeyboard>()!.cursorX);
    }

    [Fact]
    public void The_back_button_leaves_through_the_loading_scene()
    {
        using var h = new ClassicHarness();
        h.Frames(2);
        // The press goes to the middle of the button's on-screen rectangle, so it passes through
        // the pointer input as a player's tap would.
        var back = h.World.Find("BackButton")!.GetComponent<Quarrant.Engine.UI.RectTransform>()!.ScreenRect.Center;
        h.World.Input.QueuePointer(new Quarrant.Engine.Input.PointerEvent(Quarrant.Engine.Input.PointerAction.Down, back));
        h.World.Input.QueuePointer(new Quarrant.Engine.Input.PointerEvent(Quarrant.Engine.Input.PointerAction.Up, back));
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == Quarrant.Game.Screens.ClassicBoardScreen.BackScene, 400);
        Assert.Equal(SceneNames.BonusGame, Quarrant.Game.Screens.ClassicBoardScreen.BackScene);
    }
}
