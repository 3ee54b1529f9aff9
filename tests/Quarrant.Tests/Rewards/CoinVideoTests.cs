/*
 * Checks the button that pays 100 coins for watching a rewarded video, on the inventory and shop
 * screens. A press makes the ad service show its overlay; when the video has run to its end the
 * coins are added and a toast tells of it, while a skipped or unavailable video pays nothing. One
 * more test checks that the resting screens allocate no memory.
 */
using Quarrant.Engine.UI;
using Quarrant.Game.Ads;
using Quarrant.Game.Platform;
using Quarrant.Game.Progress;
using Quarrant.Game.Scenes;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Rewards;

public class CoinVideoTests
{
    /// <summary>
    /// Starts with 250 coins and one-second videos. Settings passed in replace the default object
    /// as a whole, so a caller has to repeat adVideoSeconds.
    /// </summary>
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
        // The overlay's disappearance marks the end of the video; the two frames after it let the
        // payout reach the labels.
        h.FramesUntil(() => h.World.Find(AdVideoPlayer.OverlayName) == null, 120);
        h.Frames(2);
        Assert.Equal(350, h.Items.GetCount("coins"));
        // The stored value is the 100 earned here, while the item count also holds the 250 from
        // the start, 350 in all.
        Assert.Equal(100, h.World.Prefs.GetInt(PrefKeys.Coins));
        // The lookup includes inactive objects, so the test does not depend on the toast being
        // shown; that is checked next.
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
        // The first frames may still allocate while the screen settles, so they run before the
        // measurement.
        h.Frames(30);
        // The counter covers the current thread only, so work on other threads does not disturb
        // the result.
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
        // Ninety frames give a wrongly started video or a late payout time to show.
        h.Frames(90);
        Assert.Null(h.World.Find(AdVideoPlayer.OverlayName));
        Assert.Equal(250, h.Items.GetCount("coins"));
        Assert.Equal("250 x Coins", h.World.Find("Button_01")!.GetComponentInChildren<Label>()!.text);
    }
}
