using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;
using Quarrant.Game.Scenes;

namespace Quarrant.Game.Rewards;

/// <summary>
/// The test store's purchase sheet: a card over the shop that names the product, says plainly that this
/// is a test purchase and costs nothing, and asks to buy or cancel. Its backdrop catches every touch meant
/// for the shop underneath; Esc cancels.
/// </summary>
public sealed class PurchaseSheet : Behaviour
{
    public const string SheetName = "PurchaseSheet";
    public const string ConfirmButtonName = "PurchaseConfirmButton";
    public const string CancelButtonName = "PurchaseCancelButton";
    public const string TestMarkName = "PurchaseTestMark";
    public const int SortingOrder = 900;

    private LocalStore _store = null!;

    public ShopProduct Product { get; private set; } = null!;
    public bool HasEnded { get; private set; }

    internal static PurchaseSheet Create(World world, LocalStore store, ShopProduct product)
    {
        var root = Ui.Canvas(world, SheetName, SortingOrder);
        Ui.Cover(world, "PurchaseBackdrop", root, new Color(0.02f, 0.03f, 0.05f, 0.82f));
        var sheet = root.AddComponent<PurchaseSheet>(s =>
        {
            s._store = store;
            s.Product = product;
        });

        var card = Ui.Panel(world, "PurchaseCard", root, Ui.Center, new Vector2(0, 0), new Vector2(460, 470), Theme.Panel);
        card.GetComponent<Image>()!.OutlineColor = Theme.Accent;
        var mark = Ui.Panel(world, TestMarkName, card, Ui.Top, new Vector2(0, -44), new Vector2(250, 46), Theme.Accent);
        mark.GetComponent<Image>()!.RaycastTarget = false;
        var markText = Ui.Label(world, "Text", mark, "TEST PURCHASE", Ui.Center, Vector2.Zero, new Vector2(240, 40), Theme.BodySize, color: RewardArt.Ink, bold: true);
        markText.GameObject.GetComponent<RectTransform>()!.Stretch = true;

        var picture = world.CreateObject("PurchasePicture", card.Transform);
        Ui.Place(picture, Ui.Top, new Vector2(0, -150), new Vector2(120, 120));
        picture.AddComponent<Image>(i => { i.Shape = Shape.None; i.Sprite = RewardArt.ForEntry(product.Entry); i.RaycastTarget = false; });
        Ui.Label(world, "PurchaseTitle", card, product.Title, Ui.Top, new Vector2(0, -250), new Vector2(420, 50), Theme.HeadingSize, bold: true);
        Ui.Label(world, "PurchaseNote", card, "No money is charged:\nthis is the test store.", Ui.Top, new Vector2(0, -318), new Vector2(420, 70),
            Theme.BodySize, color: Theme.TextDim);

        Ui.Button(world, CancelButtonName, card, "Cancel", Ui.Bottom, new Vector2(-105, 56), new Vector2(180, 64), () => sheet.Answer(false), Theme.ButtonAlt, isBack: true);
        var buy = Ui.Button(world, ConfirmButtonName, card, "Buy", Ui.Bottom, new Vector2(105, 56), new Vector2(180, 64), () => sheet.Answer(true), Theme.Good);
        SoundParts.AddClickSounds(world, root);
        // A player on the keyboard lands on Buy, ready to confirm or to Tab over to Cancel.
        if (world.Ui.Focus.IsVisible) world.Ui.Focus.Set(buy);
        return sheet;
    }

    private void Answer(bool confirmed)
    {
        if (HasEnded) return;
        HasEnded = true;
        _store.Answer(this, confirmed, deliverNow: true);
        Destroy(GameObject);
    }

    /// <summary>Taken down unanswered (its scene ended): the purchase was cancelled.</summary>
    protected override void OnDestroy()
    {
        if (HasEnded) return;
        HasEnded = true;
        _store.Answer(this, false, deliverNow: false);
    }
}
