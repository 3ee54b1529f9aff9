using System.Numerics;

namespace Quarrant.Engine.Input;

/// <summary>
/// Reads an analogue stick as one of four directions. The stick counts only once it leans past
/// <see cref="Engage"/> (so a worn stick resting off centre moves nothing), and lets go only below
/// <see cref="Release"/>, so a hand hovering at the edge does not flicker between pressed and not. The
/// direction is the axis the stick leans along most.
/// </summary>
public sealed class StickDirection
{
    public const float Engage = 0.5f;
    public const float Release = 0.35f;

    /// <summary>The direction held now, or null.</summary>
    public PadButton? Current { get; private set; }

    /// <param name="stick">The stick's position, x to the right and y up, each -1 to 1.</param>
    public PadButton? Update(Vector2 stick)
    {
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y)) stick = Vector2.Zero;
        var length = stick.Length();
        if (length < (Current == null ? Engage : Release))
        {
            Current = null;
            return null;
        }
        Current = MathF.Abs(stick.X) >= MathF.Abs(stick.Y)
            ? (stick.X > 0 ? PadButton.DpadRight : PadButton.DpadLeft)
            : (stick.Y > 0 ? PadButton.DpadUp : PadButton.DpadDown);
        return Current;
    }

    internal void Restore(PadButton? current) => Current = current;
}
