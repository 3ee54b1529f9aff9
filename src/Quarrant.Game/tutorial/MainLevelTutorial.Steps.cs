using Quarrant.Engine;

namespace Quarrant.Game.Tutorials;

// The step script, the instruction panel and its two buttons.
public sealed partial class MainLevelTutorial
{
    public const string FaseTextPrefix = "Tutorial fase ";

    /// <summary>
    /// Every fixed step: moves the key on when the player has done what the step asks, and shows the state it
    /// is in. A transition and the display of the state it enters happen in the same step, and the displays
    /// are applied again on every step, so blocks that a refill brings in are gated like the others.
    /// </summary>
    protected override void FixedStepScript()
    {
        if (_paused)
        {
            // The panel and the pointers go under the pause cover with the board; nothing moves on meanwhile.
            ShowHint(TutorialHint.None);
            tutorialPanel?.SetActive(false);
            return;
        }
        if (tutorial_fase_text != null) tutorial_fase_text.text = FaseTextPrefix + faseTutorial;
        if (faseTutorial.Length == 0)
        {
            ShowHint(TutorialHint.None);
            tutorialPanel?.SetActive(false);
            tutorialRestartButton?.SetActive(false);
            tutorialNextButton?.SetActive(false);
        }
        if (faseTutorial.Contains(TutorialSteps.Completed, StringComparison.Ordinal)) GateAllBut(-1);
        if (tutorial_fase_text != null) tutorial_fase_text.Enabled = true;

        foreach (var step in TutorialSteps.Keys)
        {
            if (TutorialSteps.IsSymbolStep(step)) SymbolStep(step);
            else MoveStep(step);
        }
    }

    private void SymbolStep(string step)
    {
        string chosen = step + TutorialSteps.Chosen, passing = step + TutorialSteps.Passing;
        if (faseTutorial == step && _selectionActive) faseTutorial = chosen;
        if (faseTutorial == chosen && !_selectionActive) faseTutorial = passing;
        if ((faseTutorial == step || faseTutorial == chosen) && _started) Show(TutorialSteps.Displays[faseTutorial]);
        if (faseTutorial == passing && _started)
        {
            Complete(step);
            if (step is "03" or "07") tutorialHasMoved = false;
        }
    }

    private void MoveStep(string step)
    {
        var moved = step + TutorialSteps.Chosen;
        if (faseTutorial == step && tutorialHasMoved) faseTutorial = moved;
        if (faseTutorial == step && _started) Show(TutorialSteps.Displays[step]);
        if (faseTutorial == moved && tutorialHasMoved)
        {
            Complete(step);
            tutorialHasMoved = false;
        }
    }

    private void Complete(string step)
    {
        faseTutorial = step + TutorialSteps.Completed;
        Show(TutorialSteps.CompletedDisplay);
        PlayOnce(DoneSound);
    }

    /// <summary>Writes the panel, shows the buttons and the one hint, and lets only the named cell take touches.</summary>
    private void Show(TutorialDisplay display)
    {
        SetLabel(tutorialText, display.Title);
        SetLabel(tutorialText1, display.Line1);
        SetLabel(tutorialText2, display.Line2);
        tutorialPanel?.SetActive(true);
        tutorialRestartButton?.SetActive(true);
        tutorialNextButton?.SetActive(display.Completed);
        ShowHint(display.Hint);
        GateAllBut(display.TouchableBlock);
    }

    private void ShowHint(TutorialHint hint)
    {
        SetShown(tutorialClickImage, hint == TutorialHint.Centre);
        SetShown(tutorialTopClickImage, hint == TutorialHint.TopCentre);
        SetShown(tutorialLeftClickImage, hint == TutorialHint.MiddleLeft);
    }

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go != null && go.ActiveSelf != shown) go.SetActive(shown);
    }

    /// <summary>On a completed step: the next step's board, or after the last step the level map.</summary>
    public void NextButton()
    {
        if (!faseTutorial.EndsWith(TutorialSteps.Completed, StringComparison.Ordinal)) return;
        var step = faseTutorial[..^TutorialSteps.Completed.Length];
        var next = TutorialSteps.Next(step);
        if (next != null)
        {
            faseTutorial = next;
            preparaGrigliaTutorial(next);
            return;
        }
        if (step == TutorialSteps.Last) LeaveTutorialForMap();
    }

    /// <summary>Back to the first step, whichever step is shown.</summary>
    public void RestartButton()
    {
        if (!_started) return;
        ShowHint(TutorialHint.None);
        EnableArray(_arrayOfShapes);
        _selectionActive = false;
        _FirstObject = _SecondObject = null;
        if (_currentSelectedLeft != null) { Destroy(_currentSelectedLeft); _currentSelectedLeft = null; }
        if (_currentSelectedUp != null) { Destroy(_currentSelectedUp); _currentSelectedUp = null; }
        _ObjectSelected = null;
        faseTutorial = TutorialSteps.First;
        preparaGrigliaTutorial(faseTutorial);
    }
}
