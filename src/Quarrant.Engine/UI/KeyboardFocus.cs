using System.Numerics;
using Quarrant.Engine.Input;

namespace Quarrant.Engine.UI;

/// <summary>
/// The keyboard's place among a screen's buttons, toggles and sliders. Tab moves it on in reading order (rows from
/// the top, each from the left) and Shift+Tab back, both wrapping round; an arrow key moves it to the nearest
/// control in that direction; Enter or Space presses the control it is on. The focus shows (the window draws
/// a ring round it) from the first of these keys, and hides when a touch goes down.
///
/// A control is reachable when a player could press it with a finger at its centre: a button, toggle or slider that
/// is active, enabled and interactable (no canvas group locks it), with some opacity, its centre on the
/// screen and not covered there by anything drawn over it that catches touches. So a full-screen cover
/// (a modal panel's backdrop, a video) leaves only the controls drawn on top of it reachable.
///
/// Keys that a behaviour claims (<see cref="IKeyClaimer"/>) are left alone; when the claimer is the control
/// the focus is on (a slider claims Left, Right, Home and End), the focus hands it the key and the ring stays.
/// While a text field is being typed into the focus ignores the keyboard altogether.
/// </summary>
public sealed class KeyboardFocus
{
    private readonly World _world;
    private readonly UiSystem _ui;
    private readonly List<Graphic> _drawList = new();
    private readonly List<Candidate> _candidates = new();
    private readonly List<Selectable> _order = new();
    private Selectable? _current;

    private readonly record struct Candidate(Selectable Control, ScreenRect Rect, int DrawIndex);

    internal KeyboardFocus(World world, UiSystem ui)
    {
        _world = world;
        _ui = ui;
    }

    /// <summary>The control the keyboard is on, while it is still there and interactable (shown or not).</summary>
    public Selectable? Current =>
        _current.Exists() && _current!.IsInteractableInHierarchy && !_current.GameObject.IsDestroyRequested ? _current : null;

    /// <summary>True from a focus key until the next touch: the window rings the focused control.</summary>
    public bool IsVisible { get; private set; }

    /// <summary>The control to draw the focus ring round: the current one, while visible and reachable.</summary>
    public Selectable? Shown
    {
        get
        {
            if (!IsVisible || Current is null) return null;
            _ui.CollectDrawList(_drawList);
            return ShownOver(_drawList);
        }
    }

    /// <summary>
    /// <see cref="Shown"/>, against a draw list of the screen as it stands (<see cref="UiSystem.DrawList"/>): a
    /// renderer that has just made one for its frame saves a second walk of the screen's controls.
    /// </summary>
    public Selectable? ShownOver(IReadOnlyList<Graphic> drawList) =>
        IsVisible && Current is { } c && IsReachable(c, drawList, out _) ? c : null;

    /// <summary>Raised when the focus moves to another control (or to none).</summary>
    public event Action<Selectable?>? Changed;

    /// <summary>Puts the focus on a control (none clears it).</summary>
    public void Set(Selectable? control, bool visible = true)
    {
        IsVisible = control != null && visible;
        if (ReferenceEquals(control, _current)) return;
        _current = control;
        if (Changed == null) return;
        try { Changed(control); }
        catch (Exception e) { _world.ReportFault("The keyboard focus's change listener", e); }
    }

    public void Clear() => Set(null);

    /// <summary>The reachable controls of the screen in reading order.</summary>
    public IReadOnlyList<Selectable> Reachable()
    {
        Gather();
        _order.Clear();
        foreach (var c in _candidates) _order.Add(c.Control);
        return _order;
    }

    /// <summary>Moves the focus and shows it. Returns false when the screen has nothing to focus.</summary>
    public bool Move(FocusMove move)
    {
        Gather();
        if (_candidates.Count == 0)
        {
            Set(null);
            return false;
        }
        var at = _current == null ? -1 : _candidates.FindIndex(c => ReferenceEquals(c.Control, _current));
        Selectable target;
        switch (move)
        {
            case FocusMove.Next:
                target = _candidates[at < 0 ? 0 : (at + 1) % _candidates.Count].Control;
                break;
            case FocusMove.Previous:
                target = _candidates[at < 0 ? _candidates.Count - 1 : (at - 1 + _candidates.Count) % _candidates.Count].Control;
                break;
            default:
                if (at < 0) target = _candidates[move is FocusMove.Up or FocusMove.Left ? _candidates.Count - 1 : 0].Control;
                else target = Nearest(_candidates[at], move)?.Control ?? _candidates[at].Control;
                break;
        }
        Set(target);
        return true;
    }

