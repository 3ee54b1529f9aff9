using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;
using Quarrant.Game.Platform;

namespace Quarrant.Game.Rewards;

/// <summary>
/// The timed rewards' panel: the next reward with its picture, the time left until it can be claimed,
/// and a Claim button once the time is up. After a claim it names what was given for a moment.
/// </summary>
public sealed class TimedRewardsPanel : Behaviour
{
    public Image? picture;
    /// <summary>"Next reward: 100 Coins".</summary>
    public Label? rewardText;
    /// <summary>"Ready in 03:59:58", "Ready to claim!" or, just after a claim, "+100 Coins!".</summary>
    public Label? statusText;
    public GameObject? claimButton;
    /// <summary>Seconds the panel names a claimed reward.</summary>
    public float claimedSeconds = 2.5f;
    /// <summary>Pictures by item store entry; a unit that credits nothing shows none.</summary>
    public Func<string, Sprite?> pictureOf = _ => null;

    private TimedRewards? _package;
    private string _claimed = "";
    private float _claimedLeft;

    public const string ReadyText = "Ready to claim!";

    protected override void OnEnable()
    {
        _package = TimedRewards.Instance(World);
        if (_package != null) _package.RewardClaimed += OnClaimed;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_package != null) _package.RewardClaimed -= OnClaimed;
    }

    /// <summary>Bound to the Claim button.</summary>
    public void ClaimButton() => _package?.Claim();

    private void OnClaimed(TimedRewardClaim claim)
    {
        if (_package == null) return;
        _claimed = "+" + Describe(_package.GetReward(claim.Index)) + "!";
        _claimedLeft = claimedSeconds;
    }

    protected override void Update()
    {
        if (_claimedLeft > 0) _claimedLeft -= Time.deltaTime;
        Refresh();
    }

    private void Refresh()
    {
        if (_package == null)
        {
            GameObject.SetActive(false);
            return;
        }
        var next = _package.GetReward(_package.NextIndex);
        var ready = _package.IsReady;
        Set(rewardText, "Next reward: " + Describe(next));
        Set(statusText, _claimedLeft > 0 ? _claimed : ready ? ReadyText : "Ready in " + Countdown(_package.TimeLeft));
        if (picture != null)
        {
            var entry = RewardUnits.EntryOf(next.Unit);
            picture.Sprite = entry != null ? pictureOf(entry) : null;
        }
        if (claimButton != null && claimButton.ActiveSelf != ready) claimButton.SetActive(ready);
    }

    private static void Set(Label? label, string text)
    {
        if (label != null && label.text != text) label.text = text;
    }

    /// <summary>"100 Coins", "1 Bomb", "2 x Extra Time 15 s"; a unit the game doesn't know as it is written.</summary>
    public static string Describe(TimedRewardSetting r)
    {
        var n = TextFormat.I(r.Reward);
        return r.Unit switch
        {
            RewardUnits.Coins => n + (r.Reward == 1 ? " Coin" : " Coins"),
            RewardUnits.Bombs => n + (r.Reward == 1 ? " Bomb" : " Bombs"),
            RewardUnits.ExtraTime15 => n + " x Extra Time 15 s",
            RewardUnits.ExtraTime30 => n + " x Extra Time 30 s",
            _ => n + " " + r.Unit,
        };
    }

    /// <summary>Hours, minutes and seconds, rounded up so it never shows 00:00:00 while waiting: "03:59:58".</summary>
    public static string Countdown(TimeSpan left)
    {
        var total = (long)Math.Ceiling(Math.Max(0, left.TotalSeconds));
        return $"{total / 3600:00}:{total / 60 % 60:00}:{total % 60:00}";
    }
}
