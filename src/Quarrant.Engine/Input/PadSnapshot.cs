using System.Numerics;

namespace Quarrant.Engine.Input;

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
