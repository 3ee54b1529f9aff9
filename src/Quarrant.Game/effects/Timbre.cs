namespace Quarrant.Game.Effects;

/// <summary>
/// The colour of a sustained note: the strength of each harmonic (the first is the note itself). The
/// tunes' instruments are made of these; <see cref="Wavetable"/> turns one into a single cycle of wave.
/// </summary>
internal sealed class Timbre
{
    private Timbre(string name, double[] harmonics)
    {
        Name = name;
        Harmonics = harmonics;
    }

    public string Name { get; }
    public IReadOnlyList<double> Harmonics { get; }

    public static readonly Timbre Sine = new("sine", [1]);
    /// <summary>Soft and breathy: a strong note with a little of the next two harmonics.</summary>
    public static readonly Timbre Flute = new("flute", [1, 0.22, 0.1, 0.04]);
    /// <summary>Hollow and woody: the odd harmonics, falling away quickly.</summary>
    public static readonly Timbre Reed = new("reed", Series(16, n => n % 2 == 1 ? Math.Pow(n, -1.7) : 0.04 / n));
    /// <summary>Warm strings: every harmonic, each softer than a saw's.</summary>
    public static readonly Timbre Strings = new("strings", Series(20, n => Math.Pow(n, -1.6)));
    /// <summary>A mellow organ: the note, its octave and its twelfth.</summary>
    public static readonly Timbre Organ = new("organ", [1, 0.55, 0.3, 0.12, 0.08, 0.04]);
    /// <summary>A round bass that still speaks on small speakers: its upper harmonics carry the note.</summary>
    public static readonly Timbre Bass = new("bass", [1, 0.8, 0.5, 0.3, 0.16, 0.08, 0.04]);
    /// <summary>The bright start of a plucked or struck note.</summary>
    public static readonly Timbre Bright = new("bright", Series(12, n => Math.Pow(n, -1.1)));
    /// <summary>A bell-like start: the note with a strong octave and twelfth.</summary>
    public static readonly Timbre Glass = new("glass", [1, 0.7, 0.45, 0.3, 0, 0.15]);

    private static double[] Series(int count, Func<int, double> amplitude)
    {
        var h = new double[count];
        for (var n = 1; n <= count; n++) h[n - 1] = amplitude(n);
        return h;
    }
}
