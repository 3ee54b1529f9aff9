using Quarrant.Engine;
using Quarrant.Engine.Input;
using Quarrant.Engine.UI;

namespace Quarrant.Game.Screens;

/// <summary>
/// The gamepad's Start button on a screen: it presses the first of <see cref="buttons"/> that a finger could
/// press now. In a level these are Pause (which reads Resume while paused) and the start panel's Start, so
/// Start begins the level, pauses it and resumes it; while a dialog covers them it does nothing.
/// </summary>
public sealed class PadStartButton : Behaviour
{
    public GameObject?[] buttons = Array.Empty<GameObject?>();

    protected override void Update()
    {
        if (!Input.Pad.GetButtonDown(PadButton.Start)) return;
        foreach (var b in buttons)
            if (b?.GetComponent<Selectable>() is { } control && World.Ui.Focus.PressIfReachable(control)) return;
    }
}
