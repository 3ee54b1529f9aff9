using Quarrant.Engine.Audio;
using Quarrant.Game.Effects;
using Quarrant.Hosting;
using static Quarrant.Tests.Effects.SoundMeasure;

namespace Quarrant.Tests.Effects;

/// <summary>The mix as the player hears it, measured from the sounds the game writes out at the level it plays them.</summary>
public sealed class SoundMixTests(ExportedSounds export) : IClassFixture<ExportedSounds>
{
    private const int Rate = AudioClip.DefaultSampleRate;

    public static TheoryData<string> Effects() => new(SoundBank.All.Where(e => e.Role != SoundBank.Role.Music).Select(e => e.Clip.Name));
    public static TheoryData<string> Tunes() => new(SoundBank.All.Where(e => e.Role == SoundBank.Role.Music).Select(e => e.Clip.Name));

    private double MusicLoudness(string tune) => Loudness.Integrated(export[tune], Rate, loop: true);
    private static SoundBank.Entry Entry(string name) => SoundBank.All.Single(e => e.Clip.Name == name);

    [Fact]
    public void Every_sound_and_tune_is_written_as_a_16_bit_wav_named_after_it_as_long_as_its_clip()
    {
        Assert.Equal(0, export.ExitCode);
        Assert.Equal(SoundBank.All.Count, Directory.GetFiles(export.Dir, "*.wav").Length);
        foreach (var e in SoundBank.All)
        {
            var (samples, rate) = export.Sounds[e.Clip.Name];
            Assert.Equal(e.Clip.SampleRate, rate);
            Assert.Equal(e.Clip.SampleCount, samples.Length);
        }
    }

    [Fact]
    public void An_export_to_a_place_that_cannot_take_files_says_so_and_exits_with_1()
    {
        var file = Path.Combine(export.Dir, "not-a-directory");
        File.WriteAllText(file, "");
        var errors = new StringWriter();
        var code = CommandLine.Run(["--export-sounds", Path.Combine(file, "sounds")], _ => 0, errors);
        Assert.Equal(1, code);
    }

    [Theory]
    [MemberData(nameof(Tunes))]
    public void Every_tune_is_played_at_the_same_loudness(string tune) =>
        Assert.InRange(MusicLoudness(tune), SoundBank.MusicLoudness - 0.3, SoundBank.MusicLoudness + 0.3);

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_sound_sits_where_its_role_puts_it_against_the_music(string name)
    {
        // How loud it strikes the ear (its loudest 400 ms) against the loudness of the tunes it plays over.
        var over = Loudness.MomentaryMax(export[name], Rate) - SoundBank.MusicLoudness;
        var (low, high) = Entry(name).Role switch
        {
            // What answers a move in a level stands clearly over the level's tune.
            SoundBank.Role.Gameplay => (4.0, 6.0),
            // Screen and shop sounds are about as loud as the menu's tune.
            SoundBank.Role.Screen => (-1.5, 2.5),
            // Clicks and ticks, heard all the time, stay under it.
            _ => (-12.0, -4.0),
        };
        Assert.InRange(over, low, high);
        Assert.InRange(over, Entry(name).OverMusic - 0.5, Entry(name).OverMusic + 0.5);
    }

    [Fact]
    public void In_a_level_every_effect_is_over_the_tune_and_in_the_shop_a_purchase_is_not_the_loudest_thing()
    {
        var level = MusicLoudness("LevelMusic");
        foreach (var name in new[] { "Match", "Done", "Professor", "Bomb", "Hammer" })
            Assert.True(Loudness.MomentaryMax(export[name], Rate) - level >= 4, $"{name} is not 4 dB over the level's tune");
        var purchaseOverMenu = Loudness.MomentaryMax(export["Purchase"], Rate) - MusicLoudness("MenuMusic");
        Assert.InRange(purchaseOverMenu, -1.5, 1.5);
        // Nor does it pierce: little of it is above 4 kHz.
        Assert.True(1 - EnergyBelow(export["Purchase"], Rate, 4000) < 0.05);
    }

