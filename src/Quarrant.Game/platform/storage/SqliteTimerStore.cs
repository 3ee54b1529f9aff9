using Quarrant.Engine.Storage;

namespace Quarrant.Game.Storage;

/// <summary>
/// Countdowns kept in the <c>timers</c> table of the save file (<see cref="TimersTable"/>). Reads come from
/// memory; a change is on disk before the call returns, or with the batch it belongs to.
/// </summary>
public sealed class SqliteTimerStore : ITimerStore
{
    private readonly TimersTable _timers;

    public SqliteTimerStore(SaveDatabase db)
    {
        ArgumentNullException.ThrowIfNull(db);
        _timers = db.Schema.Table<TimersTable>();
    }

    public SavedTimer? Get(string name) => _timers.TryGet(name, out var t) ? t : null;

    public void Put(string name, SavedTimer timer) => _timers.Put(name, timer);
}
