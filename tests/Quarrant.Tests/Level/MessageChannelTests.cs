/*
 * Checks when the level's message channels show, what they say and when they go: the floating
 * panel, the score message, the floating message, and the instruction line that gives way to the
 * panel. Most tests begin with Quiet, which returns a settled level 4 with a known board, and then
 * cause a text with Swap, a move that scores nothing, or Calculate, which adds 2 and 3. Now and
 * RunUntil work on the real clock, since the messages have to run out during a pause and while
 * game time is nearly stopped.
 */
using Quarrant.Engine.Rendering;
using Quarrant.Game.Level;

namespace Quarrant.Tests.Level;

public class MessageChannelTests
{
    /// <summary>
    /// The panel's words are read from the object named FloatingText, not from this one; the two
    /// message channels below carry their text under their own names.
    /// </summary>
    private const string Panel = "FloatingTextPanel";
    private const string ScoreMessage = "FloatingScoreMessageText";
    private const string FloatingMessage = "FloatingMessageText";
    private const string InfoLine = "InfoTextPanel";

    // Level 4, no runs: "2 + 3" along the top row, and a 4 and 6 at the bottom left to swap.
    private static readonly string[] Board =
    {
        "2 + 3 7 9 1",
        "7 8 9 2 3 5",
        "3 5 7 8 9 2",
        "8 9 2 3 5 7",
        "5 7 1 9 2 3",
        "4 6 4 6 8 1",
    };

    /// <summary>A started level 4 laid out by hand, with every message of the start run out.</summary>
    private static LevelHarness Quiet(params KeyValuePair<string, int>[] items)
    {
        // The start's own messages and tweens must be over before the board is laid, or a test
        // could take one of them for the text it caused itself. The wait is capped at 900 frames.
        var h = new LevelHarness(4, items: items);
        h.FramesUntil(() => !h.World.Tweens.IsAnyRunning && !h.IsShown(ScoreMessage) && !h.IsShown(Panel) && !h.IsShown(FloatingMessage), 900);
        h.SetBoard(Board);
        return h;
    }

    /// <summary>Swaps the two bottom-left blocks with a quick swipe to the right.</summary>
    private static void Swap(LevelHarness h) => h.Drag(0, 0, h.Screen(1, 0) - h.Screen(0, 0));

    /// <summary>2 + 3 along the top row: the plus, then the block with the arrow.</summary>
    private static void Calculate(LevelHarness h)
    {
        // Board rows are written from the top, but y counts from the bottom, so "2 + 3" lies at y
        // = 5: the plus at x = 1, the 2 at x = 0.
        h.Tap(1, 5);
        h.Tap(0, 5);
    }

    private static double Now(LevelHarness h) => h.World.Time.RealtimeAsDouble;
    /// <summary>
    /// Takes a moment on the real clock, not a duration, and runs the difference. Checks measured
    /// from one start therefore don't add up frame rounding: after shown + 1.40, asking for shown +
    /// 1.55 runs about 0.15 s more. The moment must still lie ahead.
    /// </summary>
    private static void RunUntil(LevelHarness h, double realtime) => h.RunFor(realtime - Now(h));

    /// <summary>
    /// The first two texts come from the same swap, which costs 20 points; the third needs a
    /// calculation, so the test picks its move by channel.
    /// </summary>
    public static TheoryData<string, string> Channels => new()
    {
        { Panel, "Empty Move! Score: -20" },
        { ScoreMessage, "-20" },
        { FloatingMessage, "+5" },
    };

