/*
 * Drives keyboard focus through a small screen of buttons, sending keys and touches as input and
 * reading back which control shows the focus ring. Each test builds its own Screen, so focus and
 * click counts do not carry over. Screen.Key queues a key, runs a frame and returns the name of
 * the control then shown, or null while no ring is visible. Controls added after the screen is
 * built get a frame of their own before they are used. The tests cover walking with Tab and
 * arrows, pressing, covers, keys claimed by behaviours, touches, vanishing controls and text
 * fields.
 */
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Input;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;

namespace Quarrant.Tests.Engine;

public class KeyboardFocusTests
{
    /// <summary>
    /// A screen of a 3 x 3 pad (B1 top left .. B9 bottom right, 100 px apart around the middle), a wide
    /// button below it, and controls the focus must never reach.
    /// </summary>
    private sealed class Screen
    {
        public readonly TestWorld T = new();
        public readonly GameObject Canvas;
        /// <summary>
        /// Presses by control name. Add puts in a zero first, so a test can look up a control that
        /// was not pressed. A toggle has no click listener and stays at zero.
        /// </summary>
        public readonly Dictionary<string, int> Clicks = new();

        public Screen()
        {
            Canvas = Root("Canvas", 0);
            // Column is i % 3 and row is i / 3, with y growing upwards. B6 is i = 5: x = (2 - 1) *
            // 100 = 100 and y = 100 - 1 * 100 = 0, the right end of the middle row.
            for (var i = 0; i < 9; i++)
                Add(Canvas, "B" + (i + 1), new Vector2((i % 3 - 1) * 100, 100 - i / 3 * 100), new Vector2(80, 60));
            Add(Canvas, "Wide", new Vector2(0, -220), new Vector2(280, 60));
            // From here each control is out of reach for a reason of its own: inactive, not
            // interactable, placed 900 px up, faded to alpha 0 by its group, or locked by its
            // group. Those above the pad would come before B1 in reading order, so a wrongly
            // reachable one shows up in the Tab test.
            Add(Canvas, "Hidden", new Vector2(200, 300), new Vector2(80, 60)).GameObject.SetActive(false);
            Add(Canvas, "Disabled", new Vector2(-200, 300), new Vector2(80, 60)).interactable = false;
            Add(Canvas, "OffScreen", new Vector2(0, 900), new Vector2(80, 60));
            var faded = Add(Canvas, "Faded", new Vector2(0, 300), new Vector2(80, 60));
            faded.GameObject.AddComponent<CanvasGroup>(g => g.alpha = 0f);
            var locked = Add(Canvas, "Locked", new Vector2(0, -350), new Vector2(80, 60));
            locked.GameObject.AddComponent<CanvasGroup>(g => g.interactable = false);
            // A label is not a control: nothing to focus.
            var label = T.World.CreateObject("Caption", Canvas.Transform);
            label.AddComponent<RectTransform>(r => r.AnchoredPosition = new Vector2(0, 400));
            label.AddComponent<Label>(l => l.text = "Choose");
            T.Frames(1);
        }

        public World World => T.World;

        /// <summary>
        /// Makes a canvas filling the screen. The order decides which canvas is drawn over another,
        /// which the cover test relies on.
        /// </summary>
        public GameObject Root(string name, int order)
        {
            var go = T.World.CreateObject(name);
            go.AddComponent<Canvas>(c => c.SortingOrder = order);
            go.AddComponent<RectTransform>(r => r.Stretch = true);
            return go;
        }

        /// <summary>
        /// Returns the common base type, so callers cast when they need a Toggle. Names should
        /// differ within a screen, since a repeated one resets its click count.
        /// </summary>
        public Selectable Add(GameObject parent, string name, Vector2 offset, Vector2 size, bool toggle = false)
        {
            var go = T.World.CreateObject(name, parent.Transform);
            go.AddComponent<RectTransform>(r => { r.AnchoredPosition = offset; r.Size = size; });
            go.AddComponent<Image>(i => i.color = Color.gray);
            Clicks[name] = 0;
            if (toggle) return go.AddComponent<Toggle>();
            var b = go.AddComponent<Button>();
            b.onClick.AddListener(() => Clicks[name]++);
            return b;
        }

        public string? Key(Key key, bool shift = false)
        {
            // The enum needs its full name here, because inside this class plain Key followed by a
            // dot means this method.
            if (shift) T.World.Input.QueueKeyDown(Quarrant.Engine.Input.Key.LeftShift);
            T.World.Input.QueueKeyTap(key);
            T.Frames(1);
            // Shift is let go in a frame of its own, so the next key is not shifted. A shifted key
            // therefore takes two frames.
            if (shift) { T.World.Input.QueueKeyUp(Quarrant.Engine.Input.Key.LeftShift); T.Frames(1); }
            return Focused;
        }

