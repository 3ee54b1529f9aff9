using Quarrant.Engine.Audio;

namespace Quarrant.Tests.Level;

/// <summary>What a level sounds like, recorded: its tune, its effects over it, and the pause.</summary>
public sealed class LevelSoundTests
{
    private const int Rate = MixingAudioDevice.SampleRate;

    [Fact]
    public void A_levels_tune_plays_on_the_music_bus_its_effects_stand_over_it_and_a_pause_holds_both()
    {
        var device = new MixingAudioDevice(record: true);
        using var h = new LevelHarness(level: 1, audio: device);
        h.RunFor(1.0);
        h.Settle();
        h.SetBoard("1 9 3", "4 + 6", "7 9 8");
        h.Tap(1, 1);
        h.Tap(1, 2);
        h.RunFor(0.5);

        Assert.Equal(AudioBus.Music, device.Starts.Single(s => s.Clip == "LevelMusic").Bus);
        var match = device.Starts.Last(s => s.Clip == "Match");
        Assert.Equal(AudioBus.Effects, match.Bus);
        // The sum is heard clearly over the tune: the 400 ms from the match are well over the 400 ms before it.
        var at = (int)Math.Round(match.Time * Rate);
        var block = (int)(0.4 * Rate);
        var before = Loudness.Integrated(device.Recording.Slice(at - block, block), Rate);
        var with = Loudness.Integrated(device.Recording.Slice(at, block), Rate);
        Assert.True(with - before >= 4, $"the match adds only {with - before:F1} dB");

        // Reaching the target (level 1's is 36) says so with its own sounds, all of them effects.
        h.Settle();
        h.SetBoard("1 9 3", "4 + 6", "7 9 8");
        h.Tap(1, 1);
        h.Tap(1, 2);
        h.RunFor(0.3);
        Assert.Contains(device.Starts, s => s.Clip == "Done");
        Assert.Contains(device.Starts, s => s.Clip == "TargetChime");
        Assert.All(device.Starts.Where(s => s.Clip != "LevelMusic"), s => Assert.Equal(AudioBus.Effects, s.Bus));

        h.Press("PauseButton");
        h.RunFor(0.3);
        var paused = device.Recording.Length;
        h.RunFor(0.5);
        Assert.Equal(0f, device.Recording[paused..].ToArray().Max(MathF.Abs));
        h.Press("PauseButton");
        h.RunFor(0.5);
        Assert.True(Effects.SoundMeasure.Rms(device.Recording[^(Rate / 5)..]) > 0.01, "the tune did not play on");
        // The busiest moment (the match, "DONE!" and the target's chime at once, over the tune) stays under full
        // scale: the mix's limit rounds off the few samples of the sum that would go over.
        Assert.True(device.Recording.ToArray().Max(MathF.Abs) < 1f);
        Assert.True(device.LimitedSamples < device.Recording.Length / 1000, $"{device.LimitedSamples} samples limited");
    }
}
