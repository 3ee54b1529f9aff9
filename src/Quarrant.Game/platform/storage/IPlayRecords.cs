namespace Quarrant.Game.Storage;

/// <summary>
/// The player's own records of play: every finished run, the replays kept, and the daily challenge's bests.
/// Reads come from memory; a change is on disk before the call returns, or with the batch it belongs to
/// (a result's writes go in one, with its saved keys).
/// </summary>
public interface IPlayRecords
{
    /// <summary>Every finished run, oldest first.</summary>
    IReadOnlyList<FinishedRunRecord> Runs();
    /// <summary>Keeps a run under the next id and gives it back with that id.</summary>
    FinishedRunRecord AddRun(FinishedRunRecord run);

    /// <summary>Every kept replay, oldest first (their bytes are read with them).</summary>
    IReadOnlyList<ReplayRecord> Replays();
    ReplayRecord? Replay(long id);
    /// <summary>Keeps a replay under the next id and gives it back with that id.</summary>
    ReplayRecord AddReplay(ReplayRecord replay);
    void RemoveReplay(long id);

    DailyBest? Daily(string day);
    /// <summary>Every day's best, by day.</summary>
    IReadOnlyList<DailyBest> Dailies();
    void PutDaily(DailyBest best);

    /// <summary>Forgets every run, replay and daily best.</summary>
    void Clear();
}
