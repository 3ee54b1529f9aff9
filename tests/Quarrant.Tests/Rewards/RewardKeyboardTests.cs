/*
 * Drives the shop and the fortune wheel with key taps alone, checking after each step which
 * control has the focus. Tab moves the focus and Enter presses what holds it, so a wrong focus
 * would send the next Enter to another control. The focus must also move on by itself when a
 * sheet, a message or a replacement button appears.
 */
using Quarrant.Engine.Input;
using Quarrant.Engine.Storage;
using Quarrant.Game.Progress;
using Quarrant.Game.Rewards;
using Quarrant.Game.Scenes;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Rewards;

public class RewardKeyboardTests
{
    /// <summary>
    /// Two frames after each tap let the focus or a new window settle before the next key. Queued
    /// all together, an Enter could arrive before the sheet it is meant for.
    /// </summary>
    private static void Keys(Headless h, params Key[] keys)
    {
        foreach (var k in keys)
        {
            h.World.Input.QueueKeyTap(k);
            h.Frames(2);
        }
    }

    [Fact]
    public void A_purchase_can_be_made_from_the_keyboard_and_the_focus_follows_the_sheet_and_the_message()
    {
        using var h = new Headless(new HostOptions { FirstScene = SceneNames.ShopScene });
        h.Frames(2);
        Keys(h, Key.Tab, Key.Tab);
        Assert.Equal(ShopSceneBuilder.BuyButtonName("zk.coins_01"), h.World.Ui.Focus.Current?.GameObject.Name);
        Keys(h, Key.Enter);
        Assert.Equal(PurchaseSheet.ConfirmButtonName, h.World.Ui.Focus.Current?.GameObject.Name);
        Keys(h, Key.Enter);
        Assert.Equal(1000, h.Items.GetCount("coins"));
        Assert.Equal("MessageOkButton", h.World.Ui.Focus.Current?.GameObject.Name);
        Keys(h, Key.Enter);
        Assert.Null(h.World.Find(ShopSceneBuilder.MessageWindowName));
    }

    [Fact]
    public void The_wheel_spins_from_the_keyboard_and_the_focus_moves_to_the_video_button_in_its_place()
    {
        using var h = new Headless(new HostOptions
        {
            FirstScene = SceneNames.FortuneWheel,
            Prefs = new[] { new KeyValuePair<string, PrefValue>(PrefKeys.FortuneWheel, PrefValue.OfInt(1)) },
        });
        h.Frames(2);
        Keys(h, Key.Tab, Key.Tab);
        Assert.Equal("SpinButton", h.World.Ui.Focus.Current?.GameObject.Name);
        Keys(h, Key.Enter);
        var wheel = h.World.FindObjectOfType<FortuneWheel>()!;
        Assert.True(wheel.IsBusy);
        // The spin button gives way to the video button, and the focus is read only once the wheel
        // has finished, when the prize has been paid as well.
        h.FramesUntil(() => !wheel.IsBusy, 600);
        h.Frames(2);
        Assert.Equal("VideoButton", h.World.Ui.Focus.Current?.GameObject.Name);
        Assert.Single(h.Items.Snapshot());
    }
}
