using Quarrant.Engine;
using Quarrant.Engine.Input;
using Quarrant.Engine.UI;
using Quarrant.Game.Platform;

namespace Quarrant.Game.Tutorials;

/// <summary>
/// The slides that explain the game: Next and Previous page through them (round from the last to the first
/// and back), the arrow keys too, and Quit returns where the player came from. Opening them and quitting
/// them are reported to the analytics event service as the tutorial's begin and completion.
/// The left and right arrows are the slides' own: they page, and the screen's keyboard focus keeps to Tab.
/// </summary>
public sealed class Tutorial : Behaviour, IKeyClaimer
{
    /// <summary>The slides in order; the scene shows only the first at the start.</summary>
    public GameObject[] tutorial = Array.Empty<GameObject>();
    public int currentTutorial;

    protected override void Start()
    {
        currentTutorial = 0;
        World.Services.Get<IAnalyticsEvents>()?.LogTutorialBegin();
    }

    public bool ClaimsKey(Key key) => key is Key.Left or Key.Right;

    protected override void Update()
    {
        // Page Up and Page Down are also the gamepad's shoulder buttons.
        if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.PageDown)) NextButton();
        else if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.PageUp)) PreviousButton();
    }

    public void NextButton()
    {
        currentTutorial++;
        if (currentTutorial >= tutorial.Length) currentTutorial = 0;
        showSelectedTutorial();
    }

    public void PreviousButton()
    {
        currentTutorial--;
        if (currentTutorial < 0) currentTutorial = Math.Max(0, tutorial.Length - 1);
        showSelectedTutorial();
    }

    /// <summary>Shows the slide at <see cref="currentTutorial"/> and hides the others.</summary>
    public void showSelectedTutorial()
    {
        for (var i = 0; i < tutorial.Length; i++)
            tutorial[i]?.SetActive(i == currentTutorial);
    }

    public void QuitButton()
    {
        World.Services.Get<IAnalyticsEvents>()?.LogTutorialComplete();
        ReturnToCaller.Go(World);
    }
}
