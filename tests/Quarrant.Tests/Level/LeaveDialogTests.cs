/*
 * Checks when leaving a level opens the confirmation dialog and what each answer does to the
 * clock, the pause state, the saved prefs and the next scene. Every test builds its own
 * LevelHarness, sends touches or keys, and then reads the level and prefs. A running level asks
 * and is paused meanwhile; one not yet started or already over leaves without asking. Scene
 * changes take some frames, so tests wait for them with FramesUntil before they look at what was
 * saved.
 */
using Quarrant.Engine.Input;
using Quarrant.Engine.Storage;
using Quarrant.Game.Ads;
using Quarrant.Game.Level;
using Quarrant.Game.Progress;
using Quarrant.Game.Scenes;

namespace Quarrant.Tests.Level;

/// <summary>The level's ways out ask first while the level runs, and do exactly what their button does once the player confirms.</summary>
public class LeaveDialogTests
{
    private static string Scene(LevelHarness h) => h.World.Scenes.ActiveSceneName;
    /// <summary>
    /// IsShown finds active objects only, so a dialog that exists but is hidden counts as not
    /// shown.
    /// </summary>
    private static bool DialogShown(LevelHarness h) => h.IsShown(LeaveDialogBuilder.PanelName);

    /// <summary>Leaves by the named way: a button of the top bar, or Esc (the back key).</summary>
    private static void Ask(LevelHarness h, string way)
    {
        // Esc has no control to click, so it goes in as a key tap, followed by the same two frames
        // that Press runs.
        if (way == "Esc")
        {
            h.World.Input.QueueKeyTap(Key.Escape);
            h.Frames(2);
        }
        else h.Press(way);
    }

    [Theory]
    [InlineData("BackButton", false)]
    [InlineData("Esc", false)]
    [InlineData("BackButton", true)]
    [InlineData("HighScoresButton", true)]
    public void A_way_out_of_a_running_level_asks_first_and_pauses_the_level(string way, bool endless)
    {
        using var h = new LevelHarness(4, endless);
        Ask(h, way);
        Assert.True(DialogShown(h));
        Assert.Equal(LeaveDialogBuilder.Question, h.Text("LeaveQuestion"));
        Assert.True(h.Level.IsPaused);
        Assert.True(h.IsShown("HidePanel"));
        Assert.False(h.Level.gameOver);
        Assert.Equal(0, h.Prefs.GetInt(PrefKeys.MatchAbandoned));

        // Both clocks are noted because the cases mix story and endless levels, which count time
        // differently; neither may move during two seconds of the open dialog.
        var left = h.Level.timeLeft;
        var elapsed = h.Level.elapsedTime;
        h.RunFor(2);
        Assert.Equal(SceneNames.LevelScene, Scene(h));
        Assert.Equal(left, h.Level.timeLeft);
        Assert.Equal(elapsed, h.Level.elapsedTime);
        Assert.True(DialogShown(h));
    }

    [Theory]
    [InlineData("StayButton")]
    [InlineData("Esc")]
    public void Stay_closes_the_dialog_and_the_level_plays_on(string stay)
    {
        using var h = new LevelHarness(4);
        h.Press("BackButton");
        // With the dialog already open, Esc must act as Stay and not ask again or leave.
        Ask(h, stay);
        Assert.False(DialogShown(h));
        Assert.False(h.Level.IsPaused);
        Assert.False(h.IsShown("HidePanel"));
        Assert.Equal("off", h.Prefs.GetString(PrefKeys.Pause));
        var left = h.Level.timeLeft;
        h.RunFor(1);
        // One second of play takes about one second off the clock; the 0.1 on either side allows
        // for frame boundaries.
        Assert.InRange(h.Level.timeLeft, left - 1.1f, left - 0.9f);
        Assert.False(h.Level.gameOver);
        Assert.Equal(SceneNames.LevelScene, Scene(h));
    }

