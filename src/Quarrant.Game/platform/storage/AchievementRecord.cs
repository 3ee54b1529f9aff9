namespace Quarrant.Game.Storage;

/// <summary>
/// How far the player got with one achievement: the steps made (incremental achievements), whether it is
/// unlocked and when (UTC), and whether it was revealed (a hidden achievement shows once reported).
/// </summary>
public readonly record struct AchievementRecord(string Id, int Steps, bool Unlocked, DateTime? UnlockedUtc, bool Revealed = false)
{
    /// <summary>An achievement nothing has happened to yet.</summary>
    public static AchievementRecord Fresh(string id) => new(id, 0, false, null);
}
