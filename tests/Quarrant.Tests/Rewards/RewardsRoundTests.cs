/*
 * Carries one player through the menu, wheel, inventory, shop, ball machine and a level in a
 * single world, so that what one screen credits is what the next one shows or spends. Each step
 * waits for a button to be usable, taps it and waits for the scene it leads to. The order matters:
 * the coins claimed first pay for the machine, and the bombs and extra time bought are used in the
 * level. Counts are read again before a step that changes them, as the wheel and the machine may
 * have added to them.
 */
using System.Numerics;
using Quarrant.Engine.Input;
using Quarrant.Engine.Services;
using Quarrant.Engine.UI;
using Quarrant.Game.Level;
using Quarrant.Game.Progress;
using Quarrant.Game.Rewards;
using Quarrant.Game.Scenes;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Rewards;

/// <summary>The rewards as a player meets them, from a fresh start, through the menu's buttons only.</summary>
public class RewardsRoundTests
{
    /// <summary>
    /// Waits until the button exists and can be pressed, then taps the centre of its place on the
    /// screen. The tap goes through the input queue and not to the button's handler, so something
    /// lying over the button would stop it here as it would for a player.
    /// </summary>
    private static void Press(Headless h, string name)
    {
        h.FramesUntil(() => h.World.Find(name)?.GetComponent<Button>() is { IsInteractableInHierarchy: true }, 600);
        var at = h.World.Find(name)!.GetComponent<RectTransform>()!.ScreenRect.Center;
        h.World.Input.QueuePointer(new PointerEvent(PointerAction.Down, at));
        h.World.Input.QueuePointer(new PointerEvent(PointerAction.Up, at));
        h.Frames(3);
    }

