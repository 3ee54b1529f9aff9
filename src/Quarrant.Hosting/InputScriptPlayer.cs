using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Input;
using Quarrant.Engine.UI;

namespace Quarrant.Hosting;

/// <summary>
/// Feeds a script's events to the world when the run's real-time clock reaches them. World points are
/// turned into screen points by the main camera at the moment the event happens.
/// </summary>
public sealed class InputScriptPlayer
{
    /// <summary>Distance of a scripted swipe, in logical pixels, and its length in seconds.</summary>
    public const float SwipeDistance = 100f;
    public const double SwipeSeconds = 0.1;

    private readonly List<(double time, int line, Action<World> act)> _pending = new();
    private int _next;

    public InputScriptPlayer(InputScript script)
    {
        foreach (var e in script.Entries) Expand(e);
        // Stable by time: derived events (the end of a swipe) fall in among later lines.
        _pending = _pending.Select((p, i) => (p, i)).OrderBy(x => x.p.time).ThenBy(x => x.i).Select(x => x.p).ToList();
    }

    public bool IsFinished => _next >= _pending.Count;

    /// <summary>
    /// What a "resize" event does: a window host makes its window that size (and its screen follows the
    /// window); without one, the world's logical screen takes the size's shape.
    /// </summary>
    public Action<int, int>? ResizeWindow { get; set; }

    /// <summary>
    /// One line about the events that were never handed over because the run ended first (at
    /// <paramref name="endTime"/> real seconds), or null when every event was played.
    /// </summary>
    public string? DescribeUnplayed(double endTime)
    {
        if (IsFinished) return null;
        var lines = _pending.Skip(_next).Select(p => p.line).Distinct().Count();
        var first = _pending[_next];
        string S(double t) => t.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
        return $"input: the run ended at {S(endTime)} s, before {lines} line(s) of the script were played (the first is line {first.line}, at {S(first.time)} s).";
    }

    private int _line;

    private void Expand(InputScript.Entry e)
    {
        _line = e.Line;
        switch (e.Kind)
        {
            case InputScript.Kind.Down: Add(e.Time, w => w.Input.QueuePointer(new PointerEvent(PointerAction.Down, e.Point))); break;
            case InputScript.Kind.Move: Add(e.Time, w => w.Input.QueuePointer(new PointerEvent(PointerAction.Move, e.Point))); break;
            case InputScript.Kind.Up: Add(e.Time, w => w.Input.QueuePointer(new PointerEvent(PointerAction.Up, e.Point))); break;
            case InputScript.Kind.TapWorld:
                Add(e.Time, w =>
                {
                    var p = ToScreen(w, e.Point);
                    w.Input.QueuePointer(new PointerEvent(PointerAction.Down, p));
                    w.Input.QueuePointer(new PointerEvent(PointerAction.Up, p));
                });
                break;
            case InputScript.Kind.SwipeWorld:
            {
                var start = Vector2.Zero;
                Add(e.Time, w =>
                {
                    start = ToScreen(w, e.Point);
                    w.Input.QueuePointer(new PointerEvent(PointerAction.Down, start));
                });
                Add(e.Time + SwipeSeconds / 2, w =>
                    w.Input.QueuePointer(new PointerEvent(PointerAction.Move, start + e.Direction * (SwipeDistance / 2))));
                Add(e.Time + SwipeSeconds, w =>
                {
                    var end = start + e.Direction * SwipeDistance;
                    w.Input.QueuePointer(new PointerEvent(PointerAction.Move, end));
                    w.Input.QueuePointer(new PointerEvent(PointerAction.Up, end));
                });
                break;
            }
            case InputScript.Kind.Press:
                Add(e.Time, w =>
                {
                    var target = w.Find(e.Name);
                    var rect = target?.GetComponent<RectTransform>();
                    if (target == null || rect == null)
                    {
                        w.Log.Line($"input line {e.Line}: there is no screen control named '{e.Name}' to press.");
                        return;
                    }
                    var c = rect.ScreenRect.Center;
                    w.Input.QueuePointer(new PointerEvent(PointerAction.Down, c));
                    w.Input.QueuePointer(new PointerEvent(PointerAction.Up, c));
                });
                break;
            case InputScript.Kind.Key:
                Add(e.Time, w => w.Input.QueueKeyTap(e.Key));
                break;
            case InputScript.Kind.Scroll:
                Add(e.Time, w => w.Input.QueueScroll(e.Point));
                break;
            case InputScript.Kind.KeyDown:
                Add(e.Time, w => w.Input.QueueKeyDown(e.Key));
                break;
            case InputScript.Kind.KeyUp:
                Add(e.Time, w => w.Input.QueueKeyUp(e.Key));
                break;
            case InputScript.Kind.Pad:
                Add(e.Time, w => w.Input.Pad.QueueTap(e.Button));
                break;
            case InputScript.Kind.PadDown:
                Add(e.Time, w => w.Input.Pad.QueueDown(e.Button));
                break;
            case InputScript.Kind.PadUp:
                Add(e.Time, w => w.Input.Pad.QueueUp(e.Button));
                break;
            case InputScript.Kind.Stick:
                Add(e.Time, w => w.Input.Pad.QueueStick(e.Point));
                break;
            case InputScript.Kind.Resize:
                Add(e.Time, w =>
                {
                    var (width, height) = ((int)e.Point.X, (int)e.Point.Y);
                    if (ResizeWindow is { } resize) resize(width, height);
                    else w.ResizeScreen(ScreenShape.Logical(width, height));
                });
                break;
        }
    }

    private void Add(double time, Action<World> act) => _pending.Add((time, _line, act));

    private static Vector2 ToScreen(World w, Vector2 worldPoint)
    {
        var cam = w.MainCamera;
        return cam == null ? worldPoint : cam.WorldToScreenPoint(new Vector3(worldPoint, 0));
    }

    /// <summary>Hands over every event due by <paramref name="time"/> (real seconds since start).</summary>
    public void Feed(World world, double time)
    {
        while (_next < _pending.Count && _pending[_next].time <= time + 1e-9)
        {
            _pending[_next].act(world);
            _next++;
        }
    }
}
