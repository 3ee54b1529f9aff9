/*
 * Checks that the options can be opened from the pause cover, used and closed without disturbing
 * the level below. Snapshot turns the level's visible state into a string, so comparing two
 * strings shows whether anything moved while the overlay was up. PausedWithOptions brings a level
 * to the point where the overlay is open, and the tests go on from there with buttons, keys and
 * the focus. The order is fixed: the options button shows once the level has started and been
 * paused.
 */
using Quarrant.Engine;
using Quarrant.Engine.Input;
using Quarrant.Game.Progress;
using Quarrant.Game.Scenes;
using Quarrant.Game.Screens;

namespace Quarrant.Tests.Level;

/// <summary>The options opened from the pause cover: over the level, which stays paused and exactly as it was.</summary>
public class OptionsOverlayTests
{
    private const string Overlay = "OptionsOverlay";

    /// <summary>What a player could tell apart about the level: its board (each cell's block and place), clock, score and points.</summary>
    private static string Snapshot(LevelHarness h)
    {
        // A block's id and position are recorded with its name, so a block swapped for an equal
        // one, or shifted, changes the string too. An empty cell is written as "-".
        var cells = new List<string>();
        for (var y = 0; y < h.Level.GridHeight; y++)
            for (var x = 0; x < h.Level.GridWidth; x++)
                cells.Add(h.At(x, y) is { } b ? $"{b.Id}:{b.Name}@{b.Transform.Position}" : "-");
        return string.Join(" ", cells) + $" | {h.Level.timeLeft} {h.Level.elapsedTime} {h.Text("ScoreText")} {h.Text("PointsText")}";
    }

    /// <summary>
    /// The caller owns the returned harness and disposes it. The checks inside stop a test at the
    /// setup if the pause or the overlay did not come.
    /// </summary>
    private static LevelHarness PausedWithOptions(Leaf leaf = Leaf.Story, bool endless = false)
    {
        var h = new LevelHarness(4, endless, leaf: leaf);
        h.RunFor(0.5);
        h.Press("PauseButton");
        Assert.True(h.Level.IsPaused);
        h.Press("OptionsButton");
        Assert.True(h.IsShown(Overlay));
        return h;
    }

    [Theory]
    [InlineData(Leaf.Story, false, "Esc")]
    [InlineData(Leaf.Story, false, OptionsPanelBuilder.BackButtonName)]
    [InlineData(Leaf.Story, true, "Esc")]
    public void Back_or_Esc_closes_the_options_over_the_level_which_is_still_paused_and_as_it_was(Leaf leaf, bool endless, string back)
    {
        // Set up step by step rather than through PausedWithOptions, because the snapshot has to
        // be taken after the pause and before the options open.
        using var h = new LevelHarness(4, endless, leaf: leaf);
        h.RunFor(0.5);
        h.Press("PauseButton");
        var before = Snapshot(h);
        // Kept to compare by reference later: a reloaded scene could look the same but would hold
        // another level object.
        var level = h.Level;
        h.Press("OptionsButton");
        Assert.True(h.IsShown(Overlay));
        // Time passes under the options: the level's clock does not.
        h.RunFor(3);
        Assert.Equal(before, Snapshot(h));

        if (back == "Esc")
        {
            // The key goes through the input queue and needs frames to be handled.
            h.World.Input.QueueKeyTap(Key.Escape);
            h.Frames(2);
        }
        else h.Press(back);

        Assert.False(h.IsShown(Overlay));
        Assert.Equal(SceneNames.LevelScene, h.World.Scenes.ActiveSceneName);
        Assert.Same(level, h.Level);
        // Closing must go back one layer only: the overlay is gone, while the pause and its cover
        // remain.
        Assert.True(h.Level.IsPaused);
        Assert.True(h.IsShown("HidePanel"));
        Assert.False(h.IsShown(LeaveDialogBuilder.PanelName)); // Esc closed the options, and asked nothing else
        Assert.False(h.Level.gameOver);
        Assert.Equal(before, Snapshot(h));
        Assert.Equal(0, h.World.ErrorCount);

        // Resume plays on from there.
        h.Press("PauseButton");
        Assert.False(h.Level.IsPaused);
        // The clock is checked just where it counts down; there, one second of play must take off
        // one second, give or take 0.1.
        if (h.ClockRunsDown)
        {
            var left = h.Level.timeLeft;
            h.RunFor(1);
            Assert.InRange(h.Level.timeLeft, left - 1.1f, left - 0.9f);
        }
    }

