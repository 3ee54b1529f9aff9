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
        if (tutorial_fase_text != null && _faseShown != faseTutorial)
        {
            // Written when the key changes, not on every step.
            _faseShown = faseTutorial;
            tutorial_fase_text.text = FaseTextPrefix + faseTutorial;
        }
        if (faseTutorial.Length == 0)
        {
            ShowHint(TutorialHint.None);
            tutorialPanel?.SetActive(false);
            tutorialRestartButton?.SetActive(false);
            tutorialNextButton?.SetActive(false);
        }
        if (faseTutorial.Contains(TutorialSteps.Completed, StringComparison.Ordinal)) GateAllBut(-1);
        if (tutorial_fase_text != null) tutorial_fase_text.Enabled = true;

        var steps = TutorialSteps.Steps;
        for (var i = 0; i < steps.Count; i++)
        {
            if (steps[i].IsSymbolStep) SymbolStep(steps[i]);
            else MoveStep(steps[i]);
        }
    }

    private string? _faseShown;

    private void SymbolStep(StepKeys step)
    {
        if (faseTutorial == step.Waiting && _selectionActive) faseTutorial = step.Chosen;
        if (faseTutorial == step.Chosen && !_selectionActive) faseTutorial = step.Passing;
        if ((faseTutorial == step.Waiting || faseTutorial == step.Chosen) && _started) Show(TutorialSteps.Displays[faseTutorial]);
        if (faseTutorial == step.Passing && _started)
        {
            Complete(step);
            if (step.Waiting is "03" or "07") tutorialHasMoved = false;
        }
    }

    private void MoveStep(StepKeys step)
    {
        if (faseTutorial == step.Waiting && tutorialHasMoved) faseTutorial = step.Chosen;
        if (faseTutorial == step.Waiting && _started) Show(TutorialSteps.Displays[step.Waiting]);
        if (faseTutorial == step.Chosen && tutorialHasMoved)
        {
            Complete(step);
            tutorialHasMoved = false;
        }
    }

    private void Complete(StepKeys step)
    {
        faseTutorial = step.Done;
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
        CancelChoice();
        faseTutorial = TutorialSteps.First;
        preparaGrigliaTutorial(faseTutorial);
    }
}
