using Quarrant.Engine;
using Quarrant.Game.Platform;
using Quarrant.Game.Storage;

namespace Quarrant.Game.Rewards;

/// <summary>
/// Our own purchase facility, a test store: it sells the shop's products without taking money. A purchase
/// opens a sheet, clearly marked as a test purchase, on which the player confirms or cancels; a confirmed
/// purchase credits the item store by the product catalogue and is then reported as a success. The
/// release's <see cref="ReleaseSettings.ShopPurchasesFail"/> makes every confirmed purchase fail with the
/// store's error text instead. One store exists per run and outlives scenes; the sheet belongs to the
/// scene it opened in. Reports are queued and handed out once a frame as a frame service of the world,
/// only to listeners that are still alive.
/// </summary>
public sealed class LocalStore : IPurchaseService, IFrameService
{
    public const string DeclinedError = "Payment declined by the test store.";
    public const string CancelledError = "Purchase cancelled.";
    public const string OwnedError = "You already own this item.";
    public const string BusyError = "Another purchase is still open.";

    private readonly record struct Report(string ProductId, string? Error);

    private readonly World _world;
    private readonly ReleaseSettings _settings;
    private readonly IItemStore _items;
    private readonly List<IPurchaseListener> _listeners = new();
    private readonly Queue<Report> _reports = new();
    private PurchaseSheet? _sheet;

    public LocalStore(World world, ReleaseSettings settings, IItemStore items)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _settings = settings ?? ReleaseSettings.Defaults;
        _items = items ?? throw new ArgumentNullException(nameof(items));
        Products = ProductCatalogue.Build(_settings);
        world.AddFrameService(this);
    }

    public IReadOnlyList<ShopProduct> Products { get; }
    public bool IsTestStore => true;
    public bool IsPurchasing => _sheet.Exists() && !_sheet!.HasEnded;

    /// <summary>The product a purchase of <paramref name="productId"/> would buy, if the store sells it.</summary>
    public ShopProduct? Find(string? productId) => Products.FirstOrDefault(p => p.Id == productId);

    public void AddListener(IPurchaseListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.RemoveAll(l => !IsAlive(l));
        if (!_listeners.Exists(l => ReferenceEquals(l, listener))) _listeners.Add(listener);
    }

    public void RemoveListener(IPurchaseListener listener) => _listeners.RemoveAll(l => ReferenceEquals(l, listener));

    public void Purchase(string productId)
    {
        var product = Find(productId);
        if (product == null)
            _reports.Enqueue(new Report(productId ?? "", $"There is no product \"{productId}\" in this store."));
        else if (IsPurchasing)
            _reports.Enqueue(new Report(product.Id, BusyError));
        else if (product.Kind == ProductKind.NonConsumable && _items.Has(product.Entry))
            _reports.Enqueue(new Report(product.Id, OwnedError));
        else
            _sheet = PurchaseSheet.Create(_world, this, product);
    }

    /// <summary>The store keeps no records of its own beyond the item store, so there is nothing to bring back.</summary>
    public void RestorePurchases() => _reports.Enqueue(new Report(ProductCatalogue.Restore, null));

    /// <summary>The player's answer on the sheet; a sheet taken down with its scene counts as cancelled.</summary>
    internal void Answer(PurchaseSheet sheet, bool confirmed, bool deliverNow)
    {
        if (ReferenceEquals(_sheet, sheet)) _sheet = null;
        var product = sheet.Product;
        if (!confirmed)
            _reports.Enqueue(new Report(product.Id, CancelledError));
        else if (_settings.ShopPurchasesFail)
            _reports.Enqueue(new Report(product.Id, DeclinedError));
        else
        {
            Credit(product);
            _reports.Enqueue(new Report(product.Id, null));
        }
        if (deliverNow) Deliver();
    }

    private void Credit(ShopProduct product)
    {
        if (product.Kind == ProductKind.NonConsumable) _items.SetCount(product.Entry, 1);
        else _items.Increase(product.Entry, product.Amount);
    }

    void IFrameService.OnFrame(World world)
    {
        if (_reports.Count > 0) Deliver();
    }

    private void Deliver()
    {
        while (_reports.Count > 0)
        {
            var r = _reports.Dequeue();
            _listeners.RemoveAll(l => !IsAlive(l));
            foreach (var listener in _listeners.ToArray())
            {
                try
                {
                    if (r.Error == null) listener.OnPurchaseSucceeded(r.ProductId);
                    else listener.OnPurchaseFailed(r.ProductId, r.Error);
                }
                catch (Exception e)
                {
                    _world.ReportFault($"A purchase listener ({listener.GetType().Name}) on '{r.ProductId}'", e);
                }
            }
        }
    }

    private static bool IsAlive(IPurchaseListener listener) =>
        listener is not Component c || (c.Exists() && !c.GameObject.IsDestroyRequested);
}