        /// <summary>
        /// Shown is null while the ring is hidden, even when Focus.Current still remembers a
        /// control.
        /// </summary>
        public string? Focused => World.Ui.Focus.Shown?.GameObject.Name;
    }

    [Fact]
    public void Tab_walks_the_reachable_controls_in_reading_order_and_wraps_and_Shift_Tab_walks_back()
    {
        var s = new Screen();
        Assert.Null(s.Focused);
        Assert.Equal(new[] { "B1", "B2", "B3", "B4", "B5", "B6", "B7", "B8", "B9", "Wide" },
            s.World.Ui.Focus.Reachable().Select(c => c.GameObject.Name));
        // Ten controls are reachable, so the eleventh Tab shows the wrap back to B1.
        var seen = Enumerable.Range(0, 11).Select(_ => s.Key(Key.Tab)).ToArray();
        Assert.Equal(new[] { "B1", "B2", "B3", "B4", "B5", "B6", "B7", "B8", "B9", "Wide", "B1" }, seen);
        Assert.Equal("Wide", s.Key(Key.Tab, shift: true));
        Assert.Equal("B9", s.Key(Key.Tab, shift: true));
    }

    /// <summary>
    /// Nearest takes sideways distance into account. Wide spans x from -140 to 140, so B7 at x =
    /// -100 still finds it below. Going up from its middle at x = 0, B8 is straight above while B7
    /// and B9 are 100 px to the side.
    /// </summary>
    [Theory]
    [InlineData("B5", Key.Right, "B6")]
    [InlineData("B5", Key.Left, "B4")]
    [InlineData("B5", Key.Up, "B2")]
    [InlineData("B5", Key.Down, "B8")]
    [InlineData("B8", Key.Down, "Wide")]
    [InlineData("B7", Key.Down, "Wide")]
    [InlineData("Wide", Key.Up, "B8")]
    [InlineData("B3", Key.Right, "B3")] // nothing further that way: the focus stays
    [InlineData("B1", Key.Up, "B1")]
    public void An_arrow_moves_the_focus_to_the_nearest_control_that_way(string from, Key arrow, string to)
    {
        var s = new Screen();
        s.World.Ui.Focus.Set(s.World.Find(from)!.GetComponent<Button>());
        Assert.Equal(to, s.Key(arrow));
    }

    [Fact]
    public void The_first_arrow_shows_the_focus_on_the_first_or_last_control()
    {
        var s = new Screen();
        Assert.Equal("B1", s.Key(Key.Down));
        // Without this, Up would start from B1 and stay there. With no focus, Down begins at the
        // first control and Up at the last.
        s.World.Ui.Focus.Clear();
        Assert.Equal("Wide", s.Key(Key.Up));
    }

    private sealed class KeyReader : Behaviour
    {
        public int Enters;
        /// <summary>
        /// Counts the Enter presses that get past the controls, since a key used by the focused
        /// control is no longer seen here.
        /// </summary>
        protected override void Update() { if (Input.GetKeyDown(Key.Enter)) Enters++; }
    }

    [Fact]
    public void Enter_and_Space_press_the_focused_control_and_nothing_after_the_controls_sees_the_key()
    {
        var s = new Screen();
        var reader = s.World.CreateObject("Reader").AddComponent<KeyReader>();
        var toggle = (Toggle)s.Add(s.Canvas, "Switch", new Vector2(0, -300), new Vector2(80, 40), toggle: true);
        s.T.Frames(1);
        s.World.Input.QueueKeyTap(Key.Enter);
        s.T.Frames(1);
        Assert.Equal(1, reader.Enters); // no focus shown: the key is the game's
        Assert.All(s.Clicks.Values, c => Assert.Equal(0, c));

        // Two Tabs take the focus to B2, where Enter and Space then press once each.
        s.Key(Key.Tab);
        s.Key(Key.Tab);
        s.Key(Key.Enter);
        s.Key(Key.Space);
        Assert.Equal(2, s.Clicks["B2"]);
        // Still the one from before the focus was shown: the Enter that pressed B2 did not get
        // through.
        Assert.Equal(1, reader.Enters);

        s.World.Ui.Focus.Set(toggle);
        s.Key(Key.Space);
        Assert.True(toggle.isOn);
    }

