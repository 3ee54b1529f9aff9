using Quarrant.Engine;
using Quarrant.Game.Storage;

namespace Quarrant.Game.Rewards;

/// <summary>
/// Turns a claimed timed reward into coins or power-ups in the item store, by the reward's unit ("Coins",
/// "ExtraTime 15 secs", "ExtraTime 30 secs", "Bombs", compared exactly; any other unit gives nothing).
/// Subscribed to the claims exactly while it is enabled. Each claim is credited once, even if another
/// handler listens too.
/// </summary>
public sealed class IntegrationTimeRewards_zk : Behaviour
{
    /// <summary>Writes the reward's unit and amount to the log before crediting it.</summary>
    public bool logClaims;

    private TimedRewards? _package;

    protected override void OnEnable()
    {
        _package = TimedRewards.Instance(World);
        if (_package != null) _package.RewardClaimed += OnClaim;
    }

    protected override void OnDisable()
    {
        if (_package != null) _package.RewardClaimed -= OnClaim;
        _package = null;
    }

    private void OnClaim(TimedRewardClaim claim)
    {
        if (claim.TryCredit()) OnRewardClaimed(claim.Index);
    }

    /// <summary>Credits the reward of that index.</summary>
    public void OnRewardClaimed(int index)
    {
        var package = _package ?? TimedRewards.Instance(World);
        if (package == null) return;
        var reward = package.GetReward(index);
        if (logClaims)
        {
            Log.Line(reward.Unit);
            Log.Line(reward.Reward.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        var entry = RewardUnits.EntryOf(reward.Unit);
        if (entry != null) World.Services.Get<IItemStore>()?.Increase(entry, reward.Reward);
    }
}
