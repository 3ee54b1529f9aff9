using System.Runtime.CompilerServices;

namespace Quarrant.Engine.Audio;

/// <summary>
/// How loud a mono sound is to the ear, in LUFS, measured the broadcast way (ITU-R BS.1770): the samples go
/// through the K-weighting filter (a shelf that lifts what is above about 1.7 kHz by 4 dB and a high-pass
/// that leaves out what is below about 40 Hz), and the mean square of 400 ms blocks, every 100 ms, is the
/// loudness of each block. A full-scale 1 kHz sine reads -3.01 LUFS.
/// </summary>
public static class Loudness
{
    public const double BlockSeconds = 0.4, StepSeconds = 0.1;
    /// <summary>Blocks quieter than this never count (silence).</summary>
    public const double AbsoluteGate = -70;
    /// <summary>Blocks more than this far under the loudness of the counted blocks do not count either.</summary>
    public const double RelativeGate = -10;
    /// <summary>What a sound with nothing in it reads.</summary>
    public const double Silence = double.NegativeInfinity;

    /// <summary>
    /// The loudness of the whole sound: the mean of its blocks that pass both gates. A sound shorter than
    /// one block is one block, the rest of it silent. With <paramref name="loop"/> the sound is measured as
    /// it sounds repeated: the filter starts as the sound's own end leaves it.
    /// </summary>
    public static double Integrated(ReadOnlySpan<float> samples, int sampleRate, bool loop = false)
    {
        var powers = BlockPowers(samples, sampleRate, loop);
        double sum = 0;
        var n = 0;
        foreach (var p in powers)
            if (Lufs(p) > AbsoluteGate) { sum += p; n++; }
        if (n == 0) return Silence;
        var gate = Lufs(sum / n) + RelativeGate;
        sum = 0;
        n = 0;
        foreach (var p in powers)
            if (Lufs(p) > AbsoluteGate && Lufs(p) > gate) { sum += p; n++; }
        return n == 0 ? Silence : Lufs(sum / n);
    }

    /// <summary>The loudest 400 ms of the sound (its momentary maximum): how loud a short sound strikes the ear.</summary>
    public static double MomentaryMax(ReadOnlySpan<float> samples, int sampleRate, bool loop = false)
    {
        var max = 0.0;
        foreach (var p in BlockPowers(samples, sampleRate, loop)) max = Math.Max(max, p);
        return Lufs(max);
    }

    /// <summary>The largest sample, in dB under full scale.</summary>
    public static double PeakDb(ReadOnlySpan<float> samples)
    {
        var max = 0f;
        foreach (var v in samples) max = Math.Max(max, Math.Abs(v));
        return max > 0 ? 20 * Math.Log10(max) : Silence;
    }

    /// <summary>The mean square of every 400 ms block, every 100 ms, of the K-weighted sound.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double[] BlockPowers(ReadOnlySpan<float> samples, int sampleRate, bool loop = false)
    {
        var k = KWeighted(samples, sampleRate, loop);
        var block = (int)Math.Round(BlockSeconds * sampleRate);
        var step = (int)Math.Round(StepSeconds * sampleRate);
        if (k.Length == 0) return Array.Empty<double>();
        if (k.Length <= block)
        {
            double e = 0;
            foreach (var v in k) e += v * v;
            return new[] { e / block };
        }
        // Running sums of squares make every block one subtraction.
        var sums = new double[k.Length + 1];
        for (var i = 0; i < k.Length; i++) sums[i + 1] = sums[i] + k[i] * k[i];
        var count = (k.Length - block) / step + 1;
        var powers = new double[count];
        for (var b = 0; b < count; b++) powers[b] = (sums[b * step + block] - sums[b * step]) / block;
        return powers;
    }

    /// <summary>The sound through the K-weighting filter.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double[] KWeighted(ReadOnlySpan<float> samples, int sampleRate, bool loop = false)
    {
        var shelf = Biquad.HighShelf(sampleRate, 1681.974450955533, 3.999843853973347, 0.7071752369554196);
        var highPass = Biquad.HighPass(sampleRate, 38.13547087602444, 0.5003270373238773);
        if (loop)
            foreach (var v in samples) highPass.Next(shelf.Next(v));
        var output = new double[samples.Length];
        for (var i = 0; i < samples.Length; i++) output[i] = highPass.Next(shelf.Next(samples[i]));
        return output;
    }

    private static double Lufs(double power) => power > 0 ? -0.691 + 10 * Math.Log10(power) : Silence;

    /// <summary>A second-order filter (direct form I), with its coefficients worked out for the sample rate.</summary>
    private struct Biquad
    {
        private double _b0, _b1, _b2, _a1, _a2;
        private double _x1, _x2, _y1, _y2;

        // The filters are the measure's own (its two stages at 48 kHz), worked out again for the sample rate
        // from the analogue filters they come from, by the bilinear transform.
        public static Biquad HighShelf(double rate, double frequency, double gainDb, double q)
        {
            var k = Math.Tan(Math.PI * frequency / rate);
            var vh = Math.Pow(10, gainDb / 20);
            var vb = Math.Pow(vh, 0.4996667741545416);
            return Normalised(vh + vb * k / q + k * k, 2 * (k * k - vh), vh - vb * k / q + k * k,
                1 + k / q + k * k, 2 * (k * k - 1), 1 - k / q + k * k);
        }

        public static Biquad HighPass(double rate, double frequency, double q)
        {
            var k = Math.Tan(Math.PI * frequency / rate);
            var a0 = 1 + k / q + k * k;
            // The measure keeps the high-pass's numerator as it is at any rate.
            return new Biquad { _b0 = 1, _b1 = -2, _b2 = 1, _a1 = 2 * (k * k - 1) / a0, _a2 = (1 - k / q + k * k) / a0 };
        }

        private static Biquad Normalised(double b0, double b1, double b2, double a0, double a1, double a2) =>
            new() { _b0 = b0 / a0, _b1 = b1 / a0, _b2 = b2 / a0, _a1 = a1 / a0, _a2 = a2 / a0 };

        public double Next(double x)
        {
            var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }
}
