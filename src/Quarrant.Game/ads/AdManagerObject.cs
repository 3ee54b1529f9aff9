using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.UI;
using Quarrant.Game.Platform;
using Quarrant.Game.Scenes;

namespace Quarrant.Game.Ads;

/// <summary>Puts an ad manager and its toast label into a scene with one call.</summary>
public static class AdManagerObject
{
    public const string ObjectName = "ADManager";
    public const string ToastName = "PopupText";

    /// <summary>
    /// Creates the manager and, on <paramref name="canvas"/>, its toast: a large bold label on a light plate,
    /// at <paramref name="spot"/> (near the top of the screen when not given), hidden until a toast shows.
    /// The ids and switches come from the release's settings.
    /// </summary>
    public static ADManager Add(World world, GameObject canvas, ToastSpot? spot = null)
    {
        var release = world.Services.Get<ReleaseSettings>() ?? ReleaseSettings.Defaults;
        var at = spot ?? ToastSpot.NearTop;
        var plateObject = Ui.Panel(world, "PopupPlate", canvas, at.Anchor, at.Offset, at.Size, Theme.Accent);
        var plate = plateObject.GetComponent<Image>()!;
        plate.RaycastTarget = false;
        plate.Enabled = false;
        var toast = Ui.Label(world, ToastName, canvas, "", at.Anchor, at.Offset, at.Size - new Vector2(20, 10),
            at.FontSize, color: Theme.Accent, bold: true);
        toast.Enabled = false;
        plateObject.AddComponent<ToastPlate>(p => { p.toast = toast; p.plate = plate; });
        return world.CreateObject(ObjectName).AddComponent<ADManager>(m =>
        {
            m.PopupText = toast;
            m.playStoreID = release.AdPlayStoreId;
            m.appStoreID = release.AdAppStoreId;
            m.isTargetPlayStore = release.AdTargetPlayStore;
            m.isTestAd = release.AdTestMode;
        });
    }
}