    [Fact]
    public void Stay_leaves_a_level_the_player_had_paused_still_paused()
    {
        using var h = new LevelHarness(4);
        h.Press("PauseButton");
        h.Press("BackButton");
        Assert.True(DialogShown(h));
        // The pause came from the player before the dialog opened, so closing the dialog must not
        // lift it.
        h.Press("StayButton");
        Assert.True(h.Level.IsPaused);
        Assert.True(h.IsShown("HidePanel"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leave_after_back_abandons_the_level_as_the_back_button_does(bool pausedFirst)
    {
        using var h = new LevelHarness(4);
        // Run with and without an earlier pause, since leaving has to work from both states and
        // clear the cover in both.
        if (pausedFirst) h.Press("PauseButton");
        h.Press("BackButton");
        h.Press("LeaveButton");
        Assert.False(DialogShown(h));
        Assert.True(h.Level.gameOver);
        Assert.Equal(1, h.Prefs.GetInt(PrefKeys.MatchAbandoned));
        Assert.Equal("QUIT", h.ScoreMessage);
        Assert.False(h.IsShown("HidePanel")); // the last message is not hidden under the pause cover
        h.FramesUntil(() => Scene(h) == SceneNames.LevelCompletedScene, 120);
        // 90 is the target of level 4, read after the scene change because the results are saved
        // on the way there.
        Assert.Equal(90, h.Prefs.GetInt(PrefKeys.Target));
    }

    [Fact]
    public void Leave_after_top_ten_opens_the_top_ten_table_without_saving_the_run()
    {
        using var h = new LevelHarness(4, endless: true);
        h.Press("HighScoresButton");
        h.Press("LeaveButton");
        Assert.False(DialogShown(h));
        // This way out does not end the level: gameOver stays false and no score is written,
        // unlike leaving by the back button.
        Assert.False(h.Level.gameOver);
        h.FramesUntil(() => Scene(h) == SceneNames.HighScoresScene, 300);
        Assert.False(h.Prefs.HasKey(PrefKeys.Score));
    }

    [Fact]
    public void Before_the_start_back_leaves_at_once()
    {
        using var h = new LevelHarness(4, start: false);
        h.Press("BackButton");
        Assert.False(DialogShown(h));
        Assert.True(h.Level.gameOver);
        // Leaving before the start still counts as abandoning the match, though no question was
        // asked.
        Assert.Equal(1, h.Prefs.GetInt(PrefKeys.MatchAbandoned));
        h.FramesUntil(() => Scene(h) == SceneNames.LevelCompletedScene, 120);
    }

    [Fact]
    public void Before_the_start_top_ten_leaves_at_once()
    {
        using var h = new LevelHarness(4, endless: true, start: false);
        // The harness skips the opening video only inside Start, which this test leaves out, so it
        // has to clear the screen itself.
        if (h.IsShown(AdVideoPlayer.SkipButtonName)) h.Press(AdVideoPlayer.SkipButtonName);
        h.Press("HighScoresButton");
        Assert.False(DialogShown(h));
        h.FramesUntil(() => Scene(h) == SceneNames.HighScoresScene, 300);
    }

    [Theory]
    [InlineData("BackButton")]
    [InlineData("Esc")]
    public void A_level_that_is_over_does_not_ask(string way)
    {
        using var h = new LevelHarness(16); // no table entry: the time runs out at once
        // The level must be over before the way out is tried, but the results scene must not have
        // replaced it yet.
        h.FramesUntil(() => h.Level.gameOver, 60);
        Ask(h, way);
        Assert.False(DialogShown(h));
        Assert.False(h.Level.IsPaused);
        h.FramesUntil(() => Scene(h) == SceneNames.LevelCompletedScene, 120);
        Assert.Equal(0, h.Prefs.GetInt(PrefKeys.MatchAbandoned)); // it ended by the clock
    }

    [Fact]
    public void While_the_dialog_asks_the_rest_of_the_screen_takes_no_touches()
    {
        using var h = new LevelHarness(4);
        h.Press("BackButton");
        // The button is still active under the dialog, so its centre is a real place to touch.
        var pause = h.World.Find("PauseButton")!.GetComponent<Quarrant.Engine.UI.RectTransform>()!.ScreenRect.Center;
        h.World.Input.QueuePointer(new PointerEvent(PointerAction.Down, pause));
        h.World.Input.QueuePointer(new PointerEvent(PointerAction.Up, pause));
        h.Frames(2);
        // A touch that got through would have toggled the pause off, so a level still paused shows
        // that the button never received it.
        Assert.True(h.Level.IsPaused);
        Assert.True(DialogShown(h));
    }

    [Fact]
    public void By_keyboard_the_dialog_offers_only_its_own_buttons_and_Enter_on_Leave_leaves()
    {
        using var h = new LevelHarness(4);
        h.World.Input.QueueKeyTap(Key.Escape);
        h.Frames(2);
        Assert.True(DialogShown(h));
        var seen = new HashSet<string?>();
        // Four Tabs go twice round two buttons. A control outside the dialog, or a moment without
        // focus, would add another entry to the set and fail the comparison.
        for (var i = 0; i < 4; i++)
        {
            h.World.Input.QueueKeyTap(Key.Tab);
            h.Frames(1);
            seen.Add(h.World.Ui.Focus.Shown?.GameObject.Name);
        }
        Assert.Equal(new HashSet<string?> { LeaveDialogBuilder.StayButtonName, LeaveDialogBuilder.LeaveButtonName }, seen);
        // The walk may have stopped on either button, so it goes on until Leave has the focus and
        // Enter can press it.
        while (h.World.Ui.Focus.Shown?.GameObject.Name != LeaveDialogBuilder.LeaveButtonName)
        {
            h.World.Input.QueueKeyTap(Key.Tab);
            h.Frames(1);
        }
        h.World.Input.QueueKeyTap(Key.Enter);
        h.Frames(2);
        Assert.True(h.Level.gameOver);
        Assert.Equal(1, h.Prefs.GetInt(PrefKeys.MatchAbandoned));
    }
}
