using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;
using Quarrant.Game.Tutorials;

namespace Quarrant.Game.Scenes;

/// <summary>
/// The tutorial's part of the level scene: the instruction panel under the board (beside it on a landscape
/// screen) with Restart and Next, and
/// the three hint pointers on the cells a step asks the player to touch.
/// </summary>
public static class TutorialPanelBuilder
{
    public const string NextButtonName = "NextButton";
    public const string RestartButtonName = "RestartButton";

    /// <summary>The instruction panel's place on the screen (logical pixels from the bottom).</summary>
    public const float PanelBottom = 10f, PanelHeight = 248f;

    public static void Build(World world, MainLevelTutorial tutorial)
    {
        var canvas = Ui.Canvas(world, "TutorialCanvas", sortingOrder: 1);
        // Below the board, where the item bar stands in a story level: the board's cells stay clear.
        var panel = Ui.Panel(world, "TutorialPanel", canvas, Ui.Bottom, new Vector2(0, PanelBottom + PanelHeight / 2f), new Vector2(520, PanelHeight), Theme.PanelDark);
        panel.GetComponent<Image>()!.OutlineColor = Theme.Accent;
        tutorial.tutorial_fase_text = Ui.Label(world, "TutorialFaseText", panel, "", Ui.Top, new Vector2(0, -14), new Vector2(300, 20), 15f, color: Theme.TextDim);
        tutorial.tutorialText = Ui.Label(world, "TutorialText", panel, "", Ui.Top, new Vector2(0, -42), new Vector2(490, 36), Theme.HeadingSize - 8, bold: true, color: Theme.Accent);
        tutorial.tutorialText1 = Ui.Label(world, "TutorialText1", panel, "", Ui.Top, new Vector2(0, -78), new Vector2(490, 30), Theme.SmallSize);
        tutorial.tutorialText2 = Ui.Label(world, "TutorialText2", panel, "", Ui.Top, new Vector2(0, -114), new Vector2(490, 38), Theme.BodySize - 2, bold: true);
        tutorial.tutorialRestartButton = Ui.Button(world, RestartButtonName, panel, "Restart", Ui.Bottom, new Vector2(-125, 40), new Vector2(210, 58), tutorial.RestartButton, Theme.ButtonAlt, Theme.BodySize).GameObject;
        tutorial.tutorialNextButton = Ui.Button(world, NextButtonName, panel, "Next", Ui.Bottom, new Vector2(125, 40), new Vector2(210, 58), tutorial.NextButton, Theme.Good, Theme.BodySize).GameObject;
        tutorial.tutorialPanel = panel;
        canvas.AddComponent<TutorialPanelKeys>(k => k.level = tutorial);
        canvas.AddComponent<TutorialPanelLayout>(l =>
        {
            l.panel = panel.GetComponent<RectTransform>();
            l.texts = new[] { tutorial.tutorial_fase_text, tutorial.tutorialText, tutorial.tutorialText1, tutorial.tutorialText2 }
                .Select(t => t!.GetComponent<RectTransform>()!).ToArray();
            l.buttons = new[] { tutorial.tutorialRestartButton, tutorial.tutorialNextButton }.Select(b => b!.GetComponent<RectTransform>()!).ToArray();
        });
        panel.SetActive(false);

        tutorial.tutorialClickImage = Pointer(world, "TutorialClickImage", 1, 1);
        // From above: at the top of the board the arrow also shows which way "move down" goes.
        tutorial.tutorialTopClickImage = Pointer(world, "TutorialTopClickImage", 1, 2, new Vector2(0, 0.98f), nudge: 0.1f);
        // From the left, outside the board: the symbol and its marks to the right stay in view.
        tutorial.tutorialLeftClickImage = Pointer(world, "TutorialLeftClickImage", 0, 1, new Vector2(-0.98f, 0), nudge: 0.1f);
    }

    /// <summary>A hint pointer standing on the cell (x, y) of the tutorial's 3 x 3 board, hidden until a step shows it.</summary>
    private static GameObject Pointer(World world, string name, int x, int y, Vector2? arrowRest = null, float nudge = 0.12f)
    {
        var root = world.CreateObject(name);
        root.Transform.Position = new Vector3(x, y, -3);
        var frame = world.CreateObject("Frame", root.Transform);
        frame.AddComponent<SpriteRenderer>(r => { r.Sprite = TutorialArt.HintFrame(); r.SortingOrder = 14; });
        var arrow = world.CreateObject("Arrow", root.Transform);
        arrow.AddComponent<SpriteRenderer>(r => { r.Sprite = TutorialArt.HintArrow(); r.SortingOrder = 15; });
        root.AddComponent<HintPointer>(p =>
        {
            p.frame = frame;
            p.arrow = arrow;
            if (arrowRest is { } rest) p.arrowRest = rest;
            p.nudge = nudge;
        });
        root.SetActive(false);
        return root;
    }
}
