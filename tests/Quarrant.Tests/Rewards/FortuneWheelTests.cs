/*
 * Plays the fortune wheel scene in a headless world, from the saved key that grants a spin through
 * the drawn sector to the credit in the item store. The key decides which button shows; starting a
 * spin sets it to 0 and fixes the winning sector, and the prize is credited once the wheel stops,
 * is completed at once or is left. Tests therefore read the expected prize while the wheel turns
 * and compare the store afterwards. Presses come from a timed script or from direct calls, and
 * waits are counted in frames, 60 to the second. The last tests record the audio to check the
 * ticking.
 */
using Quarrant.Engine.Audio;
using Quarrant.Engine.Storage;
using Quarrant.Engine.UI;
using Quarrant.Game.Ads;
using Quarrant.Game.Effects;
using Quarrant.Game.Platform;
using Quarrant.Game.Progress;
using Quarrant.Game.Rewards;
using Quarrant.Game.Scenes;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Rewards;

public class FortuneWheelTests
{
    /// <summary>
    /// Starts a world on the wheel scene. A null key leaves the preference out altogether, as on a
    /// first visit, which differs from passing 0, where the preference exists and holds 0. The seed
    /// fixes the random draws, so a run can be repeated.
    /// </summary>
    private static Headless Wheel(int? key = null, string? script = null, int seed = 1)
    {
        var prefs = key is { } k ? new[] { new KeyValuePair<string, PrefValue>(PrefKeys.FortuneWheel, PrefValue.OfInt(k)) } : Array.Empty<KeyValuePair<string, PrefValue>>();
        return new Headless(new HostOptions { FirstScene = SceneNames.FortuneWheel, Prefs = prefs, Seed = seed }, script);
    }

    private static FortuneWheel_Pers Screen(Headless h) => h.World.FindObjectOfType<FortuneWheel_Pers>()!;
    private static FortuneWheel TheWheel(Headless h) => h.World.FindObjectOfType<FortuneWheel>()!;
    private static bool Shown(Headless h, string name) => h.World.Find(name) != null;

    /// <summary>What the sector the formula names pays, as the item store should show it.</summary>
    private static (string entry, int amount) PrizeOf(FortuneWheel wheel)
    {
        // The sector is worked out again from the start and target angles and must agree with the
        // wheel's own index before the prize table is read. Call it after a spin has begun, since
        // both the angles and the index belong to that spin.
        var index = FortuneWheel.SectorAt(wheel.StartAngle, wheel.TargetAngle, FortuneWheelSceneBuilder.Prizes.Count);
        Assert.Equal(index, wheel.WinningIndex);
        var (_, entry, amount) = FortuneWheelSceneBuilder.Prizes[index];
        return (entry, amount);
    }

    [Fact]
    public void The_first_visit_creates_the_key_with_0_and_shows_only_the_video_button()
    {
        // No key is passed, so the preference can exist after two frames only because the scene
        // wrote it. HasKey is needed beside GetInt to tell a stored 0 from a missing value.
        using var h = Wheel();
        h.Frames(2);
        Assert.True(h.World.Prefs.HasKey(PrefKeys.FortuneWheel));
        Assert.Equal(0, h.World.Prefs.GetInt(PrefKeys.FortuneWheel));
        Assert.True(Shown(h, "VideoButton"));
        Assert.False(Shown(h, "SpinButton"));
        Assert.Equal(FortuneWheel_Pers.EarnHint, h.World.Find("Hint")!.GetComponent<Label>()!.text);
    }

