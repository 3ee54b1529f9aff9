/*
 * Pins down how raw keyboard, gamepad and mouse state becomes the game's own input. The map tests
 * compare the key and button tables with the game's enums, so a value added to an enum without a
 * physical source fails here. The tracker tests feed one tracker a sequence of calls, and each
 * expected result depends on the calls before it, so their order matters.
 */
using System.Numerics;
using Raylib_cs;
using Quarrant.Desktop;
using Quarrant.Engine.Input;

namespace Quarrant.Tests.Desktop;

public sealed class InputMappingTests
{
    [Theory]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.Enter, Key.Enter)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.Seven, Key.D7)]
    [InlineData(KeyboardKey.Kp7, Key.D7)]
    [InlineData(KeyboardKey.Zero, Key.D0)]
    [InlineData(KeyboardKey.Kp9, Key.D9)]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.Q, Key.Q)]
    [InlineData(KeyboardKey.Z, Key.Z)]
    [InlineData(KeyboardKey.RightShift, Key.RightShift)]
    [InlineData(KeyboardKey.Backspace, Key.Backspace)]
    [InlineData(KeyboardKey.Delete, Key.Delete)]
    [InlineData(KeyboardKey.Down, Key.Down)]
    [InlineData(KeyboardKey.F11, Key.F11)]
    [InlineData(KeyboardKey.F1, Key.None)]
    [InlineData(KeyboardKey.LeftControl, Key.None)]
    public void Keyboard_keys_become_the_games_keys(KeyboardKey physical, Key expected) =>
        Assert.Equal(expected, KeyMap.ToKey(physical));

    [Fact]
    public void Every_key_the_game_reads_can_be_typed()
    {
        // Several physical keys may give the same game key, so a set is enough here; Key.None
        // stands for no key and needs no source.
        var reachable = KeyMap.Pairs.Select(p => p.Key).ToHashSet();
        var missing = Enum.GetValues<Key>().Where(k => k != Key.None && !reachable.Contains(k)).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_pad_button_the_game_reads_comes_from_exactly_one_raylib_button()
    {
        // Comparing sorted lists, not sets, catches a button that is missing and also one listed
        // twice. The distinct count then does the same for the raylib side.
        var buttons = PadMap.Pairs.Select(p => p.Button).ToList();
        Assert.Equal(Enum.GetValues<PadButton>().Order(), buttons.Order());
        Assert.Equal(PadMap.Pairs.Count, PadMap.Pairs.Select(p => p.Raylib).Distinct().Count());
        // The lower face button confirms and the right one goes back, as on the usual pad.
        Assert.Equal(PadButton.A, PadMap.Pairs.Single(p => p.Raylib == GamepadButton.RightFaceDown).Button);
        Assert.Equal(PadButton.B, PadMap.Pairs.Single(p => p.Raylib == GamepadButton.RightFaceRight).Button);
    }

    [Fact]
    public void A_key_with_two_physical_twins_is_down_while_either_is_held()
    {
        var keys = new KeyTracker();

        Assert.Equal(Key.Enter, keys.Press(KeyboardKey.Enter));
        // The second twin reports nothing because the game key is already down; likewise the first
        // release below is silent and only the last twin's release reports Enter.
        Assert.Equal(Key.None, keys.Press(KeyboardKey.KpEnter));
        Assert.Equal(Key.None, keys.Release(KeyboardKey.Enter));
        Assert.Equal(Key.Enter, keys.Release(KeyboardKey.KpEnter));
        Assert.Equal(Key.None, keys.Release(KeyboardKey.KpEnter)); // released twice: nothing more
    }

    [Fact]
    public void Letting_go_of_everything_reports_each_held_key_once()
    {
        var keys = new KeyTracker();
        keys.Press(KeyboardKey.A);
        // Kp3 and Three both hold D3, which must come out once, while B was released and must not
        // come out.
        keys.Press(KeyboardKey.Kp3);
        keys.Press(KeyboardKey.Three);
        keys.Press(KeyboardKey.B);
        keys.Release(KeyboardKey.B);

        Assert.Equal(new[] { Key.A, Key.D3 }, keys.ReleaseAll().OrderBy(k => k.ToString()));
        Assert.Empty(keys.ReleaseAll());
        Assert.Equal(Key.A, keys.Press(KeyboardKey.A)); // down again from scratch
    }

    private static readonly Vector2 P0 = new(10, 20), P1 = new(30, 40), P2 = new(50, 60);

    /// <summary>
    /// Runs one frame's update into a fresh list, so each result holds that frame's events only
    /// while the tracker keeps its state between calls.
    /// </summary>
    private static List<PointerEvent> Frame(PointerTracker t, bool pressed, bool held, bool released, Vector2 at)
    {
        var events = new List<PointerEvent>();
        t.Update(pressed, held, released, at, events);
        return events;
    }

    [Fact]
    public void The_mouse_is_one_finger_that_goes_down_drags_and_lifts()
    {
        var t = new PointerTracker();

        Assert.Equal(new[] { new PointerEvent(PointerAction.Down, P0, 0) }, Frame(t, true, true, false, P0));
        Assert.Empty(Frame(t, false, true, false, P0)); // held still: nothing new
        Assert.Equal(new[] { new PointerEvent(PointerAction.Move, P1, 0) }, Frame(t, false, true, false, P1));
        Assert.Equal(new[] { new PointerEvent(PointerAction.Up, P2, 0) }, Frame(t, false, false, true, P2));
        Assert.Empty(Frame(t, false, false, false, P1)); // moving with the button up is no touch
    }

    [Fact]
    public void A_click_within_one_frame_goes_down_then_up()
    {
        var t = new PointerTracker();

        // Here held is already false although pressed is true, so the press must be taken from the
        // pressed flag or the click would be lost.
        Assert.Equal(new[] { new PointerEvent(PointerAction.Down, P0, 0), new PointerEvent(PointerAction.Up, P0, 0) },
            Frame(t, true, false, true, P0));
        Assert.False(t.IsDown);
    }

    [Fact]
    public void A_release_that_was_never_seen_cancels_the_touch()
    {
        var t = new PointerTracker();
        Frame(t, true, true, false, P0);

        // The button is up with no release reported. The cancel carries P0, the last point of the
        // touch, and not the P1 of this frame.
        Assert.Equal(new[] { new PointerEvent(PointerAction.Cancel, P0, 0) }, Frame(t, false, false, false, P1));
        Assert.Empty(Frame(t, false, false, true, P1)); // a late release changes nothing
    }
}
