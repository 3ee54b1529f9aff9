/*
 * Tests what happens when the logical screen changes shape during play. ResizeScreen only records
 * a request; the next frame applies it, calls OnScreenResized on the enabled behaviours and lets
 * anchored controls work out their new rectangles. ResizeListener and Failing are the two kinds of
 * listener used, one recording the size it sees and one throwing.
 */
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.UI;

namespace Quarrant.Tests.Engine;

/// <summary>The logical screen changing shape while the game runs (the window is resized).</summary>
public class ScreenResizeTests
{
    private sealed class ResizeListener : Behaviour
    {
        public readonly List<Vector2> Heard = new();
        /// <summary>
        /// Reads the size from the world during the call, so the recorded value also proves that
        /// the new shape is already in force when listeners are told.
        /// </summary>
        protected override void OnScreenResized() => Heard.Add(World.ScreenSize);
    }

    [Fact]
    public void A_new_shape_arrives_at_the_start_of_the_next_frame_and_every_running_behaviour_hears_it_once()
    {
        var t = new TestWorld();
        var listener = t.World.CreateObject("Listener").AddComponent<ResizeListener>();
        var asleep = t.World.CreateObject("Asleep").AddComponent<ResizeListener>();
        asleep.Enabled = false;
        t.Frames(1);

        t.World.ResizeScreen(new Vector2(1200, 960));
        t.World.ResizeScreen(new Vector2(1707, 960)); // the last asked for before a frame counts
        // Two requests have been made, but the starting size of 540 by 960 holds until a frame
        // begins.
        Assert.Equal(new Vector2(540, 960), t.World.ScreenSize);
        t.Frames(1);

        Assert.Equal(new Vector2(1707, 960), t.World.ScreenSize);
        // A single entry shows that the earlier request for 1200 by 960 was dropped and not
        // announced before the last one.
        Assert.Equal(new[] { new Vector2(1707, 960) }, listener.Heard);
        Assert.Empty(asleep.Heard);

        // The same shape again is no change.
        t.World.ResizeScreen(new Vector2(1707, 960));
        t.Frames(2);
        Assert.Single(listener.Heard);
    }

    [Theory]
    [InlineData(0f, 960f)]
    [InlineData(540f, -1f)]
    [InlineData(float.NaN, 960f)]
    [InlineData(float.PositiveInfinity, 960f)]
    public void A_shape_of_no_size_is_ignored(float width, float height)
    {
        var t = new TestWorld();
        // Zero, negative, NaN and infinite sizes are dropped without an exception, and the
        // starting shape stays.
        t.World.ResizeScreen(new Vector2(width, height));
        t.Frames(1);
        Assert.Equal(new Vector2(540, 960), t.World.ScreenSize);
    }

    [Fact]
    public void A_listener_that_fails_is_reported_and_the_others_still_hear()
    {
        var t = new TestWorld();
        // Made before the good listener, so an exception that ended the round of calls would leave
        // the good one unheard.
        t.World.CreateObject("Bad").AddComponent<Failing>();
        var good = t.World.CreateObject("Good").AddComponent<ResizeListener>();
        t.Frames(1);
        t.World.ResizeScreen(new Vector2(960, 960));
        t.Frames(1);
        Assert.Single(good.Heard);
        Assert.Equal(1, t.World.ErrorCount);
        Assert.Contains(t.Log.Lines, l => l.Contains("OnScreenResized"));
    }

    private sealed class Failing : Behaviour
    {
        protected override void OnScreenResized() => throw new InvalidOperationException("no");
    }

    [Fact]
    public void Controls_anchored_to_the_screen_follow_its_new_shape()
    {
        var t = new TestWorld();
        var canvas = t.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>(r => r.Stretch = true);
        RectTransform Control(string name, Action<RectTransform> set)
        {
            var go = t.World.CreateObject(name, canvas.Transform);
            return go.AddComponent<RectTransform>(set);
        }
        // Anchor is a fraction of the screen and AnchoredPosition is the offset of the control's
        // centre from it: (1707 - 50, 0 + 20) = (1657, 20), so a size of 100 by 40 starts at
        // (1607, 0).
        var corner = Control("Corner", r => { r.Anchor = new Vector2(1, 0); r.AnchoredPosition = new Vector2(-50, 20); r.Size = new Vector2(100, 40); });
        // Sets no anchor and is expected in the centre of the screen: 853.5 - 100 = 753.5 and 480
        // - 40 = 440.
        var middle = Control("Middle", r => { r.Size = new Vector2(200, 80); });
        // StretchWidth replaces the width of 540 with the screen's less the inset on both sides,
        // 1707 - 2 * 10 = 1687. Vertically the centre is 960 - 34 = 926, so the lower edge is 926
        // - 34 = 892.
        var bar = Control("Bar", r => { r.Anchor = new Vector2(0.5f, 1); r.AnchoredPosition = new Vector2(0, -34); r.Size = new Vector2(540, 68); r.StretchWidth = true; r.StretchInset = 10; });

        t.World.ResizeScreen(new Vector2(1707, 960));
        t.Frames(1);

        Assert.Equal(new ScreenRect(1607, 0, 100, 40), corner.ScreenRect);
        Assert.Equal(new ScreenRect(753.5f, 440, 200, 80), middle.ScreenRect);
        // A bar across the screen spans the new width, less its inset, and keeps its height and place.
        Assert.Equal(new ScreenRect(10, 892, 1687, 68), bar.ScreenRect);
    }
}
