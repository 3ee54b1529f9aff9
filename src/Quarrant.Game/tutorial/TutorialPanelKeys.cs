using Quarrant.Engine;
using Quarrant.Engine.Input;

namespace Quarrant.Game.Tutorials;

/// <summary>The instruction panel's keys: N presses Next and R presses Restart, while they are shown and the level is not paused.</summary>
public sealed class TutorialPanelKeys : Behaviour
{
    public MainLevelTutorial? level;

    protected override void Update()
    {
        if (level == null || !level.IsActiveAndEnabled || level.IsPaused) return;
        if (Input.GetKeyDown(Key.N) && level.tutorialNextButton is { ActiveInHierarchy: true }) level.NextButton();
        else if (Input.GetKeyDown(Key.R) && level.tutorialRestartButton is { ActiveInHierarchy: true }) level.RestartButton();
    }
}