    /// <summary>
    /// Presses a control as a finger would, if a finger could press it now (it is reachable), without
    /// moving the focus: for a button of the pad or keyboard that stands for one control of the screen.
    /// Returns whether it was pressed.
    /// </summary>
    public bool PressIfReachable(Selectable? control)
    {
        if (control == null || !control.Exists() || control.GameObject.IsDestroyRequested) return false;
        _ui.CollectDrawList(_drawList);
        if (!IsReachable(control, _drawList, out _)) return false;
        _ui.Press(control);
        return true;
    }

    /// <summary>True when an active, enabled behaviour claims the key for itself.</summary>
    public bool IsClaimed(Key key)
    {
        var behaviours = _world.Registry.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b is not IKeyClaimer claimer || !b.IsActiveAndEnabled || b.Destroyed) continue;
            try
            {
                if (claimer.ClaimsKey(key)) return true;
            }
            catch (Exception e)
            {
                _world.ReportFault(b, "ClaimsKey", e);
            }
        }
        return false;
    }

    internal void OnPointerDown(Selectable? under)
    {
        Set(under != null && IsFocusable(under) && under.IsInteractableInHierarchy ? under : null, visible: false);
    }

    /// <summary>The controls the focus can be on: buttons, toggles and sliders (a text field takes the keyboard its own way).</summary>
    private static bool IsFocusable(Selectable s) => s is Button or Toggle or Slider;

    /// <summary>The focus keys of this frame; called by the screen controls before any Update.</summary>
    internal void RunKeys()
    {
        var input = _world.Input;
        var tab = input.GetKeyDown(Key.Tab);
        var arrow = input.GetKeyDown(Key.Left) ? Key.Left
            : input.GetKeyDown(Key.Right) ? Key.Right
            : input.GetKeyDown(Key.Up) ? Key.Up
            : input.GetKeyDown(Key.Down) ? Key.Down
            : Key.None;
        var enter = input.GetKeyDown(Key.Enter);
        var space = input.GetKeyDown(Key.Space);
        // Home and End go only to the control the focus is on, when it takes them (a slider's ends).
        var end = input.GetKeyDown(Key.Home) ? Key.Home : input.GetKeyDown(Key.End) ? Key.End : Key.None;
        if (!tab && arrow == Key.None && !enter && !space && end == Key.None) return;
        // Typing owns the keyboard.
        foreach (var f in _world.Components<InputField>())
            if (f.isFocused && f.IsInteractableInHierarchy && UiSystem.IsLive(f)) return;

        if (tab && !IsClaimed(Key.Tab))
        {
            var back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            Move(back ? FocusMove.Previous : FocusMove.Next);
        }
        if (arrow != Key.None)
        {
            // A claimed arrow goes to its claimer. When that is the control the focus is on (a slider), the
            // control takes it and the ring stays to show what moved; otherwise the keyboard goes with the
            // key to its claimer (a board cursor) and the ring hides.
            if (IsClaimed(arrow)) IsVisible = GiveToCurrent(arrow);
            else Move(arrow switch { Key.Left => FocusMove.Left, Key.Right => FocusMove.Right, Key.Up => FocusMove.Up, _ => FocusMove.Down });
        }
        if (end != Key.None && GiveToCurrent(end)) IsVisible = true;
        if ((enter && !IsClaimed(Key.Enter)) || (space && !IsClaimed(Key.Space)))
        {
            if (Shown is { } control)
            {
                // The press is the key's whole meaning this frame: nothing after the controls sees it.
                input.ConsumeKeyDown(Key.Enter);
                input.ConsumeKeyDown(Key.Space);
                _ui.Press(control);
            }
        }
    }

    /// <summary>Hands a key to the control the focus is on, when it claims that key itself. Returns whether it took it.</summary>
    private bool GiveToCurrent(Key key)
    {
        if (Current is not { } control || control is not IKeyClaimer claimer) return false;
        try
        {
            return claimer.ClaimsKey(key) && control.TakeKey(key);
        }
        catch (Exception e)
        {
            _world.ReportFault(control, "TakeKey", e);
            return false;
        }
    }

    // ---------------------------------------------------------------- reachability and order

    private void Gather()
    {
        _ui.CollectDrawList(_drawList);
        _candidates.Clear();
        for (var i = 0; i < _drawList.Count; i++)
        {
            var sel = _drawList[i].GetComponentInParent<Selectable>();
            if (sel == null || !IsFocusable(sel) || _candidates.Exists(c => ReferenceEquals(c.Control, sel))) continue;
            if (IsReachable(sel, _drawList, out var rect)) _candidates.Add(new Candidate(sel, rect, i));
        }
        SortInReadingOrder(_candidates);
    }

    private bool IsReachable(Selectable s, IReadOnlyList<Graphic> drawList, out ScreenRect rect)
    {
        rect = default;
        if (!s.IsInteractableInHierarchy || s.GameObject.IsDestroyRequested) return false;
        var rt = s.GameObject.GetComponent<RectTransform>();
        if (rt == null) return false;
        rect = rt.ScreenRect;
        if (!(rect.Width > 0 && rect.Height > 0)) return false;
        var centre = rect.Center;
        var screen = _world.ScreenSize;
        if (!(centre.X >= 0 && centre.X <= screen.X && centre.Y >= 0 && centre.Y <= screen.Y)) return false;
        if (!IsSeen(s, drawList)) return false;
        return ReferenceEquals(UiSystem.Raycast(drawList, centre)?.GetComponentInParent<Selectable>(), s);
    }

    /// <summary>Some graphic of the control has opacity left (a control faded out is hidden).</summary>
    private static bool IsSeen(Selectable s, IReadOnlyList<Graphic> drawList)
    {
        for (var i = 0; i < drawList.Count; i++)
            if (ReferenceEquals(drawList[i].GetComponentInParent<Selectable>(), s) && drawList[i].EffectiveAlpha > 0.01f) return true;
        return false;
    }

    /// <summary>Rows from the top of the screen (controls whose centres are within half a height of each other), each from the left.</summary>
    private static void SortInReadingOrder(List<Candidate> list)
    {
        if (list.Count < 2) return;
        list.Sort((a, b) =>
        {
            var c = b.Rect.Center.Y.CompareTo(a.Rect.Center.Y);
            return c != 0 ? c : a.DrawIndex.CompareTo(b.DrawIndex);
        });
        var sorted = new List<Candidate>(list.Count);
        var row = new List<Candidate>();
        var anchor = list[0];
        foreach (var c in list)
        {
            if (row.Count > 0 && MathF.Abs(c.Rect.Center.Y - anchor.Rect.Center.Y) > MathF.Min(c.Rect.Height, anchor.Rect.Height) / 2f)
            {
                Flush(row, sorted);
                anchor = c;
            }
            if (row.Count == 0) anchor = c;
            row.Add(c);
        }
        Flush(row, sorted);
        list.Clear();
        list.AddRange(sorted);

        static void Flush(List<Candidate> row, List<Candidate> into)
        {
            row.Sort((a, b) =>
            {
                var c = a.Rect.Center.X.CompareTo(b.Rect.Center.X);
                return c != 0 ? c : a.DrawIndex.CompareTo(b.DrawIndex);
            });
            into.AddRange(row);
            row.Clear();
        }
    }

    /// <summary>
    /// The nearest control beyond the current one's edge in that direction, by distance along the direction
    /// plus twice the distance across it.
    /// </summary>
    private Candidate? Nearest(Candidate from, FocusMove move)
    {
        var dir = move switch
        {
            FocusMove.Left => new Vector2(-1, 0),
            FocusMove.Right => new Vector2(1, 0),
            FocusMove.Up => new Vector2(0, 1),
            _ => new Vector2(0, -1),
        };
        var r = from.Rect;
        var c0 = r.Center;
        Candidate? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (ReferenceEquals(c.Control, from.Control)) continue;
            var p = c.Rect.Center;
            var beyond = move switch
            {
                FocusMove.Left => p.X < r.X,
                FocusMove.Right => p.X > r.X + r.Width,
                FocusMove.Up => p.Y > r.Y + r.Height,
                _ => p.Y < r.Y,
            };
            if (!beyond) continue;
            var d = p - c0;
            var along = Vector2.Dot(d, dir);
            var across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }
}
