using System.Globalization;
using Quarrant.Engine.Storage;

namespace Quarrant.Game.Storage;

/// <summary>
/// Owned items kept in the <c>items</c> table of the save file (<see cref="ItemsTable"/>), apart from the
/// saved keys: the item "coins" and the saved key "coins" are two different things. Reads come from memory;
/// a change is on disk before the call returns, or with the batch it belongs to.
/// </summary>
public sealed class SqliteItemStore : IItemStore
{
    private readonly ItemsTable _items;

    public SqliteItemStore(SaveDatabase db)
    {
        ArgumentNullException.ThrowIfNull(db);
        _items = db.Schema.Table<ItemsTable>();
    }

    public int GetCount(string id) => _items.GetOrDefault(id, 0);
    public string GetCountText(string id) => GetCount(id).ToString(CultureInfo.InvariantCulture);
    public bool Has(string id) => GetCount(id) > 0;
    public IReadOnlyList<KeyValuePair<string, int>> Snapshot() => _items.Snapshot();

    public void SetCount(string id, int n)
    {
        ArgumentNullException.ThrowIfNull(id);
        // A count of zero is the same as no row at all.
        if (n == 0) _items.Remove(id);
        else _items.Put(id, n);
    }

    public void Increase(string id, int by)
    {
        ArgumentNullException.ThrowIfNull(id);
        _items.Update(id, (had, count) =>
        {
            var now = SavedCounters.Add(had ? count : 0, by);
            return (now != 0, now);
        });
    }
}
