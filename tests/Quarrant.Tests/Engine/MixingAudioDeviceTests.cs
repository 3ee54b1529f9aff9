/*
 * Plays clips through a world into a recording mixer and checks the samples that come out. A Rig
 * joins one device to one world. Tests set up sources, let time pass with Run and then read Heard,
 * which they take again after each run because the recording has grown. Most clips hold one
 * constant value, so a sample shows directly what gain was applied, and the largest step between
 * neighbouring samples tells a smooth glide from a jump.
 */
using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Engine.Scenes;

namespace Quarrant.Tests.Engine;

/// <summary>The software mixer, recording what a world plays as its real time goes by.</summary>
public sealed class MixingAudioDeviceTests
{
    private const int Rate = MixingAudioDevice.SampleRate;

    private sealed class Rig
    {
        public Rig()
        {
            var scenes = new SceneRegistry();
            scenes.Add("Empty", _ => { });
            World = new World(scenes, new WorldOptions { Audio = Device });
            World.Scenes.LoadNow("Empty");
            // A frame of no length lets the loaded scene settle without moving the clock.
            World.Frame(0f);
        }

        /// <summary>
        /// Set by its initializer, which runs before the constructor body, so the device is there
        /// when the world is given it.
        /// </summary>
        public MixingAudioDevice Device { get; } = new(record: true);
        public World World { get; }
        public ReadOnlySpan<float> Heard => Device.Recording;

        public AudioSource Source(AudioBus bus = AudioBus.Effects, AudioBus? ducks = null) =>
            World.CreateObject("Speaker").AddComponent<AudioSource>(s => { s.output = bus; s.ducks = ducks; });

        /// <summary>
        /// Runs whole frames, so it can go past the asked time by up to one frame. The small
        /// allowance keeps rounding in the summed steps from adding another. The step must be above
        /// zero or the loop does not end.
        /// </summary>
        public void Run(double seconds, float dt = 1f / 60f)
        {
            var until = World.Time.RealtimeAsDouble + seconds;
            while (World.Time.RealtimeAsDouble < until - 1e-9) World.Frame(dt);
        }

        /// <summary>Where in the recording the sound started last began.</summary>
        public int StartOfLast => (int)Math.Round(Device.Starts[^1].Time * Rate);
    }

    private static AudioClip Steady(float value, double seconds = 1) =>
        new("steady", Enumerable.Repeat(value, (int)(seconds * Rate)).ToArray());

