using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Input;
using Quarrant.Engine.Tweening;
using Quarrant.Engine.UI;
using Quarrant.Game.Effects;
using Quarrant.Game.Platform;
using Quarrant.Game.Screens;

namespace Quarrant.Game.Progress;

public sealed partial class LevelMap
{
    /// <summary>The marker's spot on the map (a world position; the tweens move it).</summary>
    public Transform? marker;
    /// <summary>The marker as drawn, standing on its spot.</summary>
    public RectTransform? markerView;
    /// <summary>Jump straight to the touched level instead of walking the path.</summary>
    public bool jumpToLevel;
    /// <summary>Walking speed along the path, in world units a second.</summary>
    public float walkSpeed = 5f;
    /// <summary>The longest a walk may take, however far: a long way is walked faster.</summary>
    public float maxWalkSeconds = 2.4f;
    /// <summary>How far above a level's centre the marker stands while it waits there.</summary>
    public float markerLift = 0.32f;

    /// <summary>The level the marker stands at (or last left).</summary>
    public int markerLevel;
    /// <summary>The level the marker is walking to; 0 while it stands.</summary>
    public int walkingTo;
    /// <summary>The level the keyboard points at.</summary>
    public int cursorLevel;

    private const float StepLength = 0.3f;
    private const float FootstepEvery = 0.45f;
    private const float HopPixels = 9f;

    private float _walked;
    private float _nextFootstep;
    private Vector3 _lastMarker;
    private bool _leaving;

    /// <summary>True from a touch on a level until the scene changes: the map takes no more input.</summary>
    public bool IsBusy => walkingTo != 0 || _leaving;

    /// <summary>Puts the marker at a level without walking; a level that can't be played puts it at the newest open one.</summary>
    public void PlaceMarker(int levelNumber)
    {
        if (IsLocked(levelNumber)) levelNumber = NewestUnlocked;
        markerLevel = levelNumber;
        if (marker != null)
        {
            Tweens.Stop(marker);
            marker.Position = RestPoint(levelNumber);
            _lastMarker = marker.Position;
        }
    }

    /// <summary>Bound to each level's button: a tap (not the end of a drag) walks the marker there.</summary>
    public void LevelButton(int levelNumber)
    {
        if (_dragMoved) return;
        TouchLevel(levelNumber);
    }

    /// <summary>
    /// The player chose a level: a locked one only shakes its padlock; an open one gets the marker, which
    /// walks the path there, then the level's scene loads and the map tells that the level was reached.
    /// </summary>
    public void TouchLevel(int levelNumber)
    {
        if (IsBusy || marker == null) return;
        if (IsLocked(levelNumber))
        {
            if (levelNumber >= 1 && levelNumber <= levelViews.Length) levelViews[levelNumber - 1]?.Shake();
            return;
        }
        cursorLevel = levelNumber;
        walkingTo = levelNumber;
        sounds?.PlayOneShot(SoundBank.Click());
        var from = markerLevel is >= 1 && markerLevel <= LevelCount ? markerLevel : levelNumber;
        var route = BuildRoute(from, levelNumber);
        var length = 0f;
        var at = marker.Position;
        foreach (var p in route) { length += Vector3.Distance(at, p); at = p; }
        var seconds = jumpToLevel ? 0.35f : Math.Clamp(length / Math.Max(0.1f, walkSpeed), 0.3f, maxWalkSeconds);
        var speed = length > 0 ? length / seconds : 1f;
        _walked = 0;
        _nextFootstep = FootstepEvery * 0.5f;
        WalkLeg(route, 0, speed);
    }

    /// <summary>The points the marker passes, ending where it will stand at the level.</summary>
    private List<Vector3> BuildRoute(int from, int to)
    {
        var target = RestPoint(to);
        if (jumpToLevel) return new List<Vector3> { target };
        if (from == to)
            return new List<Vector3> { target + new Vector3(0, 0.28f, 0), target }; // already there: a little hop
        var points = Path.Route(from, to, StepLength);
        var route = new List<Vector3>(points.Count);
        var total = MathF.Abs(Path.DistanceOf(to) - Path.DistanceOf(from));
        for (var i = 0; i < points.Count; i++)
        {
            // The marker steps down from the level's button onto the path and up again at the end.
            var fromStart = (i + 1) * total / points.Count;
            var edge = MathF.Min(fromStart, total - fromStart);
            var lift = markerLift * MathF.Max(0f, 1f - edge / 0.6f);
            route.Add(new Vector3(points[i].X, points[i].Y + lift, 0));
        }
        route[^1] = target;
        return route;
    }

    private void WalkLeg(List<Vector3> route, int index, float speed)
    {
        if (marker == null) return;
        if (index >= route.Count)
        {
            Arrive();
            return;
        }
        var seconds = Vector3.Distance(marker.Position, route[index]) / speed;
        // Walking keeps an even pace; a jump, and the landing of a hop on the spot, slow down at the end.
        var landing = jumpToLevel || (walkingTo == markerLevel && index == route.Count - 1);
        var curve = landing ? Ease.OutQuart : (Func<float, float>)Ease.Linear;
        Tweens.MoveTo(marker, route[index], seconds, curve, () => WalkLeg(route, index + 1, speed));
    }

    private void Arrive()
    {
        var level = walkingTo;
        walkingTo = 0;
        markerLevel = level;
        _leaving = true;
        SceneController.LoadLevel(World, levelScene, 0f);
        LevelReached?.Invoke(this, new LevelReachedEventArgs(level));
    }

