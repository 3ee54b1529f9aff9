using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;
using Quarrant.Game.Level;

namespace Quarrant.Game.Scenes;

/// <summary>
/// The level's "Leave the level?" dialog: a dim layer over the whole screen that keeps touches off the
/// level, and a small card with "Stay" (also Esc) and "Leave".
/// </summary>
public static class LeaveDialogBuilder
{
    public const string PanelName = "LeaveDialog";
    public const string StayButtonName = "StayButton";
    public const string LeaveButtonName = "LeaveButton";
    public const string Question = "Leave the level?";

    /// <summary>Builds the dialog on its own canvas, above the question card; the component goes on <paramref name="holder"/>.</summary>
    public static LeaveDialog Build(World world, GameObject holder, GameObject levelObject)
    {
        var canvas = Ui.Canvas(world, "LeaveDialogCanvas", sortingOrder: 15);
        var panel = Ui.Cover(world, PanelName, canvas, new Color(0f, 0f, 0f, 0.55f));
        var card = Ui.Panel(world, "LeaveCard", panel, Ui.BottomLeft, HudLayout.Board.Center, new Vector2(420, 220), Theme.Card);
        card.GetComponent<Image>()!.OutlineColor = Theme.Accent;
        Ui.Label(world, "LeaveQuestion", card, Question, Ui.Top, new Vector2(0, -58), new Vector2(380, 56), Theme.HeadingSize - 4, bold: true);
        var dialog = holder.AddComponent<LeaveDialog>(d => { d.levelObject = levelObject; d.panel = panel; });
        Ui.Button(world, StayButtonName, card, "Stay", Ui.Bottom, new Vector2(-100, 58), new Vector2(170, 68), dialog.Stay, Theme.Button, Theme.BodySize, isBack: true);
        Ui.Button(world, LeaveButtonName, card, "Leave", Ui.Bottom, new Vector2(100, 58), new Vector2(170, 68), dialog.Leave, Theme.Bad, Theme.BodySize);
        panel.SetActive(false);
        return dialog;
    }
}
