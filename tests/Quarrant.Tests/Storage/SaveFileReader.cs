using Microsoft.Data.Sqlite;

namespace Quarrant.Tests.Storage;

/// <summary>A save file opened as a second program would read it: read-only, beside the game that keeps it open.</summary>
internal static class SaveFileReader
{
    public static SqliteConnection Open(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        c.Open();
        return c;
    }
}
