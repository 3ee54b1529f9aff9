using Quarrant.Engine;

namespace Quarrant.Game.Level;

// The places where the story level and the tutorial level part ways. Everything else is shared.
public abstract partial class LevelController
{
    /// <summary>True for the tutorial's controller: the saved mode and the start panel's switch choose it.</summary>
    public abstract bool IsTutorial { get; }

    /// <summary>Whether the controller shows the pre-start buttons panel at the start and hides it at the start button.</summary>
    protected virtual bool ManagesButtonsPanel => true;

    /// <summary>Called at scene creation with the saved mode, before the controller is chosen.</summary>
    protected virtual void OnModeRead(int tutorialMode) { }

    /// <summary>
    /// The controller's own part of the start: the level number, the target and time, the block limits and
    /// the first labels. Runs after the shared set-up (tables filled, score and points at 0).
    /// </summary>
    protected abstract void SetUpLevel();

    /// <summary>The first two rows of the pre-start panel (the third always wishes good luck).</summary>
    protected abstract (string row1, string row2) InfoPanelRows();

    /// <summary>Shows the in-level button panels when the start button is pressed.</summary>
    protected abstract void ShowPlayButtons();

    /// <summary>Lays the first board when the start button is pressed.</summary>
    protected abstract void FillFirstBoard();

    /// <summary>The message shown when the player leaves a running level with the back button.</summary>
    protected abstract void AnnounceQuit();

    /// <summary>The clock of the per-frame pass; false when it ended the level.</summary>
    protected abstract bool TimerStep();

    /// <summary>The template a refill attempt creates its block from.</summary>
    protected abstract GameObject ChooseRefillTemplate();

    /// <summary>The controller's script on every fixed step, after the item buttons.</summary>
    protected virtual void FixedStepScript() { }

    /// <summary>Whether the points label names the target after the points ("Points: 12/25"); not for a level without a target.</summary>
    protected virtual bool PointsLabelShowsTarget => !HasNoTarget;

    /// <summary>Whether the running level can be paused (the pause button shows once it runs).</summary>
    public virtual bool OffersPause => true;

    /// <summary>Whether a way out of the running level asks "Leave the level?" first.</summary>
    public virtual bool AsksBeforeLeaving => true;

    /// <summary>Applies the sound preference to the sound button as the start button is pressed.</summary>
    protected virtual void ApplySoundAtStart() => startAudioIcon();
}
