namespace Quarrant.Game.Platform;

/// <summary>A consumable can be bought again and again; a non-consumable once, and it stays bought.</summary>
public enum ProductKind { Consumable, NonConsumable }

/// <summary>What the purchase facility tells the shop. Calls arrive on the main loop.</summary>
public interface IPurchaseListener
{
    /// <summary>
    /// A purchase went through and the item store has been credited; also "restore" after earlier
    /// purchases were restored.
    /// </summary>
    void OnPurchaseSucceeded(string productId);

    /// <summary>A purchase did not go through; <paramref name="error"/> is the facility's own words for the player.</summary>
    void OnPurchaseFailed(string productId, string error);
}

/// <summary>
/// The purchase facility: sells the shop's products by id and credits what they give to the item store
/// before it reports success.
/// </summary>
public interface IPurchaseService
{
    /// <summary>True for a store that takes no money (purchases are marked as test purchases).</summary>
    bool IsTestStore { get; }
    /// <summary>True while a purchase waits for the player or the facility.</summary>
    bool IsPurchasing { get; }
    /// <summary>Adds a listener; adding the same one again changes nothing.</summary>
    void AddListener(IPurchaseListener listener);
    void RemoveListener(IPurchaseListener listener);
    /// <summary>Starts buying a product; its end reaches the listeners later.</summary>
    void Purchase(string productId);
    /// <summary>Brings back earlier purchases of non-consumables; reported as the product "restore".</summary>
    void RestorePurchases();
}
