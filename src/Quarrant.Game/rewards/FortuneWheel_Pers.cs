using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;
using Quarrant.Game.Ads;
using Quarrant.Game.Platform;
using Quarrant.Game.Progress;
using Quarrant.Game.Storage;

namespace Quarrant.Game.Rewards;

/// <summary>
/// The fortune-wheel screen. A spin is earned by watching the fortune-wheel video to its end (the ad
/// manager then stores "fortunewheel" = 1); the spin button turns the wheel and uses the spin up, and the
/// sector the wheel stops on pays coins, bombs or extra time into the item store and shows the prize. The
/// buttons follow the saved key on every GUI pass. Going back while the wheel turns pays the prize it was
/// going to stop on, so an earned spin is never lost: the used spin and the sector it is going to stop on
/// are kept in the save as one play (see <see cref="PendingPlays"/>) from the moment it starts until its
/// prize is paid, so a spin the program ended is paid as the game starts next.
/// </summary>
public sealed class FortuneWheel_Pers : Behaviour
{
    public GameObject? spinButton;
    public GameObject? videoButton;
    public GameObject? crystal1, crystal2, crystal3, crystal4;
    public Sprite? sp_coin, sp_bomb, sp_clock15, sp_clock30;
    public FortuneWheel? wheel;
    public PrizeDisplay? prizeDisplay;
    /// <summary>Names the prize on the prize display: "+250 Coins".</summary>
    public Label? prizeText;
    public ADManager? adManager;
    /// <summary>A line under the wheel saying what to do next.</summary>
    public Label? hintText;

    public const string EarnHint = "Watch a short video to earn a spin";
    public const string ReadyHint = "Your spin is ready!";
    public const string SpinningHint = "Good luck!";

    private IItemStore? Items => World.Services.Get<IItemStore>();
    private PendingPlays? Ledger => World.Services.Get<PendingPlays>();

    private bool SpinAvailable => Prefs.GetInt(PrefKeys.FortuneWheel) == 1;

    protected override void Awake()
    {
        if (!Prefs.HasKey(PrefKeys.FortuneWheel)) Prefs.SetInt(PrefKeys.FortuneWheel, 0);
        // Right from the first frame only one of the two buttons shows.
        FollowKey();
    }

    protected override void OnGUI() => FollowKey();

    private void FollowKey()
    {
        var available = SpinAvailable;
        var busy = wheel != null && wheel.IsBusy;
        Show(spinButton, available, !busy);
        // While the wheel turns the spin is used up and the video button is back, but a video can't be
        // started over a spin that is still to pay out.
        Show(videoButton, !available, !busy);
        // The keyboard stays on the wheel's button as one takes the other's place.
        var focus = World.Ui.Focus;
        if (focus.IsVisible && (focus.Current == null || !focus.Current.IsInteractableInHierarchy))
        {
            var next = (available ? spinButton : videoButton)?.GetComponent<Button>();
            if (next != null && next.IsInteractableInHierarchy) focus.Set(next);
        }
        if (hintText != null) hintText.text = busy ? SpinningHint : available ? ReadyHint : EarnHint;
    }

    private static void Show(GameObject? button, bool shown, bool interactable)
    {
        if (button == null) return;
        if (button.ActiveSelf != shown) button.SetActive(shown);
        if (button.GetComponent<Button>() is { } b) b.interactable = interactable;
    }

    /// <summary>Bound to the video button: the fortune-wheel video of the ad manager.</summary>
    public void VideoButton() => adManager?.PlayRewardedFortuneWheelVideoAd();

    /// <summary>Bound to the spin button: turns the wheel and uses the spin up.</summary>
    public void SpinButton()
    {
        if (!SpinAvailable || wheel == null || wheel.IsBusy) return;
        if (!wheel.Spin()) return;
        // The spin is used up together with the record of what it is going to pay, in one change.
        var play = PendingPlay.ForSavedKey(PrefKeys.FortuneWheel, 1, World.Clock.UtcNow);
        if (wheel.WinningIndex >= 0 && wheel.WinningIndex < wheel.sectors.Count && wheel.sectors[wheel.WinningIndex] is { Entry.Length: > 0, Amount: > 0 } sector)
            play = play.WithPrize(sector.Entry, sector.Amount);
        Ledger?.Begin(PendingPlays.FortuneWheel, play);
        disableSpinButton();
    }

    /// <summary>Uses the spin up: stores "fortunewheel" = 0 and hides the spin button.</summary>
    public void disableSpinButton()
    {
        Prefs.SetInt(PrefKeys.FortuneWheel, 0);
        spinButton?.SetActive(false);
    }

    public void update_coins(int rew_value)
    {
        Credit(ItemEntries.Coins, rew_value);
        NamePrize("+" + TextFormat.I(rew_value) + " Coins");
        reward(sp_coin);
    }

    public void update_bomb(int rew_number)
    {
        Credit(ItemEntries.Bombs, rew_number);
        NamePrize("+" + TextFormat.I(rew_number) + (rew_number == 1 ? " Bomb" : " Bombs"));
        reward(sp_bomb);
    }

    public void update_clock_15(int rew_number)
    {
        Credit(ItemEntries.ExtraTime15, rew_number);
        NamePrize("+" + TextFormat.I(rew_number) + " x Extra Time 15 s");
        reward(sp_clock15);
    }

    public void update_clock_30(int rew_number)
    {
        Credit(ItemEntries.ExtraTime30, rew_number);
        NamePrize("+" + TextFormat.I(rew_number) + " x Extra Time 30 s");
        reward(sp_clock30);
    }

    /// <summary>Pays a prize; a spin under way ends with it, in one change.</summary>
    private void Credit(string entry, int amount)
    {
        if (Items is not { } items) return;
        if (Ledger is { } ledger) ledger.Complete(PendingPlays.FortuneWheel, () => items.Increase(entry, amount));
        else items.Increase(entry, amount);
    }

    private void NamePrize(string text)
    {
        if (prizeText != null) prizeText.text = text;
    }

    /// <summary>Puts the prize's picture into the four prize images, shows the prize and closes the spin.</summary>
    public void reward(Sprite? sp)
    {
        foreach (var crystal in new[] { crystal1, crystal2, crystal3, crystal4 })
            if (crystal?.GetComponent<Image>() is { } image) image.Sprite = sp;
        prizeDisplay?.Show();
        Prefs.SetInt(PrefKeys.FortuneWheel, 0);
    }

    /// <summary>Back to the menu at once. A spin still turning pays its prize first.</summary>
    public void BackButton()
    {
        wheel?.Complete();
        World.Scenes.LoadScene(SceneNames.MainScene);
    }

    /// <summary>The screen is going (or the program ending) with a spin unpaid: it pays what it was going to stop on.</summary>
    protected override void OnDestroy() => Ledger?.Finish(PendingPlays.FortuneWheel);
}