    [Theory]
    [InlineData(ScoreMessage, "-20")]
    [InlineData(FloatingMessage, "+5")]
    public void A_message_over_the_board_stands_on_a_near_opaque_plate_drawn_under_its_letters(string channel, string text)
    {
        using var h = Quiet();
        if (channel == FloatingMessage) Calculate(h);
        else Swap(h);
        Assert.True(h.IsShown(channel));
        var drawn = h.World.Find(channel)!.GetComponentsInChildren<Quarrant.Engine.UI.Label>()
            .Where(l => l.IsActiveAndEnabled).ToList();
        // A label counts as a plate when its plate colour has some opacity. Exactly one may,
        // because a second plate drawn later would cover the letters.
        var plates = drawn.Where(l => l.PlateColor.a > 0f).ToList();
        var plate = Assert.Single(plates);
        Assert.True(plate.PlateColor.a >= 0.9f, $"the plate is only {plate.PlateColor.a} opaque");
        Assert.Equal(text, plate.text); // fitted to the message's own lines
        // Drawn first, so the outline and the letters come over it.
        Assert.Same(plate, drawn[0]);
        // The readable letters are a separate label with the same text, nearly opaque and with no
        // plate of its own.
        Assert.Contains(drawn, l => l.text == text && l.color.a > 0.9f && l.PlateColor.a == 0f);
    }

    [Theory]
    [MemberData(nameof(Channels))]
    public void Each_channel_hides_itself_a_second_and_a_half_after_its_text(string channel, string text)
    {
        using var h = Quiet();
        Assert.False(h.IsShown(channel));
        if (channel == FloatingMessage) Calculate(h);
        else Swap(h);
        var shown = Now(h);

        Assert.True(h.IsShown(channel));
        Assert.Equal(text, h.Text(channel == Panel ? "FloatingText" : channel));
        // The two looks, at 1.40 and 1.55 s, bracket the 1.5 s wait and leave room for whole
        // frames.
        RunUntil(h, shown + 1.40);
        Assert.True(h.IsShown(channel));
        RunUntil(h, shown + 1.55);
        Assert.False(h.IsShown(channel));
    }

    [Fact]
    public void The_instruction_line_waits_for_the_start_and_gives_way_to_the_panel()
    {
        // Left unstarted so the line can be seen missing first; Quiet would already have started
        // the level.
        using var h = new LevelHarness(4, start: false);
        Assert.False(h.IsShown(InfoLine));
        h.Start();
        h.FramesUntil(() => !h.World.Tweens.IsAnyRunning && !h.IsShown(Panel), 900);
        Assert.True(h.IsShown(InfoLine));
        Assert.Equal(MainLevel.MoveHint, h.Text("InfoText"));
        h.SetBoard(Board);

        // Tapping the plus changes the hint to the choice of a block. The second tap completes 2 +
        // 3, and the panel takes the line's place until its 1.5 s are over.
        h.Tap(1, 5);
        Assert.Equal(MainLevel.ChooseHint, h.Text("InfoText"));
        h.Tap(0, 5);
        Assert.False(h.IsShown(InfoLine));
        Assert.True(h.IsShown(Panel));
        Assert.Equal("Points: +5   Score: +150", h.PanelText);
        h.RunFor(1.6);
        Assert.True(h.IsShown(InfoLine));
        Assert.Equal(MainLevel.MoveHint, h.Text("InfoText"));
    }

    [Fact]
    public void A_scene_without_the_floating_panel_keeps_its_instruction_line()
    {
        using var h = Quiet();
        // Removed after the start, so just the swap's message meets the missing panel. The score
        // must still drop by 20, and the line must stay both at once and after 2 s, when a panel's
        // wait would have ended.
        h.Level.floatingTextPrefab = null;
        Swap(h);
        Assert.Equal(-20f, h.Level.ScoreTotal);
        Assert.True(h.IsShown(InfoLine));
        h.RunFor(2);
        Assert.True(h.IsShown(InfoLine));
    }

