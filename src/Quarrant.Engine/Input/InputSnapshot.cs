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
