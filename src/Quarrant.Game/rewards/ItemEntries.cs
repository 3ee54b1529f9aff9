namespace Quarrant.Game.Rewards;

/// <summary>The item store's entries of the game: the coin funds, the power-up counts and the ad removal.</summary>
public static class ItemEntries
{
    /// <summary>The player's coins (funds of the item store; apart from the saved key "coins" of the ad manager).</summary>
    public const string Coins = "coins";
    public const string Bombs = "zk.bombs";
    public const string ExtraTime15 = "zk.extratime_15";
    public const string ExtraTime30 = "zk.extratime_30";
    /// <summary>Above 0 once ad removal was bought: no interstitial is shown any more.</summary>
    public const string RemoveAds = "zk.remove_ads";
}
