/*
 * Drives the level screen with queued key taps and reads back which control holds the visible
 * focus. Four tests play through LevelHarness, where the helper named Key sends one key, runs one
 * frame and returns the name Focused sees. The last test runs Headless with a timed key script
 * instead and reads the focus from the session's JSON dump.
 */
using System.Numerics;
using System.Text.Json;
using Quarrant.Engine.Input;
using Quarrant.Game.Progress;
using Quarrant.Game.Quiz;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Level;

/// <summary>The level screen by keyboard alone, in the headless host: the focus walks its buttons, the board keeps its keys.</summary>
public class KeyboardNavigationTests
{
    /// <summary>
    /// This method shares its name with the enum, so inside the class a bare Key.Tab would bind to
    /// the method; callers therefore write the enum's full name.
    /// </summary>
    private static string? Key(LevelHarness h, Key key)
    {
        h.World.Input.QueueKeyTap(key);
        h.Frames(1);
        return Focused(h);
    }

    private static string? Focused(LevelHarness h) => h.World.Ui.Focus.Shown?.GameObject.Name;

    [Fact]
    public void Before_the_start_Tab_walks_the_screens_buttons_in_reading_order_and_Enter_presses_Start()
    {
        using var h = new LevelHarness(4, start: false);
        // Pause waits for the start.
        var order = Enumerable.Range(0, 5).Select(_ => Key(h, Quarrant.Engine.Input.Key.Tab)).ToArray();
        // ToArray has already run the five Tabs in order, which leaves the focus on StartButton
        // for the Enter below.
        Assert.Equal(new[] { "BackButton", "HelpButton", "HighScoresButton", "AudioButton", "StartButton" }, order);
        Assert.False(h.Level.IsStarted);
        Key(h, Quarrant.Engine.Input.Key.Enter);
        h.Frames(2);
        Assert.True(h.Level.IsStarted);
    }

    [Fact]
    public void In_play_the_arrows_and_Space_stay_the_boards_even_after_Tab()
    {
        using var h = new LevelHarness(1);
        h.SetBoard("1 2 3", "4 5 6", "7 8 9");
        Assert.Equal("BackButton", Key(h, Quarrant.Engine.Input.Key.Tab));
        // An arrow goes to the board: the ring hides and the cursor moves from the middle to the right.
        Assert.Null(Key(h, Quarrant.Engine.Input.Key.Right));
        Key(h, Quarrant.Engine.Input.Key.Space);
        h.Frames(2);
        // The cursor went from (1, 1) to (2, 1), the cell of the 6. Had Space pressed the focused
        // BackButton instead, the level would be asking or over.
        Assert.Equal(new Vector3(2, 1, -1), h.World.Find("SelectedBlock(Clone)")!.Transform.Position);
        Assert.Equal(SceneNames.LevelScene, h.World.Scenes.ActiveSceneName);
        Assert.True(h.Level.IsStarted);
        Assert.False(h.Level.gameOver);
    }

    [Fact]
    public void Tabbing_onto_Pause_and_pressing_Enter_pauses_and_Enter_again_resumes()
    {
        using var h = new LevelHarness(4);
        while (Key(h, Quarrant.Engine.Input.Key.Tab) != "PauseButton") Assert.NotNull(Focused(h));
        Key(h, Quarrant.Engine.Input.Key.Enter);
        Assert.True(h.Level.IsPaused);
        Assert.True(h.IsShown("HidePanel"));
        // The focus must stay on the button after it acted, because the second Enter relies on it
        // to resume.
        Assert.Equal("PauseButton", Focused(h));
        Key(h, Quarrant.Engine.Input.Key.Enter);
        Assert.False(h.Level.IsPaused);
    }

    [Fact]
    public void With_a_question_open_Enter_answers_it_even_while_a_key_of_its_pad_is_focused()
    {
        using var h = new LevelHarness(6);
        h.SetBoard(LevelHarness.Pattern(6, 8, (2, 3, "P")));
        h.Tap(2, 3);
        var quiz = h.World.FindObjectOfType<InputTimer>()!;
        Assert.True(quiz.IsOpen);
        var parts = h.Text("QuestionText")!.Split(" x ");
        var product = int.Parse(parts[0]) * int.Parse(parts[1]);

        // Puts the focus on some control first, so that the later Enter has two possible meanings:
        // press that control or submit the answer.
        Assert.NotNull(Key(h, Quarrant.Engine.Input.Key.Tab));
        // Each character becomes its digit key by offset from D0: a product of 42 sends D4, then
        // D2.
        foreach (var digit in product.ToString()) Key(h, Quarrant.Engine.Input.Key.D0 + (digit - '0'));
        Assert.Equal(product.ToString(), h.Text("ResultText"));
        Key(h, Quarrant.Engine.Input.Key.Enter);
        Assert.False(quiz.IsOpen);
        Assert.True(quiz._result);
    }

    [Fact]
    public void A_script_holds_Shift_for_Shift_Tab_and_the_dump_names_the_focused_control()
    {
        using var run = new Headless(new HostOptions
        {
            FirstScene = SceneNames.LevelScene,
            Prefs = new[] { new KeyValuePair<string, Quarrant.Engine.Storage.PrefValue>(PrefKeys.TutorialMode, Quarrant.Engine.Storage.PrefValue.OfInt(0)) },
        }, "0.2 key Tab\n0.4 keydown shift\n0.5 key Tab\n0.6 key Tab\n0.7 keyup shift\n");
        // Stops between the Tab at 0.2 and Shift going down at 0.4, to see the forward step alone.
        run.RunUntilRealtime(0.3);
        Assert.Equal("BackButton", Focus(run));
        // Back from the first control: round to the last (the tutorial switch), then the one before it.
        run.RunUntilRealtime(1.0);
        Assert.Equal("StartButton", Focus(run));
    }

    /// <summary>
    /// Null when the dump holds a JSON null for the focus; a dump without that property throws.
    /// </summary>
    private static string? Focus(Headless run) =>
        JsonDocument.Parse(run.Session.DumpJson()).RootElement.GetProperty("focus").GetString();
}