    [Fact]
    public void The_buttons_follow_the_key_at_once_on_entry_and_within_a_frame_of_any_change()
    {
        using var h = Wheel(key: 1);
        h.Frames(1);
        Assert.True(Shown(h, "SpinButton"));
        Assert.False(Shown(h, "VideoButton"));
        // The key is changed behind the screen's back, with no call to the screen itself, so the
        // swap of buttons one frame later shows that the screen keeps watching the key.
        h.World.Prefs.SetInt(PrefKeys.FortuneWheel, 0);
        h.Frames(1);
        Assert.False(Shown(h, "SpinButton"));
        Assert.True(Shown(h, "VideoButton"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(23)]
    public void A_watched_video_earns_a_spin_that_stops_on_the_sector_the_formula_names_and_pays_it(int seed)
    {
        using var h = Wheel(seed: seed, script: "0.3 press VideoButton\n");
        var ads = (LocalAdService)h.World.Services.Require<IAdService>();
        // The script presses at 0.3 s, which is frame 18, so a limit of 60 frames leaves room. The
        // longer limits of 60 * 8 below allow eight seconds for the video and for the spin.
        h.FramesUntil(() => ads.IsShowing, 60);
        Assert.Equal(LocalAdService.FortuneWheelPlacement, ads.ShowingPlacement);
        h.FramesUntil(() => h.World.Prefs.GetInt(PrefKeys.FortuneWheel) == 1, 60 * 8);
        h.Frames(1);
        Assert.True(Shown(h, "SpinButton"));

        // Both calls come before another frame runs, so the refusal of the second cannot depend on
        // the button having been hidden. The key is already 0 when they return: the spin is spent
        // at its start, not when the prize is paid.
        Screen(h).SpinButton();
        Screen(h).SpinButton(); // a second press starts nothing
        var wheel = TheWheel(h);
        Assert.True(wheel.IsSpinning);
        Assert.Equal(0, h.World.Prefs.GetInt(PrefKeys.FortuneWheel));
        h.Frames(1);
        var video = h.World.Find("VideoButton")!.GetComponent<Button>()!;
        Assert.False(video.interactable); // back, but no video over a spin still to pay
        Assert.InRange(wheel.TargetAngle, 360f, 1080f);
        var (entry, amount) = PrizeOf(wheel);

        // The wait is for IsBusy and not IsSpinning, because the prize must have been paid before
        // the store is read. The store began empty, so its snapshot has to be exactly the one
        // prize.
        h.FramesUntil(() => !wheel.IsBusy, 60 * 8);
        Assert.Equal(new[] { new KeyValuePair<string, int>(entry, amount) }, h.Items.Snapshot());
        Assert.True(h.World.FindObjectOfType<PrizeDisplay>()!.IsShowing);
        Assert.Equal(0, h.World.Prefs.GetInt(PrefKeys.FortuneWheel));

        // The sector under the pointer (at the top of the wheel) is the one that paid.
        var (from, to) = FortuneWheel.SectorSpan(wheel.WinningIndex, FortuneWheelSceneBuilder.Prizes.Count);
        // Turns the pointer's place, 90 degrees, into an offset from the sector's start. The
        // remainder of a negative number is negative in C#, hence the added 360 and second
        // remainder: with a rotation of 800 and a sector from 0, 90 - 800 is -710, its remainder
        // is -350, and adding 360 gives 10 degrees into the sector.
        var under = ((90f - wheel.Transform.LocalRotation - from) % 360f + 360f) % 360f;
        Assert.InRange(under, 0f, to - from);
        // It ticked all the way round: about one tick every 5 degrees, one a frame at most.
        Assert.InRange(wheel.TickCount, (int)(wheel.TargetAngle / 5f) - 1, (int)(wheel.TargetAngle / 5f));
        Assert.Contains("Tick", ((SilentAudioDevice)h.World.Audio).Played);
        Assert.Equal(0, h.World.ErrorCount);
    }

    [Fact]
    public void Going_back_while_the_wheel_turns_pays_the_prize_it_was_going_to_stop_on()
    {
        // The spin starts at 0.3 s and the way back is pressed at 1.5 s, while the wheel still
        // turns. The prize is noted and the store seen to be empty in between, so the credit found
        // later must come from leaving the scene.
        using var h = Wheel(key: 1, script: "0.3 press SpinButton\n1.5 press BackButton\n");
        h.FramesUntil(() => TheWheel(h).IsSpinning, 60);
        var (entry, amount) = PrizeOf(TheWheel(h));
        Assert.Empty(h.Items.Snapshot());

        var scenes = new List<string>();
        // Subscribed only after the wheel scene is up, so the list holds just what loads next. A
        // single entry shows that the way back passes through no other scene.
        h.World.Scenes.SceneLoaded += scenes.Add;
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.MainScene, 120);
        Assert.Equal(new[] { SceneNames.MainScene }, scenes);
        Assert.Equal(new[] { new KeyValuePair<string, int>(entry, amount) }, h.Items.Snapshot());
        Assert.Equal(0, h.World.Prefs.GetInt(PrefKeys.FortuneWheel));
        Assert.Equal(0, h.World.ErrorCount);
    }

    [Theory]
    [InlineData("update_coins", 40, "coins", "Coins")]
    [InlineData("update_bomb", 2, "zk.bombs", "Bomb")]
    [InlineData("update_clock_15", 1, "zk.extratime_15", "ExtraTime15")]
    [InlineData("update_clock_30", 3, "zk.extratime_30", "ExtraTime30")]
    public void An_update_operation_credits_its_entry_shows_its_picture_in_all_four_prize_images_and_closes_the_spin(
        string operation, int amount, string entry, string picture)
    {
        using var h = Wheel(key: 1);
        // Starting from 5 tells adding from overwriting: 40 coins must give 45, not 40.
        h.Items.SetCount(entry, 5);
        h.Frames(1);
        var screen = Screen(h);
        // The operation is found by name through reflection, which looks up public methods only.
        // Renaming one of them or making it non-public still compiles, but GetMethod then returns
        // null and the test fails here.
        typeof(FortuneWheel_Pers).GetMethod(operation)!.Invoke(screen, new object[] { amount });

        Assert.Equal(5 + amount, h.Items.GetCount(entry));
        foreach (var crystal in new[] { screen.crystal1, screen.crystal2, screen.crystal3, screen.crystal4 })
            Assert.Equal(picture, crystal!.GetComponent<Image>()!.Sprite!.Name);
        Assert.True(h.World.FindObjectOfType<PrizeDisplay>()!.IsShowing);
        Assert.Equal(0, h.World.Prefs.GetInt(PrefKeys.FortuneWheel));
    }

    /// <summary>
    /// The three stages add up to 2.5 s. At 0.25 s the backdrop is halfway in, while the card is
    /// already at full strength; at 2.25 s both are halfway out. The checks in between, at 1 s and
    /// 2 s, fall inside the hold, and the last one at 155 frames, about 2.6 s, falls just after the
    /// end.
    /// </summary>
    [Fact]
    public void The_prize_display_fades_in_for_half_a_second_holds_a_second_and_a_half_and_fades_out()
    {
        using var h = Wheel();
        h.Frames(1);
        var display = h.World.FindObjectOfType<PrizeDisplay>()!;
        var backdrop = display.group!;
        Assert.Equal((0f, false), (backdrop.alpha, backdrop.blocksRaycasts));
        Screen(h).update_coins(10);
        h.Frames(15); // 0.25 s
        Assert.InRange(backdrop.alpha, 0.4f, 0.6f);
        Assert.True(backdrop.blocksRaycasts);
        Assert.Equal(1f, display.cardGroup!.alpha);
        h.Frames(45); // 1 s
        Assert.Equal(1f, backdrop.alpha);
        h.Frames(60); // 2 s
        Assert.Equal(1f, backdrop.alpha);
        h.Frames(15); // 2.25 s
        Assert.InRange(backdrop.alpha, 0.4f, 0.6f);
        Assert.InRange(display.cardGroup.alpha, 0.4f, 0.6f);
        h.Frames(20);
        Assert.Equal((0f, false, false), (backdrop.alpha, backdrop.blocksRaycasts, display.IsShowing));
    }

    [Fact]
    public void Every_sector_wins_about_as_often_over_many_spins()
    {
        using var h = Wheel();
        h.Frames(1);
        var wheel = TheWheel(h);
        var counts = new int[FortuneWheelSceneBuilder.Prizes.Count];
        for (var i = 0; i < 800; i++)
        {
            // Complete ends the spin without running frames, which keeps 800 spins quick. It has
            // to come before the next Spin, which must return true each time round.
            Assert.True(wheel.Spin());
            counts[wheel.WinningIndex]++;
            wheel.Complete();
        }
        // 100 expected each; a fair wheel stays well inside this band.
        Assert.All(counts, c => Assert.InRange(c, 60, 140));
    }

    /// <summary>A long spin of seed <paramref name="seed"/>, recorded: what it played and what was heard.</summary>
    private static (FortuneWheel wheel, List<MixingAudioDevice.VoiceStart> ticks, float[] heard, double from, double to) RecordedSpin(int seed)
    {
        // The device keeps both the list of started voices and the mixed samples. They are copied
        // out on return because the world is disposed then; the wheel goes with them only for its
        // counts and settings to be read.
        var device = new MixingAudioDevice(record: true);
        using var h = new Headless(new HostOptions { FirstScene = SceneNames.FortuneWheel, Seed = seed }, audio: device);
        h.Frames(2);
        var wheel = TheWheel(h);
        // Equal limits leave one possible turn, 920 degrees, so the number of pegs passed is
        // known: 920 / 5 = 184. They must be set before Spin, which picks the target angle.
        wheel.minAngle = wheel.maxAngle = 920f;
        var from = h.World.Time.RealtimeAsDouble;
        Assert.True(wheel.Spin());
        h.FramesUntil(() => !wheel.IsSpinning, 60 * 8);
        var to = h.World.Time.RealtimeAsDouble;
        // Ten more frames let the sound of the last ticks reach the recording. The end time is
        // taken before them, so they do not count as part of the spin.
        h.Frames(10);
        return (wheel, device.Starts.Where(s => s.Clip == "Tick").ToList(), device.Recording.ToArray(), from, to);
    }

    [Fact]
    public void A_spin_ticks_at_most_eighteen_times_a_second_softer_as_it_slows_each_a_little_off_pitch_and_no_louder_than_the_music()
    {
        var (wheel, ticks, heard, from, to) = RecordedSpin(seed: 4);
        Assert.Equal(wheel.TicksHeard, ticks.Count);
        // 920 degrees pass 184 pegs; the quick ones go by unheard.
        Assert.Equal(184, wheel.TickCount);
        Assert.InRange(ticks.Count, 40, 120);
        // A window of one second is laid from each tick in turn, as fixed seconds could split a
        // burst in two and miss it.
        foreach (var t in ticks)
            Assert.True(ticks.Count(o => o.Time >= t.Time && o.Time < t.Time + 1) <= 18, $"more than 18 ticks in the second from {t.Time:F2} s");
        for (var i = 1; i < ticks.Count; i++)
        {
            // The 1e-9 forgives rounding in the subtraction of two times that lie exactly 1/18 s
            // apart.
            Assert.True(ticks[i].Time - ticks[i - 1].Time >= 1 / 18.0 - 1e-9);
            // Never louder than the tick before: the wheel only slows.
            Assert.True(ticks[i].Volume <= ticks[i - 1].Volume + 1e-4f);
        }
        Assert.InRange(ticks[0].Volume, 0.95f, 1f);
        Assert.InRange(ticks[^1].Volume, wheel.slowTickVolume, 0.45f);
        Assert.All(ticks, t => Assert.InRange(t.Pitch, 1 - wheel.tickPitchSpread, 1 + wheel.tickPitchSpread));
        Assert.True(ticks.Select(t => t.Pitch).Distinct().Count() > ticks.Count / 2, "the ticks are all at one pitch");

        // The run of ticks, at its busiest, is about as loud as the menu's tune: a rattle under the music, not a buzz over it.
        var spin = heard.AsSpan((int)(from * MixingAudioDevice.SampleRate), (int)((to - from) * MixingAudioDevice.SampleRate));
        Assert.True(Loudness.MomentaryMax(spin, MixingAudioDevice.SampleRate) <= SoundBank.MusicLoudness + 1);
    }

    [Fact]
    public void The_ticks_pitches_follow_the_seed_and_leave_the_prize_draws_as_they_were()
    {
        // Two runs of one seed must give the same pitches in the same order, and another seed must
        // not, so the pitches are neither fixed nor drawn from an unseeded source.
        var a = RecordedSpin(seed: 9);
        var b = RecordedSpin(seed: 9);
        var c = RecordedSpin(seed: 10);
        Assert.Equal(a.ticks.Select(t => t.Pitch), b.ticks.Select(t => t.Pitch));
        Assert.NotEqual(a.ticks.Select(t => t.Pitch), c.ticks.Select(t => t.Pitch));
        // The prize is drawn from the run's own numbers, which the ticks do not touch.
        using var silent = new Headless(new HostOptions { FirstScene = SceneNames.FortuneWheel, Seed = 9 });
        silent.Frames(2);
        var wheel = TheWheel(silent);
        // The same limits, seed and two opening frames as in RecordedSpin, so the draw is made
        // under the same conditions. Only the audio device differs, and an equal winning index
        // shows that it has no influence.
        wheel.minAngle = wheel.maxAngle = 920f;
        Assert.True(wheel.Spin());
        Assert.Equal(a.wheel.WinningIndex, wheel.WinningIndex);
    }
}
