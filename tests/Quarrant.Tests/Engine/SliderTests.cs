/*
 * Drives a slider through a stepped world and checks its value, drag state, listeners and focus.
 * Each test builds its own Screen, which lays the slider out among buttons and records what
 * onValueChanged reports. Input goes in through Pointer and Key, which queue one event and step
 * one frame, so the next assertion already sees its effect. Values of a slider with a step are
 * compared without tolerance, because they must be the float nearest the decimal, such as 0.9f.
 */
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Input;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;

namespace Quarrant.Tests.Engine;

public class SliderTests
{
    /// <summary>
    /// A row of "Down", a slider from 0 to 1 in tenths (its track 300 px wide, centred on the screen) and
    /// "Up", with a button "Below" under the slider.
    /// </summary>
    private sealed class Screen
    {
        public readonly TestWorld T = new();
        public readonly Slider Slider;
        public readonly RectTransform Track;
        /// <summary>
        /// Filled by onValueChanged in the order told, including changes made by setting the value
        /// from code. A test that counts only later changes clears it first.
        /// </summary>
        public readonly List<float> Changes = new();

        public Screen(float step = 0.1f)
        {
            var canvas = T.World.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>(r => r.Stretch = true);
            // Measured from the centre, Down covers x -260 to -180, the slider -170 to 170 and Up
            // 180 to 260, so no press can land on two controls at once.
            Button(canvas, "Down", new Vector2(-220, 0));
            Button(canvas, "Up", new Vector2(220, 0));
            Button(canvas, "Below", new Vector2(0, -150));
            var go = T.World.CreateObject("Slider", canvas.Transform);
            go.AddComponent<RectTransform>(r => r.Size = new Vector2(340, 60));
            // Draws nothing, yet serves as the slider's touch area: the track, fill and handle
            // have RaycastTarget off, so a press within the 340 by 60 box is left to this image.
            go.AddComponent<Image>(i => { i.Shape = Shape.None; i.color = Color.clear; });
            var track = T.World.CreateObject("Track", go.Transform);
            Track = track.AddComponent<RectTransform>(r => r.Size = new Vector2(300, 12));
            track.AddComponent<Image>(i => { i.color = Color.gray; i.RaycastTarget = false; });
            var fill = T.World.CreateObject("Fill", track.Transform);
            fill.AddComponent<RectTransform>(r => r.Stretch = true);
            var fillImage = fill.AddComponent<Image>(i => i.RaycastTarget = false);
            var handle = T.World.CreateObject("Handle", track.Transform);
            var handleRect = handle.AddComponent<RectTransform>(r => r.Size = new Vector2(30, 30));
            handle.AddComponent<Image>(i => i.RaycastTarget = false);
            // Created after its parts because the setup callback hands them over.
            Slider = go.AddComponent<Slider>(s =>
            {
                s.step = step;
                s.trackRect = Track;
                s.fillImage = fillImage;
                s.handleRect = handleRect;
            });
            Slider.onValueChanged.AddListener(Changes.Add);
            T.Frames(1);
        }

        private void Button(GameObject canvas, string name, Vector2 offset)
        {
            var go = T.World.CreateObject(name, canvas.Transform);
            go.AddComponent<RectTransform>(r => { r.AnchoredPosition = offset; r.Size = new Vector2(80, 60); });
            go.AddComponent<Image>(i => i.color = Color.gray);
            go.AddComponent<Button>();
        }

        public World World => T.World;

        /// <summary>A point on the track's line, <paramref name="along"/> of the way from its left end (may be beyond either end).</summary>
        public Vector2 OnTrack(float along)
        {
            // With a track 300 px wide, 0.71 lies 213 px right of its left end and -0.5 lies 150
            // px left of it.
            var r = Track.ScreenRect;
            return new Vector2(r.X + r.Width * along, r.Center.Y);
        }

        public void Pointer(PointerAction action, Vector2 at)
        {
            // One event per frame matters: a move queued in the same frame as its press and
            // release is not reported as a phase of its own.
            World.Input.QueuePointer(new PointerEvent(action, at));
            T.Frames(1);
        }

        public string? Key(Key key)
        {
            World.Input.QueueKeyTap(key);
            T.Frames(1);
            // Shown is null while the focus is set but unseen, so a returned name also proves that
            // the ring is visible.
            return World.Ui.Focus.Shown?.GameObject.Name;
        }

        /// <summary>
        /// Looked up by the base type, so the same call works for the slider and for the buttons.
        /// </summary>
        public void Focus(string name) => World.Ui.Focus.Set(World.Find(name)!.GetComponent<Selectable>());
    }

