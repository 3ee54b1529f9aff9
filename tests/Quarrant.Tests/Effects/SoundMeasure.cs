using System.Numerics;
using NAudio.Wave;

namespace Quarrant.Tests.Effects;

/// <summary>Measures of sound for the tests: a WAV read by another library than the game's, an FFT, levels in dB.</summary>
internal static class SoundMeasure
{
    /// <summary>The samples of a 16-bit mono WAV, -1 to 1, with its sample rate.</summary>
    public static (float[] samples, int rate) ReadWav(string path)
    {
        using var reader = new WaveFileReader(path);
        Assert.Equal(WaveFormatEncoding.Pcm, reader.WaveFormat.Encoding);
        Assert.Equal(16, reader.WaveFormat.BitsPerSample);
        Assert.Equal(1, reader.WaveFormat.Channels);
        var samples = new List<float>();
        float[]? frame;
        while ((frame = reader.ReadNextSampleFrame()) != null) samples.Add(frame[0]);
        return (samples.ToArray(), reader.WaveFormat.SampleRate);
    }

    public static double Db(double ratio) => 20 * Math.Log10(ratio);

    public static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v * (double)v;
        return s.Length == 0 ? 0 : Math.Sqrt(sum / s.Length);
    }

    /// <summary>The share of the sound's energy below <paramref name="hz"/>, from its spectrum.</summary>
    public static double EnergyBelow(ReadOnlySpan<float> s, int rate, double hz)
    {
        var n = 1;
        while (n < s.Length) n <<= 1;
        var x = new Complex[n];
        for (var i = 0; i < s.Length; i++) x[i] = s[i];
        Fft(x);
        double below = 0, all = 0;
        for (var k = 1; k < n / 2; k++)
        {
            var e = x[k].Magnitude * x[k].Magnitude;
            all += e;
            if (k * (double)rate / n < hz) below += e;
        }
        return all > 0 ? below / all : 0;
    }

    /// <summary>An in-place radix-2 FFT (the length must be a power of two).</summary>
    public static void Fft(Complex[] x)
    {
        var n = x.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (x[i], x[j]) = (x[j], x[i]);
        }
        for (var len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (var i = 0; i < n; i += len)
            {
                var wk = Complex.One;
                for (var k = 0; k < len / 2; k++)
                {
                    var a = x[i + k];
                    var b = x[i + k + len / 2] * wk;
                    x[i + k] = a + b;
                    x[i + k + len / 2] = a - b;
                    wk *= w;
                }
            }
        }
    }

    /// <summary>The RMS level (dB) of every window of <paramref name="window"/> samples, <paramref name="step"/> apart.</summary>
    public static double[] Levels(ReadOnlySpan<float> s, int window, int step)
    {
        var count = (s.Length - window) / step + 1;
        var levels = new double[Math.Max(0, count)];
        for (var i = 0; i < levels.Length; i++) levels[i] = Db(Rms(s.Slice(i * step, window)) + 1e-9);
        return levels;
    }

    /// <summary>How alike two stretches of sound are, -1 to 1 (1: the same wave).</summary>
    public static double Correlation(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        double ab = 0, aa = 0, bb = 0;
        for (var i = 0; i < Math.Min(a.Length, b.Length); i++)
        {
            ab += a[i] * (double)b[i];
            aa += a[i] * (double)a[i];
            bb += b[i] * (double)b[i];
        }
        return aa > 0 && bb > 0 ? ab / Math.Sqrt(aa * bb) : 0;
    }
}
