using Quarrant.Engine.Audio;

namespace Quarrant.Game.Effects;

/// <summary>
/// The building blocks of the game's sounds: notes of simple waves that start and end at zero, note
/// numbers, and a fixed-seed noise. Everything here gives the same samples on every call.
/// </summary>
internal static class Synth
{
    public const int Rate = AudioClip.DefaultSampleRate;

    public enum Wave { Sine, Triangle, SoftSquare, Chime, Bell }

    /// <summary>The frequency of a MIDI note number (A4 = 69 = 440 Hz).</summary>
    public static double Note(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public static double Seconds(float[] s) => s.Length / (double)Rate;

    /// <summary>Adds a note that starts and ends at zero: a smooth attack, an exponential decay and a smooth release.</summary>
    public static void Tone(float[] s, double start, double length, double freq, double level, Wave wave,
        double attack, double release, double decay)
    {
        var first = Samples(start);
        var count = Math.Min(Samples(length), s.Length - first);
        var step = freq / Rate;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)Rate;
            var p = i * step; // phase in turns
            s[first + i] += (float)(level * Shape(wave, p, t) * Math.Exp(-decay * t) * Edges(i, count, attack, release));
        }
    }

    private static double Shape(Wave wave, double turns, double t)
    {
        var x = 2 * Math.PI * turns;
        switch (wave)
        {
            case Wave.Sine:
                return Math.Sin(x);
            case Wave.Triangle:
                var f = turns - Math.Floor(turns);
                return f < 0.25 ? 4 * f : f < 0.75 ? 2 - 4 * f : 4 * f - 4;
            case Wave.SoftSquare:
                // The first odd harmonics of a square, each softer than the square's own.
                return (Math.Sin(x) + 0.23 * Math.Sin(3 * x) + 0.1 * Math.Sin(5 * x) + 0.05 * Math.Sin(7 * x)) / 1.25;
            case Wave.Chime:
                // Upper partials die away faster, so the note starts bright and settles to a pure tone.
                return (Math.Sin(x) + 0.35 * Math.Sin(2 * x) * Math.Exp(-t * 18) + 0.15 * Math.Sin(3 * x) * Math.Exp(-t * 30)) / 1.5;
            case Wave.Bell:
                return (Math.Sin(x) + 0.5 * Math.Sin(2 * x) * Math.Exp(-t * 6) + 0.25 * Math.Sin(3.01 * x) * Math.Exp(-t * 10)
                        + 0.12 * Math.Sin(4.2 * x) * Math.Exp(-t * 16)) / 1.9;
            default:
                return 0;
        }
    }

    /// <summary>Fade-in and fade-out gain (raised cosine) for sample <paramref name="i"/> of <paramref name="count"/>; 0 at both ends.</summary>
    public static double Edges(int i, int count, double attack, double release)
    {
        var a = Math.Max(1, attack * Rate);
        var r = Math.Max(1, release * Rate);
        var gain = 1.0;
        if (i < a) gain *= 0.5 - 0.5 * Math.Cos(Math.PI * i / a);
        var fromEnd = count - 1 - i;
        if (fromEnd < r) gain *= 0.5 - 0.5 * Math.Cos(Math.PI * Math.Max(0, fromEnd) / r);
        return gain;
    }

    private const int CurveSteps = 1024;
    private static readonly float[] RiseCurve = MakeRise();

    private static float[] MakeRise()
    {
        var c = new float[CurveSteps + 2];
        for (var i = 0; i <= CurveSteps + 1; i++) c[i] = (float)(0.5 - 0.5 * Math.Cos(Math.PI * Math.Min(i, CurveSteps) / CurveSteps));
        return c;
    }

    /// <summary>The smooth rise 0.5 - 0.5 cos(pi x) from 0 (at x = 0) to 1 (at x = 1), read from a table.</summary>
    public static float Rise(double x)
    {
        if (x <= 0) return 0f;
        if (x >= 1) return 1f;
        var p = x * CurveSteps;
        var i = (int)p;
        return RiseCurve[i] + (RiseCurve[i + 1] - RiseCurve[i]) * (float)(p - i);
    }

    /// <summary>A fixed-seed noise source (xorshift), so noisy sounds come out the same every time.</summary>
    public struct Noise(uint seed)
    {
        private uint _state = seed == 0 ? 1u : seed;

        /// <summary>A value from -1 to 1.</summary>
        public double Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (double)uint.MaxValue * 2 - 1;
        }
    }
}