    /// <summary>
    /// The press lands on the value already set, so the result comes from the move alone. The place
    /// is rounded to the nearest tenth and held within 0 to 1: 0.06 is 0.6 of a step and goes up to
    /// 0.1, while 0.04 goes down to 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]   // left of the track: the least
    [InlineData(0.04f, 0f)]
    [InlineData(0.06f, 0.1f)]
    [InlineData(0.33f, 0.3f)]
    [InlineData(0.52f, 0.5f)]
    [InlineData(0.97f, 1f)]
    [InlineData(1.8f, 1f)]    // far right of it: the greatest
    public void A_drag_sets_the_value_at_the_fingers_place_on_the_nearest_step_within_the_range(float along, float expected)
    {
        var s = new Screen();
        s.Slider.value = 0.5f;
        s.Pointer(PointerAction.Down, s.OnTrack(0.5f));
        s.Pointer(PointerAction.Move, s.OnTrack(along));
        Assert.Equal(expected, s.Slider.value);
        Assert.True(s.Slider.IsDragging);
        s.Pointer(PointerAction.Up, s.OnTrack(along));
        Assert.False(s.Slider.IsDragging);
        Assert.Equal(expected, s.Slider.value);
        // What shows it follows.
        Assert.Equal(expected, s.Slider.fillImage!.FillAmount, 4);
        // The handle is placed by its anchor within the track. With a range of 0 to 1, the
        // fraction of the way along equals the value itself.
        Assert.Equal(expected, s.Slider.handleRect!.Anchor.X, 4);
    }

    [Fact]
    public void A_press_sets_the_value_at_once_and_the_drag_follows_the_finger_off_the_control_until_it_lifts()
    {
        var s = new Screen();
        s.Pointer(PointerAction.Down, s.OnTrack(0.2f));
        Assert.Equal(0.2f, s.Slider.value);
        // Far above and right of the control, still dragging it: only the finger's X counts.
        s.Pointer(PointerAction.Move, s.OnTrack(0.71f) + new Vector2(0, 300));
        Assert.Equal(0.7f, s.Slider.value);
        s.Pointer(PointerAction.Up, s.OnTrack(0.71f) + new Vector2(0, 300));
        // Once lifted, a finger moving over the track changes nothing.
        s.Pointer(PointerAction.Move, s.OnTrack(0.1f));
        Assert.Equal(0.7f, s.Slider.value);
        // Each change was told once, in order; a move within the same step tells nothing.
        Assert.Equal(new[] { 0.2f, 0.7f }, s.Changes);
        // The press left the focus on the slider, unseen.
        Assert.Same(s.Slider, s.World.Ui.Focus.Current);
        Assert.Null(s.World.Ui.Focus.Shown);
    }

    [Fact]
    public void A_touch_that_began_elsewhere_and_a_slider_that_cannot_be_used_are_not_dragged()
    {
        var s = new Screen();
        s.Slider.value = 0.5f;
        s.Pointer(PointerAction.Down, s.OnTrack(0.5f) + new Vector2(0, 150)); // on "Below"
        // The finger crosses the track while held down, but the touch belongs to the control it
        // began on, so the slider keeps 0.5.
        s.Pointer(PointerAction.Move, s.OnTrack(0.9f));
        s.Pointer(PointerAction.Up, s.OnTrack(0.9f));
        Assert.Equal(0.5f, s.Slider.value);

        // Being unusable has two effects: presses are ignored, and the focus can no longer reach
        // the slider.
        s.Slider.interactable = false;
        s.Pointer(PointerAction.Down, s.OnTrack(0.1f));
        s.Pointer(PointerAction.Up, s.OnTrack(0.1f));
        Assert.Equal(0.5f, s.Slider.value);
        Assert.DoesNotContain(s.Slider, s.World.Ui.Focus.Reachable());
    }

    [Fact]
    public void The_arrows_step_the_focused_slider_and_stop_at_its_ends_while_the_ring_stays_on_it()
    {
        var s = new Screen();
        s.Slider.value = 0.8f;
        // Drops the report of 0.8, so that the count at the end holds only what the keys did.
        s.Changes.Clear();
        s.Focus("Slider");
        Assert.Equal("Slider", s.Key(Key.Right));
        Assert.Equal(0.9f, s.Slider.value);
        s.Key(Key.Right);
        // The value is already 1 here, so this press changes nothing and reports nothing.
        s.Key(Key.Right);
        Assert.Equal(1f, s.Slider.value);
        // Ten presses bring 1 down to 0 and the last two are spent at the end. The ring must stay
        // even then, and not pass on to the Down button at the left.
        for (var i = 0; i < 12; i++) Assert.Equal("Slider", s.Key(Key.Left));
        Assert.Equal(0f, s.Slider.value);
        s.Key(Key.End);
        Assert.Equal(1f, s.Slider.value);
        s.Key(Key.Home);
        Assert.Equal(0f, s.Slider.value);
        // Ten steps up, ten down, the two ends: one change each, none told at an end.
        Assert.Equal(2 + 10 + 1 + 1, s.Changes.Count);
        // Exact equality shows that each reported value is a clean tenth, with no rounding error
        // gathered over repeated steps.
        Assert.All(s.Changes, v => Assert.Equal(MathF.Round(v * 10f) / 10f, v));
    }

