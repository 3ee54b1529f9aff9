namespace Quarrant.Game.Storage;

/// <summary>One score posted to a leaderboard, with the moment it was posted (UTC).</summary>
public readonly record struct ScoreRecord(long Score, DateTime PostedUtc);