    /// <summary>
    /// The largest change between neighbouring samples, or 0 for fewer than two: 0, 0.5, 0.4 gives
    /// 0.5.
    /// </summary>
    private static float MaxStep(ReadOnlySpan<float> s)
    {
        var max = 0f;
        for (var i = 1; i < s.Length; i++) max = Math.Max(max, Math.Abs(s[i] - s[i - 1]));
        return max;
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 17f)]
    [InlineData(0.137f)]
    public void A_looping_clip_is_heard_sample_for_sample_round_and_round_at_any_frame_rate(float frame)
    {
        var r = new Rig();
        // 1001 samples that are all different, so any sample late or early shows.
        var wave = Enumerable.Range(0, 1001).Select(i => MathF.Sin(i * 0.05f) * 0.5f + i / 4000f).ToArray();
        var source = r.Source();
        source.clip = new AudioClip("loop", wave);
        source.loop = true;
        source.Play();
        r.Run(2.0, frame);

        var start = r.StartOfLast;
        var heard = r.Heard;
        // Makes sure the comparison below covers more than 40 rounds, so the seam of the loop is
        // crossed many times. At the longest frame time, a single frame holds more than two
        // rounds.
        Assert.True(heard.Length - start > 40 * wave.Length);
        for (var i = start; i < heard.Length; i++)
            Assert.Equal(wave[(i - start) % wave.Length], heard[i]);
    }

    /// <summary>
    /// The expected level is master * (0.25 * music + 0.125 * effects). In the second row that is
    /// 0.25 * 0.5 + 0.125 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0.375f)]
    [InlineData(1f, 0.5f, 1f, 0.25f)]
    [InlineData(1f, 1f, 0f, 0.25f)]
    [InlineData(1f, 0f, 0.5f, 0.0625f)]
    [InlineData(0f, 1f, 1f, 0f)]
    public void The_players_gains_scale_each_bus_on_the_next_frame_and_glide_there_without_a_jump(float master, float music, float effects, float expected)
    {
        var r = new Rig();
        var tune = r.Source(AudioBus.Music);
        tune.clip = Steady(0.25f);
        tune.loop = true;
        var sfx = r.Source(AudioBus.Effects);
        sfx.clip = Steady(0.125f);
        sfx.loop = true;
        tune.Play();
        sfx.Play();
        r.Run(0.5);
        Assert.Equal(0.375f, r.Heard[^1], 4);

        var changedAt = r.Heard.Length;
        r.World.Mix.Master = master;
        r.World.Mix.Music = music;
        r.World.Mix.Effects = effects;
        r.World.Frame(1f / 60f);
        r.Run(0.1);
        var after = r.Heard[changedAt..];
        // Gone over in the glide's time, never in a step.
        Assert.Equal(expected, r.Heard[^1], 4);
        // Two samples past the end of the glide, so the new level has to be reached on time and
        // not just by the end of the run.
        Assert.Equal(expected, after[(int)(AudioMix.GlideSeconds * Rate) + 2], 3);
        // The largest change, 0.375 down to 0, spread evenly over the glide gives the steepest
        // step allowed. The 1% and the tiny constant are for rounding.
        Assert.True(MaxStep(after) <= 0.375f / (AudioMix.GlideSeconds * Rate) * 1.01f + 1e-6f, $"a step of {MaxStep(after)}");
    }

    [Fact]
    public void A_source_that_ducks_the_music_brings_it_down_while_its_sound_plays_and_lets_it_back_up_afterwards()
    {
        var r = new Rig();
        var tune = r.Source(AudioBus.Music);
        tune.clip = Steady(0.5f);
        tune.loop = true;
        tune.Play();
        var jingle = r.Source(AudioBus.Effects, ducks: AudioBus.Music);
        jingle.duckLevel = 0.25f;
        r.Run(0.3);

        // The jingle is itself silent, so the recording holds only the tune, and its ducked level
        // is 0.5 * 0.25 = 0.125.
        jingle.PlayOneShot(Steady(0f, 1.0));
        r.Run(0.5);
        // Down within its quick fall, and held there while the jingle sounds.
        Assert.Equal(0.125f, r.Heard[^1], 4);
        Assert.Equal(0.25f, r.Device.BusGain(AudioBus.Music), 3);
        // This reaches 1.7 s after the jingle began, past its end at 1 s and the half second of
        // recovery.
        r.Run(1.2);
        // The jingle ended at 1 s: the tune comes back up over half a second, not at once.
        var back = r.Heard[(int)(r.StartOfLast + 1.0 * Rate)..];
        // Halfway through the recovery the tune has to lie between its ducked 0.125 and its full
        // 0.5.
        Assert.InRange(back[(int)(0.25 * Rate)], 0.2f, 0.45f);
        Assert.Equal(0.5f, r.Heard[^1], 4);
        // A sudden return would be a step of 0.375.
        Assert.True(MaxStep(back) < 0.001f);
        // Effects are never ducked by it.
        Assert.Equal(1f, r.Device.BusGain(AudioBus.Effects));
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("pause")]
    [InlineData("destroy")]
    public void A_sound_that_stops_pauses_or_loses_its_source_fades_out_over_a_fifth_of_a_second(string how)
    {
        var r = new Rig();
        var source = r.Source();
        source.clip = Steady(0.5f);
        source.loop = true;
        source.Play();
        r.Run(0.3);
        var from = r.Heard.Length;
        switch (how)
        {
            case "stop": source.Stop(); break;
            case "pause": source.Pause(); break;
            default: r.World.Destroy(source.GameObject); break;
        }
        r.Run(0.5);
        var tail = r.Heard[from..];
        Assert.Equal(0f, r.Heard[^1]);
        // A straight fall from 0.5 to 0 over the fade sets the steepest step allowed, with 1% for
        // rounding.
        Assert.True(MaxStep(tail) <= 0.5f / (AudioFade.Seconds * Rate) * 1.01f, $"a step of {MaxStep(tail)}");
        // About a fifth of a second before it is silent.
        var silentAt = tail.IndexOf(0f);
        // The first sample that is exactly zero marks the end of the fade. The margin is a little
        // under two frames of 1/60 s.
        Assert.InRange(silentAt / (double)Rate, AudioFade.Seconds - 0.03, AudioFade.Seconds + 0.03);

        // Of the three, only a paused sound can be taken up again, and it has to come back to its
        // full level.
        if (how != "pause") return;
        source.UnPause();
        r.Run(0.5);
        Assert.Equal(0.5f, r.Heard[^1], 4);
    }

    [Fact]
    public void A_one_shot_at_twice_the_pitch_is_over_in_half_the_time()
    {
        var r = new Rig();
        var source = r.Source();
        source.pitch = 2f;
        source.PlayOneShot(Steady(0.5f, 0.5));
        r.Run(0.6);
        var heard = r.Heard[r.StartOfLast..];
        // Counts up to the last sample at full level: half a second of clip at pitch 2 should fill
        // 0.25 s.
        var length = heard.LastIndexOf(0.5f) + 1;
        Assert.InRange(length / (double)Rate, 0.249, 0.251);
        Assert.Equal(0, r.Device.VoiceCount);
    }

    [Fact]
    public void One_shots_of_a_clip_in_one_frame_sound_as_one_voice_and_a_clip_never_has_more_than_eight()
    {
        var r = new Rig();
        var source = r.Source();
        source.volume = 0.1f;
        var clip = Steady(0.5f, 1);
        for (var i = 0; i < 5; i++) source.PlayOneShot(clip);
        // Checked before a frame runs, so the five calls are already joined as they are made.
        Assert.Equal(1, r.Device.VoiceCount);
        r.Run(0.1);
        // Five at 0.1 add up to one voice at 0.5: louder, not five copies on top of each other.
        Assert.Equal(0.25f, r.Heard[^1], 4);

        // One per frame, so these are not joined. The twelve frames take 0.2 s and the clip lasts
        // 1 s, so without a limit they would overlap.
        for (var i = 0; i < 12; i++)
        {
            source.PlayOneShot(clip);
            r.World.Frame(1f / 60f);
        }
        // Only about half a second has passed since the first of the twelve, so none of them has
        // reached its end and the count is held down by the limit.
        r.Run(0.3);
        Assert.True(r.Device.VoiceCount <= MixingAudioDevice.MaxVoicesPerClip);
    }

    [Theory]
    [InlineData(0.3f, 0.6f)]
    [InlineData(0.5f, 0.95f)]
    [InlineData(0.7f, 1.25f)]
    [InlineData(0.9f, 2.0f)]
    public void A_sum_over_the_limit_is_rounded_off_under_full_scale_and_a_quieter_one_passes_as_it_is(float each, float sum)
    {
        var r = new Rig();
        var a = r.Source(AudioBus.Music);
        a.clip = Steady(each);
        a.loop = true;
        var b = r.Source(AudioBus.Effects);
        // The second source supplies the rest of the sum: for 0.9 and 2.0 it plays 1.1.
        b.clip = Steady(sum - each);
        b.loop = true;
        a.Play();
        b.Play();
        r.Run(0.2);
        var heard = r.Heard[^1];
        if (sum <= MixingAudioDevice.LimitFrom) Assert.Equal(sum, heard, 5);
        else
        {
            Assert.InRange(heard, MixingAudioDevice.LimitFrom, 1f);
            Assert.True(heard < 1f);
            Assert.True(heard < sum);
        }
        // Clipping is counted from the sum before it is rounded off. Above 1 each sample since the
        // start counts, while a sum of 0.95 counts none.
        Assert.Equal(sum > 1f ? r.Heard.Length - r.StartOfLast : 0, r.Device.ClippedSamples);
    }
}
