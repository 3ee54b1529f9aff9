using Quarrant.Engine.Audio;
using Quarrant.Engine.Storage;
using Quarrant.Engine.UI;
using Quarrant.Game.Ads;
using Quarrant.Game.Platform;
using Quarrant.Game.Progress;
using Quarrant.Game.Rewards;
using Quarrant.Game.Scenes;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Rewards;

public class FortuneWheelTests
{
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
        var index = FortuneWheel.SectorAt(wheel.StartAngle, wheel.TargetAngle, FortuneWheelSceneBuilder.Prizes.Count);
        Assert.Equal(index, wheel.WinningIndex);
        var (_, entry, amount) = FortuneWheelSceneBuilder.Prizes[index];
        return (entry, amount);
    }

    [Fact]
    public void The_first_visit_creates_the_key_with_0_and_shows_only_the_video_button()
    {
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
        h.FramesUntil(() => ads.IsShowing, 60);
        Assert.Equal(LocalAdService.FortuneWheelPlacement, ads.ShowingPlacement);
        h.FramesUntil(() => h.World.Prefs.GetInt(PrefKeys.FortuneWheel) == 1, 60 * 8);
        h.Frames(1);
        Assert.True(Shown(h, "SpinButton"));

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

        h.FramesUntil(() => !wheel.IsBusy, 60 * 8);
        Assert.Equal(new[] { new KeyValuePair<string, int>(entry, amount) }, h.Items.Snapshot());
        Assert.True(h.World.FindObjectOfType<PrizeDisplay>()!.IsShowing);
        Assert.Equal(0, h.World.Prefs.GetInt(PrefKeys.FortuneWheel));

        // The sector under the pointer (at the top of the wheel) is the one that paid.
        var (from, to) = FortuneWheel.SectorSpan(wheel.WinningIndex, FortuneWheelSceneBuilder.Prizes.Count);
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
        using var h = Wheel(key: 1, script: "0.3 press SpinButton\n1.5 press BackButton\n");
        h.FramesUntil(() => TheWheel(h).IsSpinning, 60);
        var (entry, amount) = PrizeOf(TheWheel(h));
        Assert.Empty(h.Items.Snapshot());

        var scenes = new List<string>();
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
        h.Items.SetCount(entry, 5);
        h.Frames(1);
        var screen = Screen(h);
        typeof(FortuneWheel_Pers).GetMethod(operation)!.Invoke(screen, new object[] { amount });

        Assert.Equal(5 + amount, h.Items.GetCount(entry));
        foreach (var crystal in new[] { screen.crystal1, screen.crystal2, screen.crystal3, screen.crystal4 })
            Assert.Equal(picture, crystal!.GetComponent<Image>()!.Sprite!.Name);
        Assert.True(h.World.FindObjectOfType<PrizeDisplay>()!.IsShowing);
        Assert.Equal(0, h.World.Prefs.GetInt(PrefKeys.FortuneWheel));
    }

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
            Assert.True(wheel.Spin());
            counts[wheel.WinningIndex]++;
            wheel.Complete();
        }
        // 100 expected each; a fair wheel stays well inside this band.
        Assert.All(counts, c => Assert.InRange(c, 60, 140));
    }
}
