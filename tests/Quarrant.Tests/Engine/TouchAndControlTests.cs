/*
 * Checks how queued pointer and key events become touches and clicks, and how anchors place
 * controls. The click tests share ScreenWithButton, which builds a canvas with one counted button,
 * and Click, which queues a press and a release and then steps enough frames for both to be
 * handled. Positions are in pixels on a screen whose centre is (270, 480).
 */
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Input;
using Quarrant.Engine.UI;

namespace Quarrant.Tests.Engine;

public class TouchAndControlTests
{
    [Fact]
    public void A_press_drag_and_release_in_one_frame_are_reported_over_successive_frames()
    {
        var t = new TestWorld();
        var seen = new List<(TouchPhase, Vector2)>();
        var probe = t.World.CreateObject("Reader").AddComponent<Probe>();
        probe.OnUpdate = _ =>
        {
            foreach (var touch in t.World.Input.Touches) seen.Add((touch.Phase, touch.Position));
        };
        // Lets the probe start and update once with no touch, so that what it sees later comes
        // from the events queued below.
        t.Frames(1);
        var input = t.World.Input;
        input.QueuePointer(new PointerEvent(PointerAction.Down, new Vector2(10, 10)));
        input.QueuePointer(new PointerEvent(PointerAction.Move, new Vector2(60, 10)));
        input.QueuePointer(new PointerEvent(PointerAction.Up, new Vector2(120, 10)));
        // Began and Ended need a frame each, and the rest show that nothing follows. The move to x
        // 60 never appears, because the release in the same batch has already taken the touch to
        // 120.
        t.Frames(4);
        Assert.Equal(new[]
        {
            (TouchPhase.Began, new Vector2(10, 10)),
            (TouchPhase.Ended, new Vector2(120, 10)),
        }, seen);

        seen.Clear();
        input.QueuePointer(new PointerEvent(PointerAction.Down, new Vector2(5, 5)));
        t.Frames(1);
        // A frame with nothing queued while the finger is down is what yields Stationary.
        t.Frames(1);
        input.QueuePointer(new PointerEvent(PointerAction.Move, new Vector2(9, 5)));
        t.Frames(1);
        input.QueuePointer(new PointerEvent(PointerAction.Cancel, new Vector2(9, 5)));
        // The second frame shows that a cancelled touch is reported once and then gone.
        t.Frames(2);
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Canceled }, seen.Select(s => s.Item1));
    }

    /// <summary>
    /// The button covers x 170 to 370 and y 440 to 520. The count is returned as a function because
    /// it goes on changing after this method ends; a plain int would stay at 0.
    /// </summary>
    private static (TestWorld t, Button button, Func<int> clicks) ScreenWithButton()
    {
        var t = new TestWorld();
        var canvas = t.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>(r => r.Stretch = true);
        var go = t.World.CreateObject("OkButton", canvas.Transform);
        go.AddComponent<RectTransform>(r => { r.Anchor = new Vector2(0.5f, 0.5f); r.Size = new Vector2(200, 80); });
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        var count = 0;
        button.onClick.AddListener(() => count++);
        t.Frames(1);
        return (t, button, () => count);
    }

    private static void Click(TestWorld t, Vector2 down, Vector2 up)
    {
        t.World.Input.QueuePointer(new PointerEvent(PointerAction.Down, down));
        t.World.Input.QueuePointer(new PointerEvent(PointerAction.Up, up));
        // The press and the release are queued together but reported on successive frames, so a
        // single frame would not complete the click.
        t.Frames(3);
    }

    /// <summary>
    /// The count is never reset, so staying at 1 after each later attempt means that the attempt
    /// added nothing.
    /// </summary>
    [Fact]
    public void A_button_clicks_only_when_the_touch_begins_and_ends_on_it_while_interactable()
    {
        var (t, button, clicks) = ScreenWithButton();
        var centre = new Vector2(270, 480);
        Click(t, centre, centre);
        Assert.Equal(1, clicks());

        Click(t, centre, new Vector2(270, 700)); // slid off
        Click(t, new Vector2(20, 20), centre);   // began elsewhere
        Assert.Equal(1, clicks());

        button.interactable = false;
        Click(t, centre, centre);
        Assert.Equal(1, clicks());

        button.interactable = true;
        button.GameObject.SetActive(false);
        Click(t, centre, centre);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_panel_drawn_over_a_button_catches_the_touch_unless_its_group_lets_touches_through()
    {
        var (t, _, clicks) = ScreenWithButton();
        // Created after the button under the same canvas and stretched over it, so it is drawn on
        // top and meets the touch first.
        var cover = t.World.CreateObject("Cover", t.World.Find("Canvas")!.Transform);
        cover.AddComponent<RectTransform>(r => r.Stretch = true);
        cover.AddComponent<Image>();
        var group = cover.AddComponent<CanvasGroup>();
        var centre = new Vector2(270, 480);
        Click(t, centre, centre);
        Assert.Equal(0, clicks());
        group.blocksRaycasts = false;
        Click(t, centre, centre);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void Escape_presses_the_screens_back_button_if_it_has_one()
    {
        var (t, button, clicks) = ScreenWithButton();
        t.World.Input.QueueKeyTap(Key.Escape);
        // One frame is enough for a key tap, unlike a pointer click, which needs a press and a
        // release.
        t.Frames(1);
        Assert.Equal(0, clicks());
        button.IsBackButton = true;
        t.World.Input.QueueKeyTap(Key.Escape);
        t.Frames(1);
        Assert.Equal(1, clicks());
        // The back button obeys interactable for Escape as it does for touches, so the count stays
        // at 1.
        button.interactable = false;
        t.World.Input.QueueKeyTap(Key.Escape);
        t.Frames(1);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void Placed_controls_follow_their_anchor_inside_the_parent()
    {
        var t = new TestWorld();
        var panel = t.World.CreateObject("Panel");
        panel.AddComponent<RectTransform>(r => { r.Anchor = new Vector2(0.5f, 1f); r.AnchoredPosition = new Vector2(0, -100); r.Size = new Vector2(300, 200); });
        var child = t.World.CreateObject("Child", panel.Transform);
        var rt = child.AddComponent<RectTransform>(r => { r.Anchor = new Vector2(0f, 0f); r.Pivot = new Vector2(0, 0); r.Size = new Vector2(50, 20); r.AnchoredPosition = new Vector2(10, 5); });
        // The screen is 540 by 960 with y growing upwards. The panel's centre is at 270 and 960 -
        // 100 = 860, and taking off half its size gives 120 and 760. The child starts from that
        // corner and adds (10, 5). No frame is stepped, so the rects must be right as soon as they
        // are asked for.
        Assert.Equal(new ScreenRect(120, 760, 300, 200), panel.GetComponent<RectTransform>()!.ScreenRect);
        Assert.Equal(new ScreenRect(130, 765, 50, 20), rt.ScreenRect);
    }
}
