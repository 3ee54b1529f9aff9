namespace Quarrant.Engine.Storage;

/// <summary>One score posted to a leaderboard, with the moment it was posted (UTC).</summary>
public readonly record struct ScoreRecord(long Score, DateTime PostedUtc);

/// <summary>
/// How far the player got with one achievement: the steps made (incremental achievements), whether it is
/// unlocked and when (UTC), and whether it was revealed (a hidden achievement shows once reported).
/// </summary>
public readonly record struct AchievementRecord(string Id, int Steps, bool Unlocked, DateTime? UnlockedUtc, bool Revealed = false)
{
    /// <summary>An achievement nothing has happened to yet.</summary>
    public static AchievementRecord Fresh(string id) => new(id, 0, false, null);
}

/// <summary>
/// What an online game service keeps for the player: the best scores posted to each leaderboard and the
/// progress of each achievement. A board or an achievement that was never written reads as empty or fresh.
/// </summary>
public interface IGameServiceStore
{
    /// <summary>How many scores a board keeps; lower ones drop out.</summary>
    public const int ScoresPerBoard = 50;

    /// <summary>A board's kept scores, best first (of two equal scores the earlier comes first).</summary>
    IReadOnlyList<ScoreRecord> Scores(string board);

    /// <summary>Adds a score to a board, which then keeps its <see cref="ScoresPerBoard"/> best.</summary>
    void AddScore(string board, ScoreRecord score);

    AchievementRecord GetAchievement(string id);
    void PutAchievement(AchievementRecord record);

    /// <summary>Every achievement that was ever written, ordered by id.</summary>
    IReadOnlyList<AchievementRecord> Achievements();

    /// <summary>Every board that holds scores, ordered by name.</summary>
    IReadOnlyList<string> Boards();
}

/// <summary>The rules every game-service store keeps, whatever holds the data.</summary>
public static class GameServiceRecords
{
    /// <summary>Best first; equal scores in the order they were posted.</summary>
    public static int CompareBestFirst(ScoreRecord a, ScoreRecord b)
    {
        var byScore = b.Score.CompareTo(a.Score);
        return byScore != 0 ? byScore : a.PostedUtc.CompareTo(b.PostedUtc);
    }

    /// <summary>
    /// Puts <paramref name="score"/> into a best-first list and drops what falls below the kept count.
    /// Returns false when the score ranks below every kept one of a full board (nothing changes).
    /// </summary>
    public static bool Insert(List<ScoreRecord> board, ScoreRecord score)
    {
        var at = board.Count;
        while (at > 0 && CompareBestFirst(score, board[at - 1]) < 0) at--;
        if (at >= IGameServiceStore.ScoresPerBoard) return false;
        board.Insert(at, score);
        if (board.Count > IGameServiceStore.ScoresPerBoard) board.RemoveRange(IGameServiceStore.ScoresPerBoard, board.Count - IGameServiceStore.ScoresPerBoard);
        return true;
    }

    /// <summary>A record as it may be kept: steps never negative.</summary>
    public static AchievementRecord Normalise(AchievementRecord r) =>
        r with { Id = r.Id ?? "", Steps = Math.Max(0, r.Steps), UnlockedUtc = r.Unlocked ? r.UnlockedUtc : null };
}
