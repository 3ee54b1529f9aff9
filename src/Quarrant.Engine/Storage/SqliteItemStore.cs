using System.Globalization;

namespace Quarrant.Engine.Storage;

/// <summary>
/// Owned items kept in the <c>items</c> table of the save file, apart from the saved keys: the
/// item "coins" and the saved key "coins" are two different things. Reads come from memory; a
/// change is on disk before the call returns.
/// </summary>
public sealed class SqliteItemStore : IItemStore
{
    private readonly SaveDatabase _db;

    public SqliteItemStore(SaveDatabase db) => _db = db ?? throw new ArgumentNullException(nameof(db));

    public int GetCount(string id) => _db.GetItem(id);
    public string GetCountText(string id) => _db.GetItem(id).ToString(CultureInfo.InvariantCulture);
    public void SetCount(string id, int n) => _db.PutItem(id, n);
    public void Increase(string id, int by) => _db.AddItem(id, by);
    public bool Has(string id) => _db.GetItem(id) > 0;
    public IReadOnlyList<KeyValuePair<string, int>> Snapshot() => _db.ItemSnapshot();
}