    [Fact]
    public void A_full_screen_cover_leaves_only_the_controls_drawn_over_it_reachable()
    {
        var s = new Screen();
        // Puts the focus on B1 first, so that the cover has something to take away.
        s.Key(Key.Tab);
        var modal = s.Root("Modal", 10);
        var cover = s.T.World.CreateObject("Cover", modal.Transform);
        cover.AddComponent<RectTransform>(r => r.Stretch = true);
        // Partly see-through, yet it still cuts off what lies under it. Yes and No are added after
        // it and so are drawn on top.
        cover.AddComponent<Image>(i => i.color = new Color(0, 0, 0, 0.8f));
        s.Add(modal, "Yes", new Vector2(-80, 0), new Vector2(120, 60));
        s.Add(modal, "No", new Vector2(80, 0), new Vector2(120, 60));
        s.T.Frames(1);
        Assert.Null(s.Focused); // B1 is covered
        Assert.Equal("Yes", s.Key(Key.Tab));
        Assert.Equal("No", s.Key(Key.Right));
        // Only two controls are left, so Tab wraps from No to Yes.
        Assert.Equal("Yes", s.Key(Key.Tab));
        s.Key(Key.Enter);
        Assert.Equal(1, s.Clicks["Yes"]);
        Assert.Equal(0, s.Clicks["B5"]);

        modal.SetActive(false);
        s.T.Frames(1);
        // B1 rather than B2: the focus starts afresh and does not go on from where it was before
        // the cover.
        Assert.Equal("B1", s.Key(Key.Tab));
    }

    private sealed class ArrowClaimer : Behaviour, IKeyClaimer
    {
        /// <summary>
        /// Tab and Space are left out on purpose of the test: they go on working for the controls
        /// while this behaviour is enabled.
        /// </summary>
        public bool ClaimsKey(Key key) => key is Key.Left or Key.Right or Key.Up or Key.Down or Key.Enter;
    }

    [Fact]
    public void Keys_a_behaviour_claims_are_left_to_it_and_a_claimed_arrow_hides_the_ring()
    {
        var s = new Screen();
        var claimer = s.World.CreateObject("Board").AddComponent<ArrowClaimer>();
        s.T.Frames(1);
        // Unclaimed, this arrow would have shown the focus on B1.
        Assert.Null(s.Key(Key.Down));
        Assert.Equal("B1", s.Key(Key.Tab));
        Assert.Null(s.Key(Key.Right)); // the board has the keyboard again
        // The ring is hidden but the place is kept, which is why the next Tab goes to B2 and not
        // back to B1.
        Assert.Equal("B1", s.World.Ui.Focus.Current?.GameObject.Name);
        Assert.Equal("B2", s.Key(Key.Tab));
        s.Key(Key.Enter);
        Assert.Equal(0, s.Clicks["B2"]);
        s.Key(Key.Space); // not claimed
        Assert.Equal(1, s.Clicks["B2"]);

        // A disabled behaviour claims nothing, so the arrow moves the focus again, from B2 to B3.
        claimer.Enabled = false;
        Assert.Equal("B3", s.Key(Key.Right));
    }

    [Fact]
    public void A_touch_hides_the_ring_and_Tab_goes_on_from_the_control_touched()
    {
        var s = new Screen();
        s.Key(Key.Tab);
        // Pointer events are in screen coordinates, so the laid-out rectangle is used and not the
        // anchored offset.
        var b5 = s.World.Find("B5")!.GetComponent<RectTransform>()!.ScreenRect.Center;
        s.World.Input.QueuePointer(new PointerEvent(PointerAction.Down, b5));
        s.World.Input.QueuePointer(new PointerEvent(PointerAction.Up, b5));
        s.T.Frames(2);
        Assert.Equal(1, s.Clicks["B5"]);
        Assert.Null(s.Focused);
        // Going on from B1, where the ring was, would have given B2.
        Assert.Equal("B6", s.Key(Key.Tab));
    }

    [Fact]
    public void A_focused_control_that_goes_away_loses_the_focus()
    {
        var s = new Screen();
        s.Key(Key.Tab);
        s.Key(Key.Tab);
        var b2 = s.World.Find("B2")!;
        // The ring goes at once, with no frame run in between.
        b2.GetComponent<Button>()!.interactable = false;
        Assert.Null(s.Focused);
        Assert.Equal("B1", s.Key(Key.Tab)); // from nowhere: the first
        s.World.Destroy(s.World.Find("B1"));
        s.T.Frames(1);
        Assert.Null(s.Focused);
    }

    [Fact]
    public void While_a_text_field_is_typed_into_the_focus_keys_are_the_fields()
    {
        var s = new Screen();
        var go = s.T.World.CreateObject("Name", s.Canvas.Transform);
        go.AddComponent<RectTransform>(r => { r.AnchoredPosition = new Vector2(0, 250); r.Size = new Vector2(200, 50); });
        go.AddComponent<Image>();
        var field = go.AddComponent<InputField>();
        s.T.Frames(1);
        // Set by hand in place of a touch. While it is true Tab belongs to the field, and clearing
        // it gives Tab back to the controls.
        field.isFocused = true;
        Assert.Null(s.Key(Key.Tab));
        field.isFocused = false;
        Assert.Equal("B1", s.Key(Key.Tab));
    }
}
