/*
 * Sets the music and effects volumes and the sound switch through saved preferences, then checks
 * the gain that reaches the mix and the audio device. Two tests run the menu with a recording
 * device and judge the samples themselves, the first by comparing them with the tune the sound
 * bank generates. The others read the gains from the world's mix, the device or both. A preference
 * written between frames takes effect once frames run, so the tests step the game before they
 * assert.
 */
using Quarrant.Engine.Audio;
using Quarrant.Engine.Storage;
using Quarrant.Game.Effects;
using Quarrant.Game.Progress;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;
using static Quarrant.Tests.Effects.SoundMeasure;

namespace Quarrant.Tests.Screens;

/// <summary>The player's music and effects volumes, and the sound switch over them, in a running game.</summary>
public sealed class SoundVolumeTests
{
    private const int Rate = MixingAudioDevice.SampleRate;

    /// <summary>
    /// The preferences go in through the host options, so a saved volume is there before the first
    /// frame. The caller owns the returned game and disposes it.
    /// </summary>
    private static (Headless h, MixingAudioDevice device) Menu(params (string key, PrefValue value)[] prefs)
    {
        var device = new MixingAudioDevice(record: true);
        var h = new Headless(new HostOptions
        {
            FirstScene = SceneNames.MainScene,
            Prefs = prefs.Select(p => new KeyValuePair<string, PrefValue>(p.key, p.value)).ToArray(),
        }, audio: device);
        return (h, device);
    }

    /// <summary>The level of what was heard from <paramref name="from"/> for <paramref name="seconds"/>, against the menu tune's own samples there (dB).</summary>
    private static double HeardAgainstTune(MixingAudioDevice device, double from, double seconds)
    {
        // Turns the time the tune first started into a sample index, so the recording can be lined
        // up with the tune from its own first sample.
        var start = (int)Math.Round(device.Starts.First(s => s.Clip == "MenuMusic").Time * Rate);
        var tune = SoundBank.MenuMusic().Samples;
        var a = (int)(from * Rate);
        var n = (int)(seconds * Rate);
        var expected = new float[n];
        // The remainder wraps round the tune's end, because the tune loops. The window must not
        // begin before the tune did: the index would be negative and the read would throw.
        for (var i = 0; i < n; i++) expected[i] = tune[(a + i - start) % tune.Length];
        // A ratio of 1 gives 0 dB, and a gain of 0.25 gives about -12.04 dB.
        return Db(Rms(device.Recording.Slice(a, n)) / Rms(expected));
    }

    [Fact]
    public void Turning_the_music_down_mid_tune_is_heard_from_the_next_frames_and_the_effects_stay_as_they_were()
    {
        var (h, device) = Menu();
        using var _ = h;
        h.RunUntilRealtime(1.5);
        // The untouched tune has to match its own samples first, or the drop measured later would
        // prove nothing.
        Assert.InRange(HeardAgainstTune(device, 0.5, 1.0), -0.05, 0.05);

        // The options screen writes the key while the tune plays.
        var changed = h.World.Time.RealtimeAsDouble;
        h.World.Prefs.SetFloat(PrefKeys.MusicVolume, 0.5f);
        h.Frames(1);
        // The volume is squared, 0.5 * 0.5 = 0.25. One frame is enough for the world's mix to hold
        // it; the device's bus is read after a second frame.
        Assert.Equal(0.25f, h.World.Mix.Music);
        h.Frames(1);
        Assert.Equal(0.25f, device.BusGain(AudioBus.Music), 3);
        Assert.Equal(1f, device.BusGain(AudioBus.Effects));
        // Runs past the end of the window measured next, which stops about 1.43 seconds after the
        // change.
        h.RunUntilRealtime(changed + 1.5);
        // Half the volume is a quarter of the gain: 12 dB down, from two frames after the change.
        Assert.InRange(HeardAgainstTune(device, changed + 2.0 / 60, 1.4), -12.1, -11.9);

        // The same check the other way round: 0.3 * 0.3 = 0.09 on the effects bus, while the music
        // stays at 0.25.
        h.World.Prefs.SetFloat(PrefKeys.EffectsVolume, 0.3f);
        h.Frames(2);
        Assert.Equal(0.09f, device.BusGain(AudioBus.Effects), 3);
        Assert.Equal(0.25f, device.BusGain(AudioBus.Music), 3);
    }

    [Fact]
    public void The_sound_switch_is_over_both_volumes_off_silences_everything_at_once_and_on_brings_them_back_as_they_were()
    {
        var (h, device) = Menu((PrefKeys.MusicVolume, PrefValue.OfFloat(0.8f)));
        using var _ = h;
        h.RunUntilRealtime(1.0);
        // The saved 0.8 plays at 0.8 * 0.8 = 0.64, the value the switch has to bring back.
        Assert.Equal(0.64f, device.BusGain(AudioBus.Music), 3);

        h.World.Prefs.SetString(PrefKeys.Audio, PrefKeys.Off);
        h.Frames(2);
        Assert.Equal(0f, device.BusGain(AudioBus.Music));
        Assert.Equal(0f, device.BusGain(AudioBus.Effects));
        // Marks the end of the recording once both gains are 0, so that sound from the frames
        // before the switch took hold is left out of the silence check.
        var off = device.Recording.Length;
        h.Frames(30);
        // Takes the largest absolute sample of the 30 frames, so a single sample other than 0
        // fails the test.
        Assert.Equal(0f, device.Recording[off..].ToArray().Max(MathF.Abs));

        h.World.Prefs.SetString(PrefKeys.Audio, PrefKeys.On);
        h.Frames(20);
        Assert.Equal(0.64f, device.BusGain(AudioBus.Music), 3);
        Assert.Equal(1f, device.BusGain(AudioBus.Effects), 3);
        // Measures the last tenth of a second of the recording, because a restored gain alone
        // would not show that the tune is sounding again.
        Assert.True(Rms(device.Recording[^(Rate / 10)..]) > 0.01, "the tune did not come back");
    }

