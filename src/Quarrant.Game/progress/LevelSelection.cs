using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Game.Ads;
using Quarrant.Game.Screens;

namespace Quarrant.Game.Progress;

/// <summary>The level map's screen: follows the sound preference, may show an interstitial, and leads back to the menu.</summary>
public sealed class LevelSelection : Behaviour
{
    /// <summary>The scene's ad manager; without one no interstitial is shown.</summary>
    public ADManager? adManager;
    /// <summary>The scene's sounds.</summary>
    public AudioSource? audioSource;

    protected override void Start()
    {
        if (audioSource != null) audioSource.Enabled = Prefs.GetString(PrefKeys.Audio) != PrefKeys.Off;
        if (adManager != null) adManager.PlayInterstitialAd();
    }

    /// <summary>Bound to the Back button.</summary>
    public void BackButton() => SceneController.LoadLevel(World, SceneNames.MainScene, 0f);
}
