using Quarrant.Engine;
using Quarrant.Engine.UI;
using Quarrant.Game.Level;
using Quarrant.Game.Platform;
using Quarrant.Game.Progress;

namespace Quarrant.Game.Tutorials;

/// <summary>
/// The tutorial's controller of the level scene: the same board, touches, calculations, triples and messages
/// as the story level, on seven prepared boards that a step script walks the player through. It never ends
/// by time and never reaches its target, so it never leads to the results; Next after the last step, or
/// Back, leaves it for the level map. Only where it parts from the story level is written here; the steps
/// are in <c>MainLevelTutorial.Steps.cs</c> and the boards in <c>MainLevelTutorial.Boards.cs</c>.
/// </summary>
public sealed partial class MainLevelTutorial : LevelController
{
    /// <summary>The tutorial's time and target: more than anyone plays.</summary>
    public const int Unbounded = 9999999;

    public const string TutorialTitle = "Tutorial Mode";

    /// <summary>What the target label shows in the tutorial, which has no target to reach: a dash.</summary>
    public const string NoTarget = "\u2014";

    /// <summary>The current step key: "" before the start, then "01" to "07" with "a", "b" or "fine".</summary>
    internal string faseTutorial = "";

    /// <summary>Hint pointers at the centre, the top-centre and the middle-left cell of the board.</summary>
    public GameObject? tutorialClickImage, tutorialTopClickImage, tutorialLeftClickImage;
    /// <summary>The instruction panel and its title, first line and instruction.</summary>
    public GameObject? tutorialPanel;
    public Label? tutorialText, tutorialText1, tutorialText2;
    /// <summary>Shows the step key, e.g. "Tutorial fase 01a".</summary>
    public Label? tutorial_fase_text;
    public GameObject? tutorialRestartButton, tutorialNextButton;
    /// <summary>Set when the player swipes a block; the step script reads and clears it.</summary>
    public bool tutorialHasMoved;

    /// <summary>The step the tutorial is on (see <see cref="faseTutorial"/>).</summary>
    public string StepKey => faseTutorial;

    public override bool IsTutorial => true;

    /// <summary>The pre-start buttons stay as they are: the tutorial's panel takes the place below the board.</summary>
    protected override bool ManagesButtonsPanel => false;

    protected override void OnModeRead(int tutorialMode)
    {
        if (tutorialMode != 1) Prefs.SetInt(PrefKeys.TutorialMode, 0);
    }

    protected override void SetUpLevel()
    {
        if (Prefs.GetInt(PrefKeys.TutorialMode) == 1)
        {
            _levelNumber = 1;
            endlessBomb = "off";
        }
        timeLeft = Unbounded;
        _target = Unbounded;
        SetLabel(ScoreText, "Score: " + TextFormat.I(0));
        SetLabel(PointsText, "Points: " + TextFormat.I(0));
        SetLabel(TargetText, "Target: " + NoTarget);
    }

    protected override (string row1, string row2) InfoPanelRows() => (TutorialTitle, InfiniteTimeText);

    /// <summary>No bombs, extra time or pause in the tutorial; the start button goes as well, its work done.</summary>
    protected override void ShowPlayButtons()
    {
        buttonsGamePanel?.SetActive(false);
        buttonsBottomPanel?.SetActive(false);
        startButton_tutorial?.SetActive(false);
    }

    protected override void FillFirstBoard()
    {
        faseTutorial = TutorialSteps.First;
        preparaGrigliaTutorial(faseTutorial);
    }

    /// <summary>Leaving the tutorial needs no farewell: Back goes straight to the map.</summary>
    protected override void AnnounceQuit() { }

    /// <summary>Nothing runs down in the tutorial, so there is nothing to pause.</summary>
    public override bool OffersPause => false;

    /// <summary>Back, Esc and the top ten leave the tutorial at once: there is no result to lose.</summary>
    public override bool AsksBeforeLeaving => false;

    /// <summary>The tutorial's start leaves the sound button as the scene's start set it.</summary>
    protected override void ApplySoundAtStart() { }

    private int _elapsedShown = int.MinValue;

    /// <summary>The tutorial's clock counts up and never ends the level.</summary>
    protected override bool TimerStep()
    {
        if (Prefs.GetInt(PrefKeys.TutorialMode) != 1) return true;
        elapsedTime += Time.deltaTime;
        var shown = TextFormat.R(elapsedTime);
        if (shown != _elapsedShown && timeLeftText != null)
        {
            _elapsedShown = shown;
            timeLeftText.text = "Elapsed Time: " + TextFormat.I(shown);
        }
        return true;
    }

    /// <summary>The tutorial has no target to write after the points.</summary>
    protected override bool PointsLabelShowsTarget => false;

    /// <summary>
    /// A swipe tells the step script that the player moved a block. While a symbol step waits for its
    /// symbol to be tapped, a swipe moves nothing: the symbol must stay where the hint points. Only the
    /// hinted block takes touches, so a slow drag from it ends over a block that does not answer: the drag
    /// still takes the hinted block to that neighbour, as it would on a story board.
    /// </summary>
    public override void moveCells(GameObject? _FirstObject)
    {
        if (_FirstObject == null) return;
        tutorialHasMoved = true;
        if (TutorialSteps.WaitsForSymbol(faseTutorial)) return;
        if (swipeString.Length == 0 && _SecondObject == null) _SecondObject = BlockInCellUnder(fingerDown);
        base.moveCells(_FirstObject);
    }

    /// <summary>
    /// A board left without a plus or a minus has one chance in ten of each; a minus wins when both hit.
    /// Otherwise any template.
    /// </summary>
    protected override GameObject ChooseRefillTemplate()
    {
        var plusHit = plus_count == 0 && Random.Range(0, 10) == 5;
        var minusHit = minus_count == 0 && Random.Range(0, 10) == 5;
        if (_listOfGems.Length >= TemplateSlots.WithSymbols)
        {
            if (minusHit) return _listOfGems[TemplateSlots.Minus];
            if (plusHit) return _listOfGems[TemplateSlots.Plus];
        }
        return _listOfGems[Random.Range(0, _listOfGems.Length)];
    }
}
