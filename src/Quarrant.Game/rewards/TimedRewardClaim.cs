namespace Quarrant.Game.Rewards;

/// <summary>
/// One claim of a timed reward, handed to every listener of the claim event. The first handler that
/// credits it takes it; any other finds it taken, so a claim is credited once however many handlers listen.
/// </summary>
public sealed class TimedRewardClaim
{
    internal TimedRewardClaim(int index) => Index = index;

    /// <summary>The claimed reward's place in the list of rewards.</summary>
    public int Index { get; }
    public bool IsCredited { get; private set; }

    /// <summary>True for the first caller only: that one credits the reward.</summary>
    public bool TryCredit()
    {
        if (IsCredited) return false;
        IsCredited = true;
        return true;
    }
}
