/*
 * Buys from the shop's local test store in a headless world and checks the message window against
 * the item store. A purchase takes two scripted presses, the product's button and then an answer
 * on the sheet, and credits are made only after a confirmation. Frame counts are chosen around the
 * script's times at 60 frames a second, so the state can be looked at before and after an answer.
 * Settings are passed through a file, which lets a test alter the credits or make purchases fail.
 */
using Quarrant.Engine.UI;
using Quarrant.Game.Ads;
using Quarrant.Game.Platform;
using Quarrant.Game.Progress;
using Quarrant.Game.Rewards;
using Quarrant.Game.Scenes;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Rewards;

public sealed class ShopTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quarrant-shop-").FullName;

    public void Dispose()
    {
        // A file that is still in use must not turn a passed test into a failed one, so an
        // IOException while deleting is ignored.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private Headless Shop(string script, string settings = "{}")
    {
        // A fresh name for each call keeps settings files apart within the shared folder.
        var path = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, settings);
        return new Headless(new HostOptions { FirstScene = SceneNames.ShopScene, SettingsFile = path }, script);
    }

    /// <summary>
    /// Opens the sheet at 0.2 s, frame 12, and confirms at 0.4 s, frame 24. Tests that use it count
    /// their frames from these two points.
    /// </summary>
    private static string Buy(string product) =>
        $"0.2 press {ShopSceneBuilder.BuyButtonName(product)}\n0.4 press {PurchaseSheet.ConfirmButtonName}\n";

    /// <summary>
    /// Gives null while the window is closed. The window exists but is inactive then, which an
    /// ordinary Find does not return, hence the search that includes inactive objects.
    /// </summary>
    private static string? Message(Headless h)
    {
        var window = h.World.FindIncludingInactive(ShopSceneBuilder.MessageWindowName)!;
        return window.ActiveInHierarchy ? h.World.FindIncludingInactive(ShopSceneBuilder.MessageTextName)!.GetComponent<Label>()!.text : null;
    }

    [Theory]
    [InlineData("zk.coins_01", "1000 coins were added to your balance!", "coins", 1000)]
    [InlineData("zk.coins_02", "2500 coins were added to your balance!", "coins", 2500)]
    [InlineData("zk.coins_03", "4000 coins were added to your balance!", "coins", 4000)]
    [InlineData("zk.coins_04", "7000 coins were added to your balance!", "coins", 7000)]
    [InlineData("zk.bombs", "Bombs were added to your inventory!", "zk.bombs", 5)]
    [InlineData("zk.extratime15", "Extra Time 15 seconds were added to your inventory!", "zk.extratime_15", 3)]
    [InlineData("zk.extratime30", "Extra Time 30 seconds were added to your inventory!", "zk.extratime_30", 3)]
    [InlineData("zk.remove_ads", "Ads disabled!", "zk.remove_ads", 1)]
    public void A_confirmed_test_purchase_credits_its_product_and_says_so_in_the_message_window(string product, string message, string entry, int credit)
    {
        using var h = Shop(Buy(product));
        // Frame 18 is 0.3 s, after the sheet has opened and before it is confirmed, so neither a
        // message nor a credit may exist yet. The 14 frames further on reach 32, past the
        // confirmation at frame 24.
        h.Frames(18);
        Assert.NotNull(h.World.Find(PurchaseSheet.TestMarkName)); // the sheet says it is a test purchase
        Assert.Null(Message(h));
        Assert.Empty(h.Items.Snapshot());

        h.Frames(14);
        Assert.Null(h.World.Find(PurchaseSheet.SheetName));
        Assert.Equal(message, Message(h));
        Assert.Equal(new[] { new KeyValuePair<string, int>(entry, credit) }, h.Items.Snapshot());
        Assert.Equal(0, h.World.ErrorCount);
    }

    [Fact]
    public void Bought_ad_removal_stops_interstitials_and_cannot_be_bought_twice()
    {
        using var h = Shop(Buy("zk.remove_ads"));
        h.Frames(40);
        var button = h.World.Find(ShopSceneBuilder.BuyButtonName("zk.remove_ads"))!;
        Assert.False(button.GetComponent<Button>()!.interactable);
        Assert.Equal("Owned", button.FindChild("Text")!.GetComponent<Label>()!.text);

        // What the ad manager of any scene checks before an interstitial.
        var ads = h.World.CreateObject("ADManager").AddComponent<ADManager>();
        // Any value other than 0 would do to show whether the counter moves. It must still be 9
        // afterwards, as the call has to stop before counting when ad removal is owned.
        h.World.Prefs.SetInt(PrefKeys.AdsCounter, 9);
        ads.PlayInterstitialAd();
        h.Frames(2);
        Assert.Equal(9, h.World.Prefs.GetInt(PrefKeys.AdsCounter));
        Assert.False(((LocalAdService)h.World.Services.Require<IAdService>()).IsShowing);

        // Goes straight to the purchase service, past the disabled button, to show that the store
        // itself refuses a second purchase and that the count stays at 1.
        h.World.Services.Require<IPurchaseService>().Purchase("zk.remove_ads");
        h.Frames(2);
        Assert.Equal(LocalStore.OwnedError, Message(h));
        Assert.Equal(1, h.Items.GetCount("zk.remove_ads"));
    }

    [Fact]
    public void Restoring_purchases_reports_the_restored_transactions()
    {
        // Nothing was bought before, so the restore must report success without crediting an item.
        using var h = Shop("0.2 press RestoreButton\n");
        h.Frames(20);
        Assert.Equal("Restored transactions!", Message(h));
        Assert.Empty(h.Items.Snapshot());
    }

    [Fact]
    public void The_credits_come_from_the_settings_and_the_coin_message_names_what_was_given()
    {
        var settings = """{ "shopCredits": { "zk.coins_01": 1200, "zk.bombs": 2 } }""";
        using var h = Shop(Buy("zk.coins_01") + "0.6 press MessageOkButton\n" +
                           $"0.8 press {ShopSceneBuilder.BuyButtonName("zk.bombs")}\n1.0 press {PurchaseSheet.ConfirmButtonName}\n", settings);
        // Frame 32, about 0.53 s, lies between the first confirmation at 0.4 s and the press at
        // 0.6 s that closes its message. Forty more reach frame 72, 1.2 s, after the second
        // confirmation at 1.0 s.
        h.Frames(32);
        Assert.Equal("1200 coins were added to your balance!", Message(h));
        h.Frames(40);
        Assert.Equal("Bombs were added to your inventory!", Message(h));
        Assert.Equal((1200, 2), (h.Items.GetCount("coins"), h.Items.GetCount("zk.bombs")));
        // The balance label must follow the 1200 coins from the settings, not the usual 1000.
        Assert.Equal("1200", h.World.Find(ShopSceneBuilder.BalanceName)!.GetComponent<Label>()!.text);
    }

    /// <summary>
    /// Two ways to fail: the settings make the store decline a confirmed purchase, or the player
    /// cancels the sheet under ordinary settings. Each has its own error text, and neither may
    /// leave anything in the item store.
    /// </summary>
    [Theory]
    [InlineData("""{ "shopPurchasesFail": true }""", PurchaseSheet.ConfirmButtonName, LocalStore.DeclinedError)]
    [InlineData("{}", PurchaseSheet.CancelButtonName, LocalStore.CancelledError)]
    public void A_purchase_that_does_not_go_through_shows_the_stores_error_and_credits_nothing(string settings, string answer, string error)
    {
        using var h = Shop($"0.2 press {ShopSceneBuilder.BuyButtonName("zk.coins_04")}\n0.4 press {answer}\n", settings);
        h.Frames(32);
        Assert.Equal(error, Message(h));
        Assert.Empty(h.Items.Snapshot());
    }

    [Fact]
    public void An_unknown_product_is_not_sold_and_a_success_report_of_one_shows_no_message()
    {
        using var h = Shop("");
        h.Frames(2);
        // No button exists for this product, so the service is called directly; it answers with an
        // error that names the product.
        h.World.Services.Require<IPurchaseService>().Purchase("zk.golden_hammer");
        h.Frames(2);
        Assert.Equal("There is no product \"zk.golden_hammer\" in this store.", Message(h));
        Assert.Empty(h.Items.Snapshot());

        // The error window is closed first, so a message seen after the success report could come
        // only from that report. Having no text for the product, the report must leave the window
        // shut.
        h.World.FindObjectOfType<ShopWindow>()!.CloseMessage();
        h.World.FindObjectOfType<ShopWindow>()!.OnPurchaseSucceeded("zk.golden_hammer");
        Assert.Null(Message(h));
        Assert.Null(PurchaseMessages.For("zk.golden_hammer"));
    }
}
