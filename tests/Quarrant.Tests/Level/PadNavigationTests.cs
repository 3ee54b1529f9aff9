using Quarrant.Engine.Input;
using Quarrant.Game.Level;
using Quarrant.Game.Quiz;

namespace Quarrant.Tests.Level;

/// <summary>The level screen with a gamepad alone: Start, the board cursor, the buttons round the board and the professor's question.</summary>
public class PadNavigationTests
{
    private static void Pad(LevelHarness h, PadButton button, int frames = 2)
    {
        h.World.Input.Pad.QueueTap(button);
        h.Frames(frames);
    }

    private static string? Focused(LevelHarness h) => h.World.Ui.Focus.Shown?.GameObject.Name;

    [Fact]
    public void Start_begins_the_level_then_pauses_and_resumes_it_but_not_under_the_leave_dialog()
    {
        using var h = new LevelHarness(4, start: false);
        Pad(h, PadButton.Start);
        Assert.True(h.Level.IsStarted);
        Pad(h, PadButton.Start);
        Assert.True(h.Level.IsPaused);
        Assert.True(h.IsShown("HidePanel"));
        Pad(h, PadButton.Start);
        Assert.False(h.Level.IsPaused);

        // B asks before leaving and pauses; Start can't resume under the dialog, B (Stay) plays on.
        Pad(h, PadButton.B);
        var dialog = h.World.FindObjectOfType<LeaveDialog>()!;
        Assert.True(dialog.IsOpen);
        Pad(h, PadButton.Start);
        Assert.True(dialog.IsOpen);
        Assert.True(h.Level.IsPaused);
        Pad(h, PadButton.B);
        Assert.False(dialog.IsOpen);
        Assert.False(h.Level.IsPaused);
    }

    [Fact]
    public void The_d_pad_moves_the_cursor_A_taps_and_X_with_a_direction_swipes()
    {
        using var h = new LevelHarness(1);
        h.SetBoard("1 2 3", "4 5 6", "7 8 9");
        var keys = h.World.FindObjectOfType<BoardKeyboard>()!;
        // The first press starts the cursor in the middle and moves it.
        Pad(h, PadButton.DpadLeft);
        Assert.Equal((0, 1), (keys.cursorX, keys.cursorY));
        var four = h.At(0, 1)!;
        var five = h.At(1, 1)!;
        h.World.Input.Pad.QueueDown(PadButton.X);
        h.Frames(1);
        Pad(h, PadButton.DpadRight, frames: 4);
        h.World.Input.Pad.QueueUp(PadButton.X);
        h.Settle();
        Assert.Equal(-20f, h.Level.ScoreTotal);
        Assert.Same(five, h.At(0, 1));
        Assert.Same(four, h.At(1, 1));
        // The swipe left the cursor where it was; A taps the block under it.
        Assert.Equal((0, 1), (keys.cursorX, keys.cursorY));
        Pad(h, PadButton.A, frames: 3);
        Assert.NotNull(h.World.Find("SelectedBlock(Clone)"));
    }

    [Fact]
    public void Y_walks_the_buttons_round_the_board_A_presses_one_and_a_direction_gives_the_pad_back_to_the_board()
    {
        using var h = new LevelHarness(4);
        var seen = new List<string?>();
        for (var i = 0; i < 8 && !seen.Contains("PauseButton"); i++)
        {
            Pad(h, PadButton.Y);
            seen.Add(Focused(h));
        }
        Assert.Equal("BackButton", seen[0]);
        Assert.Contains("PauseButton", seen);
        Pad(h, PadButton.A);
        Assert.True(h.Level.IsPaused);
        Pad(h, PadButton.A);
        Assert.False(h.Level.IsPaused);
        var keys = h.World.FindObjectOfType<BoardKeyboard>()!;
        var before = (keys.cursorX, keys.cursorY);
        Pad(h, PadButton.DpadUp);
        Assert.Null(Focused(h));
        Assert.NotEqual(before, (keys.cursorX, keys.cursorY));
    }

    /// <summary>Where each key of the question's pad sits: row from the top, column from the left.</summary>
    private static readonly Dictionary<string, (int row, int col)> QuizKeys = new()
    {
        ["Key1"] = (0, 0), ["Key2"] = (0, 1), ["Key3"] = (0, 2),
        ["Key4"] = (1, 0), ["Key5"] = (1, 1), ["Key6"] = (1, 2),
        ["Key7"] = (2, 0), ["Key8"] = (2, 1), ["Key9"] = (2, 2),
        ["EraseKey"] = (3, 0), ["Key0"] = (3, 1), ["AcceptButton"] = (3, 2),
    };

    private static void WalkTo(LevelHarness h, string key)
    {
        for (var guard = 0; guard < 10 && Focused(h) != key; guard++)
        {
            var (row, col) = QuizKeys[Focused(h)!];
            var (toRow, toCol) = QuizKeys[key];
            Pad(h, toRow < row ? PadButton.DpadUp : toRow > row ? PadButton.DpadDown : toCol < col ? PadButton.DpadLeft : PadButton.DpadRight);
        }
        Assert.Equal(key, Focused(h));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_professors_question_is_answered_on_its_keys_with_the_d_pad_and_A(bool right)
    {
        using var h = new LevelHarness(6);
        h.SetBoard(LevelHarness.Pattern(6, 8, (2, 3, "P")));
        var keys = h.World.FindObjectOfType<BoardKeyboard>()!;
        // The first press starts the cursor in the middle of the board (3, 4) and moves it; walk it to the professor and tap.
        Pad(h, PadButton.DpadDown);
        for (var i = 0; i < 10 && (keys.cursorX, keys.cursorY) != (2, 3); i++)
            Pad(h, keys.cursorX < 2 ? PadButton.DpadRight : keys.cursorX > 2 ? PadButton.DpadLeft : keys.cursorY < 3 ? PadButton.DpadUp : PadButton.DpadDown);
        Pad(h, PadButton.A, frames: 3);
        var quiz = h.World.FindObjectOfType<InputTimer>()!;
        Assert.True(quiz.IsOpen);
        var parts = h.Text("QuestionText")!.Split(" x ");
        var answer = int.Parse(parts[0]) * int.Parse(parts[1]) + (right ? 0 : 1);

        // The first direction brings the ring to the middle key; A presses the key it is on.
        Pad(h, PadButton.DpadDown);
        Assert.Equal("Key5", Focused(h));
        foreach (var digit in answer.ToString())
        {
            WalkTo(h, "Key" + digit);
            Pad(h, PadButton.A);
        }
        Assert.Equal(answer.ToString(), h.Text("ResultText"));
        WalkTo(h, "AcceptButton");
        Pad(h, PadButton.A);
        Assert.False(quiz.IsOpen);
        Assert.Equal(right, quiz._result);
    }

    [Fact]
    public void B_closes_the_professors_question_without_a_penalty()
    {
        using var h = new LevelHarness(6);
        h.SetBoard(LevelHarness.Pattern(6, 8, (2, 3, "P")));
        h.Tap(2, 3);
        var quiz = h.World.FindObjectOfType<InputTimer>()!;
        Assert.True(quiz.IsOpen);
        Pad(h, PadButton.B);
        Assert.False(quiz.IsOpen);
        Assert.Equal(0f, h.Level.ScoreTotal);
    }
}
