using Microsoft.Data.Sqlite;

namespace Quarrant.Engine.Storage;

/// <summary>
/// The save's open transaction, as a table or a migration sees it: statements and queries run inside it,
/// and nothing of them is in the file until the save commits it (a failure anywhere undoes all of it).
/// Values are bound as parameters, never pasted into the statement: <c>Execute("DELETE FROM items WHERE id = $id",
/// ("$id", id))</c>. A statement's text is prepared once and kept while the file is open, so a table
/// writes its rows with a few fixed statements.
/// </summary>
public sealed class SaveTransaction
{
    private readonly SqliteConnection _connection;
    private readonly Dictionary<string, SqliteCommand> _prepared = new(StringComparer.Ordinal);
    private SqliteTransaction? _tx;

    internal SaveTransaction(SqliteConnection connection) => _connection = connection;

    internal void Begin(SqliteTransaction tx) => _tx = tx;

    internal void End() => _tx = null;

    private SqliteTransaction Current =>
        _tx ?? throw new InvalidOperationException("The save has no transaction open: rows are read and written only while the save asks for them.");

    /// <summary>Runs a statement with its parameters; returns how many rows it changed.</summary>
    public int Execute(string sql, params (string Name, object? Value)[] values)
    {
        ArgumentNullException.ThrowIfNull(sql);
        if (!_prepared.TryGetValue(sql, out var command))
        {
            command = _connection.CreateCommand();
            command.CommandText = sql;
            foreach (var (name, _) in values) command.Parameters.Add(new SqliteParameter(name, DBNull.Value));
            _prepared[sql] = command;
        }
        command.Transaction = Current;
        foreach (var (name, value) in values) command.Parameters[name].Value = value ?? DBNull.Value;
        return command.ExecuteNonQuery();
    }

    /// <summary>The rows of a query, one at a time; the query ends when the loop over them does.</summary>
    public IEnumerable<SaveRow> Query(string sql, params (string Name, object? Value)[] values)
    {
        ArgumentNullException.ThrowIfNull(sql);
        using var command = _connection.CreateCommand();
        command.Transaction = Current;
        command.CommandText = sql;
        foreach (var (name, value) in values) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        using var reader = command.ExecuteReader();
        while (reader.Read()) yield return new SaveRow(reader);
    }

    /// <summary>The first value of a query's first row, or null when it has no rows.</summary>
    public object? Scalar(string sql, params (string Name, object? Value)[] values)
    {
        foreach (var row in Query(sql, values)) return row[0];
        return null;
    }

    /// <summary>Whether the file has a table (or a view) of that name, in any letter case.</summary>
    public bool HasTable(string name) =>
        Scalar("SELECT 1 FROM sqlite_master WHERE type IN ('table', 'view') AND name = $name COLLATE NOCASE", ("$name", name)) is not null;

    /// <summary>The columns of a table as the file declares them, in their order; none when there is no such table.</summary>
    public IReadOnlyList<SaveColumn> Columns(string table)
    {
        SaveTable.CheckName(table);
        var columns = new List<SaveColumn>();
        foreach (var row in Query($"PRAGMA table_info({table})"))
            columns.Add(new SaveColumn((string)row[1], (string)row[2], (long)row[5] != 0));
        return columns;
    }

    /// <summary>Closes the prepared statements; the connection's owner calls it before closing the file.</summary>
    internal void DisposeStatements()
    {
        foreach (var command in _prepared.Values) command.Dispose();
        _prepared.Clear();
    }
}
