namespace Quarrant.Engine.Storage;

/// <summary>
/// The game service's leaderboards and achievements, kept in tables <c>scores</c> and <c>achievements</c>
/// of the save file. Reads come from memory; a change is on disk before the call returns.
/// </summary>
public sealed class SqliteGameServiceStore : IGameServiceStore
{
    private readonly SaveDatabase _db;

    public SqliteGameServiceStore(SaveDatabase db) => _db = db ?? throw new ArgumentNullException(nameof(db));

    public IReadOnlyList<ScoreRecord> Scores(string board) => _db.Scores(board);
    public void AddScore(string board, ScoreRecord score) => _db.AddScore(board, score);
    public AchievementRecord GetAchievement(string id) => _db.GetAchievement(id);
    public void PutAchievement(AchievementRecord record) => _db.PutAchievement(record);
    public IReadOnlyList<AchievementRecord> Achievements() => _db.AchievementRecords();
    public IReadOnlyList<string> Boards() => _db.Boards();
}
