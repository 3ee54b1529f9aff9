using System.Numerics;
using Quarrant.Engine.Input;
using Quarrant.Engine.UI;

namespace Quarrant.Game.Progress;

public sealed partial class LevelMap
{
    /// <summary>Screen pixels at the top that the title bar covers.</summary>
    public float topInset = 112f;
    /// <summary>How far a finger moves before a touch becomes a drag rather than a tap, in screen pixels.</summary>
    public float dragThreshold = 12f;
    /// <summary>World units one notch of the mouse wheel scrolls.</summary>
    public float wheelStep = 1.2f;

    /// <summary>The height the camera looks at now, and the height it is gliding to.</summary>
    public float scroll;
    public float scrollGoal;
    /// <summary>World units a second the map keeps gliding after a flick.</summary>
    public float flingVelocity;

    private const float Friction = 4.5f;
    private const float Glide = 11f;
    private const float MaxFling = 30f;

    private int _dragFinger = -1;
    private Vector2 _dragStart;
    private float _dragStartScroll;
    private bool _dragMoved;
    private bool _initialScrollDone;

    private float HalfHeight => mapCamera?.OrthographicSize ?? 5f;
    private float PixelsPerUnit => mapCamera is { } c && c.PixelsPerUnit > 0 ? c.PixelsPerUnit : 96f;
    private float InsetUnits => topInset / PixelsPerUnit;

    /// <summary>Lowest camera height: the map's bottom edge at the bottom of the screen.</summary>
    public float MinScroll => HalfHeight;

    /// <summary>Highest camera height: the map's top edge just under the title bar.</summary>
    public float MaxScroll => Math.Max(MinScroll, Path.Height - HalfHeight + InsetUnits);

    /// <summary>True while a finger drags the map (a touch that began on a level no longer counts as a tap).</summary>
    public bool IsDragging => _dragFinger >= 0 && _dragMoved;

    /// <summary>The camera height that shows a level a little below the middle of the visible map.</summary>
    public float ScrollFor(int level) => Math.Clamp(Path.LevelPosition(level).Y + 0.2f * HalfHeight + 0.4f * InsetUnits, MinScroll, MaxScroll);

    /// <summary>Glides to a level (or jumps there, before the first frame is drawn).</summary>
    public void ScrollTo(int level, bool immediate = false)
    {
        scrollGoal = ScrollFor(level);
        flingVelocity = 0;
        if (immediate) scroll = scrollGoal;
    }

    /// <summary>Whether a level's button is fully inside the visible part of the map.</summary>
    public bool IsLevelVisible(int level)
    {
        var y = Path.LevelPosition(level).Y;
        const float margin = 0.7f;
        return y - margin >= scroll - HalfHeight && y + margin <= scroll + HalfHeight - InsetUnits;
    }

    private void ReadScrollInput()
    {
        var wheel = Input.mouseScrollDelta.Y;
        if (wheel != 0)
        {
            scrollGoal = Math.Clamp(scrollGoal + wheel * wheelStep, MinScroll, MaxScroll);
            flingVelocity = 0;
        }

        var page = 2f * HalfHeight - InsetUnits;
        if (Input.GetKeyDown(Key.PageUp)) GlideBy(page * 0.8f);
        if (Input.GetKeyDown(Key.PageDown)) GlideBy(-page * 0.8f);
        if (Input.GetKeyDown(Key.Home)) { scrollGoal = MinScroll; flingVelocity = 0; }
        if (Input.GetKeyDown(Key.End)) { scrollGoal = MaxScroll; flingVelocity = 0; }

        var touches = Input.Touches;
        for (var i = 0; i < touches.Count; i++) ReadTouch(touches[i]);
    }

    private void GlideBy(float units)
    {
        scrollGoal = Math.Clamp(scrollGoal + units, MinScroll, MaxScroll);
        flingVelocity = 0;
    }

