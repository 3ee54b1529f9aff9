using Quarrant.Engine.Storage;

namespace Quarrant.Game.Storage;

/// <summary>
/// Table <c>items</c> of the save: one row an owned item with its count. A count of 0 has no row, so an
/// item set to 0 is removed; rows a hand edit left at 0 read as no item.
/// </summary>
public sealed class ItemsTable : RecordTable<string, int>
{
    public ItemsTable()
        : base("items", 1, [new("id", "TEXT", true), new("count", "INTEGER")], StringComparer.Ordinal, StringComparer.Ordinal)
    {
    }

    protected override int ReadRows(SaveTransaction tx, Dictionary<string, int> records)
    {
        int skipped = 0;
        foreach (var row in tx.Query("SELECT id, count FROM items"))
        {
            if (row[0] is string id && row[1] is long n && n is >= int.MinValue and <= int.MaxValue)
            {
                if (n != 0) records[id] = (int)n;
            }
            else
            {
                skipped++;
            }
        }
        return skipped;
    }

    protected override void WriteRow(SaveTransaction tx, string id, int count) =>
        tx.Execute("INSERT OR REPLACE INTO items(id, count) VALUES ($id, $count)", ("$id", id), ("$count", count));

    protected override void DeleteRow(SaveTransaction tx, string id) =>
        tx.Execute("DELETE FROM items WHERE id = $id", ("$id", id));
}
