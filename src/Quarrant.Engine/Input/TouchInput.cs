using System.Numerics;

namespace Quarrant.Engine.Input;

/// <summary>
/// Touches, mouse button, keys and the gamepad of the current frame. Hosts queue raw events; at the start of
/// each frame the queue is turned into touches with phases (one touch per finger and frame). The gamepad's
/// buttons also count as the keys they stand for (<see cref="PadKeys"/>).
/// </summary>
public sealed class TouchInput
{
    private sealed class Finger
    {
        public int Id;
        public Vector2 Position;
        public Vector2 LastReported;
        public bool Down;
        public bool BeganPending;
        public bool EndPending;
        public bool Canceled;
    }

    private readonly List<PointerEvent> _queue = new();
    private readonly List<Finger> _fingers = new();
    private readonly List<Touch> _touches = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressedThisFrame = new();
    private readonly HashSet<Key> _releasedThisFrame = new();
    private readonly List<Key> _keyQueue = new();
    private readonly List<(Key key, bool down)> _keyEvents = new();
    private readonly System.Text.StringBuilder _typed = new();
    private readonly System.Text.StringBuilder _typedQueue = new();
    private Vector2 _scrollQueue;

    public int touchCount => _touches.Count;
    public IReadOnlyList<Touch> Touches => _touches;
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>Last known pointer position in logical screen pixels.</summary>
    public Vector2 mousePosition { get; private set; }
    private bool _mouseDown, _mouseDownThisFrame, _mouseUpThisFrame;

    public bool GetMouseButton(int button) => button == 0 && _mouseDown;
    public bool GetMouseButtonDown(int button) => button == 0 && _mouseDownThisFrame;
    public bool GetMouseButtonUp(int button) => button == 0 && _mouseUpThisFrame;

    /// <summary>The player's gamepad (its buttons also press the keys they stand for).</summary>
    public Gamepad Pad { get; } = new();

    public bool GetKey(Key key) => _held.Contains(key) || PadHolds(key);
    public bool GetKeyDown(Key key) => _pressedThisFrame.Contains(key);
    public bool GetKeyUp(Key key) => _releasedThisFrame.Contains(key);
    /// <summary>
    /// How far the mouse wheel turned this frame, in notches: y positive when turned away from the player
    /// (scrolling up), x for a sideways wheel.
    /// </summary>
    public Vector2 mouseScrollDelta { get; private set; }

    /// <summary>Characters typed this frame (for text-entry fields).</summary>
    public string TypedText => _typed.ToString();

    /// <summary>Named buttons: "Cancel" is Escape (the back button), "Submit" is Enter.</summary>
    public bool GetButtonDown(string name) => name switch
    {
        "Cancel" => GetKeyDown(Key.Escape),
        "Submit" => GetKeyDown(Key.Enter),
        "Fire1" => GetMouseButtonDown(0),
        _ => false,
    };

    /// <summary>Takes a key's press of this frame away from everything that reads keys later in the frame.</summary>
    internal void ConsumeKeyDown(Key key) => _pressedThisFrame.Remove(key);

    /// <summary>Hears what a host queues (the world's recording of its input).</summary>
    internal Action<InputEvent>? Heard;

    public void QueuePointer(PointerEvent e)
    {
        _queue.Add(e);
        Heard?.Invoke(InputEvent.Of(e));
    }

    public void QueueKeyDown(Key key)
    {
        _keyEvents.Add((key, true));
        Heard?.Invoke(InputEvent.KeyDown(key));
    }

    public void QueueKeyUp(Key key)
    {
        _keyEvents.Add((key, false));
        Heard?.Invoke(InputEvent.KeyUp(key));
    }

    /// <summary>A press and release within one frame, as a script taps a key.</summary>
    public void QueueKeyTap(Key key)
    {
        _keyQueue.Add(key);
        Heard?.Invoke(InputEvent.KeyTap(key));
    }

    public void QueueText(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        _typedQueue.Append(text);
        Heard?.Invoke(InputEvent.Typed(text));
    }

    /// <summary>Wheel turns reported before the next frame add up into its <see cref="mouseScrollDelta"/>.</summary>
    public void QueueScroll(Vector2 notches)
    {
        if (!float.IsFinite(notches.X) || !float.IsFinite(notches.Y)) return;
        _scrollQueue += notches;
        Heard?.Invoke(InputEvent.Scroll(notches));
    }

    /// <summary>Where the input stands now, between frames.</summary>
    internal InputSnapshot Capture() => new()
    {
        Fingers = _fingers.Select(f => new FingerState(f.Id, f.Position, f.LastReported, f.Down, f.BeganPending, f.EndPending, f.Canceled)).ToArray(),
        MousePosition = mousePosition,
        MouseDown = _mouseDown,
        HeldKeys = _held.OrderBy(k => k).ToArray(),
        QueuedPointers = _queue.ToArray(),
        QueuedKeys = _keyEvents.Select(k => new KeyChange(k.key, k.down)).ToArray(),
        QueuedTaps = _keyQueue.ToArray(),
        QueuedText = _typedQueue.ToString(),
        QueuedScroll = _scrollQueue,
        Pad = Pad.Capture(),
    };

