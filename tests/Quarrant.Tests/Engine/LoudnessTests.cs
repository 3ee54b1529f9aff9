using Quarrant.Engine.Audio;

namespace Quarrant.Tests.Engine;

/// <summary>The loudness meter against what the broadcast measure gives for plain signals.</summary>
public sealed class LoudnessTests
{
    private static float[] Sine(double hz, double amplitude, double seconds, int rate) =>
        Enumerable.Range(0, (int)(seconds * rate)).Select(i => (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / rate))).ToArray();

    [Theory]
    // A full-scale 1 kHz sine reads -3.01 LUFS, at any sample rate; every halving of it 6.02 less.
    [InlineData(22050, 1.0, -3.01)]
    [InlineData(48000, 1.0, -3.01)]
    [InlineData(22050, 0.5, -9.03)]
    [InlineData(44100, 0.1, -23.01)]
    public void A_1_kHz_sine_reads_what_the_measure_says(int rate, double amplitude, double lufs)
    {
        var s = Sine(1000, amplitude, 3, rate);
        Assert.Equal(lufs, Loudness.Integrated(s, rate), 1);
        Assert.Equal(lufs, Loudness.MomentaryMax(s, rate), 1);
    }

    [Theory]
    // The ear's weighting: deep tones count for less, bright ones for a little more.
    [InlineData(30, -10, -8)]
    [InlineData(100, -2.2, -1.4)]
    [InlineData(4000, 2, 4.5)]
    public void Tones_are_weighted_as_the_ear_hears_them(double hz, double fromDb, double toDb)
    {
        const int rate = 22050;
        var against = Loudness.Integrated(Sine(1000, 0.5, 3, rate), rate);
        var tone = Loudness.Integrated(Sine(hz, 0.5, 3, rate), rate);
        Assert.InRange(tone - against, fromDb, toDb);
    }

    [Fact]
    public void Silence_and_quiet_stretches_far_under_the_rest_do_not_pull_the_loudness_down()
    {
        const int rate = 22050;
        var loud = Sine(1000, 0.5, 3, rate);
        var whisper = Sine(1000, 0.005, 3, rate); // 40 dB down: under the relative gate
        var silence = new float[3 * rate];
        var s = loud.Concat(whisper).Concat(silence).ToArray();
        // Only the few blocks that straddle the change from loud to quiet count a little of the whisper.
        var alone = Loudness.Integrated(loud, rate);
        Assert.InRange(Loudness.Integrated(s, rate), alone - 0.3, alone);
        // A quieter part that is over the gate does count.
        Assert.True(Loudness.Integrated(loud.Concat(Sine(1000, 0.3, 3, rate)).ToArray(), rate) < alone - 1);
        Assert.Equal(Loudness.Silence, Loudness.Integrated(silence, rate));
    }

    [Fact]
    public void A_sound_shorter_than_a_block_counts_as_one_block_with_silence_after_it()
    {
        const int rate = 22050;
        // A tenth of a second fills a quarter of the 400 ms block: 6 dB under the same tone held.
        var burst = Sine(1000, 1, 0.1, rate);
        Assert.Equal(-3.01 - 6.02, Loudness.MomentaryMax(burst, rate), 1);
        Assert.Equal(-6.02, Loudness.PeakDb(Sine(1000, 0.5, 0.1, rate)), 2);
    }
}