    [Fact]
    public void An_earlier_text_still_hides_the_panel_on_its_own_time()
    {
        using var h = Quiet();
        Swap(h);
        var swapped = Now(h);
        Assert.Equal("Empty Move! Score: -20", h.PanelText);

        // On a clock starting at the swap, the calculation comes at about 1.0 and the swap's wait
        // ends at 1.5, so the second text is seen for about half a second instead of one and a
        // half.
        RunUntil(h, swapped + 1.0);
        Calculate(h);
        var calculated = Now(h);
        Assert.Equal("Points: +5   Score: +150", h.PanelText);
        Assert.True(h.IsShown(Panel));
        Assert.False(h.IsShown(InfoLine));

        // The swap's wait ends half a second later and takes the calculation's text with it.
        RunUntil(h, swapped + 1.45);
        Assert.True(h.IsShown(Panel));
        RunUntil(h, swapped + 1.55);
        Assert.False(h.IsShown(Panel));
        Assert.True(h.IsShown(InfoLine));
        // The look is at about 1.55 and the calculation was at about 1.0, so some 0.55 s have
        // passed, far short of the second text's own 1.5 s.
        Assert.InRange(Now(h) - calculated, 0.4, 0.6);

        // The calculation's own wait ends later and changes nothing.
        RunUntil(h, calculated + 1.6);
        Assert.False(h.IsShown(Panel));
        Assert.True(h.IsShown(InfoLine));
    }

    [Fact]
    public void Two_texts_in_one_frame_leave_the_second_showing()
    {
        using var h = Quiet();
        // Both calls come before a frame runs, so the second text has to replace the first with no
        // update in between.
        h.Level.ShowFloatingTextInPanel("first", Color.green, Color.white);
        h.Level.ShowFloatingTextInPanel("second", Color.red, Color.black);
        h.Frames(1);
        Assert.Equal("second", h.PanelText);
        Assert.True(h.IsShown(Panel));
    }

    [Fact]
    public void Messages_run_out_while_the_level_is_paused()
    {
        using var h = Quiet();
        Swap(h);
        var swapped = Now(h);
        h.Press("PauseButton");
        Assert.True(h.Level.IsPaused);
        Assert.True(h.IsShown(Panel));
        Assert.True(h.IsShown(ScoreMessage));

        // The level is still paused here, so a wait counted in game time would leave both messages
        // standing.
        RunUntil(h, swapped + 1.55);
        Assert.True(h.Level.IsPaused);
        Assert.False(h.IsShown(Panel));
        Assert.False(h.IsShown(ScoreMessage));
    }

    [Fact]
    public void Messages_count_real_seconds_when_the_game_clock_nearly_stops()
    {
        using var h = Quiet(new KeyValuePair<string, int>(MainLevel.ExtraTime15Item, 2));
        // At this scale the 1.55 real seconds below add about 0.00000016 s of game time, far under
        // the 0.001 allowed, so it must be real time that hides the messages.
        h.World.Time.timeScale = 0.0000001f;
        try
        {
            h.Press("ExtraTime15Button");
            var shown = Now(h);
            Assert.True(h.IsShown(Panel));
            Assert.True(h.IsShown(ScoreMessage));
            var gameTime = h.World.Time.TimeAsDouble;

            RunUntil(h, shown + 1.40);
            Assert.True(h.IsShown(Panel));
            Assert.True(h.IsShown(ScoreMessage));
            RunUntil(h, shown + 1.55);
            Assert.False(h.IsShown(Panel));
            Assert.False(h.IsShown(ScoreMessage));
            Assert.True(h.World.Time.TimeAsDouble - gameTime < 0.001, "the game clock stood still meanwhile");
        }
        finally
        {
            // Restored in a finally, so the clock runs normally again even when an assertion
            // throws.
            h.World.Time.timeScale = 1f;
        }
    }

    [Fact]
    public void The_near_stop_lasts_two_real_seconds_and_then_the_game_runs_on()
    {
        using var h = Quiet();
        h.Level.StartCoroutine(h.Level.WaitGeneric());
        // One frame lets the coroutine take hold before the remaining time is read.
        h.Frames(1);
        var left = h.Level.timeLeft;
        h.RunFor(1.9);
        Assert.Equal(left, h.Level.timeLeft, 3);
        // That makes 3.0 s in all: about two nearly stopped and one at normal speed, so the clock
        // loses about 1.0 s, more than the 0.9 asked for.
        h.RunFor(1.1);
        Assert.True(h.Level.timeLeft < left - 0.9f);
        Assert.Equal(1f, h.World.Time.timeScale);
    }

