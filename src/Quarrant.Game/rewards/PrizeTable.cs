using Quarrant.Engine.Rendering;
using Quarrant.Game.Platform;

namespace Quarrant.Game.Rewards;

/// <summary>One prize of the bonus games: what it gives, and its name on the reward window.</summary>
public sealed record BonusPrize(string Entry, int Amount)
{
    /// <summary>"+2 Bombs", "+150 Coins", "+1 x Extra Time 15 s".</summary>
    public string Caption => "+" + TextFormat.I(Amount) + Entry switch
    {
        ItemEntries.Coins => Amount == 1 ? " Coin" : " Coins",
        ItemEntries.Bombs => Amount == 1 ? " Bomb" : " Bombs",
        ItemEntries.ExtraTime15 => " x Extra Time 15 s",
        _ => " x Extra Time 30 s",
    };
}

/// <summary>
/// What the bonus games give. A play costs <see cref="PlayCost"/> coins and its prizes, all equally likely,
/// are mostly power-ups: the coins a play can give back are worth a third of what plays cost on average,
/// so the bonus games turn coins into bombs and extra time with a little luck, never coins into more coins.
/// </summary>
public static class PrizeTable
{
    public const int PlayCost = 100;

    public static readonly IReadOnlyList<BonusPrize> Prizes = new[]
    {
        new BonusPrize(ItemEntries.Bombs, 1),
        new BonusPrize(ItemEntries.ExtraTime15, 1),
        new BonusPrize(ItemEntries.Coins, 50),
        new BonusPrize(ItemEntries.ExtraTime30, 1),
        new BonusPrize(ItemEntries.Bombs, 2),
        new BonusPrize(ItemEntries.Coins, 150),
    };

    /// <summary>Coins a play gives back on average.</summary>
    public static double MeanCoinsBack =>
        Prizes.Where(p => p.Entry == ItemEntries.Coins).Sum(p => (double)p.Amount) / Prizes.Count;

    /// <summary>The colour of a prize's badge on the reward window.</summary>
    public static Color BadgeColor(BonusPrize prize) => prize.Entry switch
    {
        ItemEntries.Coins => Color.FromHex(0xE8B923),
        ItemEntries.Bombs => Color.FromHex(0xD64545),
        ItemEntries.ExtraTime15 => Color.FromHex(0x3384D6),
        _ => Color.FromHex(0x8E46C2),
    };
}
