using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;
using Quarrant.Game.Level;
using Quarrant.Game.Quiz;

namespace Quarrant.Game.Scenes;

/// <summary>The professor's question panel, drawn over the board: the question, the countdown, the answer and the keys.</summary>
public static class QuizPanelBuilder
{
    /// <summary>Height the card's contents need: its keys and answer with a clear edge below the last row.</summary>
    public const float ContentHeight = 520f;

    /// <summary>Builds the card (hidden) and hands it back; its contents stay in its middle whatever its height.</summary>
    public static GameObject Build(World world, InputTimer quiz, IReadOnlyList<LevelController> levels)
    {
        var canvas = Ui.Canvas(world, "QuizCanvas", sortingOrder: 10);
        // An opaque card inside the board area: the board is hidden while the question is open, and the
        // score bar, the instruction line and the item bar stay in view around it.
        var board = HudLayout.Board;
        var height = MathF.Max(ContentHeight, board.Height);
        var width = MathF.Min(470, board.Width);
        var card = Ui.Panel(world, "QuestionPanel", canvas, Ui.BottomLeft, board.Center, new Vector2(width, height), Theme.Card);
        card.GetComponent<Image>()!.Roundness = 0.12f;
        card.GetComponent<Image>()!.OutlineColor = Theme.Accent;
        // The contents sit in the middle of a card taller than they need.
        var panel = Ui.Group(world, "QuizContents", card, Ui.Center, Vector2.Zero, new Vector2(width, ContentHeight));
        Ui.Label(world, "QuizTitle", panel, "The professor asks", Ui.Top, new Vector2(10, -34), new Vector2(230, 40), Theme.SmallSize, color: Theme.TextDim);
        quiz.questionText = Ui.Label(world, "QuestionText", panel, "", Ui.Top, new Vector2(0, -92), new Vector2(420, 66), Theme.TitleSize - 6, bold: true, color: Theme.Accent);
        quiz.countdownDisplay = Ui.Label(world, "CountdownText", panel, "", Ui.TopRight, new Vector2(-44, -34), new Vector2(60, 50), Theme.HeadingSize, bold: true, color: Theme.Bad);
        var answer = Ui.Panel(world, "AnswerBox", panel, Ui.Top, new Vector2(0, -160), new Vector2(260, 58), Theme.Panel);
        quiz.resultText = Ui.Label(world, "ResultText", answer, "", Ui.Center, Vector2.Zero, new Vector2(250, 56), Theme.HeadingSize + 4, bold: true);

        // The answer field the quiz clears and enables; the keys write into the answer box above.
        var fieldObject = world.CreateObject("ResultInputField", panel.Transform);
        Ui.Place(fieldObject, Ui.Top, new Vector2(0, -160), new Vector2(260, 58));
        var field = fieldObject.AddComponent<InputField>(f => { f.contentType = InputContentType.IntegerNumber; f.interactable = false; });
        quiz.ResultInputField = field;
        foreach (var level in levels) level.inputField = field;

        const float keyW = 120, keyH = 70, gap = 8;
        var top = -230f;
        for (var d = 1; d <= 9; d++)
        {
            var row = (d - 1) / 3;
            var col = (d - 1) % 3;
            var digit = d;
            var key = Ui.Button(world, "Key" + d, panel, d.ToString(), Ui.Top, new Vector2((col - 1) * (keyW + gap), top - row * (keyH + gap)), new Vector2(keyW, keyH),
                () => quiz.digitNumber(digit), Theme.Button, Theme.HeadingSize);
            if (d == 5) quiz.middleKey = key.GameObject;
        }
        var last = top - 3 * (keyH + gap);
        Ui.Button(world, "EraseKey", panel, "Del", Ui.Top, new Vector2(-(keyW + gap), last), new Vector2(keyW, keyH), quiz.correctButton, Theme.ButtonAlt, Theme.BodySize);
        Ui.Button(world, "Key0", panel, "0", Ui.Top, new Vector2(0, last), new Vector2(keyW, keyH), () => quiz.digitNumber(0), Theme.Button, Theme.HeadingSize);
        Ui.Button(world, "AcceptButton", panel, "OK", Ui.Top, new Vector2(keyW + gap, last), new Vector2(keyW, keyH), quiz.acceptButton, Theme.Good, Theme.HeadingSize);
        Ui.Button(world, "QuizBackButton", panel, "Back", Ui.TopLeft, new Vector2(70, -34), new Vector2(110, 46), quiz.backButton, Theme.ButtonAlt, Theme.SmallSize, isBack: true);

        quiz.questionPanel = card;
        quiz.materialProfessor = new Material("Professor", Color.white);
        quiz.materialProfessorSleeping = new Material("ProfessorSleeping", new Color(0.75f, 0.78f, 0.85f, 1f));
        card.SetActive(false);
        return card;
    }
}