    /// <summary>
    /// The first and last rows share level 4, so the endless flag alone changes the text. Level 16
    /// has zeros for both its time and its target.
    /// </summary>
    public static TheoryData<int, bool, string, string> StartRows => new()
    {
        { 4, false, "Level 4", "You have 60 seconds\nto reach\nthe target of 90!" },
        { 1, false, "Level 1", "You have 60 seconds\nto reach\nthe target of 25!" },
        { 15, false, "Level 15", "You have 90 seconds\nto reach\nthe target of 275!" },
        { 16, false, "Level 16", "You have 0 seconds\nto reach\nthe target of 0!" },
        { 4, true, "Endless Mode", "You have infinite\ntime to reach\nyour target!" },
    };

    [Theory]
    [MemberData(nameof(StartRows))]
    public void The_start_panel_names_the_level_its_time_and_target(int level, bool endless, string row1, string row2)
    {
        // Not started, so the panel is still up when its rows are read.
        using var h = new LevelHarness(level, endless, start: false);
        h.Frames(3);
        Assert.True(h.IsShown("InfoPanel"));
        Assert.Equal(row1, h.Text("Row1Text"));
        Assert.Equal(row2, h.Text("Row2Text"));
        Assert.Equal("Good luck!", h.Text("Row3Text"));

        h.Start();
        h.RunFor(1);
        Assert.False(h.IsShown("InfoPanel"));
        Assert.Equal(row2, h.Text("Row2Text")); // left as it was once the level runs
    }

    [Theory]
    [InlineData(ScoreMessage, "-20")]
    [InlineData(Panel, "Empty Move! Score: -20")]
    public void Floating_texts_are_drawn_in_their_own_colour_over_a_dark_outline(string channel, string text)
    {
        using var h = Quiet();
        Swap(h);
        var root = h.World.Find(channel)!;
        var label = root.GetComponentInChildren<Quarrant.Engine.UI.Label>(true)!;
        Assert.Equal(text, label.text);
        var outline = label.GameObject.GetComponent<Quarrant.Game.Effects.OutlinedLabel>()!;
        // The label keeps the text and colour but doesn't draw; a Face copy and the numbered
        // Outline copies do, and they must follow it.
        Assert.False(label.Enabled); // its copies draw it
        var face = label.GameObject.FindChild("Face")!.GetComponent<Quarrant.Engine.UI.Label>()!;
        Assert.Equal(text, face.text);
        Assert.Equal(label.color, face.color);
        var edges = Enumerable.Range(0, Quarrant.Game.Effects.OutlinedLabel.OutlineCopies)
            .Select(i => label.GameObject.FindChild("Outline" + i)!.GetComponent<Quarrant.Engine.UI.Label>()!).ToList();
        Assert.All(edges, e => Assert.Equal(text, e.text));
        // The outline's opacity is multiplied by the label's, so both fade together: an outline of
        // 0.8 under a label at 0.5 is drawn at 0.4.
        Assert.All(edges, e => Assert.Equal(outline.outlineColor.WithAlpha(outline.outlineColor.a * label.color.a), e.color));
        // Around the text on every side.
        var offsets = edges.Select(e => e.GameObject.GetComponent<Quarrant.Engine.UI.RectTransform>()!.AnchoredPosition).ToList();
        // Some copy must lie more than one unit out to the right, left, top and bottom, or one
        // side of the letters would have no dark edge.
        Assert.Contains(offsets, o => o.X > 1); Assert.Contains(offsets, o => o.X < -1);
        Assert.Contains(offsets, o => o.Y > 1); Assert.Contains(offsets, o => o.Y < -1);

        h.RunFor(1.6);
        Assert.False(h.IsShown(channel));
        // The copies must go with the channel, since they are what is drawn.
        Assert.False(face.GameObject.ActiveInHierarchy);
    }
}
