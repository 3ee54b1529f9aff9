using Microsoft.Data.Sqlite;
using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;
using Quarrant.Game.Storage;

namespace Quarrant.Tests.Storage;

/// <summary>A fresh, empty data directory per test, removed afterwards, and the game's save in it.</summary>
public abstract class SaveDirTest : IDisposable
{
    protected static readonly DateTime FixedNow = new(2031, 4, 5, 6, 7, 8);
    protected const string Stamp = "20310405060708";

    protected readonly string Dir = Path.Combine(Path.GetTempPath(), "quarrant-save-" + Guid.NewGuid().ToString("N"));
    protected readonly MemoryLog Log = new();

    protected SaveDirTest() => Directory.CreateDirectory(Dir);

    protected string SavePath => Path.Combine(Dir, SaveDatabase.FileName);

    /// <summary>The game's save in <see cref="Dir"/>, with a fixed clock for the names of files moved aside.</summary>
    protected SaveDatabase Open() => SaveDatabase.Open(Dir, GameSave.CreateSchema(), Log, () => FixedNow);

    /// <summary>The game's save in another directory.</summary>
    protected SaveDatabase OpenAt(string dir, ILog? log = null) => GameSave.Open(dir, log ?? Log);

    /// <summary>Runs <paramref name="body"/> against the save, closes it, as one session of the game.</summary>
    protected void Session(Action<SqlitePrefsStore, SqliteItemStore> body)
    {
        using var db = Open();
        Assert.True(db.IsDurable);
        body(new SqlitePrefsStore(db), new SqliteItemStore(db));
    }

    protected static void RawSql(string path, string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>A pragma of the file, read by a second program.</summary>
    protected static long Pragma(string path, string name)
    {
        using var c = SaveFileReader.Open(path);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA " + name;
        return (long)cmd.ExecuteScalar()!;
    }

    public virtual void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}
