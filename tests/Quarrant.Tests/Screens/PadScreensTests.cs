/*
 * Drives screens outside a level with gamepad buttons alone, checking the resulting scenes,
 * purchases, prizes and pages. Open starts a host on the wanted scene with optional starting
 * items, and Pad taps one button and runs frames so that it takes effect. PressWithPad builds on
 * Pad: it steps the focus with Y to a named control and presses it with A. Whatever takes longer,
 * such as a scene change or a machine's run, is awaited with a frame limit.
 */
using Quarrant.Engine.Storage;
using Quarrant.Game.Effects;
using Quarrant.Game.Progress;
using Quarrant.Game.Rewards;
using Quarrant.Game.Scenes;
using Quarrant.Game.Tutorials;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Screens;

/// <summary>The screens outside a level played with the gamepad alone, each through to its end.</summary>
public class PadScreensTests
{
    private static Headless Open(string scene, params (string key, int value)[] items)
    {
        // Every run stores 1 under the FortuneWheel key, whichever scene is opened. Items that are
        // not passed in leave the inventory without starting stock, which the wheel test counts
        // on.
        var h = new Headless(new HostOptions
        {
            FirstScene = scene,
            Prefs = new[] { KeyValuePair.Create(PrefKeys.FortuneWheel, PrefValue.OfInt(1)) },
            Items = items.Select(i => KeyValuePair.Create(i.key, i.value)).ToArray(),
        }, script: "");
        h.Frames(3);
        return h;
    }

    private static void Pad(Headless h, string button, int frames = 3)
    {
        // An unknown button name that parses to null throws at Value, so a misspelt name cannot
        // pass as a press that did nothing.
        h.World.Input.Pad.QueueTap(InputScript.ParsePadButton(button)!.Value);
        h.Frames(frames);
    }

    /// <summary>Y walks the screen's controls in reading order until the named one; A presses it.</summary>
    private static void PressWithPad(Headless h, string name)
    {
        // The name is checked before each Y, so a control already focused gets no extra step. One
        // frame per step keeps the focus from being read late, and the limit of 40 ends the walk
        // when the control is not reachable, which the next line then reports.
        for (var i = 0; i < 40 && h.World.Ui.Focus.Shown?.GameObject.Name != name; i++) Pad(h, "y", 1);
        Assert.Equal(name, h.World.Ui.Focus.Shown?.GameObject.Name);
        Pad(h, "a");
    }

