using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Input;

namespace Quarrant.Game.Effects;

/// <summary>
/// Raises one event per direction for a quick press and release: the release must lie more than
/// <see cref="swipeThreshold"/> pixels from the press along an axis, and come at most
/// <see cref="timeThreshold"/> seconds after it. A diagonal that passes on both axes raises both events,
/// the horizontal one first. Bind the events where a screen wants swipes (paging, scrolling).
/// </summary>
/// <remarks>
/// The engine's mouse is its primary pointer, finger 0, which is also a touch: that press is read once,
/// as the mouse. Other fingers are read as touches. A press the window lost (a cancel) is no swipe.
/// </remarks>
public sealed class SwipeManager : Behaviour
{
    /// <summary>
    /// Press and release times come from a clock with its own rounding; a swipe within this much of the
    /// time limit counts as within it.
    /// </summary>
    public const double TimeTolerance = 0.0005;

    /// <summary>Least travel along an axis, in pixels, exclusive.</summary>
    public float swipeThreshold = 50f;
    /// <summary>Most seconds from press to release, inclusive.</summary>
    public float timeThreshold = 0.3f;

    public event Action? OnSwipeLeft;
    public event Action? OnSwipeRight;
    public event Action? OnSwipeUp;
    public event Action? OnSwipeDown;

    /// <summary>Where the press began (and, after a recognised swipe, where it ended).</summary>
    public Vector2 fingerUp;
    /// <summary>The latest position: the press, replaced by the release.</summary>
    public Vector2 fingerDown;
    public DateTime fingerDownTime, fingerUpTime;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) Press(SwipePointer.Position(Input));
        if (Input.GetMouseButtonUp(0) && SwipePointer.Released(Input)) Release(SwipePointer.Position(Input));
        var touches = Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.FingerId == SwipePointer.Primary) continue;
            if (t.Phase == TouchPhase.Began) Press(t.Position);
            else if (t.Phase == TouchPhase.Ended) Release(t.Position);
        }
    }

    private void Press(Vector2 at)
    {
        fingerDown = fingerUp = at;
        fingerDownTime = World.Clock.Now;
    }

    private void Release(Vector2 at)
    {
        fingerDown = at;
        fingerUpTime = World.Clock.Now;
        CheckSwipe();
    }

    /// <summary>Judges the press that just ended and raises the events it earns.</summary>
    public void CheckSwipe()
    {
        if ((fingerUpTime - fingerDownTime).TotalSeconds > timeThreshold + TimeTolerance) return;
        var dx = fingerDown.X - fingerUp.X;
        if (MathF.Abs(dx) > swipeThreshold)
        {
            if (dx > 0) { OnSwipeRight?.Invoke(); Log.Line("right"); }
            else { OnSwipeLeft?.Invoke(); Log.Line("left"); }
        }
        var dy = fingerDown.Y - fingerUp.Y;
        if (MathF.Abs(dy) > swipeThreshold)
        {
            if (dy > 0) { OnSwipeUp?.Invoke(); Log.Line("up"); }
            else { OnSwipeDown?.Invoke(); Log.Line("down"); }
        }
        fingerUp = fingerDown;
    }
}
