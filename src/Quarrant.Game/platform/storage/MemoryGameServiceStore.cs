/*
 * Keeps boards and achievements in two dictionaries and leaves the ranking and clean-up rules to
 * GameServiceRecords. Reads of unknown names add nothing.
 */
namespace Quarrant.Game.Storage;

/// <summary>A game-service store that lives only as long as the process.</summary>
public sealed class MemoryGameServiceStore : IGameServiceStore
{
    private readonly Dictionary<string, List<ScoreRecord>> _boards = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AchievementRecord> _achievements = new(StringComparer.Ordinal);

    /// <summary>
    /// The array is a copy, so a list handed out earlier doesn't change when AddScore runs.
    /// </summary>
    public IReadOnlyList<ScoreRecord> Scores(string board) =>
        _boards.TryGetValue(board ?? "", out var list) ? list.ToArray() : Array.Empty<ScoreRecord>();

    public void AddScore(string board, ScoreRecord score)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (!_boards.TryGetValue(board, out var list)) _boards[board] = list = new List<ScoreRecord>();
        // Insert's answer is ignored: on a board of 50, a score equal to the last but posted later
        // ranks 51st and is dropped silently.
        GameServiceRecords.Insert(list, score);
    }

    /// <summary>
    /// A null id reads as the empty id, whereas PutAchievement throws on it.
    /// </summary>
    public AchievementRecord GetAchievement(string id) =>
        _achievements.TryGetValue(id ?? "", out var r) ? r : AchievementRecord.Fresh(id ?? "");

    public void PutAchievement(AchievementRecord record)
    {
        ArgumentNullException.ThrowIfNull(record.Id);
        _achievements[record.Id] = GameServiceRecords.Normalise(record);
    }

    public IReadOnlyList<AchievementRecord> Achievements() =>
        _achievements.Values.OrderBy(r => r.Id, StringComparer.Ordinal).ToList();

    public IReadOnlyList<string> Boards() =>
        _boards.Where(b => b.Value.Count > 0).Select(b => b.Key).OrderBy(k => k, StringComparer.Ordinal).ToList();
}
