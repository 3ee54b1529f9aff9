using Quarrant.Engine.Storage;

namespace Quarrant.Game.Storage;

/// <summary>
/// The game service's leaderboards and achievements, kept in tables <c>scores</c> and <c>achievements</c>
/// of the save file (<see cref="ScoresTable"/>, <see cref="AchievementsTable"/>). Reads come from memory; a
/// change is on disk before the call returns, or with the batch it belongs to.
/// </summary>
public sealed class SqliteGameServiceStore : IGameServiceStore
{
    private readonly ScoresTable _scores;
    private readonly AchievementsTable _achievements;

    public SqliteGameServiceStore(SaveDatabase db)
    {
        ArgumentNullException.ThrowIfNull(db);
        _scores = db.Schema.Table<ScoresTable>();
        _achievements = db.Schema.Table<AchievementsTable>();
    }

    public IReadOnlyList<ScoreRecord> Scores(string board) =>
        _scores.TryGet(board ?? "", out var list) ? list.ToArray() : Array.Empty<ScoreRecord>();

    public IReadOnlyList<string> Boards() =>
        _scores.Snapshot().Where(b => b.Value.Length > 0).Select(b => b.Key).ToList();

    public void AddScore(string board, ScoreRecord score)
    {
        ArgumentNullException.ThrowIfNull(board);
        _scores.Update(board, (had, kept) =>
        {
            var list = had ? new List<ScoreRecord>(kept) : new List<ScoreRecord>();
            return GameServiceRecords.Insert(list, score) ? (true, list.ToArray()) : (had, kept);
        });
    }

    public AchievementRecord GetAchievement(string id) =>
        _achievements.TryGet(id ?? "", out var r) ? r : AchievementRecord.Fresh(id ?? "");

    public void PutAchievement(AchievementRecord record)
    {
        ArgumentNullException.ThrowIfNull(record.Id);
        record = GameServiceRecords.Normalise(record);
        _achievements.Put(record.Id, record);
    }

    public IReadOnlyList<AchievementRecord> Achievements() =>
        _achievements.Snapshot().Select(p => p.Value).ToList();
}
