using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;

namespace Quarrant.Game.Ads;

/// <summary>
/// A light plate behind the toast, shown with it and faded with it, so the toast's dark letters read well
/// over the game's dark screens.
/// </summary>
public sealed class ToastPlate : Behaviour
{
    public Label? toast;
    public Image? plate;
    public Color plateColor = new(0.98f, 0.86f, 0.45f, 0.92f);

    protected override void LateUpdate()
    {
        if (toast == null || plate == null) return;
        var shown = toast.IsActiveAndEnabled;
        if (plate.Enabled != shown) plate.Enabled = shown;
        if (shown) plate.color = plateColor.WithAlpha(plateColor.a * toast.color.a);
    }
}