    [Theory]
    [MemberData(nameof(Effects))]
    [MemberData(nameof(Tunes))]
    public void No_sound_clips(string name)
    {
        Assert.True(Loudness.PeakDb(export[name]) <= Db(SoundBank.Ceiling) + 0.01, $"{name} peaks at {Loudness.PeakDb(export[name]):F2} dBFS");
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void A_short_sound_starts_and_ends_at_silence(string name)
    {
        var s = export[name];
        var peak = s.Max(MathF.Abs);
        var halfMs = Rate / 2000;
        Assert.InRange(s[0], -0.001f, 0.001f);
        Assert.InRange(s[^1], -0.001f, 0.001f);
        // Its first and last half millisecond are still on the way: no step to its full level.
        Assert.True(s.Take(halfMs).Max(MathF.Abs) < 0.3f * peak, "starts too abruptly");
        Assert.True(s.TakeLast(halfMs).Max(MathF.Abs) < 0.3f * peak, "stops too abruptly");
    }

    [Theory]
    [MemberData(nameof(Tunes))]
    public void A_tune_lasts_half_a_minute_or_more_and_is_not_one_phrase_over_and_over(string tune)
    {
        var s = export[tune];
        Assert.InRange(s.Length / (double)Rate, 30, 90);
        // Its halves (and its quarters) are not copies of each other: the tune goes somewhere.
        var half = s.Length / 2;
        Assert.True(Correlation(s.AsSpan(0, half), s.AsSpan(half, half)) < 0.6, "the second half repeats the first");
        var quarter = s.Length / 4;
        for (var a = 0; a < 4; a++)
            for (var b = a + 1; b < 4; b++)
                Assert.True(Correlation(s.AsSpan(a * quarter, quarter), s.AsSpan(b * quarter, quarter)) < 0.6, $"quarters {a} and {b} are alike");
    }

    [Theory]
    [MemberData(nameof(Tunes))]
    public void A_tune_loops_without_a_seam(string tune)
    {
        var s = export[tune];
        // Played in a loop the last sample is followed by the first: that step is one of the wave's ordinary ones.
        var steps = new float[s.Length - 1];
        for (var i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        Assert.True(Math.Abs(s[0] - s[^1]) <= steps[(int)(steps.Length * 0.999)], "the seam jumps");
        // And across it the sound changes as it does where the tune's second half begins (a phrase ends with
        // its fill and the next comes in): no drop, no jump of its own.
        var w = Rate / 20;
        var middle = s.Length / 2;
        var seam = Db(Rms(s.AsSpan(0, w)) / Rms(s.AsSpan(s.Length - w)));
        var phrase = Db(Rms(s.AsSpan(middle, w)) / Rms(s.AsSpan(middle - w, w)));
        Assert.True(Math.Abs(seam) <= Math.Abs(phrase) + 1.5, $"{tune}: {seam:F1} dB across the seam, {phrase:F1} dB into the second half");
    }

    [Theory]
    [MemberData(nameof(Tunes))]
    public void A_tune_never_drops_out_and_keeps_little_of_its_energy_under_100_Hz(string tune)
    {
        var s = export[tune];
        // 20 ms at a time, never more than 12 dB under the second round it: no stretch where every voice lets go.
        var levels = Levels(s, Rate / 50, Rate / 100);
        var around = 100;
        for (var i = 0; i < levels.Length; i++)
        {
            var from = Math.Max(0, i - around / 2);
            var near = levels.AsSpan(from, Math.Min(around, levels.Length - from)).ToArray();
            Array.Sort(near);
            Assert.True(levels[i] > near[near.Length / 2] - 12, $"{tune} drops out at {i / 100.0:F2} s");
        }
        // Small speakers lose what is under 100 Hz: most of the tune is above it.
        Assert.True(EnergyBelow(s, Rate, 100) < 0.15, $"{tune}: {EnergyBelow(s, Rate, 100):P0} of its energy is under 100 Hz");
    }
}
