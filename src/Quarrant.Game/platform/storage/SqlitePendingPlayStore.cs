using Quarrant.Engine.Storage;

namespace Quarrant.Game.Storage;

/// <summary>
/// The plays under way, kept in the <c>pending_plays</c> table of the save file (<see cref="PendingPlaysTable"/>).
/// Reads come from memory; a change is on disk before the call returns, or with the batch it belongs to.
/// </summary>
public sealed class SqlitePendingPlayStore : IPendingPlayStore
{
    private readonly PendingPlaysTable _plays;

    public SqlitePendingPlayStore(SaveDatabase db)
    {
        ArgumentNullException.ThrowIfNull(db);
        _plays = db.Schema.Table<PendingPlaysTable>();
    }

    public PendingPlay? Get(string game) => _plays.TryGet(game, out var p) ? p : null;

    public void Put(string game, PendingPlay play)
    {
        ArgumentNullException.ThrowIfNull(game);
        _plays.Put(game, play);
    }

    public void Remove(string game)
    {
        ArgumentNullException.ThrowIfNull(game);
        _plays.Remove(game);
    }

    public IReadOnlyList<KeyValuePair<string, PendingPlay>> Snapshot() => _plays.Snapshot();
}
