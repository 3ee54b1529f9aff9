using Quarrant.Engine;
using Quarrant.Engine.UI;
using Quarrant.Game.Progress;
using Quarrant.Game.Storage;

namespace Quarrant.Game.Rewards;

/// <summary>
/// The inventory screen: what the player owns, written once when the screen starts into the labels of the
/// four objects "Button_01" (coins) to "Button_04" (30-second extra time). Both of its buttons go straight
/// back to the menu, without the loading scene; neither changes a count.
/// </summary>
public sealed class Inventory : Behaviour
{
    public static readonly IReadOnlyList<string> LabelObjects = new[] { "Button_01", "Button_02", "Button_03", "Button_04" };

    // Filled as the screen starts, before its first frame is drawn.
    protected override void Awake() => localizeText();

    /// <summary>Fills the four labels from the item store ("0" for anything never counted).</summary>
    public void localizeText()
    {
        var items = World.Services.Get<IItemStore>();
        string Count(string id) => items?.GetCountText(id) is { Length: > 0 } text ? text : "0";
        Write(LabelObjects[0], Count(ItemEntries.Coins) + " x Coins");
        Write(LabelObjects[1], Count(ItemEntries.Bombs) + " x Bombs");
        Write(LabelObjects[2], Count(ItemEntries.ExtraTime15) + " x ExtraTime 15 sec");
        Write(LabelObjects[3], Count(ItemEntries.ExtraTime30) + " x ExtraTime 30 sec");
    }

    private void Write(string objectName, string text)
    {
        // The label sits on the object itself or on a child; an absent object is skipped.
        var label = World.Find(objectName)?.GetComponentInChildren<Label>();
        if (label != null) label.text = text;
    }

    public void backToMainScene() => World.Scenes.LoadScene(SceneNames.MainScene);

    /// <summary>The screen's second way out; it changes no count.</summary>
    public void resetInventory() => World.Scenes.LoadScene(SceneNames.MainScene);
}
