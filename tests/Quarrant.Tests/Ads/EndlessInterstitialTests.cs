/*
 * Plays the opening of one endless run in a level harness that is built but not started. While the
 * video's overlay is up, a click on the start button does nothing; once it has gone, the coins are
 * paid, a label announces them and the level can start. The steps share one harness, so their
 * order matters.
 */
using Quarrant.Engine.UI;
using Quarrant.Game.Ads;
using Quarrant.Game.Progress;
using Quarrant.Tests.Level;

namespace Quarrant.Tests.Ads;

public class EndlessInterstitialTests
{
    [Fact]
    public void An_endless_run_opens_with_a_test_video_that_pays_twenty_coins_and_says_so()
    {
        using var h = new LevelHarness(1, endless: true, start: false);
        Assert.NotNull(h.World.Find(AdVideoPlayer.OverlayName));
        Assert.NotNull(h.World.Find(AdVideoPlayer.TestMarkName));
        Assert.Equal(0, h.Prefs.GetInt(PrefKeys.AdsCounter));

        // The video covers the start button: a click there starts nothing.
        var start = h.World.Find("StartButton")!.GetComponent<RectTransform>()!.ScreenRect.Center;
        h.World.Input.QueuePointer(new Quarrant.Engine.Input.PointerEvent(Quarrant.Engine.Input.PointerAction.Down, start));
        h.World.Input.QueuePointer(new Quarrant.Engine.Input.PointerEvent(Quarrant.Engine.Input.PointerAction.Up, start));
        h.Frames(3);
        Assert.False(h.Level.IsStarted);

        h.FramesUntil(() => h.World.Find(AdVideoPlayer.OverlayName) == null, 400);
        h.Frames(2);
        // The reward must show in the saved preferences and in the item count alike.
        Assert.Equal(20, h.Prefs.GetInt(PrefKeys.Coins));
        Assert.Equal(20, h.Items.GetCount("coins"));
        var toast = h.World.FindObjectsOfType<Label>().FirstOrDefault(l => l.text == "+20 Coins!");
        Assert.NotNull(toast);
        h.Start();
        Assert.True(h.Level.IsStarted);
    }
}
