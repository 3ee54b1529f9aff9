/*
 * Builds the shop scene round one object that carries Shop, which handles leaving, and ShopWindow,
 * which handles buying, restoring and closing messages. The product catalogue drives a two-column
 * grid, filled row by row in catalogue order. Each buy button passes its product id to
 * ShopWindow.Buy and is also stored there under that id. The message window is created last, so
 * that it lies over the rest of the shop.
 */
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Scenes;
using Quarrant.Engine.UI;
using Quarrant.Game.Ads;
using Quarrant.Game.Platform;
using Quarrant.Game.Progress;
using Quarrant.Game.Rewards;
using Quarrant.Game.Screens;

namespace Quarrant.Game.Scenes;

/// <summary>
/// The shop: the coin balance, a card with a buy button for each of the eight products, the restore
/// button, a button that offers coins for watching a video, and the message window that reports how a
/// purchase went.
/// </summary>
public sealed class ShopSceneBuilder : ISceneBuilder
{
    public const string MessageWindowName = "MessageWindow";
    public const string MessageTextName = "MessageText";
    /// <summary>
    /// Taken from CoinPill, which builds the balance label, so the two names cannot drift apart.
    /// </summary>
    public const string BalanceName = CoinPill.BalanceName;

    public string SceneName => SceneNames.ShopScene;

    /// <summary>The object name of a product's buy button: "BuyButton_zk.coins_01".</summary>
    public static string BuyButtonName(string productId) => "BuyButton_" + productId;

    public void Build(World world)
    {
        Ui.MainCamera(world);
        var screen = world.CreateObject("Shop");
        var shop = screen.AddComponent<Shop>();
        // Added before ShopWindow, whose initialiser takes it as the purchase sound.
        var click = screen.AddComponent<AudioSource>();
        var window = screen.AddComponent<ShopWindow>(w => w.purchaseSound = click);

        var canvas = Ui.Canvas(world);
        Ui.Button(world, "BackButton", canvas, "Back", Ui.TopLeft, new Vector2(80, -50), new Vector2(130, 56), shop.BackButton, Theme.ButtonAlt, isBack: true);
        Ui.Label(world, "SceneTitle", canvas, "Shop", Ui.Top, new Vector2(0, -118), new Vector2(300, 64), Theme.HeadingSize, bold: true, color: Theme.Accent);

        window.balanceText = CoinPill.Build(world, canvas, 170f);

        var banner = Ui.Panel(world, "TestStoreBanner", canvas, Ui.Top, new Vector2(0, -172), new Vector2(440, 40), Theme.Accent.WithAlpha(0.16f));
        var bannerImage = banner.GetComponent<Image>()!;
        bannerImage.OutlineColor = Theme.Accent;
        bannerImage.RaycastTarget = false;
        Ui.Label(world, "Text", banner, "Test store: purchases cost nothing", Ui.Center, Vector2.Zero, new Vector2(420, 34), Theme.SmallSize, color: Theme.Accent, bold: true);

        // Without registered release settings the catalogue is built from the defaults, so the
        // scene does not depend on that service being present.
        var products = ProductCatalogue.Build(world.Services.Get<ReleaseSettings>() ?? ReleaseSettings.Defaults);
        // The first row's cards reach up to -282 + 74 = -208, which leaves 16 below the banner's
        // lower edge at -192. A change to the card height or the top has to keep that room.
        const float cardW = 232, cardH = 148, gapX = 14, gapY = 12, top = -282;
        for (var i = 0; i < products.Count; i++)
        {
            var p = products[i];
            var col = i % 2;
            var row = i / 2;
            // Columns lie half a step either side of the middle. For i = 3, col and row are both
            // 1, giving x = 0.5 * 246 = 123 and y = -282 - 160 = -442.
            var centre = new Vector2((col - 0.5f) * (cardW + gapX), top - row * (cardH + gapY));
            var card = Ui.Panel(world, "Product_" + p.Id, canvas, Ui.Top, centre, new Vector2(cardW, cardH), Theme.Panel);
            var cardImage = card.GetComponent<Image>()!;
            cardImage.RaycastTarget = false;
            cardImage.OutlineColor = Theme.ButtonAlt;
            // Measured from the card's top left corner: the icon spans 14 to 74 across, and the
            // title starts at 155 - 71 = 84, which leaves a gap of 10.
            Icon(world, card, RewardArt.ForEntry(p.Entry), new Vector2(0, 1), new Vector2(44, -46), 60);
            Ui.Label(world, "Title", card, p.Title, new Vector2(0, 1), new Vector2(155, -46), new Vector2(142, 72), Theme.SmallSize, TextAnchor.MiddleLeft, bold: true);
            // Declared inside the loop body, so each click handler captures the id of its own
            // card.
            var id = p.Id;
            var buy = Ui.Button(world, BuyButtonName(p.Id), card, ShopWindow.BuyCaption, Ui.Bottom, new Vector2(0, 34), new Vector2(204, 48),
                () => window.Buy(id), Theme.Good, Theme.SmallSize);
            // Keyed by id, so two catalogue entries with the same id would leave only the later
            // button here.
            window.productButtons[p.Id] = buy;
        }

        // Spans -242 to -6, and the video button beside it 6 to 242: a gap of 12 round the middle.
        Ui.Button(world, "RestoreButton", canvas, "Restore purchases", Ui.Bottom, new Vector2(-124, 56), new Vector2(236, 60), window.Restore, Theme.ButtonAlt, Theme.SmallSize);
        // Has to exist before the video button, which is built with it.
        var ads = AdManagerObject.Add(world, canvas);
        CoinVideoButton.Build(world, canvas, ads, Ui.Bottom, new Vector2(124, 56), new Vector2(236, 60), Theme.SmallSize - 3);

        // The message window: over the shop, with its own way out.
        var message = world.CreateObject(MessageWindowName, canvas.Transform);
        message.AddComponent<RectTransform>(r => r.Stretch = true);
        // Created before the box so that it dims the shop behind without covering the message.
        Ui.Cover(world, "MessageBackdrop", message, new Color(0.02f, 0.03f, 0.05f, 0.7f));
        var box = Ui.Panel(world, "MessageBox", message, Ui.Center, Vector2.Zero, new Vector2(460, 250), Theme.Panel);
        box.GetComponent<Image>()!.OutlineColor = Theme.Accent;
        window.messageText = Ui.Label(world, MessageTextName, box, "", Ui.Top, new Vector2(0, -80), new Vector2(420, 120), Theme.BodySize, bold: true);
        window.messageButton = Ui.Button(world, "MessageOkButton", box, "OK", Ui.Bottom, new Vector2(0, 50), new Vector2(180, 60), window.CloseMessage, Theme.Button, isBack: true);
        // The window gets the parent object, so switching it on or off takes the backdrop and the
        // box together.
        window.messageWindow = message;
    }

    private static void Icon(World world, GameObject parent, Sprite art, Vector2 anchor, Vector2 offset, float size)
    {
        var icon = world.CreateObject("Icon", parent.Transform);
        Ui.Place(icon, anchor, offset, new Vector2(size, size));
        // Shape.None leaves the sprite without a plate behind it, and with raycasts off the
        // picture takes no pointer hits.
        icon.AddComponent<Image>(i => { i.Shape = Shape.None; i.Sprite = art; i.RaycastTarget = false; });
    }
}
