namespace Quarrant.Game.Storage;

/// <summary>
/// A play whose stake has been paid and whose prize has not been paid yet: what it cost (to give back), and
/// its prize once drawn. It is kept in the save from the moment the stake leaves, in the same change, until
/// the moment the prize (or the stake) arrives, again in one change; a play the program never finished is
/// settled when the game starts next.
/// </summary>
/// <param name="Stake">What the stake was taken from.</param>
/// <param name="StakeName">The item ("coins") or the saved key ("fortunewheel") of the stake.</param>
/// <param name="StakeAmount">How many of the item were taken, or the value the saved key had.</param>
/// <param name="PrizeItem">The item the prize gives; empty until the prize is drawn.</param>
/// <param name="PrizeAmount">How many of <paramref name="PrizeItem"/> the prize gives.</param>
/// <param name="StartedMs">When the play began (milliseconds since 1970, UTC), for the log.</param>
public readonly record struct PendingPlay(PlayStake Stake, string StakeName, int StakeAmount, string PrizeItem, int PrizeAmount, long StartedMs)
{
    /// <summary>A play paid with <paramref name="amount"/> of the item <paramref name="item"/>.</summary>
    public static PendingPlay ForItem(string item, int amount, DateTime startedUtc) =>
        new(PlayStake.Item, item, amount, "", 0, SavedMoment.ToFile(startedUtc));

    /// <summary>A play paid with the saved key <paramref name="key"/>, which held <paramref name="value"/>.</summary>
    public static PendingPlay ForSavedKey(string key, int value, DateTime startedUtc) =>
        new(PlayStake.SavedKey, key, value, "", 0, SavedMoment.ToFile(startedUtc));

    /// <summary>The prize is known: paying the play pays it, not the stake back.</summary>
    public bool IsDrawn => PrizeItem.Length > 0 && PrizeAmount > 0;

    /// <summary>The same play with its prize drawn.</summary>
    public PendingPlay WithPrize(string item, int amount) => this with { PrizeItem = item ?? "", PrizeAmount = amount };
}
