using Quarrant.Engine.UI;
using Quarrant.Game.Ads;
using Quarrant.Game.Platform;
using Quarrant.Game.Progress;
using Quarrant.Game.Scenes;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Rewards;

public class InventoryTests
{
    private static string Label(Headless h, string objectName) =>
        h.World.Find(objectName)!.GetComponentInChildren<Label>()!.text;

    [Fact]
    public void A_fresh_install_owns_nothing_and_every_label_starts_with_0()
    {
        using var h = new Headless(new HostOptions { FirstScene = SceneNames.Inventory });
        h.Frames(2);
        Assert.Equal("0 x Coins", Label(h, "Button_01"));
        Assert.Equal("0 x Bombs", Label(h, "Button_02"));
        Assert.Equal("0 x ExtraTime 15 sec", Label(h, "Button_03"));
        Assert.Equal("0 x ExtraTime 30 sec", Label(h, "Button_04"));
    }

    [Theory]
    [InlineData("BackButton")]
    [InlineData("ResetButton")]
    public void The_labels_show_the_item_store_and_both_buttons_go_straight_back_leaving_every_count(string button)
    {
        var items = new[]
        {
            new KeyValuePair<string, int>("coins", 250), new KeyValuePair<string, int>("zk.bombs", 3),
            new KeyValuePair<string, int>("zk.extratime_30", 1),
        };
        using var h = new Headless(new HostOptions { FirstScene = SceneNames.Inventory, Items = items }, script: $"0.5 press {button}\n");
        h.Frames(2);
        Assert.Equal("250 x Coins", Label(h, "Button_01"));
        Assert.Equal("3 x Bombs", Label(h, "Button_02"));
        Assert.Equal("0 x ExtraTime 15 sec", Label(h, "Button_03"));
        Assert.Equal("1 x ExtraTime 30 sec", Label(h, "Button_04"));

        var scenes = new List<string>();
        h.World.Scenes.SceneLoaded += scenes.Add;
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.MainScene, 60);
        Assert.Equal(new[] { SceneNames.MainScene }, scenes); // no loading scene on the way
        Assert.Equal(items.OrderBy(i => i.Key, StringComparer.Ordinal), h.Items.Snapshot());
        Assert.Equal(0, h.World.ErrorCount);
    }
}

public class CoinVideoTests
{
    private static Headless Screen(string scene, object? settings = null) => new(new HostOptions
    {
        FirstScene = scene,
        Items = new[] { new KeyValuePair<string, int>("coins", 250) },
    }, settings: settings ?? new { adVideoSeconds = 1 });

    private static string Caption(Headless h) => h.World.Find(CoinVideoButton.ObjectName)!.FindChild("Text")!.GetComponent<Label>()!.text;

    [Theory]
    [InlineData(SceneNames.Inventory)]
    [InlineData(SceneNames.ShopScene)]
    public void The_coin_video_button_plays_the_rewarded_video_and_pays_100_coins_once_with_its_toast(string scene)
    {
        using var h = Screen(scene);
        h.Frames(2);
        Assert.Contains("Video", CoinVideoButton.ObjectName);
        Assert.Contains("+100 coins", Caption(h));
        var ads = (LocalAdService)h.World.Services.Require<IAdService>();

        h.Press(CoinVideoButton.ObjectName);
        Assert.Equal(LocalAdService.RewardedPlacement, ads.ShowingPlacement);
        Assert.Equal(250, h.Items.GetCount("coins")); // nothing before the video's end
        h.FramesUntil(() => h.World.Find(AdVideoPlayer.OverlayName) == null, 120);
        h.Frames(2);
        Assert.Equal(350, h.Items.GetCount("coins"));
        Assert.Equal(100, h.World.Prefs.GetInt(PrefKeys.Coins));
        var toast = h.World.FindIncludingInactive(AdManagerObject.ToastName)!.GetComponent<Label>()!;
        Assert.True(toast.IsActiveAndEnabled);
        Assert.Equal("+100 Coins!", toast.text);
        if (scene == SceneNames.Inventory) Assert.Equal("350 x Coins", h.World.Find("Button_01")!.GetComponentInChildren<Label>()!.text);
        else Assert.Equal("350", h.World.Find(ShopSceneBuilder.BalanceName)!.GetComponent<Label>()!.text);

        // One video, one payout: the toast runs out and nothing more comes in.
        h.RunUntilRealtime(h.World.Time.RealtimeAsDouble + 5);
        Assert.False(toast.IsActiveAndEnabled);
        Assert.Equal(350, h.Items.GetCount("coins"));

        // A video skipped pays nothing; the next one watched to its end pays again.
        h.Press(CoinVideoButton.ObjectName);
        h.Press(AdVideoPlayer.SkipButtonName);
        h.Frames(5);
        Assert.Equal(350, h.Items.GetCount("coins"));
        h.Press(CoinVideoButton.ObjectName);
        h.FramesUntil(() => h.World.Find(AdVideoPlayer.OverlayName) == null, 120);
        h.Frames(2);
        Assert.Equal(450, h.Items.GetCount("coins"));
        Assert.Equal(0, h.World.ErrorCount);
    }

    [Theory]
    [InlineData(SceneNames.Inventory)]
    [InlineData(SceneNames.ShopScene)]
    public void At_rest_the_screen_with_the_coin_video_button_makes_no_garbage(string scene)
    {
        using var h = Screen(scene);
        h.Frames(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        h.Frames(60);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Without_a_video_ready_the_button_is_dimmed_and_a_press_changes_nothing()
    {
        using var h = Screen(SceneNames.Inventory, new { adVideoSeconds = 1, adPlacementsNeverReady = true });
        h.Frames(2);
        Assert.False(h.World.Find(CoinVideoButton.ObjectName)!.GetComponent<Button>()!.interactable);
        h.Press(CoinVideoButton.ObjectName);
        h.Frames(90);
        Assert.Null(h.World.Find(AdVideoPlayer.OverlayName));
        Assert.Equal(250, h.Items.GetCount("coins"));
        Assert.Equal("250 x Coins", h.World.Find("Button_01")!.GetComponentInChildren<Label>()!.text);
    }
}
