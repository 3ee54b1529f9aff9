namespace Quarrant.Engine.Storage;

/// <summary>
/// Countdowns kept in the <c>timers</c> table of the save file. Reads come from memory; a change is on disk
/// before the call returns, or with the batch it belongs to.
/// </summary>
public sealed class SqliteTimerStore : ITimerStore
{
    private readonly SaveDatabase _db;

    public SqliteTimerStore(SaveDatabase db) => _db = db ?? throw new ArgumentNullException(nameof(db));

    public SavedTimer? Get(string name) => _db.GetTimer(name);
    public void Put(string name, SavedTimer timer) => _db.PutTimer(name, timer);
}
