using System.Collections;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Storage;
using Quarrant.Engine.Timing;
using Quarrant.Engine.UI;
using Quarrant.Game.Platform;
using Quarrant.Game.Progress;
using Quarrant.Game.Rewards;
using Quarrant.Game.Storage;

namespace Quarrant.Game.Ads;

/// <summary>
/// A scene's link to the ad service: shows interstitials on a cadence, rewarded videos on request, pays
/// for videos watched to the end and names the coins won in a short fading toast. One lives in each
/// scene that offers videos and goes with it. Without an ad service every call does nothing.
/// </summary>
public sealed class ADManager : Behaviour, IAdManager, IAdListener
{
    /// <summary>The item store's record of the bought ad removal.</summary>
    public const string RemoveAdsItem = ItemEntries.RemoveAds;
    /// <summary>The item store's funds; videos pay into them as well as into the saved key "coins".</summary>
    public const string CoinsItem = ItemEntries.Coins;
    public const int ToastSeconds = 3;
    public const float FadeSeconds = 0.5f;

    /// <summary>The label the toast is shown in.</summary>
    public Label? PopupText;
    /// <summary>Game id of the Android store build; none set: the release's.</summary>
    public string? playStoreID;
    /// <summary>Game id of the other store build; none set: the release's.</summary>
    public string? appStoreID;
    public string interstitialAd = LocalAdService.InterstitialPlacement;
    public string rewardedVideoAd = LocalAdService.RewardedPlacement;
    public string rewardedFortuneWheelVideoAd = LocalAdService.FortuneWheelPlacement;
    public bool isTargetPlayStore = true;
    public bool isTestAd = true;
    /// <summary>The last value written to the saved "adsCounter".</summary>
    public int adsCounter;
    public int adsFrequency = 2;
    public int adsCoins = 100;
    public int adsInterstitialCoins = 20;
    /// <summary>Set by the first payout, cleared when a rewarded video starts.</summary>
    public bool adsRewarded;
    /// <summary>Raised after a finished video has paid its coins, so a screen can show the new balance.</summary>
    public UiEvent onCoinsPaid { get; private set; } = new();

    private IAdService? _ads;
    private Coroutine? _toast;
    private Color _toastColor;

    private IItemStore? Items => World.Services.Get<IItemStore>();

    /// <summary>
    /// Registers with the ad service and initialises it. Done on waking, so the service is ready by the
    /// time any controller of the scene asks for an interstitial in its Start.
    /// </summary>
    protected override void Awake()
    {
        _ads = World.Services.Get<IAdService>();
        if (_ads == null) return;
        var release = World.Services.Get<ReleaseSettings>() ?? ReleaseSettings.Defaults;
        playStoreID ??= release.AdPlayStoreId;
        appStoreID ??= release.AdAppStoreId;
        _ads.AddListener(this);
        _ads.Initialize(isTargetPlayStore ? playStoreID : appStoreID, isTestAd);
    }

    /// <summary>Shows an interstitial on every <see cref="adsFrequency"/>-th call, unless ads were removed.</summary>
    public void PlayInterstitialAd()
    {
        if (_ads == null) return;
        if ((Items?.GetCount(RemoveAdsItem) ?? 0) > 0) return;
        if (!_ads.IsReady(interstitialAd)) return;
        // Saturating: a save holding the largest int must not wrap to a negative count and stall the cadence.
        var counter = (int)Math.Min((long)Prefs.GetInt(PrefKeys.AdsCounter) + 1, int.MaxValue);
        adsCounter = counter;
        if (counter >= adsFrequency)
        {
            _ads.Show(interstitialAd);
            counter = 0;
        }
        Prefs.SetInt(PrefKeys.AdsCounter, counter);
    }

    protected override void OnCloned(Component original) => onCoinsPaid = new UiEvent();

    /// <summary>Whether the coin video can be shown now (its button is offered only then).</summary>
    public bool IsRewardedVideoReady => _ads != null && _ads.IsReady(rewardedVideoAd);

    /// <summary>The coin video, bound to a scene button.</summary>
    public void PlayRewardedVideoAd() => PlayRewarded(rewardedVideoAd);

    /// <summary>The video that earns a fortune-wheel spin, bound to the wheel's video button.</summary>
    public void PlayRewardedFortuneWheelVideoAd() => PlayRewarded(rewardedFortuneWheelVideoAd);

    private void PlayRewarded(string placement)
    {
        if (_ads == null || !_ads.IsReady(placement)) return;
        adsRewarded = false;
        _ads.Show(placement);
    }

    public void OnReady(string placement) { }
    public void OnError(string message) { }
    public void OnStart(string placement) { }

    /// <summary>Pays for a video watched to its end; one payout until a rewarded video is started again.</summary>
    public void OnFinish(string placement, AdResult result)
    {
        if (result != AdResult.Finished) return;
        if (placement == rewardedVideoAd && !adsRewarded)
        {
            PayCoins(adsCoins);
            adsRewarded = true;
            showToast("+" + TextFormat.I(adsCoins) + " Coins!", ToastSeconds);
        }
        if (placement == rewardedFortuneWheelVideoAd && !adsRewarded)
        {
            Prefs.SetInt(PrefKeys.FortuneWheel, 1);
            adsRewarded = true;
        }
        if (placement == interstitialAd && !adsRewarded)
        {
            PayCoins(adsInterstitialCoins);
            adsRewarded = true;
            showToast("+" + TextFormat.I(adsInterstitialCoins) + " Coins!", ToastSeconds);
        }
    }

    private void PayCoins(int amount)
    {
        // One payout, one change of the save. Both counts stop at the largest int rather than wrapping.
        Prefs.Write(prefs =>
        {
            prefs.Increase(PrefKeys.Coins, amount);
            // The player sees coins in the inventory, so they go into the item store's funds too.
            Items?.Increase(CoinsItem, amount);
        });
        onCoinsPaid.Invoke();
    }

    /// <summary>Shows <paramref name="text"/> in the toast label for <paramref name="duration"/> seconds between two fades.</summary>
    public void showToast(string text, int duration)
    {
        // A new toast replaces one still showing, which first gets its own colour back.
        if (_toast is { IsFinished: false })
        {
            StopCoroutine(_toast);
            if (PopupText != null) PopupText.color = _toastColor;
        }
        _toast = StartCoroutine(showToastCOR(text, duration));
    }

    public IEnumerator showToastCOR(string text, int duration)
    {
        var label = PopupText;
        if (label == null) yield break;
        _toastColor = label.color;
        label.text = text;
        label.Enabled = true;
        yield return fadeInAndOut(label, true, FadeSeconds);
        var counter = 0f;
        while (counter < duration)
        {
            counter += Time.deltaTime;
            yield return null;
        }
        yield return fadeInAndOut(label, false, FadeSeconds);
        label.Enabled = false;
        label.color = _toastColor;
    }

    /// <summary>Fades a label in or out over <paramref name="duration"/> seconds, drawing it black meanwhile.</summary>
    public IEnumerator fadeInAndOut(Label targetText, bool fadeIn, float duration)
    {
        float a = fadeIn ? 0f : 1f, b = fadeIn ? 1f : 0f;
        var counter = 0f;
        while (counter < duration)
        {
            counter += Time.deltaTime;
            targetText.color = new Color(0, 0, 0, a + (b - a) * Math.Min(1f, counter / duration));
            yield return null;
        }
    }
}
