using System.Globalization;
using Quarrant.Engine.Storage;

namespace Quarrant.Game.Storage;

/// <summary>
/// Table <c>items</c> of the save: one row an owned item with its count. A count of 0 has no row, so an
/// item set to 0 is removed; rows a hand edit left at 0 read as no item. A count is never below 0: a
/// negative one (a hand edit) reads as 0, one beyond the largest count as the largest, each said in a line.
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
            // A count too large even for SQLite's integers is kept as a real number.
            double? count = row[1] switch { long l => l, double d when !double.IsNaN(d) => Math.Floor(d), _ => null };
            if (row[0] is string id && count is { } n)
            {
                if (n < 0)
                {
                    Report(string.Create(CultureInfo.InvariantCulture, $"the count of '{id}' is {row[1]}, below 0; it counts 0"));
                    n = 0;
                }
                else if (n > int.MaxValue)
                {
                    Report(string.Create(CultureInfo.InvariantCulture, $"the count of '{id}' is {row[1]}, beyond the largest count; it counts {int.MaxValue}"));
                    n = int.MaxValue;
                }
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
