/*
 * Keeps runs, replays and daily bests in three sorted dictionaries, so the lists come out by id or
 * by day without sorting. Each list is a copy taken at the call.
 */
namespace Quarrant.Game.Storage;

/// <summary>Records of play that live only as long as the process.</summary>
public sealed class MemoryPlayRecords : IPlayRecords
{
    private readonly SortedDictionary<long, FinishedRunRecord> _runs = new();
    private readonly SortedDictionary<long, ReplayRecord> _replays = new();
    private readonly SortedDictionary<string, DailyBest> _daily = new(StringComparer.Ordinal);

    public IReadOnlyList<FinishedRunRecord> Runs() => _runs.Values.ToList();

    public FinishedRunRecord AddRun(FinishedRunRecord run)
    {
        ArgumentNullException.ThrowIfNull(run);
        // The id the caller set is replaced: the first run gets 1, later ones the highest kept id
        // plus 1.
        var kept = run with { Id = _runs.Count == 0 ? 1 : _runs.Keys.Max() + 1 };
        _runs[kept.Id] = kept;
        return kept;
    }

    public IReadOnlyList<ReplayRecord> Replays() => _replays.Values.ToList();

    public ReplayRecord? Replay(long id) => _replays.TryGetValue(id, out var r) ? r : null;

    public ReplayRecord AddReplay(ReplayRecord replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        // Only kept replays count here: with 1, 2 and 3 kept, removing 3 makes the next one 3
        // again.
        var kept = replay with { Id = _replays.Count == 0 ? 1 : _replays.Keys.Max() + 1 };
        _replays[kept.Id] = kept;
        return kept;
    }

    public void RemoveReplay(long id) => _replays.Remove(id);

    public DailyBest? Daily(string day) => _daily.TryGetValue(day ?? "", out var b) ? b : null;

    public IReadOnlyList<DailyBest> Dailies() => _daily.Values.ToList();

    /// <summary>
    /// Replaces the day's entry without comparing totals; the caller decides what is best.
    /// </summary>
    public void PutDaily(DailyBest best)
    {
        ArgumentNullException.ThrowIfNull(best.Day);
        _daily[best.Day] = best;
    }

    /// <summary>
    /// With the dictionaries empty, ids start at 1 again.
    /// </summary>
    public void Clear()
    {
        _runs.Clear();
        _replays.Clear();
        _daily.Clear();
    }
}
