using Quarrant.Engine;
using Quarrant.Engine.UI;
using Quarrant.Game.Platform;

namespace Quarrant.Game.Ads;

/// <summary>
/// The button that offers coins for watching the coin video ("+100 coins"). It can be pressed only while
/// the video can be shown; a press plays it through the scene's ad manager, which pays once the video has
/// been watched to its end and names the coins in its toast.
/// </summary>
public sealed class CoinVideoOffer : Behaviour
{
    /// <summary>The ad manager of the scene.</summary>
    public ADManager? adManager;
    public Button? button;
    /// <summary>Says what the video pays.</summary>
    public Label? caption;

    /// <summary>"Watch a video: +100 coins".</summary>
    public static string Caption(int coins) => "Watch a video: +" + TextFormat.I(coins) + " coins";

    protected override void Awake() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (caption != null && adManager != null)
        {
            var text = Caption(adManager.adsCoins);
            if (caption.text != text) caption.text = text;
        }
        var ready = adManager is { IsRewardedVideoReady: true };
        if (button != null && button.interactable != ready) button.interactable = ready;
    }

    /// <summary>Bound to the button: the coin video.</summary>
    public void Press()
    {
        if (adManager is { IsRewardedVideoReady: true } manager) manager.PlayRewardedVideoAd();
    }
}
