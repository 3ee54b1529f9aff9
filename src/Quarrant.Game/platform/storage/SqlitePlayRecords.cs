/*
 * Gives the game one place to list, add and clear its runs, replays and daily bests, using three
 * tables taken from the same save database. Adding a run or replay picks the next free id from the
 * table's snapshot, stores a copy under it and returns that copy. Daily bests are keyed by their
 * day instead and need no id.
 */
using Quarrant.Engine.Storage;

namespace Quarrant.Game.Storage;

/// <summary>The player's records of play kept in the save's <c>runs</c>, <c>replays</c> and <c>daily</c> tables.</summary>
public sealed class SqlitePlayRecords : IPlayRecords
{
    private readonly RunsTable _runs;
    private readonly ReplaysTable _replays;
    private readonly DailyTable _daily;
    private readonly SaveDatabase _db;

    public SqlitePlayRecords(SaveDatabase db)
    {
        _db = db ?? throw new ArgumentNullException(nameof(db));
        _runs = db.Schema.Table<RunsTable>();
        _replays = db.Schema.Table<ReplaysTable>();
        _daily = db.Schema.Table<DailyTable>();
    }

    public IReadOnlyList<FinishedRunRecord> Runs() => _runs.Snapshot().Select(p => p.Value).ToList();

    /// <summary>
    /// Whatever id the caller set is overwritten, and the record passed in stays unchanged; use the
    /// returned copy when the id matters, for instance to link a replay to its run.
    /// </summary>
    public FinishedRunRecord AddRun(FinishedRunRecord run)
    {
        ArgumentNullException.ThrowIfNull(run);
        var kept = run with { Id = NextId(_runs.Snapshot()) };
        _runs.Put(kept.Id, kept);
        return kept;
    }

    public IReadOnlyList<ReplayRecord> Replays() => _replays.Snapshot().Select(p => p.Value).ToList();

    public ReplayRecord? Replay(long id) => _replays.TryGet(id, out var r) ? r : null;

    public ReplayRecord AddReplay(ReplayRecord replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var kept = replay with { Id = NextId(_replays.Snapshot()) };
        _replays.Put(kept.Id, kept);
        return kept;
    }

    public void RemoveReplay(long id) => _replays.Remove(id);

    public DailyBest? Daily(string day) => _daily.TryGet(day ?? "", out var b) ? b : null;

    public IReadOnlyList<DailyBest> Dailies() => _daily.Snapshot().Select(p => p.Value).ToList();

    /// <summary>
    /// The new best is stored without being compared with the one already kept for that day, so the
    /// caller decides whether it is better.
    /// </summary>
    public void PutDaily(DailyBest best)
    {
        ArgumentNullException.ThrowIfNull(best.Day);
        _daily.Put(best.Day, best);
    }

    /// <summary>
    /// All three tables are emptied within one batch, so the removals belong to a single change of
    /// the save.
    /// </summary>
    public void Clear() => _db.RunBatch(() =>
    {
        foreach (var (id, _) in _runs.Snapshot()) _runs.Remove(id);
        foreach (var (id, _) in _replays.Snapshot()) _replays.Remove(id);
        foreach (var (day, _) in _daily.Snapshot()) _daily.Remove(day);
    });

    /// <summary>
    /// Takes the last row's key as the highest, so it relies on the snapshot being in ascending id
    /// order. Ids 1, 2 and 5 give 6, leaving the gap unfilled; an empty table gives 1, which keeps
    /// 0 free to mean no replay.
    /// </summary>
    private static long NextId<T>(IReadOnlyList<KeyValuePair<long, T>> rows) => rows.Count == 0 ? 1 : rows[^1].Key + 1;
}
