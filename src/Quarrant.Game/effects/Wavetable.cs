using System.Collections.Concurrent;

namespace Quarrant.Game.Effects;

/// <summary>
/// One cycle of a <see cref="Timbre"/>, summed from its harmonics and read with interpolation. A note reads
/// the table made for its pitch, which leaves out every harmonic above <see cref="Highest"/>, so high notes
/// never fold back into false, harsh tones.
/// </summary>
internal sealed class Wavetable
{
    public const int Size = 2048;
    /// <summary>No harmonic of a note goes above this (Hz): the clips' half rate, with room to spare.</summary>
    public const double Highest = 9500;

    private static readonly ConcurrentDictionary<(Timbre, int), Wavetable> Made = new();
    private readonly float[] _cycle = new float[Size + 1];

    private Wavetable(Timbre timbre, int harmonics)
    {
        var peak = 0.0;
        var values = new double[Size];
        for (var i = 0; i < Size; i++)
        {
            var x = 2 * Math.PI * i / Size;
            double v = 0;
            for (var n = 1; n <= harmonics; n++) v += timbre.Harmonics[n - 1] * Math.Sin(n * x);
            values[i] = v;
            peak = Math.Max(peak, Math.Abs(v));
        }
        for (var i = 0; i < Size; i++) _cycle[i] = (float)(peak > 0 ? values[i] / peak : 0);
        _cycle[Size] = _cycle[0];
    }

    /// <summary>The table of <paramref name="timbre"/> for a note of <paramref name="frequency"/> Hz.</summary>
    public static Wavetable For(Timbre timbre, double frequency)
    {
        var harmonics = Math.Clamp((int)(Highest / Math.Max(1, frequency)), 1, timbre.Harmonics.Count);
        return Made.GetOrAdd((timbre, harmonics), k => new Wavetable(k.Item1, k.Item2));
    }

    /// <summary>The cycle's samples, with the first repeated at the end so a read between two never wraps.</summary>
    public float[] Cycle => _cycle;
}
