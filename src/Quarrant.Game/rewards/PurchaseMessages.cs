using Quarrant.Game.Platform;

namespace Quarrant.Game.Rewards;

/// <summary>What the shop says after a successful purchase, by product id.</summary>
public static class PurchaseMessages
{
    /// <summary>
    /// The message for a purchase of <paramref name="productId"/>, or none for an id the shop doesn't know.
    /// A coin pack names the coins it gave (<paramref name="coins"/>; the usual amount when not given).
    /// </summary>
    public static string? For(string? productId, int? coins = null)
    {
        switch (productId)
        {
            case ProductCatalogue.Coins01:
            case ProductCatalogue.Coins02:
            case ProductCatalogue.Coins03:
            case ProductCatalogue.Coins04:
                return TextFormat.I(coins ?? ProductCatalogue.DefaultAmount(productId)) + " coins were added to your balance!";
            case ProductCatalogue.Bombs: return "Bombs were added to your inventory!";
            case ProductCatalogue.ExtraTime15: return "Extra Time 15 seconds were added to your inventory!";
            case ProductCatalogue.ExtraTime30: return "Extra Time 30 seconds were added to your inventory!";
            case ProductCatalogue.RemoveAds: return "Ads disabled!";
            case ProductCatalogue.Restore: return "Restored transactions!";
            default: return null;
        }
    }
}
