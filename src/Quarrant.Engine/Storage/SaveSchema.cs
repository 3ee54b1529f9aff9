namespace Quarrant.Engine.Storage;

/// <summary>
/// What a game's save file holds: the mark that says the file is this game's (SQLite's <c>application_id</c>),
/// the tables, and the steps that bring older layouts up to date. The saved keys' table
/// (<see cref="Prefs"/>) is in every schema; a game adds its own tables and steps:
/// <code>
/// var schema = new SaveSchema(0x12345678)
///     .Add(new ItemsTable())                                     // a table of layout 1
///     .Add(new TimersTable())                                    // Since = 3: new in layout 3
///     .Migrate(4, "items get a 'seen' column", tx => ...);       // a change to a table that was there
/// </code>
/// The file's layout version (<c>user_version</c>) is the highest <see cref="SaveTable.Since"/> or
/// <see cref="SaveMigration.Version"/> of the schema. A schema, and its tables, serve one open save.
/// </summary>
public sealed class SaveSchema
{
    private readonly List<SaveTable> _tables = new();
    private readonly List<SaveMigration> _migrations = new();
    private bool _inUse;

    /// <param name="applicationId">The game's own mark for its save files; not 0 (the mark of an unmarked file).</param>
    public SaveSchema(int applicationId)
    {
        if (applicationId == 0) throw new ArgumentOutOfRangeException(nameof(applicationId), "0 is the mark of an unmarked file.");
        ApplicationId = applicationId;
        Prefs = new PrefsTable();
        _tables.Add(Prefs);
    }

    /// <summary>Marks a file as this game's save.</summary>
    public int ApplicationId { get; }

    /// <summary>The saved keys.</summary>
    public PrefsTable Prefs { get; }

    /// <summary>The tables, the saved keys first and then in the order they were added (the order rows are written in).</summary>
    public IReadOnlyList<SaveTable> Tables => _tables;

    /// <summary>The steps, in the order of their versions.</summary>
    public IReadOnlyList<SaveMigration> Migrations => _migrations;

    /// <summary>
    /// The layout this schema writes. Saves written before the file carried a version read as 0 and hold the
    /// tables of layout 1.
    /// </summary>
    public int Version => Math.Max(_tables.Max(t => t.Since), _migrations.Count == 0 ? 1 : _migrations[^1].Version);

    /// <summary>Adds a table; its name must be new to the schema (in any letter case, as SQLite compares names).</summary>
    public SaveSchema Add(SaveTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        CheckNotInUse();
        if (_tables.Exists(t => string.Equals(t.Name, table.Name, StringComparison.OrdinalIgnoreCase)))
            throw new ArgumentException($"The save already has a table named '{table.Name}'.", nameof(table));
        _tables.Add(table);
        return this;
    }

    /// <summary>Adds a step to the layout <paramref name="version"/>; see <see cref="SaveMigration"/>.</summary>
    public SaveSchema Migrate(int version, string description, Action<SaveTransaction> apply)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(version, 2);
        ArgumentNullException.ThrowIfNull(apply);
        CheckNotInUse();
        if (_migrations.Exists(m => m.Version == version))
            throw new ArgumentException($"The save already has a step to layout {version}.", nameof(version));
        _migrations.Add(new SaveMigration(version, description ?? "", apply));
        _migrations.Sort((a, b) => a.Version.CompareTo(b.Version));
        return this;
    }

    /// <summary>The table of type <typeparamref name="T"/>.</summary>
    public T Table<T>() where T : SaveTable =>
        _tables.OfType<T>().FirstOrDefault() ?? throw new InvalidOperationException($"The save has no {typeof(T).Name}.");

    /// <summary>A save was opened with the schema: it holds what it holds.</summary>
    internal void InUse()
    {
        if (_inUse) throw new InvalidOperationException("This save schema already serves an open save; every save needs a schema of its own.");
        _inUse = true;
    }

    private void CheckNotInUse()
    {
        if (_inUse) throw new InvalidOperationException("A save was opened with this schema already; tables and steps are added before.");
    }

    /// <summary>The table of that name, or null.</summary>
    internal SaveTable? Find(string name) =>
        _tables.Find(t => string.Equals(t.Name, name, StringComparison.OrdinalIgnoreCase));
}