    /// <summary>
    /// There is no assertion after the wait, so the check relies on FramesUntil failing once 300
    /// frames have gone by.
    /// </summary>
    private static void AssertScene(Headless h, string scene) =>
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == scene, 300);

    /// <summary>
    /// Most rows lead to the menu, but the classic board returns to the bonus game and a completed
    /// level to the level selection, so B must follow each screen's own way back.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.Inventory, SceneNames.MainScene)]
    [InlineData(SceneNames.ShopScene, SceneNames.MainScene)]
    [InlineData(SceneNames.HighScoresScene, SceneNames.MainScene)]
    [InlineData(SceneNames.HelpScene, SceneNames.MainScene)]
    [InlineData(SceneNames.Tutorial, SceneNames.MainScene)]
    [InlineData(SceneNames.BonusGame, SceneNames.MainScene)]
    [InlineData(SceneNames.ClassicBoard, SceneNames.BonusGame)]
    [InlineData(SceneNames.LevelCompletedScene, SceneNames.LevelSelection)]
    [InlineData(SceneNames.LevelSelection, SceneNames.MainScene)]
    public void B_is_the_screens_back_button(string scene, string back)
    {
        using var h = Open(scene);
        Pad(h, "b");
        AssertScene(h, back);
    }

    [Fact]
    public void The_shop_sells_through_its_test_sheet_with_the_pad()
    {
        using var h = Open(SceneNames.ShopScene);
        PressWithPad(h, ShopSceneBuilder.BuyButtonName("zk.coins_01"));
        // The sheet opens with the focus on its confirm button, so the next A buys without any
        // walking.
        Assert.Equal(PurchaseSheet.ConfirmButtonName, h.World.Ui.Focus.Current?.GameObject.Name);
        Pad(h, "a");
        Assert.Equal(1000, h.Items.GetCount("coins"));
        // The purchase leaves a message window open; this second A has to close it.
        Pad(h, "a");
        Assert.Null(h.World.Find(ShopSceneBuilder.MessageWindowName));
    }

    [Fact]
    public void The_fortune_wheel_spins_and_pays_with_the_pad()
    {
        using var h = Open(SceneNames.FortuneWheel);
        PressWithPad(h, "SpinButton");
        var wheel = h.World.FindObjectOfType<FortuneWheel>()!;
        Assert.True(wheel.IsBusy);
        h.FramesUntil(() => !wheel.IsBusy, 600);
        // The run began with no items, so the single entry is what the wheel paid.
        Assert.Single(h.Items.Snapshot());
    }

    [Fact]
    public void The_shoulder_buttons_change_the_bonus_games_tab_and_A_plays_the_machine_and_the_crane()
    {
        using var h = Open(SceneNames.BonusGame, ("coins", 500));
        var demo = h.World.FindObjectOfType<Demo>()!;
        var first = demo.Selected;
        Pad(h, "rb");
        Assert.Equal(first + 1, demo.Selected);
        Pad(h, "lb");
        Assert.Equal(first, demo.Selected);
        Pad(h, "lb");
        // One step left from the first tab goes round to the last, so the next rb comes round to
        // the first again.
        Assert.Equal(demo.demoItems.Count - 1, demo.Selected); // round to the last

        Pad(h, "rb"); // round to the first: the ball machine
        PressWithPad(h, BonusGameSceneBuilder.PlayButtonName);
        // The play costs 100 of the 500 coins, taken when the button is pressed and not when the
        // prize arrives.
        Assert.Equal(400, h.Items.GetCount("coins"));
        // The prize shows in the reward window: A on Collect takes it.
        h.FramesUntil(() => h.World.Find(RewardWindowBuilder.CollectButtonName) != null, 1200);
        // The button can exist before the focus can reach it, and walking with Y too early would
        // run out of steps.
        h.FramesUntil(() => h.World.Ui.Focus.Reachable().Any(c => c.GameObject.Name == RewardWindowBuilder.CollectButtonName), 600);
        PressWithPad(h, RewardWindowBuilder.CollectButtonName);
        // Also true when no slot machine is found, so the wait ends if the object is gone as well
        // as when it is idle.
        h.FramesUntil(() => h.World.FindObjectOfType<SlotMachine>() is not { IsBusy: true }, 600);

        Pad(h, "rb");
        Assert.Equal(1, demo.Selected);
        // Counted afresh because the first prize may itself have been coins; the crane's price is
        // measured from here.
        var coins = h.Items.GetCount("coins");
        PressWithPad(h, BonusGameSceneBuilder.GrabButtonName);
        h.Frames(5);
        Assert.Equal(coins - 100, h.Items.GetCount("coins"));
        Assert.True(h.World.FindObjectOfType<ClawCrane>()!.IsBusy);
    }

    [Fact]
    public void The_slides_page_with_the_shoulder_buttons()
    {
        using var h = Open(SceneNames.Tutorial);
        var slides = h.World.FindObjectOfType<Tutorial>()!;
        Pad(h, "rb");
        Assert.Equal(1, slides.currentTutorial);
        Pad(h, "rb");
        Assert.Equal(2, slides.currentTutorial);
        Pad(h, "lb");
        Pad(h, "lb");
        Pad(h, "lb");
        // From slide 2 three steps back go to 1, 0 and then round to the last.
        Assert.Equal(slides.tutorial.Length - 1, slides.currentTutorial);
        // The D-pad pages too.
        Pad(h, "dpad-right");
        Assert.Equal(0, slides.currentTutorial);
    }
}
