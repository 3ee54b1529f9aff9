using System.Numerics;

namespace Quarrant.Engine.Input;

/// <summary>
/// Where the input stands between two frames: the fingers down, the keys and gamepad buttons held, the stick,
/// the gamepad's repeating directions, and what was queued for the next frame. A world given another's
/// snapshot (<see cref="World.RestoreInput"/>) reads its next frames' input exactly as that one would.
/// </summary>
public sealed record InputSnapshot
{
    public FingerState[] Fingers { get; init; } = [];
    public Vector2 MousePosition { get; init; }
    public bool MouseDown { get; init; }
    public Key[] HeldKeys { get; init; } = [];
    public PointerEvent[] QueuedPointers { get; init; } = [];
    public KeyChange[] QueuedKeys { get; init; } = [];
    public Key[] QueuedTaps { get; init; } = [];
    public string QueuedText { get; init; } = "";
    public Vector2 QueuedScroll { get; init; }
    public PadSnapshot Pad { get; init; } = new();

    /// <summary>Nothing held, nothing queued: the input of a fresh world.</summary>
    public bool IsAtRest =>
        Fingers.Length == 0 && !MouseDown && HeldKeys.Length == 0 && QueuedPointers.Length == 0 && QueuedKeys.Length == 0 &&
        QueuedTaps.Length == 0 && QueuedText.Length == 0 && QueuedScroll == Vector2.Zero && Pad.IsAtRest;
}

/// <summary>A finger the input knows of, with the phase changes it still has to report.</summary>
public readonly record struct FingerState(int Id, Vector2 Position, Vector2 LastReported, bool Down, bool BeganPending, bool EndPending, bool Canceled);

/// <summary>A key going down or up, queued for the next frame.</summary>
public readonly record struct KeyChange(Key Key, bool Down);

/// <summary>A gamepad button going down or up, queued for the next frame.</summary>
public readonly record struct PadChange(PadButton Button, bool Down);

/// <summary>A held direction's repeat: whether it is held, and how long until its next press.</summary>
public readonly record struct RepeatState(bool Held, float UntilNext);

/// <summary>Where the gamepad stands between two frames (see <see cref="InputSnapshot"/>).</summary>
public sealed record PadSnapshot
{
    /// <summary>Buttons held down, by <see cref="PadButton"/>.</summary>
    public PadButton[] Physical { get; init; } = [];
    /// <summary>Buttons (and directions, from the stick too) held as the last frame saw them.</summary>
    public PadButton[] Held { get; init; } = [];
    public Vector2 Stick { get; init; }
    public Vector2 StickQueued { get; init; }
    public PadButton? StickDirection { get; init; }
    /// <summary>The four directions' repeats: up, down, left, right.</summary>
    public RepeatState[] Repeats { get; init; } = [];
    public PadChange[] Queued { get; init; } = [];
    public PadButton[] QueuedTaps { get; init; } = [];

    public bool IsAtRest =>
        Physical.Length == 0 && Held.Length == 0 && Stick == Vector2.Zero && StickQueued == Vector2.Zero && StickDirection == null &&
        Queued.Length == 0 && QueuedTaps.Length == 0 && Array.TrueForAll(Repeats, r => !r.Held);
}
