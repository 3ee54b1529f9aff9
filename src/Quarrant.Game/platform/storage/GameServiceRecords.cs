namespace Quarrant.Game.Storage;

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
