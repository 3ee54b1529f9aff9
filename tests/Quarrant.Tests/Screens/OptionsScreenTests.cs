/*
 * Opens the options screen in a headless host and checks volumes, switches, focus, the reset
 * confirmation and layout, along with the preferences and window state behind them. A test either
 * passes timed script lines to Options or queues pointer and key events itself, then advances the
 * host and reads labels, sliders, toggles and prefs from the world. Script gives each line its
 * time, so a test can stop between two lines by running to a moment that lies between them. Run
 * times are absolute, so stops within one test must go forward. Every test builds its own host and
 * disposes of it, so nothing saved carries over.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Quarrant.Engine.Input;
using Quarrant.Engine.Storage;
using Quarrant.Engine.UI;
using Quarrant.Game.Progress;
using Quarrant.Game.Scenes;
using Quarrant.Game.Screens;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Screens;

/// <summary>The options screen as the menu opens it, played through the headless host with input scripts.</summary>
public class OptionsScreenTests
{
    /// <summary>
    /// Seeds the prefs through the host options, so saved values are there when the screen is first
    /// built. With no prefs passed the array is empty, which is how the tests get a fresh start.
    /// </summary>
    private static Headless Options(string? script = null, params (string key, PrefValue value)[] prefs) =>
        new(new HostOptions
        {
            FirstScene = SceneNames.Options,
            Prefs = prefs.Select(p => new KeyValuePair<string, PrefValue>(p.key, p.value)).ToArray(),
        }, script);

    /// <summary>
    /// The null-forgiving marks here and in the two lookups below mean that a missing object or
    /// component ends the test with a null reference, not with a failed assertion.
    /// </summary>
    private static string Text(Headless h, string name) => h.World.Find(name)!.GetComponent<Label>()!.text;
    private static Slider SliderOf(Headless h, string name) => h.World.Find(name)!.GetComponent<Slider>()!;
    private static Toggle ToggleOf(Headless h, string name) => h.World.Find(name)!.GetComponent<Toggle>()!;

    /// <summary>One script line a fifth of a second apart, starting at 0.2 s; returns the script and the time after its last line.</summary>
    private static (string script, double end) Script(params string[] events)
    {
        // Event i is due at 0.2 + 0.2 * i. The format trims floating-point residue, so the third
        // line reads 0.6, and the invariant culture keeps a decimal point on every machine.
        var lines = events.Select((e, i) => (0.2 + 0.2 * i).ToString("0.0##", CultureInfo.InvariantCulture) + " " + e);
        // The last of n lines is due at 0.2 * n, so the end leaves 0.3 s for it to take effect:
        // three events fall at 0.2, 0.4 and 0.6 and the end is 0.9.
        return (string.Join("\n", lines) + "\n", 0.3 + 0.2 * events.Length);
    }

    [Fact]
    public void A_fresh_start_shows_full_volumes_and_every_switch_off_and_writes_nothing()
    {
        using var h = Options();
        h.Frames(2);
        Assert.Equal("100%", Text(h, OptionsPanelBuilder.MusicValueName));
        Assert.Equal("100%", Text(h, OptionsPanelBuilder.EffectsValueName));
        Assert.Equal(1f, SliderOf(h, OptionsPanelBuilder.MusicSliderName).value);
        Assert.Equal(1f, SliderOf(h, OptionsPanelBuilder.EffectsSliderName).value);
        foreach (var name in new[] { OptionsPanelBuilder.FullScreenName, OptionsPanelBuilder.ReducedMotionName, OptionsPanelBuilder.FrameTimeName })
        {
            Assert.False(ToggleOf(h, name).isOn);
            Assert.Equal("Off", h.World.Find(name)!.FindChild("State")!.GetComponent<Label>()!.text);
        }
        // Read together with the missing keys below, these show that full volume comes from the
        // default and that merely opening the screen stores nothing.
        Assert.Equal(1f, Volumes.Music(h.World.Prefs));
        Assert.Equal(1f, Volumes.Effects(h.World.Prefs));
        foreach (var key in new[] { PrefKeys.MusicVolume, PrefKeys.EffectsVolume, PrefKeys.ReducedMotion, PrefKeys.ShowFrameTime })
            Assert.False(h.World.Prefs.HasKey(key), key);
        // The confirmation exists from the start but is inactive, so it needs the lookup that
        // includes inactive objects; the plain Find returns null for it while it is closed.
        Assert.False(h.World.FindIncludingInactive(OptionsPanelBuilder.ConfirmPanelName)!.ActiveSelf);
    }

    /// <summary>A volume as saved before (or never), a button pressed some times: what is saved and shown after.</summary>
    [Theory]
    [InlineData(null, "MusicVolumeDown", 3, 0.7f)]
    [InlineData(null, "EffectsVolumeDown", 12, 0f)]       // down to nothing, and no further
    [InlineData(0.2f, "EffectsVolumeDown", 1, 0.1f)]
    [InlineData(0.9f, "MusicVolumeUp", 4, 1f)]            // up to full, and no further
    [InlineData(0f, "MusicVolumeUp", 1, 0.1f)]
    [InlineData(0.37f, "EffectsVolumeUp", 1, 0.5f)]       // a value off the scale counts as its nearest tenth
    [InlineData(5f, "MusicVolumeDown", 1, 0.9f)]          // above the scale counts as full
    [InlineData(-3f, "EffectsVolumeUp", 2, 0.2f)]         // below it as nothing
    public void Minus_and_plus_step_a_volume_by_a_tenth_within_nothing_and_full_and_save_it_at_once(float? saved, string button, int presses, float expected)
    {
        // The button's name alone decides which volume is under test, and so also which key,
        // slider and label are read below.
        var music = button.StartsWith("Music", StringComparison.Ordinal);
        var key = music ? PrefKeys.MusicVolume : PrefKeys.EffectsVolume;
        // A null saved value leaves the key out altogether, so stepping starts from the default of
        // full; 0f would be a stored silence instead.
        var prefs = saved is { } v ? new[] { (key, PrefValue.OfFloat(v)) } : Array.Empty<(string, PrefValue)>();
        var (script, end) = Script(Enumerable.Repeat("press " + button, presses).ToArray());
        using var h = Options(script, prefs);
        h.RunUntilRealtime(end);

        // The comparison is exact, so each step must land on the float for that tenth and not pile
        // up rounding error. From 0.37 one press up counts as 0.4 and saves 0.5; from -3 two
        // presses count from 0 and save 0.2. The -1 default makes a missing key fail, since no row
        // expects it.
        Assert.Equal(expected, h.World.Prefs.GetFloat(key, -1f));
        Assert.Equal(expected, SliderOf(h, music ? OptionsPanelBuilder.MusicSliderName : OptionsPanelBuilder.EffectsSliderName).value);
        // Rounding is needed because a tenth held as a float, multiplied by 100, may fall just
        // beside the whole number that the label shows.
        Assert.Equal($"{Math.Round(expected * 100)}%", Text(h, music ? OptionsPanelBuilder.MusicValueName : OptionsPanelBuilder.EffectsValueName));
        // The other volume is left alone.
        Assert.False(h.World.Prefs.HasKey(music ? PrefKeys.EffectsVolume : PrefKeys.MusicVolume));
        Assert.Equal(0, h.World.ErrorCount);
    }

    [Fact]
    public void The_arrows_step_a_focused_slider_Home_and_End_go_to_its_ends_and_up_and_down_move_on()
    {
        // Tab reaches the music slider second (after its minus).
        var (script, end) = Script("key Tab", "key Tab", "key Left", "key Left", "key Left", "key Down", "key End", "key Home", "key Right");
        using var h = Options(script, (PrefKeys.EffectsVolume, PrefValue.OfFloat(0.5f)));
        // At 0.75 s both Tabs (0.2 and 0.4) and the first Left (0.6) are done while Down is not
        // due until 1.2, so the focus must still be on the music slider.
        h.RunUntilRealtime(0.75);
        Assert.Equal(OptionsPanelBuilder.MusicSliderName, h.World.Ui.Focus.Shown?.GameObject.Name);
        h.RunUntilRealtime(end);
        // Three Lefts from the default of full: 1, 0.9, 0.8, 0.7.
        Assert.Equal(0.7f, h.World.Prefs.GetFloat(PrefKeys.MusicVolume));
        Assert.Equal("70%", Text(h, OptionsPanelBuilder.MusicValueName));
        // Down took the focus to the effects slider, which then went to full, to nothing and a step up.
        Assert.Equal(OptionsPanelBuilder.EffectsSliderName, h.World.Ui.Focus.Shown?.GameObject.Name);
        // End, Home and Right take the effects volume from 0.5 to 1, 0 and 0.1. Had Home been
        // lost, Right would have found the slider already full and left it at 1.
        Assert.Equal(0.1f, h.World.Prefs.GetFloat(PrefKeys.EffectsVolume));
        Assert.Equal("10%", Text(h, OptionsPanelBuilder.EffectsValueName));
    }

    [Fact]
    public void Dragging_a_slider_sets_its_volume_where_the_finger_lifts_in_tenths_and_saves_it()
    {
        using var h = Options();
        h.Frames(2);
        var slider = SliderOf(h, OptionsPanelBuilder.MusicSliderName);
        var track = slider.trackRect!.ScreenRect;
        // Maps a fraction of the track to a screen point on its middle line; a fraction below 0
        // lies to the left of the track.
        Vector2 At(float along) => new(track.X + track.Width * along, track.Center.Y);

        h.World.Input.QueuePointer(new PointerEvent(PointerAction.Down, At(0.9f)));
        h.Frames(1);
        // Pressing on the track sets and saves the volume at once, before any move.
        Assert.Equal(0.9f, h.World.Prefs.GetFloat(PrefKeys.MusicVolume));
        // The path runs past the left end and comes back, so the value must follow the finger
        // again after being held at nothing.
        foreach (var along in new[] { 0.7f, 0.5f, 0.32f, -0.4f, 0.28f })
        {
            // The added 40 moves the finger off the track's middle line, so the drag must go by
            // the horizontal position and keep hold of the slider meanwhile.
            h.World.Input.QueuePointer(new PointerEvent(PointerAction.Move, At(along) + new Vector2(0, 40)));
            h.Frames(1);
        }
        // The finger lifts at 0.28 of the track, which is saved as the nearest tenth, 0.3.
        h.World.Input.QueuePointer(new PointerEvent(PointerAction.Up, At(0.28f) + new Vector2(0, 40)));
        h.Frames(1);
        Assert.False(slider.IsDragging);
        Assert.Equal(0.3f, h.World.Prefs.GetFloat(PrefKeys.MusicVolume));
        Assert.Equal("30%", Text(h, OptionsPanelBuilder.MusicValueName));
        // The handle stands at 30 % of the track.
        Assert.Equal(track.X + track.Width * 0.3f, slider.handleRect!.ScreenRect.Center.X, 1);
    }

    [Fact]
    public void Every_control_is_reachable_by_Tab_in_reading_order()
    {
        using var h = Options();
        h.Frames(2);
        var expected = new[]
        {
            "MusicVolumeDown", OptionsPanelBuilder.MusicSliderName, "MusicVolumeUp",
            "EffectsVolumeDown", OptionsPanelBuilder.EffectsSliderName, "EffectsVolumeUp",
            OptionsPanelBuilder.FullScreenName, OptionsPanelBuilder.ReducedMotionName, OptionsPanelBuilder.FrameTimeName,
            OptionsPanelBuilder.ResetButtonName, OptionsPanelBuilder.BackButtonName,
        };
        // This checks the order the focus system reports; the loop below then checks that real Tab
        // presses follow it, beginning with the first control when nothing has been focused yet.
        Assert.Equal(expected, h.World.Ui.Focus.Reachable().Select(c => c.GameObject.Name));
        var walked = new List<string?>();
        for (var i = 0; i < expected.Length; i++)
        {
            // One tap and one frame per turn, so each name is read before the next Tab can move
            // the focus on.
            h.World.Input.QueueKeyTap(Key.Tab);
            h.Frames(1);
            walked.Add(h.World.Ui.Focus.Shown?.GameObject.Name);
        }
        Assert.Equal(expected, walked);
    }

    /// <summary>A switch, and how many times Up takes the focus onto it from Back (where the first Up lands).</summary>
    [Theory]
    [InlineData(OptionsPanelBuilder.ReducedMotionName, PrefKeys.ReducedMotion, 4)]
    [InlineData(OptionsPanelBuilder.FrameTimeName, PrefKeys.ShowFrameTime, 3)]
    public void Space_and_Enter_switch_a_setting_on_and_off_and_it_is_saved_each_time(string toggle, string key, int ups)
    {
        // Going up from Back the stops are Back, Reset, frame time and reduced motion, which gives
        // the counts 3 and 4. Adding a control between them changes these counts.
        var keys = Enumerable.Repeat("key Up", ups).Concat(new[] { "key Space", "key Enter", "key Space" }).ToArray();
        var (script, _) = Script(keys);
        using var h = Options(script);
        // The moment the first Space is due: with 4 Ups the last comes at 0.8 and Space at 1.0.
        // The focus is checked 0.1 s before it, and each state 0.1 s after its key, at 1.1, 1.3
        // and 1.5.
        var at = 0.2 + 0.2 * ups;
        h.RunUntilRealtime(at - 0.1);
        Assert.Equal(toggle, h.World.Ui.Focus.Shown?.GameObject.Name);
        foreach (var expected in new[] { 1, 0, 1 })
        {
            h.RunUntilRealtime(at + 0.1);
            at += 0.2;
            // The default of -1 tells a saved 0 from a key that was never written, so switching
            // off must store a value.
            Assert.Equal(expected, h.World.Prefs.GetInt(key, -1));
            Assert.Equal(expected == 1, ToggleOf(h, toggle).isOn);
            Assert.Equal(expected == 1 ? "On" : "Off", h.World.Find(toggle)!.FindChild("State")!.GetComponent<Label>()!.text);
        }
    }

    [Theory]
    [InlineData("key Escape")]
    [InlineData("press " + OptionsPanelBuilder.BackButtonName)]
    public void The_menus_Options_button_opens_the_screen_and_Back_or_Esc_returns_to_the_menu(string back)
    {
        var (script, end) = Script("press OptionsButton", "key Tab", back);
        using var h = new Headless(script: script);
        // At 0.5 s the button press (0.2) and the Tab (0.4) are done and the way back (0.6) is
        // still to come.
        h.RunUntilRealtime(0.5);
        Assert.Equal(SceneNames.Options, h.World.Scenes.ActiveSceneName);
        h.RunUntilRealtime(end);
        // The scene change may take some frames after the key or press, so the menu is waited for
        // and not expected at once.
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.MainScene, 30);
        Assert.Equal(0, h.World.ErrorCount);
    }

    [Fact]
    public void Esc_in_the_confirmation_only_closes_it_and_the_focus_goes_back_to_Reset_progress()
    {
        var (script, end) = Script("key Tab", "press " + OptionsPanelBuilder.ResetButtonName, "key Escape");
        using var h = Options(script);
        // Stops between the press on Reset (0.4) and Escape (0.6), while the confirmation is open.
        h.RunUntilRealtime(0.5);
        Assert.True(h.World.Find(OptionsPanelBuilder.ConfirmPanelName) != null);
        // Only the confirmation's two answers can be reached while it asks.
        Assert.Equal(new[] { OptionsPanelBuilder.CancelButtonName, OptionsPanelBuilder.ConfirmButtonName },
            h.World.Ui.Focus.Reachable().Select(c => c.GameObject.Name));
        // The focus starts on Cancel, so the answer that keeps the progress is the one a key press
        // would take first.
        Assert.Equal(OptionsPanelBuilder.CancelButtonName, h.World.Ui.Focus.Current?.GameObject.Name);
        h.RunUntilRealtime(end);
        Assert.Null(h.World.Find(OptionsPanelBuilder.ConfirmPanelName));
        // The one Escape must be used up by the confirmation; if it also reached the screen
        // beneath, the menu would be loading or active here.
        Assert.Equal(SceneNames.Options, h.World.Scenes.ActiveSceneName);
        Assert.Equal(OptionsPanelBuilder.ResetButtonName, h.World.Ui.Focus.Current?.GameObject.Name);
    }

    [Fact]
    public void Full_screen_and_the_frame_time_go_through_the_window_and_follow_it_when_its_keys_switch_it()
    {
        var (script, end) = Script("press " + OptionsPanelBuilder.FullScreenName, "press " + OptionsPanelBuilder.FrameTimeName);
        using var h = Options(script);
        h.RunUntilRealtime(end);
        Assert.True(h.World.Window.FullScreen);
        Assert.True(h.World.Window.ShowFrameTime);
        Assert.Equal(1, h.World.Prefs.GetInt(PrefKeys.ShowFrameTime));
        // Full screen is the window's own to keep: the options save nothing for it.
        Assert.DoesNotContain(h.World.Prefs.Snapshot(), p => p.Key.Contains("full", StringComparison.OrdinalIgnoreCase));

        // F11 and F3 switch the window behind the options' back (as the window does): the switches follow,
        // and the frame time's new state is saved.
        h.World.Window.FullScreen = false;
        h.World.Window.ShowFrameTime = false;
        // The options learn of the change by running frames, since the test sets the window's
        // properties directly and touches no toggle.
        h.Frames(2);
        Assert.False(ToggleOf(h, OptionsPanelBuilder.FullScreenName).isOn);
        Assert.False(ToggleOf(h, OptionsPanelBuilder.FrameTimeName).isOn);
        Assert.Equal(0, h.World.Prefs.GetInt(PrefKeys.ShowFrameTime, -1));

        // The session's JSON dump must report the same two states as the window itself.
        using var dump = JsonDocument.Parse(h.Session.DumpJson());
        var window = dump.RootElement.GetProperty("windowControl");
        Assert.False(window.GetProperty("fullScreen").GetBoolean());
        Assert.False(window.GetProperty("showFrameTime").GetBoolean());
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_saved_frame_time_is_shown_from_the_start_of_a_run_on_any_screen(int saved, bool shown)
    {
        // No first scene is named, so the run opens on the menu and the saved value has to take
        // effect without the options screen.
        using var h = new Headless(new HostOptions { Prefs = new[] { new KeyValuePair<string, PrefValue>(PrefKeys.ShowFrameTime, PrefValue.OfInt(saved)) } });
        // Checked before any frame has run: the setting must already be applied once the host is
        // built.
        Assert.Equal(shown, h.World.Window.ShowFrameTime);
        h.Frames(2);
        using var dump = JsonDocument.Parse(h.Session.DumpJson());
        Assert.Equal(shown, dump.RootElement.GetProperty("windowControl").GetProperty("showFrameTime").GetBoolean());
    }

    [Fact]
    public void The_column_stays_centred_and_whole_however_wide_the_screen_is()
    {
        using var h = Options();
        h.Frames(1);
        foreach (var width in new[] { 540f, 800f, 1707f })
        {
            // The screen is resized while the options are open, so the frame after it has to lay
            // out the existing column anew.
            h.World.ResizeScreen(new Vector2(width, 960));
            h.Frames(1);
            var column = h.World.Find(OptionsPanelBuilder.ColumnName)!.GetComponent<RectTransform>()!.ScreenRect;
            Assert.Equal(width / 2f, column.Center.X, 2);
            foreach (var c in h.World.Ui.Focus.Reachable())
            {
                var r = c.GameObject.GetComponent<RectTransform>()!.ScreenRect;
                // The 0.01 allows for float rounding at the column's edges.
                Assert.True(r.X >= column.X - 0.01f && r.X + r.Width <= column.X + column.Width + 0.01f, $"{c.GameObject.Name} leaves the column at width {width}");
                Assert.True(r.Y >= 0 && r.Y + r.Height <= 960, $"{c.GameObject.Name} leaves the screen");
            }
            // Six volume controls, three switches and two buttons. The count keeps the loop above
            // from passing because a control dropped out at some width.
            Assert.Equal(11, h.World.Ui.Focus.Reachable().Count);
            AssertNothingOverlaps(h.World);
        }
    }

    /// <summary>The parts of the options column (title, cards, switches, buttons, notes) each keep to their own place.</summary>
    internal static void AssertNothingOverlaps(Quarrant.Engine.World world)
    {
        // Only the column's direct, active children are compared; what lies inside a card may
        // overlap within it.
        var parts = world.Find(OptionsPanelBuilder.ColumnName)!.Transform.Children
            .Where(c => c.GameObject.ActiveInHierarchy)
            .Select(c => (c.GameObject.Name, Rect: c.GameObject.GetComponent<RectTransform>()!.ScreenRect)).ToList();
        // With too few parts the pair loop would have little or nothing to compare and would pass
        // without proving anything.
        Assert.True(parts.Count >= 8, $"only {parts.Count} parts in the column");
        for (var i = 0; i < parts.Count; i++)
            for (var j = i + 1; j < parts.Count; j++)
            {
                var (a, b) = (parts[i].Rect, parts[j].Rect);
                // The length both spans share, negative when they are apart: spans 0 to 100 and 90
                // to 150 give 100 - 90 = 10. The next line does the same for the height.
                var w = MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X);
                var hgt = MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y);
                // Two parts overlap only when they share more than half a unit both ways, so parts
                // that touch or differ by rounding pass.
                Assert.False(w > 0.5f && hgt > 0.5f, $"{parts[i].Name} and {parts[j].Name} overlap");
            }
    }
}