    private Vector3 RestPoint(int level)
    {
        var p = Path.LevelPosition(level);
        return new Vector3(p.X, p.Y + markerLift, 0);
    }

    // ---------------------------------------------------------------- the loop

    protected override void Update()
    {
        // The cover test looks under the middle of the screen, so it is only made when there is input to act on.
        if (IsBusy || !HasInput() || IsCoveredByCard()) return;
        ReadScrollInput();
        ReadLevelKeys();
    }

    private static readonly Key[] MapKeys = { Key.Up, Key.Down, Key.Left, Key.Right, Key.Enter, Key.Space, Key.PageUp, Key.PageDown, Key.Home, Key.End };

    private bool HasInput()
    {
        if (Input.touchCount > 0 || Input.mouseScrollDelta.Y != 0) return true;
        foreach (var key in MapKeys)
            if (Input.GetKeyDown(key)) return true;
        return false;
    }

    protected override void LateUpdate()
    {
        if (!_initialScrollDone)
        {
            // Waits for the first frame, so a result applied when the scene started is on the map already.
            _initialScrollDone = true;
            if (markerLevel == 0) PlaceMarker(NewestUnlocked);
            if (cursorLevel == 0) cursorLevel = NewestUnlocked;
            ScrollTo(NewestUnlocked, immediate: true);
        }
        if (walkingTo != 0 && marker != null)
        {
            // The camera keeps the walking marker in sight.
            scrollGoal = Math.Clamp(marker.Position.Y + 0.2f * HalfHeight + 0.4f * InsetUnits, MinScroll, MaxScroll);
            flingVelocity = 0;
        }
        FollowFocus();
        ApplyScroll(Time.deltaTime);
        for (var i = 0; i < levelViews.Length; i++)
            if (levelViews[i] != null) levelViews[i].highlighted = !IsBusy && i + 1 == cursorLevel;
        PlaceViews();
    }

    /// <summary>
    /// The arrow keys step along the path between the open levels (the keyboard's focus ring follows, so
    /// Enter or Space presses that level's button like any other); Enter or Space with no ring showing walks
    /// to the level the map points at.
    /// </summary>
    private void ReadLevelKeys()
    {
        var step = 0;
        if (Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.Right)) step = 1;
        if (Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.Left)) step = -1;
        if (step != 0)
        {
            var next = Math.Clamp((cursorLevel < 1 ? NewestUnlocked : cursorLevel) + step, 1, NewestUnlocked);
            cursorLevel = next;
            if (!IsLevelVisible(next)) ScrollTo(next);
            if (ButtonOf(next) is { } button) World.Ui.Focus.Set(button);
        }
        // A shown focus ring has already taken Enter and Space for its own control.
        if ((Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) && cursorLevel >= 1)
        {
            if (!IsLevelVisible(cursorLevel)) ScrollTo(cursorLevel);
            TouchLevel(cursorLevel);
        }
    }

    /// <summary>The map reads the arrow keys itself while the player can choose a level.</summary>
    public bool ClaimsKey(Key key) =>
        key is Key.Up or Key.Down or Key.Left or Key.Right && !IsBusy && !IsCoveredByCard();

    private Button? ButtonOf(int level) =>
        level >= 1 && level <= levelViews.Length ? levelViews[level - 1]?.button : null;

    /// <summary>The level whose button the keyboard focus is on, or 0.</summary>
    private int FocusedLevel()
    {
        var focused = World.Ui.Focus.Current;
        if (focused == null) return 0;
        for (var i = 0; i < levelViews.Length; i++)
            if (ReferenceEquals(levelViews[i]?.button, focused)) return i + 1;
        return 0;
    }

    private int _lastFocused;

    /// <summary>
    /// The pointed-at level follows the focus (Tab reaches the level buttons too), and when the focus comes
    /// to a level the map brings it into sight; scrolling away from it afterwards is the player's choice.
    /// </summary>
    private void FollowFocus()
    {
        var focused = FocusedLevel();
        if (focused == _lastFocused || IsBusy) return;
        _lastFocused = focused;
        if (focused == 0) return;
        cursorLevel = focused;
        if (World.Ui.Focus.IsVisible && !IsLevelVisible(focused)) ScrollTo(focused);
    }

    /// <summary>Whether a card covers the whole screen (an ad playing): the map then takes no keys or drags.</summary>
    private bool IsCoveredByCard()
    {
        var size = World.ScreenSize;
        return IsCovered(new Vector2(size.X / 2, (size.Y - topInset) / 2));
    }

    private void PlaceMarkerView()
    {
        if (marker == null || markerView == null || mapCamera == null) return;
        var p = marker.Position;
        var moved = Vector3.Distance(p, _lastMarker);
        _lastMarker = p;
        var hop = 0f;
        if (walkingTo != 0 && !jumpToLevel)
        {
            _walked += moved;
            if (_walked >= _nextFootstep)
            {
                _nextFootstep += FootstepEvery;
                sounds?.PlayOneShot(SoundBank.Step());
            }
            // Each footstep a little hop, unless motion is reduced: then the marker glides along the path.
            if (!Effects.ReducedMotion.IsOn(World)) hop = MathF.Abs(MathF.Sin(_walked / FootstepEvery * MathF.PI)) * HopPixels;
        }
        markerView.Anchor = Vector2.Zero;
        markerView.AnchoredPosition = mapCamera.WorldToScreenPoint(p) + new Vector2(0, hop);
    }
}
