namespace Quarrant.Game.Storage;

/// <summary>What a play was paid with, so it can be given back.</summary>
public enum PlayStake
{
    /// <summary>A number of an item (the coins of a bonus game), taken from the item store.</summary>
    Item = 0,
    /// <summary>A saved key that was set to the stake's amount (the fortune wheel's earned spin) and cleared.</summary>
    SavedKey = 1,
}