    /// <summary>Waits for the scene and a few frames more, as a player sees a screen before pressing on it.</summary>
    private static void Reach(Headless h, string scene)
    {
        // The scene's name alone is not enough; a load still pending could replace the objects
        // about to be pressed.
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == scene && !h.World.Scenes.IsLoadPending, 600);
        h.Frames(5);
    }

    [Fact]
    public void A_player_earns_and_spins_the_wheel_buys_claims_plays_the_machine_and_spends_a_bomb_and_extra_time_in_a_level()
    {
        // The seed makes the wheel and the machine draw the same prizes in each run. No first
        // scene is given, so the game starts where a player would.
        using var h = new Headless(new HostOptions { Seed = 11, Network = NetworkReachability.ReachableViaLocalAreaNetwork });
        var items = h.Items;
        h.Frames(3);

        // The timed reward waiting on the menu: the first of the usual ones, 100 coins.
        Press(h, TimedRewardsPanelBuilder.ClaimButtonName);
        Assert.Equal(100, items.GetCount(ItemEntries.Coins));

        // A watched video earns a spin; the wheel pays the sector it stops on.
        Press(h, "GetCoinsButton");
        Reach(h, SceneNames.FortuneWheel);
        Press(h, "VideoButton");
        var ads = (Quarrant.Game.Ads.LocalAdService)h.World.Services.Require<Quarrant.Game.Platform.IAdService>();
        Assert.Equal(Quarrant.Game.Ads.LocalAdService.FortuneWheelPlacement, ads.ShowingPlacement);
        h.FramesUntil(() => h.World.Prefs.GetInt(PrefKeys.FortuneWheel) == 1, 60 * 8);
        Press(h, "SpinButton");
        var wheel = h.World.FindObjectOfType<FortuneWheel>()!;
        // The index is known as soon as the spin has started, before the wheel stops, so the
        // expected prize is read ahead of the payment.
        var (_, prizeEntry, prizeAmount) = FortuneWheelSceneBuilder.Prizes[wheel.WinningIndex];
        h.FramesUntil(() => !wheel.IsBusy, 60 * 8);
        var afterWheel = items.GetCount(prizeEntry);
        // The 100 coins claimed earlier count only when the prize is coins: 40 coins won would
        // make 140, while 2 bombs won would make 2.
        Assert.Equal(prizeAmount + (prizeEntry == ItemEntries.Coins ? 100 : 0), afterWheel);
        // The prize display blocks input while it shows, so a tap on the way back must wait until
        // it has gone.
        h.FramesUntil(() => !h.World.FindObjectOfType<PrizeDisplay>()!.IsShowing, 200);
        Press(h, "BackButton");
        Reach(h, SceneNames.MainScene);

        // The inventory shows the prize.
        Press(h, "InventoryButton");
        Reach(h, SceneNames.Inventory);
        // Picks the label that belongs to the prize; the last arm takes what remains, the extra
        // time of 30 seconds.
        var label = prizeEntry switch
        {
            ItemEntries.Coins => ("Button_01", " x Coins"),
            ItemEntries.Bombs => ("Button_02", " x Bombs"),
            ItemEntries.ExtraTime15 => ("Button_03", " x ExtraTime 15 sec"),
            _ => ("Button_04", " x ExtraTime 30 sec"),
        };
        Assert.Equal(afterWheel + label.Item2, h.World.Find(label.Item1)!.GetComponentInChildren<Label>()!.text);
        Press(h, "BackButton");
        Reach(h, SceneNames.MainScene);

        // Bombs and extra time from the shop's test store.
        Press(h, "ShopButton");
        Reach(h, SceneNames.ShopScene);
        // Noted before buying, as the wheel may already have given some; the shop must add 5 and 3
        // on top.
        var bombs = items.GetCount(ItemEntries.Bombs);
        var extra = items.GetCount(ItemEntries.ExtraTime15);
        foreach (var product in new[] { ProductCatalogue.Bombs, ProductCatalogue.ExtraTime15 })
        {
            Press(h, ShopSceneBuilder.BuyButtonName(product));
            Press(h, PurchaseSheet.ConfirmButtonName);
            Press(h, "MessageOkButton");
        }
        Assert.Equal((bombs + 5, extra + 3), (items.GetCount(ItemEntries.Bombs), items.GetCount(ItemEntries.ExtraTime15)));
        Press(h, "BackButton");
        Reach(h, SceneNames.MainScene);

        // A play of the ball machine for 100 coins.
        Press(h, "BonusGameButton");
        Reach(h, SceneNames.BonusGame);
        // At least 100 coins are held here thanks to the claim on the menu, which is enough for
        // one play whatever the wheel paid.
        var coins = items.GetCount(ItemEntries.Coins);
        Press(h, BonusGameSceneBuilder.PlayButtonName);
        var machine = h.World.FindObjectOfType<SlotMachine>()!;
        h.FramesUntil(() => machine.State == SlotMachine.Phase.Presenting, 400);
        var won = PrizeTable.Prizes[machine.DrawnIndex];
        // Cost and prize are settled together in this check: with 100 coins held, a prize of 50
        // coins leaves 100 - 100 + 50 = 50, and a prize of another kind leaves 0.
        Assert.Equal(coins - PrizeTable.PlayCost + (won.Entry == ItemEntries.Coins ? won.Amount : 0), items.GetCount(ItemEntries.Coins));
        Press(h, RewardWindowBuilder.CollectButtonName);
        Press(h, "BackButton");
        Reach(h, SceneNames.MainScene);

        // Level 1: a bomb on a number block's row, and 15 seconds more.
        Press(h, "StartButton");
        Reach(h, SceneNames.LevelSelection);
        Press(h, "Level1Button");
        Reach(h, SceneNames.LevelScene);
        var level = h.World.FindObjectOfType<MainLevel>()!;
        Press(h, "StartButton");
        // The level must have started and its blocks come to rest, otherwise the position taken
        // for the tap below could be out of date.
        h.FramesUntil(() => level.IsStarted && !h.World.Tweens.IsAnyMoving, 300);
        // Read afresh, because the ball machine may have paid bombs or extra time since the
        // purchase.
        bombs = items.GetCount(ItemEntries.Bombs);
        extra = items.GetCount(ItemEntries.ExtraTime15);
        // Walks the grid row by row: in a grid 5 wide, i = 7 gives column 2, row 1. Cells without
        // a number block are passed over, empty ones included, as the pattern does not match null.
        var block = Enumerable.Range(0, level.GridWidth * level.GridHeight)
            .Select(i => level.BlockAt(i % level.GridWidth, i / level.GridWidth)).First(b => b is { Tag: BlockTags.Number })!;
        // The block is tapped first so that it is selected when the bomb button is pressed.
        var cell = h.World.MainCamera!.WorldToScreenPoint(block.Transform.Position);
        h.World.Input.QueuePointer(new PointerEvent(PointerAction.Down, cell));
        h.World.Input.QueuePointer(new PointerEvent(PointerAction.Up, cell));
        h.Frames(3);
        Press(h, "BombButton");
        Assert.Equal(bombs - 1, items.GetCount(ItemEntries.Bombs));
        var time = level.timeLeft;
        Press(h, "ExtraTime15Button");
        Assert.Equal(extra - 1, items.GetCount(ItemEntries.ExtraTime15));
        // More than 14 is asked and not exactly 15, since the clock goes on running during the
        // frames that Press takes.
        Assert.True(level.timeLeft > time + 14f, $"15 seconds more: {time} then {level.timeLeft}");
        Assert.Equal(0, h.World.ErrorCount);
    }
}
