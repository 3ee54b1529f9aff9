using Quarrant.Engine;
using Quarrant.Engine.UI;

namespace Quarrant.Game.Screens;

/// <summary>
/// Keeps a toggle's caption in step with its state, however the state was set (a click, or the game
/// restoring it without notice), from the first frame on.
/// </summary>
public sealed class ToggleCaption : Behaviour
{
    public Toggle? toggle;
    public Label? label;
    public string onText = "", offText = "";

    protected override void Start() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (toggle == null || label == null) return;
        var text = toggle.isOn ? onText : offText;
        if (label.text != text) label.text = text;
    }
}
