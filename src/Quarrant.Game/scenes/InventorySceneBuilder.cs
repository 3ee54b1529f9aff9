/*
 * Builds the inventory screen around one Inventory component, which handles the buttons and
 * refreshes the texts. The four cards are laid out from a table of pictures and colours, matched
 * by index to the object names in Inventory.LabelObjects. Their texts start empty. The ad manager
 * ties the video button to the component: a payout raises an event that has the texts written
 * again.
 */
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Scenes;
using Quarrant.Engine.UI;
using Quarrant.Game.Ads;
using Quarrant.Game.Progress;
using Quarrant.Game.Rewards;

namespace Quarrant.Game.Scenes;

/// <summary>
/// The inventory: a card for the coins and for each power-up, with its picture and count, and a button that
/// offers coins for watching a video (the coins card shows the new balance once it has paid).
/// </summary>
public sealed class InventorySceneBuilder : ISceneBuilder
{
    public string SceneName => SceneNames.Inventory;

    public void Build(World world)
    {
        Ui.MainCamera(world);
        var inventory = world.CreateObject("Inventory").AddComponent<Inventory>();
        var canvas = Ui.Canvas(world);
        Ui.Label(world, "SceneTitle", canvas, "Inventory", Ui.Top, new Vector2(0, -120), new Vector2(400, 70), Theme.HeadingSize, bold: true, color: Theme.Accent);
        Ui.Label(world, "Subtitle", canvas, "What you own", Ui.Top, new Vector2(0, -170), new Vector2(400, 36), Theme.SmallSize, color: Theme.TextDim);
        Ui.Button(world, "BackButton", canvas, "Back", Ui.TopLeft, new Vector2(80, -50), new Vector2(130, 56), inventory.backToMainScene, Theme.ButtonAlt, isBack: true);

        (Sprite art, Color tint)[] cards =
        {
            (RewardArt.Coins(), RewardArt.Gold),
            (RewardArt.Bomb(), Color.FromHex(0xE0E0E0)),
            (RewardArt.Clock15(), RewardArt.Clock15Rim),
            (RewardArt.Clock30(), RewardArt.Clock30Rim),
        };
        // The table's order must follow Inventory.LabelObjects, which needs a name for each card;
        // swapping rows in one alone puts a picture beside another item's count. The centres come
        // out at -262, -382, -502 and -622.
        for (var i = 0; i < cards.Length; i++)
            Card(world, canvas, Inventory.LabelObjects[i], cards[i].art, cards[i].tint, new Vector2(0, -262 - i * CardStep));

        Ui.Label(world, "Hint", canvas, "Spend bombs and extra time in a level.\nWin more on the Fortune Wheel or in the Bonus game.",
            Ui.Bottom, new Vector2(0, 252), new Vector2(500, 52), Theme.SmallSize - 2, color: Theme.TextDim);
        var ads = AdManagerObject.Add(world, canvas);
        // Without this listener the coins card would keep the old balance after a video has paid.
        ads.onCoinsPaid.AddListener(inventory.localizeText);
        CoinVideoButton.Build(world, canvas, ads, Ui.Bottom, new Vector2(0, 180), new Vector2(360, 60));
        // The object's name and handler speak of a reset, but the player reads "Done".
        Ui.Button(world, "ResetButton", canvas, "Done", Ui.Bottom, new Vector2(0, 90), new Vector2(260, 64), inventory.resetInventory, Theme.Button, Theme.BodySize);
    }

    /// <summary>
    /// The step less the height leaves 16 between cards. On a screen 960 high the fourth card ends
    /// 286 above the bottom and the hint starts at 278, so a fifth would run into it.
    /// </summary>
    private const float CardStep = 120f, CardHeight = 104f;

    /// <summary>
    /// The card's object carries the given name and its label is a child called "Text"; keep both,
    /// as the count is filled in from outside this method.
    /// </summary>
    private static void Card(World world, GameObject canvas, string name, Sprite art, Color accent, Vector2 offset)
    {
        var card = Ui.Panel(world, name, canvas, Ui.Top, offset, new Vector2(460, CardHeight), Theme.Panel);
        var image = card.GetComponent<Image>()!;
        image.OutlineColor = accent.WithAlpha(0.55f);
        image.RaycastTarget = false;
        var well = Ui.Panel(world, "IconWell", card, new Vector2(0, 0.5f), new Vector2(64, 0), new Vector2(88, 88), Theme.PanelDark, Shape.Circle);
        well.GetComponent<Image>()!.RaycastTarget = false;
        var icon = world.CreateObject("Icon", well.Transform);
        // Fills the well, held 6 in from its edges, so the picture follows if the well's size
        // changes.
        icon.AddComponent<RectTransform>(r => { r.Stretch = true; r.StretchInset = 6; });
        icon.AddComponent<Image>(img => { img.Shape = Shape.None; img.Sprite = art; img.RaycastTarget = false; });
        Ui.Label(world, "Text", card, "", new Vector2(0, 0.5f), new Vector2(290, 0), new Vector2(310, 80), Theme.HeadingSize, TextAnchor.MiddleLeft, Theme.Text, bold: true);
    }
}
