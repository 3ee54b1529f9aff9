namespace Quarrant.Engine.Storage;

/// <summary>
/// One table of the save file: its name and columns, the layout version that brought it, and the rows it
/// keeps in memory. A table is part of one <see cref="SaveSchema"/> and belongs to the
/// <see cref="SaveDatabase"/> opened with it; tables are made as <see cref="RecordTable{TKey, TValue}"/>.
/// </summary>
public abstract class SaveTable
{
    private SaveDatabase? _database;
    private readonly List<string> _reports = new();

    private protected SaveTable(string name, int since, IReadOnlyList<SaveColumn> columns)
    {
        CheckName(name);
        ArgumentNullException.ThrowIfNull(columns);
        if (columns.Count == 0) throw new ArgumentException($"The save table '{name}' needs at least one column.", nameof(columns));
        foreach (var column in columns) CheckName(column.Name);
        ArgumentOutOfRangeException.ThrowIfLessThan(since, 1);
        Name = name;
        Since = since;
        Columns = columns.ToArray();
    }

    /// <summary>The table's name in the file.</summary>
    public string Name { get; }

    /// <summary>The layout version that added the table; a file of an older layout gets it when it is opened.</summary>
    public int Since { get; }

    /// <summary>The columns, in their order. A file whose table of this name has other columns is not a readable save.</summary>
    public IReadOnlyList<SaveColumn> Columns { get; }

    /// <summary>The statement that creates the table where it is missing.</summary>
    public string CreateStatement => $"CREATE TABLE IF NOT EXISTS {Name}({string.Join(", ", Columns)})";

    /// <summary>The save this table belongs to; there is none before the save is opened.</summary>
    protected SaveDatabase Database =>
        _database ?? throw new InvalidOperationException($"The save table '{Name}' is used before the save it belongs to was opened.");

    internal void Attach(SaveDatabase database)
    {
        if (_database is not null)
            throw new InvalidOperationException($"The save table '{Name}' already belongs to an open save; every save needs tables of its own.");
        _database = database;
    }

    /// <summary>
    /// Says in the save's log, once the file is open, what reading the table found that a player or a
    /// maintainer should know of, such as a value that was read other than it stands in the file. For
    /// <c>ReadRows</c>; a table read twice while the file opens says it once.
    /// </summary>
    protected void Report(string line) => _reports.Add($"save: table '{Name}': {line}");

    /// <summary>What the last read of the table reported, for the save to log.</summary>
    internal IReadOnlyList<string> Reports => _reports;

    /// <summary>Forgets what was reported (the table is read again, or the save has logged it).</summary>
    internal void ForgetReports() => _reports.Clear();

    // ---- what the save calls, always with its lock held ----

    /// <summary>Replaces what is in memory with the table's rows, read in the open transaction. Returns the rows it could not read.</summary>
    internal abstract int Load(SaveTransaction tx);

    /// <summary>Forgets every row (the save starts afresh, or lives in memory only).</summary>
    internal abstract void Clear();

    /// <summary>Rows whose value in memory is newer than the file's.</summary>
    internal abstract int StaleCount { get; }

    /// <summary>Writes every stale row inside the write's transaction; <paramref name="beforeRow"/> runs before each, with its key.</summary>
    internal abstract void WriteStale(SaveTransaction tx, Action<string>? beforeRow);

    /// <summary>The write committed: nothing is stale any more.</summary>
    internal abstract void Committed();

    /// <summary>
    /// A batch ended. Kept: rows that ended where they started need no write. Not kept: every row goes back to
    /// what it was before the batch first touched it.
    /// </summary>
    internal abstract void EndBatch(bool keep);

    /// <summary>Table and column names go into statements as they are, so they are plain identifiers.</summary>
    internal static void CheckName(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(char.IsAsciiLetter(name[0]) || name[0] == '_') || !name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
            throw new ArgumentException($"'{name}' is not a plain name (letters, digits and underscores, not starting with a digit).", nameof(name));
    }
}
