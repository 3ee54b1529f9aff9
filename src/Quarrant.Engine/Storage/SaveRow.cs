using Microsoft.Data.Sqlite;

namespace Quarrant.Engine.Storage;

/// <summary>
/// One row of a query on the save. A column's value is what SQLite holds: <see cref="long"/>,
/// <see cref="double"/>, <see cref="string"/>, <see cref="byte"/>[] or <see cref="DBNull"/>, whatever
/// the column was declared as, so a reader checks the type of every value it uses (a hand-edited row may
/// hold anything).
/// </summary>
public readonly struct SaveRow
{
    private readonly SqliteDataReader _reader;

    internal SaveRow(SqliteDataReader reader) => _reader = reader;

    /// <summary>The value in the column at <paramref name="column"/> (0 is the first of the query).</summary>
    public object this[int column] => _reader.GetValue(column);
}
