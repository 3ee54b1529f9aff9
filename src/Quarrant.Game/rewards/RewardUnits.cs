namespace Quarrant.Game.Rewards;

/// <summary>The units of a timed reward and the item store entry each one adds to. Texts are compared exactly.</summary>
public static class RewardUnits
{
    public const string Coins = "Coins";
    public const string ExtraTime15 = "ExtraTime 15 secs";
    public const string ExtraTime30 = "ExtraTime 30 secs";
    public const string Bombs = "Bombs";

    /// <summary>The units in the order they are compared; the first match wins.</summary>
    public static readonly IReadOnlyList<string> All = new[] { Coins, ExtraTime15, ExtraTime30, Bombs };

    /// <summary>The item store entry a unit adds to; none for any other text (lower-case "coins" included).</summary>
    public static string? EntryOf(string? unit) => unit switch
    {
        Coins => ItemEntries.Coins,
        ExtraTime15 => ItemEntries.ExtraTime15,
        ExtraTime30 => ItemEntries.ExtraTime30,
        Bombs => ItemEntries.Bombs,
        _ => null,
    };
}