    [Fact]
    public void Up_and_down_still_move_the_focus_and_an_arrow_that_brings_it_onto_the_slider_does_not_step_it()
    {
        var s = new Screen();
        s.Slider.value = 0.5f;
        s.Changes.Clear();
        // Here "Up" is the button to the right of the slider, so Left is the arrow that leads onto
        // it.
        s.Focus("Up");
        Assert.Equal("Slider", s.Key(Key.Left));
        Assert.Equal(0.5f, s.Slider.value);
        Assert.Equal("Below", s.Key(Key.Down));
        Assert.Equal("Slider", s.Key(Key.Up));
        Assert.Equal(0.5f, s.Slider.value);
        Assert.Empty(s.Changes);
    }

    [Fact]
    public void After_a_press_the_arrows_step_the_slider_and_show_the_ring_on_it()
    {
        var s = new Screen();
        s.Pointer(PointerAction.Down, s.OnTrack(0.4f));
        s.Pointer(PointerAction.Up, s.OnTrack(0.4f));
        // The press left the focus on the slider unseen. This key both shows the ring and steps
        // the value, since the focus was already there.
        Assert.Equal("Slider", s.Key(Key.Right));
        Assert.Equal(0.5f, s.Slider.value);
    }

    /// <summary>
    /// The value is taken to the nearest whole number of steps: with a step of 0.25, 0.6 is 2.4
    /// steps, which rounds to 2 and gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.37f, 0.4f)]
    [InlineData(0.1f, 0.3f, 0.3f)]
    [InlineData(0.1f, 0.88f, 0.9f)]       // nine tenths are 0.9, never the 0.90000004 nine float tenths add up to
    [InlineData(0.1f, 0.7f, 0.7f)]
    [InlineData(0.1f, -2f, 0f)]
    [InlineData(0.1f, 7f, 1f)]
    [InlineData(0.25f, 0.6f, 0.5f)]
    [InlineData(0f, 0.37f, 0.37f)]        // no step: any value within the range
    public void A_value_set_from_code_is_kept_within_the_range_and_on_a_step(float step, float set, float expected)
    {
        var s = new Screen(step);
        s.Slider.value = set;
        Assert.Equal(expected, s.Slider.value);
    }

    [Fact]
    public void A_value_that_is_no_number_is_refused_and_a_quiet_set_tells_nobody()
    {
        var s = new Screen();
        s.Slider.value = 0.6f;
        s.Slider.value = float.NaN;
        // Infinity is ignored like NaN, not clamped to the greatest value, so 0.6 stays and no
        // listener is told.
        s.Slider.value = float.PositiveInfinity;
        Assert.Equal(0.6f, s.Slider.value);
        s.Slider.SetValueWithoutNotify(0.2f);
        Assert.Equal(0.2f, s.Slider.value);
        Assert.Equal(0.2f, s.Slider.fillImage!.FillAmount, 4);
        Assert.Equal(new[] { 0.6f }, s.Changes);
    }

    [Fact]
    public void Without_a_step_the_arrows_move_a_tenth_of_the_range()
    {
        var s = new Screen(step: 0f);
        // The range becomes 0 to 200, so a tenth of it is 20 and one press takes 50 to 70.
        s.Slider.maxValue = 200f;
        s.Slider.value = 50f;
        s.Focus("Slider");
        s.Key(Key.Right);
        Assert.Equal(70f, s.Slider.value, 3);
    }

    [Fact]
    public void A_lost_touch_ends_the_drag_and_a_listener_that_throws_is_counted_without_stopping_the_screen()
    {
        var s = new Screen();
        s.Pointer(PointerAction.Down, s.OnTrack(0.3f));
        // No release is ever sent, so cancelling the input is what has to end the drag.
        s.World.Input.CancelAll();
        s.T.Frames(1);
        Assert.False(s.Slider.IsDragging);

        s.Slider.onValueChanged.AddListener(_ => throw new InvalidOperationException("listener broke"));
        var errors = s.World.ErrorCount;
        // The press changes the value once and the release at the same place does not, so the
        // throwing listener adds a single error. The new value is kept although the listener
        // failed.
        s.Pointer(PointerAction.Down, s.OnTrack(0.9f));
        s.Pointer(PointerAction.Up, s.OnTrack(0.9f));
        Assert.Equal(0.9f, s.Slider.value);
        Assert.Equal(errors + 1, s.World.ErrorCount);
        s.Focus("Slider");
        s.Key(Key.Left);
        Assert.Equal(0.8f, s.Slider.value);
        Assert.Equal(errors + 2, s.World.ErrorCount);
    }
}
