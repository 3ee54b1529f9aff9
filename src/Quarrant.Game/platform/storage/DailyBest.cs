namespace Quarrant.Game.Storage;

/// <summary>A day of the daily challenge: its best total, how many times it was played, and the replay of the best run (0 when none).</summary>
public readonly record struct DailyBest(string Day, float Best, int Plays, long ReplayId);