    [Fact]
    public void The_overlay_covers_the_level_only_its_own_controls_are_reachable_and_there_is_no_reset_in_it()
    {
        using var h = PausedWithOptions();
        var reachable = h.World.Ui.Focus.Reachable().Select(c => c.GameObject.Name).ToArray();
        // The arrays are compared in order, so this fixes the order of the focus as well as its
        // members. A level button still reachable under the overlay would appear as an extra
        // entry.
        Assert.Equal(new[]
        {
            "MusicVolumeDown", OptionsPanelBuilder.MusicSliderName, "MusicVolumeUp",
            "EffectsVolumeDown", OptionsPanelBuilder.EffectsSliderName, "EffectsVolumeUp",
            OptionsPanelBuilder.FullScreenName, OptionsPanelBuilder.ReducedMotionName, OptionsPanelBuilder.FrameTimeName,
            OptionsPanelBuilder.BackButtonName,
        }, reachable);
        // Inactive objects are searched too, so a reset button that was merely hidden would also
        // fail.
        Assert.Null(h.World.FindIncludingInactive(OptionsPanelBuilder.ResetButtonName));
        Quarrant.Tests.Screens.OptionsScreenTests.AssertNothingOverlaps(h.World);
        // Touches where the level's buttons are land on the overlay.
        var resume = h.World.FindIncludingInactive("PauseButton")!.GetComponent<Quarrant.Engine.UI.RectTransform>()!.ScreenRect.Center;
        // The hit may be a part inside a button, so the search goes up to the control that owns
        // it. Hitting no control gives null, which also differs from the button's name.
        Assert.NotEqual("PauseButton", h.World.Ui.Raycast(resume)?.GetComponentInParent<Quarrant.Engine.UI.Selectable>()?.GameObject.Name);
    }

    [Fact]
    public void Settings_changed_over_the_level_are_saved_and_the_focus_returns_to_the_options_button()
    {
        using var h = PausedWithOptions();
        h.Press("MusicVolumeDown");
        h.Press("MusicVolumeDown");
        h.Press(OptionsPanelBuilder.ReducedMotionName);
        // Two presses down must store 0.8, which the reopened overlay shows as 80%. The switch is
        // stored as a number, 1 for on.
        Assert.Equal(0.8f, h.Prefs.GetFloat(PrefKeys.MusicVolume));
        Assert.Equal(1, h.Prefs.GetInt(PrefKeys.ReducedMotion));

        // With the keyboard: Tab to Back, Enter; the ring then stands on the pause cover's options button.
        for (var i = 0; i < 10 && h.World.Ui.Focus.Shown?.GameObject.Name != OptionsPanelBuilder.BackButtonName; i++)
        {
            // One Tab per frame, so the focus has moved before the loop looks again. Its limit of
            // 10 matches the overlay's ten controls, enough for one full round.
            h.World.Input.QueueKeyTap(Key.Tab);
            h.Frames(1);
        }
        h.World.Input.QueueKeyTap(Key.Enter);
        h.Frames(2);
        Assert.False(h.IsShown(Overlay));
        Assert.Equal("OptionsButton", h.World.Ui.Focus.Shown?.GameObject.Name);

        // Opened again, it shows what was saved.
        h.World.Input.QueueKeyTap(Key.Enter);
        // This Enter is pressed with no new focusing, so it shows that the options button really
        // takes the keys and isn't just ringed.
        h.Frames(2);
        Assert.True(h.IsShown(Overlay));
        Assert.Equal("80%", h.Text(OptionsPanelBuilder.MusicValueName));
        Assert.True(h.World.Find(OptionsPanelBuilder.ReducedMotionName)!.GetComponent<Quarrant.Engine.UI.Toggle>()!.isOn);
    }

    [Fact]
    public void The_options_button_shows_only_on_the_pause_cover()
    {
        // Looks at three states in turn: before the start, while playing, and paused.
        using var h = new LevelHarness(4, start: false);
        Assert.False(h.IsShown("OptionsButton"));
        h.Start();
        Assert.False(h.IsShown("OptionsButton"));
        h.Press("PauseButton");
        Assert.True(h.IsShown("OptionsButton"));
    }
}
