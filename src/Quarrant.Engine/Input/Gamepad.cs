using System.Numerics;

namespace Quarrant.Engine.Input;

/// <summary>
/// The player's gamepad as the frame sees it. Hosts queue button downs and ups (or a tap: both within one
/// frame) and the left stick's position; at the start of each frame they become this frame's held, pressed
/// and released buttons.
///
/// The four D-pad buttons stand for directions: each is pressed by its D-pad button or by the left stick
/// leaning that way (<see cref="StickDirection"/>), and while either is held it is pressed again and again
/// (<see cref="HoldRepeat"/>), so a held direction walks a cursor along.
/// </summary>
public sealed class Gamepad
{
    private static readonly int Count = Enum.GetValues<PadButton>().Length;

    private readonly List<(PadButton button, bool down)> _events = new();
    private readonly List<PadButton> _taps = new();
    private readonly bool[] _physical = new bool[Count];
    private readonly bool[] _held = new bool[Count];
    private readonly bool[] _pressed = new bool[Count];
    private readonly bool[] _released = new bool[Count];
    private readonly bool[] _wasHeld = new bool[Count];
    private readonly bool[] _tappedDirection = new bool[4];
    private readonly HoldRepeat[] _repeats = { new(), new(), new(), new() };
    private readonly StickDirection _stickDirection = new();
    private Vector2 _stickQueued;

    /// <summary>The left stick's position this frame, x to the right and y up.</summary>
    public Vector2 Stick { get; private set; }

    public bool GetButton(PadButton button) => _held[(int)button];
    public bool GetButtonDown(PadButton button) => _pressed[(int)button];
    public bool GetButtonUp(PadButton button) => _released[(int)button];

    /// <summary>True when any button or direction was pressed this frame.</summary>
    public bool AnyPressed { get; private set; }

    /// <summary>Hears what a host queues (the world's recording of its input).</summary>
    internal Action<InputEvent>? Heard;

    // A code that names none of the pad's buttons (a host's unmapped button, a damaged replay) is no button: it is
    // left out rather than let it into the frame's tables.
    public void QueueDown(PadButton button)
    {
        if (!IsButton(button)) return;
        _events.Add((button, true));
        Heard?.Invoke(InputEvent.PadDown(button));
    }

    public void QueueUp(PadButton button)
    {
        if (!IsButton(button)) return;
        _events.Add((button, false));
        Heard?.Invoke(InputEvent.PadUp(button));
    }

    /// <summary>A press and release within one frame, as a script taps a button.</summary>
    public void QueueTap(PadButton button)
    {
        if (!IsButton(button)) return;
        _taps.Add(button);
        Heard?.Invoke(InputEvent.PadTap(button));
    }

    private static bool IsButton(PadButton button) => (uint)button < (uint)Count;

    /// <summary>Where the left stick stands (x to the right, y up, each -1 to 1); it stays there until moved again.</summary>
    public void QueueStick(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) return;
        _stickQueued = Vector2.Clamp(position, -Vector2.One, Vector2.One);
        Heard?.Invoke(InputEvent.Stick(position));
    }

    /// <summary>Lets go of every button and centres the stick (the pad went away, or the window lost focus).</summary>
    public void ReleaseAll()
    {
        for (var i = 0; i < Count; i++)
            if (_physical[i]) _events.Add(((PadButton)i, false));
        _stickQueued = Vector2.Zero;
        Heard?.Invoke(InputEvent.PadReleaseAll());
    }

    internal PadSnapshot Capture() => new()
    {
        Physical = Buttons(_physical),
        Held = Buttons(_held),
        Stick = Stick,
        StickQueued = _stickQueued,
        StickDirection = _stickDirection.Current,
        Repeats = Array.ConvertAll(_repeats, r => r.State),
        Queued = _events.Select(e => new PadChange(e.button, e.down)).ToArray(),
        QueuedTaps = _taps.ToArray(),
    };

    internal void Restore(PadSnapshot s)
    {
        Mark(_physical, s.Physical);
        Mark(_held, s.Held);
        Array.Clear(_wasHeld);
        Array.Clear(_pressed);
        Array.Clear(_released);
        Stick = s.Stick;
        _stickQueued = s.StickQueued;
        _stickDirection.Restore(s.StickDirection);
        for (var d = 0; d < _repeats.Length; d++) _repeats[d].Restore(d < s.Repeats.Length ? s.Repeats[d] : default);
        _events.Clear();
        foreach (var e in s.Queued) if (IsButton(e.Button)) _events.Add((e.Button, e.Down));
        _taps.Clear();
        foreach (var b in s.QueuedTaps) if (IsButton(b)) _taps.Add(b);
    }

    private static PadButton[] Buttons(bool[] on)
    {
        var list = new List<PadButton>();
        for (var i = 0; i < on.Length; i++) if (on[i]) list.Add((PadButton)i);
        return list.ToArray();
    }

    private static void Mark(bool[] on, PadButton[] buttons)
    {
        Array.Clear(on);
        foreach (var b in buttons) if (IsButton(b)) on[(int)b] = true;
    }

    /// <summary>Turns the queued events into this frame's buttons; <paramref name="dt"/> is the real time since the last frame.</summary>
    internal void BeginFrame(float dt)
    {
        Array.Copy(_held, _wasHeld, Count);
        Array.Clear(_pressed);
        Array.Clear(_released);
        Array.Clear(_tappedDirection);
        AnyPressed = false;

        foreach (var (button, down) in _events) _physical[(int)button] = down;
        _events.Clear();
        foreach (var button in _taps)
        {
            var d = DirectionIndex(button);
            if (d >= 0) _tappedDirection[d] = true;
            else { _pressed[(int)button] = true; _released[(int)button] = true; }
        }
        _taps.Clear();

        Stick = _stickQueued;
        var stick = _stickDirection.Update(Stick);

        for (var i = 0; i < Count; i++)
        {
            var button = (PadButton)i;
            var d = DirectionIndex(button);
            if (d >= 0)
            {
                var held = _physical[i] || stick == button;
                _held[i] = held;
                var repeat = _repeats[d].Step(held, dt);
                if (repeat || _tappedDirection[d]) _pressed[i] = true;
                if ((_wasHeld[i] && !held) || _tappedDirection[d]) _released[i] = true;
            }
            else
            {
                _held[i] = _physical[i];
                if (_held[i] && !_wasHeld[i]) _pressed[i] = true;
                if (!_held[i] && _wasHeld[i]) _released[i] = true;
            }
            if (_pressed[i]) AnyPressed = true;
        }
    }

    private static int DirectionIndex(PadButton button) => button switch
    {
        PadButton.DpadUp => 0,
        PadButton.DpadDown => 1,
        PadButton.DpadLeft => 2,
        PadButton.DpadRight => 3,
        _ => -1,
    };
}
