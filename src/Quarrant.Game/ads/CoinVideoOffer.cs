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

    private int _captionCoins = int.MinValue;

    private void Refresh()
    {
        // The caption is written again only when what the video pays changes: a frame at rest makes no text.
        if (caption != null && adManager != null && adManager.adsCoins != _captionCoins)
        {
            _captionCoins = adManager.adsCoins;
            caption.text = Caption(_captionCoins);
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
