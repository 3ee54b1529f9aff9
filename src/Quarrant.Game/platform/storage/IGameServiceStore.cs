namespace Quarrant.Game.Storage;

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
