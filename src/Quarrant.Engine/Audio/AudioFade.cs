namespace Quarrant.Engine.Audio;

/// <summary>
/// The gain of one playing sound on its way to a target. A sound that stops, pauses or resumes in the
/// middle of a wave would click; a device brings its gain there over <see cref="Seconds"/> of real time
/// instead, one <see cref="Step"/> per device update, and never by more than <see cref="MaxStep"/> in one
/// update, so a long frame can't turn the fade into a jump.
/// </summary>
public struct AudioFade
{
    /// <summary>Real seconds from full gain to silence or back.</summary>
    public const float Seconds = 0.2f;

    /// <summary>Most change of gain in one update, whatever time it covers.</summary>
    public const float MaxStep = 0.1f;

    public AudioFade(float gain)
    {
        Gain = Target = Math.Clamp(gain, 0f, 1f);
    }

    /// <summary>The gain now, 0 to 1.</summary>
    public float Gain { get; private set; }

    /// <summary>Where the gain is heading, 0 to 1.</summary>
    public float Target { get; private set; }

    public bool IsSettled => Gain == Target;

    public void FadeTo(float target) => Target = Math.Clamp(float.IsFinite(target) ? target : 0f, 0f, 1f);

    /// <summary>Moves the gain toward the target for <paramref name="seconds"/> of real time; true once it is there.</summary>
    public bool Step(float seconds)
    {
        if (IsSettled) return true;
        var step = Math.Min(float.IsFinite(seconds) && seconds > 0 ? seconds / Seconds : 0f, MaxStep);
        Gain = Gain < Target ? Math.Min(Target, Gain + step) : Math.Max(Target, Gain - step);
        return IsSettled;
    }
}
