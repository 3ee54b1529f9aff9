namespace Quarrant.Engine.Storage;

/// <summary>
/// One column of a save table: its name, its SQLite type as written in the table's declaration
/// (<c>TEXT</c>, <c>INTEGER</c>, <c>REAL</c>...) and whether it is the table's primary key.
/// </summary>
public readonly record struct SaveColumn(string Name, string Type, bool Key = false)
{
    /// <summary>The column as it stands in <c>CREATE TABLE</c>: <c>id TEXT PRIMARY KEY</c>.</summary>
    public override string ToString() => Key ? $"{Name} {Type} PRIMARY KEY" : $"{Name} {Type}";
}
