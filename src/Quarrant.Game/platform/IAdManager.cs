namespace Quarrant.Game.Platform;

/// <summary>The ad manager as screens see it.</summary>
public interface IAdManager
{
    /// <summary>Shows an interstitial video when its cadence allows.</summary>
    void PlayInterstitialAd();
}
