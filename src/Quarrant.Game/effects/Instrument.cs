namespace Quarrant.Game.Effects;

/// <summary>
/// How a tune's voice sounds: the timbre it holds, the brighter one it may start with, and how a note of it
/// rises, settles and dies away. Times are in seconds; <see cref="Detune"/> and <see cref="Vibrato"/> in cents.
/// </summary>
internal sealed record Instrument
{
    public required Timbre Body { get; init; }
    /// <summary>A brighter start that fades into the body over <see cref="StrikeSeconds"/> (a pluck, a strike); null for none.</summary>
    public Timbre? Strike { get; init; }
    public double StrikeSeconds { get; init; } = 0.08;
    public double Attack { get; init; } = 0.01;
    /// <summary>Time the note takes to settle from full level toward <see cref="Sustain"/>.</summary>
    public double Decay { get; init; } = 0.4;
    public double Sustain { get; init; } = 1;
    public double Release { get; init; } = 0.1;
    /// <summary>A second voice this far above the first, for a wider, softer sound; 0 for one voice.</summary>
    public double Detune { get; init; }
    public double Vibrato { get; init; }
    public double VibratoRate { get; init; } = 5;
    public double VibratoDelay { get; init; } = 0.3;
}