    /// <summary>
    /// The value is held to 0..1 before it is squared: -0.2 must give 0, where squaring first would
    /// give 0.04, and 1.7 must give 1, not 2.89. NaN gives full volume.
    /// </summary>
    [Theory]
    [InlineData(PrefType.Float, 1f, 1f)]
    [InlineData(PrefType.Float, 0.5f, 0.25f)]
    [InlineData(PrefType.Float, 0.1f, 0.01f)]
    [InlineData(PrefType.Float, 0f, 0f)]
    [InlineData(PrefType.Float, 1.7f, 1f)]
    [InlineData(PrefType.Float, -0.2f, 0f)]
    [InlineData(PrefType.Float, float.NaN, 1f)]
    // A key written as another type reads as the default.
    [InlineData(PrefType.Int, 0f, 1f)]
    [InlineData(PrefType.Text, 0f, 1f)]
    public void A_saved_volume_plays_at_its_square_held_to_the_range_and_anything_unusable_plays_at_full(PrefType type, float volume, float gain)
    {
        // The number 0 is written as an int in one case, so a reader that converted types would
        // give silence instead of the expected 1. The text case ignores the volume argument.
        var value = type switch
        {
            PrefType.Float => PrefValue.OfFloat(volume),
            PrefType.Int => PrefValue.OfInt((int)volume),
            _ => PrefValue.OfText("quiet"),
        };
        using var h = new Headless(new HostOptions());
        h.Frames(1);
        foreach (var key in new[] { PrefKeys.MusicVolume, PrefKeys.EffectsVolume })
        {
            var prefs = h.World.Prefs;
            // Writes through the setter of the value's own type, since the stored type is what the
            // int and text cases are about.
            switch (value.Type)
            {
                case PrefType.Float: prefs.SetFloat(key, value.FloatValue); break;
                case PrefType.Int: prefs.SetInt(key, value.IntValue); break;
                default: prefs.SetString(key, value.TextValue); break;
            }
        }
        h.Frames(1);
        Assert.Equal(gain, h.World.Mix.Music, 4);
        Assert.Equal(gain, h.World.Mix.Effects, 4);
        // With no device passed in, the game runs on the silent one, whose gains can be read back.
        // The cast fails the test if another device is in use.
        var silent = (SilentAudioDevice)h.World.Audio;
        Assert.Equal(gain, silent.MusicGain, 4);
        Assert.Equal(gain, silent.EffectsGain, 4);
    }

    [Fact]
    public void Without_saved_volumes_everything_plays_at_full()
    {
        using var h = new Headless(new HostOptions());
        h.Frames(1);
        // Makes sure the full gains below come from the default and not from a stored key.
        Assert.False(h.World.Prefs.HasKey(PrefKeys.MusicVolume));
        Assert.Equal(1f, h.World.Mix.Music);
        Assert.Equal(1f, h.World.Mix.Effects);
        Assert.Equal(1f, h.World.Mix.Master);
    }

    [Fact]
    public void A_step_on_the_options_screen_is_heard_on_the_next_frame_while_the_menu_tune_plays_on()
    {
        var (h, device) = Menu();
        using var _ = h;
        h.Frames(3);
        // Waits up to 300 frames for the control to exist and for any scene load to end, because
        // its place on the screen is read right after. Down and up are queued together at its
        // centre, and two frames let the game act on them.
        void Press(string name)
        {
            h.FramesUntil(() => h.World.Find(name) != null && !h.World.Scenes.IsLoadPending, 300);
            var at = h.World.Find(name)!.GetComponent<Quarrant.Engine.UI.RectTransform>()!.ScreenRect.Center;
            h.World.Input.QueuePointer(new Quarrant.Engine.Input.PointerEvent(Quarrant.Engine.Input.PointerAction.Down, at));
            h.World.Input.QueuePointer(new Quarrant.Engine.Input.PointerEvent(Quarrant.Engine.Input.PointerAction.Up, at));
            h.Frames(2);
        }
        Press("OptionsButton");
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.Options && !h.World.Scenes.IsLoadPending, 300);
        Press("MusicVolumeDown");
        Press("MusicVolumeDown");
        Press("EffectsVolumeDown");
        h.Frames(1);
        // One press takes off 0.1: two from full leave 0.8 and a gain of 0.64, one leaves 0.9 and
        // a gain of 0.81.
        Assert.Equal(0.8f, h.World.Prefs.GetFloat(PrefKeys.MusicVolume), 4);
        Assert.Equal(0.9f, h.World.Prefs.GetFloat(PrefKeys.EffectsVolume), 4);
        Assert.Equal(0.64f, device.BusGain(AudioBus.Music), 3);
        Assert.Equal(0.81f, device.BusGain(AudioBus.Effects), 3);
        // A single start in the device's list shows that the tune was not begun again when the
        // options scene replaced the menu.
        Assert.Single(device.Starts, s => s.Clip == "MenuMusic");
    }
}
