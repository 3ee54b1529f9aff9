using Quarrant.Game.Platform;

namespace Quarrant.Game.Rewards;

/// <summary>One product of the shop and what a purchase of it puts into the item store.</summary>
public sealed record ShopProduct(string Id, string Title, string Entry, int Amount, ProductKind Kind);

/// <summary>
/// The shop's eight products. Each one credits one item store entry: the coin packs the funds "coins", the
/// power-up packs their counts (the extra-time products "zk.extratime15" and "zk.extratime30" credit the
/// counts "zk.extratime_15" and "zk.extratime_30"), and ad removal is recorded once under "zk.remove_ads".
/// How much each pack gives comes from the release's settings, with the usual amounts as defaults.
/// </summary>
public static class ProductCatalogue
{
    public const string Coins01 = "zk.coins_01";
    public const string Coins02 = "zk.coins_02";
    public const string Coins03 = "zk.coins_03";
    public const string Coins04 = "zk.coins_04";
    public const string Bombs = "zk.bombs";
    public const string ExtraTime15 = "zk.extratime15";
    public const string ExtraTime30 = "zk.extratime30";
    public const string RemoveAds = "zk.remove_ads";
    /// <summary>What the store reports after it restored earlier purchases; not a product one can buy.</summary>
    public const string Restore = "restore";

    private static readonly (string id, string entry, int amount, ProductKind kind)[] Defaults =
    {
        (Coins01, ItemEntries.Coins, 1000, ProductKind.Consumable),
        (Coins02, ItemEntries.Coins, 2500, ProductKind.Consumable),
        (Coins03, ItemEntries.Coins, 4000, ProductKind.Consumable),
        (Coins04, ItemEntries.Coins, 7000, ProductKind.Consumable),
        (Bombs, ItemEntries.Bombs, 5, ProductKind.Consumable),
        (ExtraTime15, ItemEntries.ExtraTime15, 3, ProductKind.Consumable),
        (ExtraTime30, ItemEntries.ExtraTime30, 3, ProductKind.Consumable),
        (RemoveAds, ItemEntries.RemoveAds, 1, ProductKind.NonConsumable),
    };

    /// <summary>The product ids, in the shop's order.</summary>
    public static readonly IReadOnlyList<string> Ids = Defaults.Select(d => d.id).ToArray();

    /// <summary>The usual amount a product gives (0 for an unknown id).</summary>
    public static int DefaultAmount(string id) => Array.Find(Defaults, d => d.id == id).amount;

    /// <summary>Whether the release may set a product's amount (the ad removal is always one).</summary>
    public static bool HasAmount(string id) => Array.Exists(Defaults, d => d.id == id && d.kind == ProductKind.Consumable);

    /// <summary>The products with the amounts of these settings.</summary>
    public static IReadOnlyList<ShopProduct> Build(ReleaseSettings settings)
    {
        var list = new List<ShopProduct>(Defaults.Length);
        foreach (var (id, entry, usual, kind) in Defaults)
        {
            var amount = kind == ProductKind.Consumable && settings.ShopCredits.TryGetValue(id, out var n) && n > 0 ? n : usual;
            list.Add(new ShopProduct(id, TitleOf(entry, amount), entry, amount, kind));
        }
        return list;
    }

    private static string TitleOf(string entry, int amount) => entry switch
    {
        ItemEntries.Coins => TextFormat.I(amount) + " Coins",
        ItemEntries.Bombs => TextFormat.I(amount) + (amount == 1 ? " Bomb" : " Bombs"),
        ItemEntries.ExtraTime15 => TextFormat.I(amount) + " x Extra Time 15 s",
        ItemEntries.ExtraTime30 => TextFormat.I(amount) + " x Extra Time 30 s",
        _ => "Remove Ads",
    };
}
