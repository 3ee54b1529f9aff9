namespace Quarrant.Game.Rewards;

/// <summary>How a play ended: its prize paid, or its stake given back.</summary>
/// <param name="Game">The game it was played in ("ballmachine", "clawcrane", "fortunewheel").</param>
/// <param name="Refunded">True when the stake came back because the play had drawn no prize.</param>
/// <param name="Prize">The prize paid, as the reward window names it ("+2 Bombs"); empty for a refund.</param>
public sealed record PlayOutcome(string Game, bool Refunded, string Prize)
{
    /// <summary>What the player is told of a play the program ended before it was paid.</summary>
    public string Notice => (Game == PendingPlays.FortuneWheel, Refunded) switch
    {
        (true, true) => "Your last fortune wheel spin was given back",
        (true, false) => "Your last fortune wheel spin paid its prize:\n" + Prize,
        (false, true) => "Your last bonus play was refunded",
        (false, false) => "Your last bonus play paid its prize:\n" + Prize,
    };
}
