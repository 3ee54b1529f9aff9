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
    /// Creates the manager and, on <paramref name="canvas"/>, its toast: a large bold label near the top
    /// of the screen, hidden until a toast shows. The ids and switches come from the release's settings.
    /// </summary>
    public static ADManager Add(World world, GameObject canvas)
    {
        var release = world.Services.Get<ReleaseSettings>() ?? ReleaseSettings.Defaults;
        var plateObject = Ui.Panel(world, "PopupPlate", canvas, Ui.Top, new Vector2(0, -160), new Vector2(420, 90), Theme.Accent);
        var plate = plateObject.GetComponent<Image>()!;
        plate.RaycastTarget = false;
        plate.Enabled = false;
        var toast = Ui.Label(world, ToastName, canvas, "", Ui.Top, new Vector2(0, -160), new Vector2(400, 80),
            Theme.TitleSize, color: Theme.Accent, bold: true);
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
