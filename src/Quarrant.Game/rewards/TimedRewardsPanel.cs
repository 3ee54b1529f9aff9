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
    private int _claimsSeen;
    private string _claimed = "";
    private float _claimedLeft;
    // What the labels were last written from, so a frame that changes nothing on the panel makes no text.
    private int _shownIndex = -1;
    private long _shownStatus = long.MinValue;

    public const string ReadyText = "Ready to claim!";

    private const long StatusReady = -1, StatusClaimed = -2;

    protected override void OnEnable()
    {
        _package = TimedRewards.Instance(World);
        // Claims made before the panel was there are not announced again.
        _claimsSeen = _package?.Claims ?? 0;
        _shownIndex = -1;
        _shownStatus = long.MinValue;
        Refresh();
    }

    /// <summary>Bound to the Claim button.</summary>
    public void ClaimButton() => _package?.Claim();

    protected override void Update()
    {
        // The panel only watches the claims go through (it credits nothing, so it is no claim handler).
        if (_package != null && _package.Claims != _claimsSeen)
        {
            _claimsSeen = _package.Claims;
            _claimed = "+" + Describe(_package.GetReward(_claimsSeen - 1)) + "!";
            _claimedLeft = claimedSeconds;
            _shownStatus = long.MinValue;
        }
        else if (_claimedLeft > 0) _claimedLeft -= Time.deltaTime;
        Refresh();
    }

    private void Refresh()
    {
        if (_package == null)
        {
            GameObject.SetActive(false);
            return;
        }
        var index = _package.NextIndex;
        if (index != _shownIndex)
        {
            _shownIndex = index;
            var next = _package.GetReward(index);
            Set(rewardText, "Next reward: " + Describe(next));
            if (picture != null)
            {
                var entry = RewardUnits.EntryOf(next.Unit);
                picture.Sprite = entry != null ? pictureOf(entry) : null;
            }
        }
        var ready = _package.IsReady;
        var left = ready ? TimeSpan.Zero : _package.TimeLeft;
        var status = _claimedLeft > 0 ? StatusClaimed : ready ? StatusReady : WholeSeconds(left);
        if (status != _shownStatus)
        {
            _shownStatus = status;
            Set(statusText, status == StatusClaimed ? _claimed : status == StatusReady ? ReadyText : "Ready in " + Countdown(left));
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
        var total = WholeSeconds(left);
        return $"{total / 3600:00}:{total / 60 % 60:00}:{total % 60:00}";
    }

    /// <summary>The seconds the countdown shows: rounded up, never below zero.</summary>
    private static long WholeSeconds(TimeSpan left) => (long)Math.Ceiling(Math.Max(0, left.TotalSeconds));
}