    private void ReadTouch(Touch t)
    {
        switch (t.Phase)
        {
            case TouchPhase.Began:
                if (_dragFinger >= 0 || IsCovered(t.Position)) return;
                _dragFinger = t.FingerId;
                _dragStart = t.Position;
                _dragStartScroll = scroll;
                _dragMoved = false;
                flingVelocity = 0;
                scrollGoal = scroll;
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
            {
                if (t.FingerId != _dragFinger) return;
                if (!_dragMoved && Vector2.Distance(t.Position, _dragStart) > dragThreshold) _dragMoved = true;
                if (!_dragMoved) return;
                // The map follows the finger: dragging up shows what lies below.
                var next = Math.Clamp(_dragStartScroll - (t.Position.Y - _dragStart.Y) / PixelsPerUnit, MinScroll, MaxScroll);
                var dt = Time.deltaTime;
                if (dt > 0) flingVelocity = 0.5f * flingVelocity + 0.5f * (next - scroll) / dt;
                scroll = scrollGoal = next;
                break;
            }
            case TouchPhase.Ended:
                if (t.FingerId != _dragFinger) return;
                if (_dragMoved) flingVelocity = Math.Clamp(flingVelocity, -MaxFling, MaxFling);
                else
                {
                    flingVelocity = 0;
                    ShakeLockedAt(t.Position);
                }
                _dragFinger = -1;
                _dragMoved = false;
                break;
            case TouchPhase.Canceled:
                if (t.FingerId != _dragFinger) return;
                _dragFinger = -1;
                _dragMoved = false;
                flingVelocity = 0;
                break;
        }
    }

    /// <summary>A tap on a locked level: its padlock shakes.</summary>
    private void ShakeLockedAt(Vector2 screenPoint)
    {
        foreach (var view in levelViews)
            if (view is { locked: true, button: not null } && view.button.GameObject.GetComponent<RectTransform>() is { } rt && rt.ScreenRect.Contains(screenPoint))
            {
                view.Shake();
                return;
            }
    }

    /// <summary>
    /// Whether something other than the map is under a screen point: the title bar, or a card shown over
    /// the whole screen (an ad). Touches there don't move the map.
    /// </summary>
    private bool IsCovered(Vector2 screenPoint)
    {
        var hit = World.Ui.Raycast(screenPoint);
        if (hit == null) return false;
        var root = hit.Transform;
        while (root.Parent != null) root = root.Parent;
        return mapLayer == null || root.GameObject != mapLayer;
    }

    /// <summary>Moves the camera for this frame: with the finger, gliding after a flick, or easing to the goal.</summary>
    private void ApplyScroll(float dt)
    {
        if (IsDragging)
        {
            // Held still, the flick fades out.
            if (dt > 0) flingVelocity *= MathF.Exp(-Friction * 2 * dt);
        }
        else if (MathF.Abs(flingVelocity) > 0.05f)
        {
            scroll = Math.Clamp(scroll + flingVelocity * dt, MinScroll, MaxScroll);
            flingVelocity *= MathF.Exp(-Friction * dt);
            if (scroll <= MinScroll || scroll >= MaxScroll) flingVelocity = 0;
            scrollGoal = scroll;
        }
        else
        {
            flingVelocity = 0;
            scrollGoal = Math.Clamp(scrollGoal, MinScroll, MaxScroll);
            scroll += (scrollGoal - scroll) * (1f - MathF.Exp(-Glide * dt));
            if (MathF.Abs(scrollGoal - scroll) < 0.001f) scroll = scrollGoal;
        }
        scroll = Math.Clamp(scroll, MinScroll, MaxScroll);
        if (mapCamera != null)
        {
            var p = mapCamera.Transform.Position;
            mapCamera.Transform.Position = new Vector3(0, scroll, p.Z);
        }
    }

    /// <summary>Puts every level's controls and the marker where the camera now shows their spot of the map.</summary>
    private void PlaceViews()
    {
        if (mapCamera == null) return;
        for (var i = 0; i < levelViews.Length; i++)
        {
            var rt = levelViews[i]?.GameObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            rt.Anchor = Vector2.Zero;
            rt.AnchoredPosition = mapCamera.WorldToScreenPoint(new Vector3(Path.LevelPosition(i + 1), 0));
        }
        PlaceMarkerView();
        // Land out of sight is switched off; a band reaching into the view, with a margin for tall trees, is on.
        var low = scroll - HalfHeight - 1f;
        var high = scroll + HalfHeight + 1f;
        for (var i = 0; i < sceneryBands.Length; i++)
        {
            var bottom = i * bandHeight - 1f;
            var visible = bottom + bandHeight >= low && bottom <= high;
            if (sceneryBands[i].ActiveSelf != visible) sceneryBands[i].SetActive(visible);
        }
    }
}
