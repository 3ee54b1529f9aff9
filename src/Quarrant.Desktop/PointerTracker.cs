using System.Numerics;
using Quarrant.Engine.Input;

namespace Quarrant.Desktop;

/// <summary>
/// The mouse as one finger (id 0): a press puts it down, moving while held drags it, a release lifts it.
/// Fed once a frame with the left button's state and the pointer's logical position.
/// </summary>
public sealed class PointerTracker
{
    public const int FingerId = 0;

    private bool _down;
    private Vector2 _last;

    public bool IsDown => _down;

    /// <param name="pressed">The button went down since the last frame.</param>
    /// <param name="held">The button is down now.</param>
    /// <param name="released">The button came up since the last frame.</param>
    public void Update(bool pressed, bool held, bool released, Vector2 position, List<PointerEvent> events)
    {
        if (pressed)
        {
            // A press we never saw end: finish that touch first.
            if (_down) events.Add(new PointerEvent(PointerAction.Up, _last, FingerId));
            events.Add(new PointerEvent(PointerAction.Down, position, FingerId));
            _down = true;
            _last = position;
        }
        else if (_down && held && position != _last)
        {
            events.Add(new PointerEvent(PointerAction.Move, position, FingerId));
            _last = position;
        }

        if (_down && released)
        {
            events.Add(new PointerEvent(PointerAction.Up, position, FingerId));
            _down = false;
            _last = position;
        }
        else if (_down && !held && !pressed)
        {
            // The release happened where we couldn't see it (outside the window, during a focus change).
            events.Add(new PointerEvent(PointerAction.Cancel, _last, FingerId));
            _down = false;
        }
    }
}
