using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Engine.UI;
using Quarrant.Game.Effects;
using Quarrant.Game.Platform;
using Quarrant.Game.Progress;
using Quarrant.Game.Storage;

namespace Quarrant.Game.Rewards;

/// <summary>
/// The shop's products and its message window: a product's button asks the purchase facility to buy it,
/// and the facility's report comes back here — the purchase message of the product after a success, the
/// facility's own error text after a failure. The coin balance at the top follows the item store. Without
/// a purchase facility the buttons do nothing; without a message window nothing is shown.
/// </summary>
public sealed class ShopWindow : Behaviour, IPurchaseListener
{
    /// <summary>The message window, hidden until there is something to say.</summary>
    public GameObject? messageWindow;
    public Label? messageText;
    /// <summary>The coin balance, "1250".</summary>
    public Label? balanceText;
    /// <summary>The product buttons by product id; a bought non-consumable's button reads "Owned".</summary>
    public Dictionary<string, Button> productButtons = new();
    /// <summary>The message window's button; the keyboard focus goes to it when a message shows.</summary>
    public Button? messageButton;
    /// <summary>The little chime of a purchase that went through.</summary>
    public AudioSource? purchaseSound;

    private IPurchaseService? _store;
    private IReadOnlyList<ShopProduct> _products = Array.Empty<ShopProduct>();
    private int _shownBalance = int.MinValue;

    /// <summary>The last message shown (empty before any).</summary>
    public string LastMessage { get; private set; } = "";

    private IItemStore? Items => World.Services.Get<IItemStore>();

    protected override void Awake()
    {
        _products = ProductCatalogue.Build(World.Services.Get<ReleaseSettings>() ?? ReleaseSettings.Defaults);
        if (purchaseSound != null && Prefs.GetString(PrefKeys.Audio) == PrefKeys.Off) purchaseSound.Enabled = false;
        messageWindow?.SetActive(false);
        Refresh();
    }

    protected override void OnEnable()
    {
        _store = World.Services.Get<IPurchaseService>();
        _store?.AddListener(this);
    }

    protected override void OnDisable() => _store?.RemoveListener(this);

    /// <summary>Bound to a product's button.</summary>
    public void Buy(string productId)
    {
        if (messageWindow is { ActiveSelf: true }) CloseMessage();
        _store?.Purchase(productId);
    }

    /// <summary>Bound to the restore button.</summary>
    public void Restore() => _store?.RestorePurchases();

    public void OnPurchaseSucceeded(string productId)
    {
        var coins = _products.FirstOrDefault(p => p.Id == productId && p.Entry == ItemEntries.Coins)?.Amount;
        var message = PurchaseMessages.For(productId, coins);
        if (message != null)
        {
            purchaseSound?.PlayOneShot(SoundBank.Purchase());
            ShowMessage(message);
        }
        Refresh();
    }

    public void OnPurchaseFailed(string productId, string error)
    {
        ShowMessage(error);
        Refresh();
    }

    /// <summary>Shows a text in the message window, if the scene has one.</summary>
    public void ShowMessage(string text)
    {
        if (messageWindow == null || messageText == null) return;
        LastMessage = text;
        messageText.text = text;
        messageWindow.SetActive(true);
        if (messageButton != null && World.Ui.Focus.IsVisible) World.Ui.Focus.Set(messageButton);
    }

    /// <summary>Bound to the message window's OK button.</summary>
    public void CloseMessage() => messageWindow?.SetActive(false);

    protected override void Update()
    {
        var balance = Items?.GetCount(ItemEntries.Coins) ?? 0;
        if (balance != _shownBalance) Refresh();
    }

    private void Refresh()
    {
        var items = Items;
        _shownBalance = items?.GetCount(ItemEntries.Coins) ?? 0;
        if (balanceText != null) balanceText.text = TextFormat.I(_shownBalance);
        foreach (var p in _products)
        {
            if (p.Kind != ProductKind.NonConsumable || !productButtons.TryGetValue(p.Id, out var button)) continue;
            var owned = items?.Has(p.Entry) ?? false;
            button.interactable = !owned;
            var caption = button.GameObject.FindChild("Text")?.GetComponent<Label>();
            if (caption != null) caption.text = owned ? "Owned" : BuyCaption;
        }
    }

    /// <summary>The caption of a product's button in the test store.</summary>
    public const string BuyCaption = "Buy (test)";
}