    /// <summary>Puts the input where a snapshot says, as if it had stood there all along.</summary>
    internal void Restore(InputSnapshot s)
    {
        _touches.Clear();
        _fingers.Clear();
        foreach (var f in s.Fingers)
            _fingers.Add(new Finger { Id = f.Id, Position = f.Position, LastReported = f.LastReported, Down = f.Down, BeganPending = f.BeganPending, EndPending = f.EndPending, Canceled = f.Canceled });
        mousePosition = s.MousePosition;
        _mouseDown = s.MouseDown;
        _mouseDownThisFrame = _mouseUpThisFrame = false;
        _held.Clear();
        foreach (var k in s.HeldKeys) _held.Add(k);
        _pressedThisFrame.Clear();
        _releasedThisFrame.Clear();
        _queue.Clear();
        _queue.AddRange(s.QueuedPointers);
        _keyEvents.Clear();
        foreach (var k in s.QueuedKeys) _keyEvents.Add((k.Key, k.Down));
        _keyQueue.Clear();
        _keyQueue.AddRange(s.QueuedTaps);
        _typed.Clear();
        _typedQueue.Clear();
        _typedQueue.Append(s.QueuedText);
        _scrollQueue = s.QueuedScroll;
        mouseScrollDelta = Vector2.Zero;
        Pad.Restore(s.Pad);
    }

    /// <summary>Turns the queued events into this frame's touches; <paramref name="realDelta"/> is the real time since the last frame.</summary>
    internal void BeginFrame(float realDelta = 0f)
    {
        _touches.Clear();
        _mouseDownThisFrame = _mouseUpThisFrame = false;
        _pressedThisFrame.Clear();
        _releasedThisFrame.Clear();
        _typed.Clear();
        _typed.Append(_typedQueue);
        _typedQueue.Clear();
        mouseScrollDelta = _scrollQueue;
        _scrollQueue = Vector2.Zero;

        foreach (var (key, down) in _keyEvents)
        {
            if (down) { if (_held.Add(key)) _pressedThisFrame.Add(key); }
            else if (_held.Remove(key)) _releasedThisFrame.Add(key);
        }
        _keyEvents.Clear();
        foreach (var key in _keyQueue) { _pressedThisFrame.Add(key); _releasedThisFrame.Add(key); }
        _keyQueue.Clear();
        ApplyPad(realDelta);

        // Drop fingers that ended last frame.
        _fingers.RemoveAll(f => !f.Down);

        // Each finger reports at most one begin or end a frame: an event that would give a finger a
        // second change of phase waits, with everything after it, for the next frame.
        var consumed = 0;
        foreach (var e in _queue)
        {
            var f = _fingers.Find(x => x.Id == e.FingerId);
            if (f != null && (f.BeganPending || f.EndPending)) break;
            consumed++;
            mousePosition = e.Position;
            switch (e.Action)
            {
                case PointerAction.Down:
                    if (f == null)
                    {
                        f = new Finger { Id = e.FingerId };
                        _fingers.Add(f);
                    }
                    if (f.Down) { f.Position = e.Position; break; }
                    f.Down = true;
                    f.BeganPending = true;
                    f.Position = f.LastReported = e.Position;
                    if (e.FingerId == 0) { _mouseDown = true; _mouseDownThisFrame = true; }
                    break;
                case PointerAction.Move:
                    if (f is { Down: true }) f.Position = e.Position;
                    break;
                case PointerAction.Up:
                case PointerAction.Cancel:
                    if (f is { Down: true })
                    {
                        f.Position = e.Position;
                        f.Down = false;
                        f.EndPending = true;
                        f.Canceled = e.Action == PointerAction.Cancel;
                        if (e.FingerId == 0) { _mouseDown = false; _mouseUpThisFrame = true; }
                    }
                    break;
            }
        }
        _queue.RemoveRange(0, consumed);

        foreach (var f in _fingers)
        {
            TouchPhase phase;
            if (f.BeganPending)
            {
                phase = TouchPhase.Began;
                f.BeganPending = false;
            }
            else if (f.EndPending)
            {
                phase = f.Canceled ? TouchPhase.Canceled : TouchPhase.Ended;
                f.EndPending = false;
            }
            else if (!f.Down) continue;
            else phase = f.Position != f.LastReported ? TouchPhase.Moved : TouchPhase.Stationary;
            var delta = phase == TouchPhase.Began ? Vector2.Zero : f.Position - f.LastReported;
            _touches.Add(new Touch(f.Id, phase, f.Position, delta));
            f.LastReported = f.Position;
        }
    }

    private void ApplyPad(float realDelta)
    {
        Pad.BeginFrame(realDelta);
        var pairs = PadKeys.Pairs;
        for (var i = 0; i < pairs.Count; i++)
        {
            var (button, key) = pairs[i];
            if (Pad.GetButtonDown(button)) _pressedThisFrame.Add(key);
            if (Pad.GetButtonUp(button) && !GetKey(key)) _releasedThisFrame.Add(key);
        }
    }

    private bool PadHolds(Key key)
    {
        var pairs = PadKeys.Pairs;
        for (var i = 0; i < pairs.Count; i++)
            if (pairs[i].Key == key && Pad.GetButton(pairs[i].Button)) return true;
        return false;
    }

    /// <summary>Releases every finger, as when the window loses the pointer.</summary>
    public void CancelAll()
    {
        foreach (var f in _fingers)
            if (f.Down) QueuePointer(new PointerEvent(PointerAction.Cancel, f.Position, f.Id));
    }
}
