using System.Globalization;
using Microsoft.Data.Sqlite;
using Quarrant.Engine.Services;

namespace Quarrant.Engine.Storage;

// Opening the save: finding out whether the file is ours, creating or bringing up to date its tables,
// and moving aside what is not a save this game can use.
public sealed partial class SaveDatabase
{
    /// <summary>
    /// The layout of the save's tables, kept in the file's <c>user_version</c>. Saves written before the
    /// file carried a version read as 0 and have the same tables as version 1. A change of layout adds
    /// its step to <see cref="BringUpToDate"/> and raises this number. Version 2 added the game service's
    /// tables, version 3 the timers table.
    /// </summary>
    public const int SchemaVersion = 3;

    /// <summary>Marks the file as this game's save, in SQLite's <c>application_id</c> ("QRNT").</summary>
    public const int ApplicationId = 0x51524E54;

    /// <summary>Seconds opening waits for another copy that is creating the same save at the same moment.</summary>
    private const int OpenWaitSeconds = 10;

    // Codes stored in prefs.type. Spelled out rather than cast from PrefType so that reordering
    // the enum can never reinterpret an old save.
    private const long TypeInt = 0, TypeFloat = 1, TypeText = 2;

    private static readonly (string Name, string Type, bool Key)[] PrefsShape =
    {
        ("key", "TEXT", true), ("type", "INTEGER", false), ("ivalue", "INTEGER", false),
        ("fvalue", "REAL", false), ("tvalue", "TEXT", false),
    };

    private static readonly (string Name, string Type, bool Key)[] ItemsShape =
    {
        ("id", "TEXT", true), ("count", "INTEGER", false),
    };

    private static readonly string[] OurTables = { "prefs", "items", "scores", "achievements", "timers" };

    /// <summary>Opens (or creates) <c>&lt;dataDir&gt;/save.db</c>. Never throws over bad save data.</summary>
    public static SaveDatabase Open(string dataDir, ILog log) => Open(dataDir, log, () => DateTime.Now);

    internal static SaveDatabase Open(string dataDir, ILog log, Func<DateTime> clock)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        ArgumentNullException.ThrowIfNull(log);

        string path;
        try
        {
            path = Path.Combine(Path.GetFullPath(dataDir), FileName);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e)
        {
            log.Error($"save: cannot use data directory '{dataDir}' ({e.Message}); progress will not be kept after this session");
            return new SaveDatabase(Path.Combine(dataDir, FileName), log, null);
        }

        try
        {
            return Opened(path, log, Load(path, log));
        }
        catch (Exception e) when (e is NotOurSaveException || IsUnreadableSave(e))
        {
            bool foreign = e is NotOurSaveException;
            string moved;
            try
            {
                moved = MoveAside(path, clock(), foreign ? "foreign" : "corrupt");
            }
            catch (Exception moveError)
            {
                log.Error($"save: {path} {(foreign ? "is not a save of this game" : "could not be read")} ({e.Message}) and could not be moved aside ({moveError.Message}); progress will not be kept after this session");
                return new SaveDatabase(path, log, null);
            }

            log.Line(foreign
                ? $"save: {path} is not a save of this game ({e.Message}); moved it to {moved} and started a fresh save"
                : $"save: {path} could not be read ({e.Message}); moved it to {moved} and started a fresh save");
            try
            {
                return Opened(path, log, Load(path, log));
            }
            catch (Exception freshError)
            {
                log.Error($"save: cannot create a fresh {path} ({freshError.Message}); progress will not be kept after this session");
                return new SaveDatabase(path, log, null);
            }
        }
        catch (NewerSaveException e)
        {
            // Ours, but from a later game: leave it exactly as it is for that game to open again.
            log.Error($"save: {path} {e.Message}; it is left as it is and progress will not be kept after this session");
            return new SaveDatabase(path, log, null);
        }
        catch (Exception e)
        {
            // Locked by another process, no permission, I/O trouble, a folder in the way...
            // The file may be perfectly good, so leave it where it is.
            log.Error($"save: cannot open {path} ({e.Message}); progress will not be kept after this session");
            return new SaveDatabase(path, log, null);
        }
    }

    private static SaveDatabase Opened(string path, ILog log, Loaded loaded)
    {
        if (loaded.Connection is null)
            log.Error($"save: {path} can be read but not written ({loaded.ReadOnlyReason}); progress will not be kept after this session");
        return new SaveDatabase(path, log, loaded);
    }

    private sealed record Loaded(SqliteConnection? Connection, Dictionary<string, PrefValue> Prefs, Dictionary<string, int> Items,
        GameServiceRows GameService, Dictionary<string, SavedTimer> Timers, string ReadOnlyReason = "");

    /// <summary>The file holds something, but not a save this game can read.</summary>
    private sealed class UnreadableSaveException(string message) : Exception(message);

    /// <summary>The file is a good database of some other program.</summary>
    private sealed class NotOurSaveException(string message) : Exception(message);

    /// <summary>The file is our save, written by a later version of the game than this one.</summary>
    private sealed class NewerSaveException(string message) : Exception(message);

    private static bool IsUnreadableSave(Exception e) => e switch
    {
        UnreadableSaveException => true,
        // SQLITE_CORRUPT and SQLITE_NOTADB; anything else (busy, permissions, I/O) says nothing about the file.
        SqliteException s => (s.SqliteErrorCode & 0xFF) is 11 or 26,
        _ => false,
    };

    private static Loaded Load(string path, ILog log)
    {
        // SQLite cleans up -wal/-shm files it finds next to a file it can't read, which would destroy
        // what we mean to move aside. Files of another kind are turned away before SQLite sees them.
        if (!HasDatabaseHeader(path))
            throw new UnreadableSaveException("not an SQLite database");

        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Without this a pooled handle keeps the file open after Dispose, and it can't be moved or deleted.
            Pooling = false,
            DefaultTimeout = OpenWaitSeconds,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            Execute(connection, null, "PRAGMA synchronous = FULL");

            var check = Scalar(connection, null, "PRAGMA quick_check") as string;
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
                throw new UnreadableSaveException($"integrity check failed: {check}");

            // Most starts find an up-to-date save and only read it, which a write held by another
            // program does not hold up.
            int skipped = 0;
            Contents found;
            using (var look = connection.BeginTransaction(deferred: true))
            {
                found = Examine(connection, look, change: false, ref skipped);
                look.Commit();
            }

            // Something to create or mark. Looking again and changing happen in one write transaction
            // (BEGIN IMMEDIATE), so a second copy starting at the same moment waits here, then finds
            // the tables made and makes none itself. A file that turns out not to be our save is left
            // exactly as it was found.
            string readOnlyReason = IsReadOnlyFile(path) ? "the file is read-only" : "";
            if (!found.UpToDate && readOnlyReason.Length == 0)
            {
                SqliteTransaction? tx = null;
                try
                {
                    tx = connection.BeginTransaction();
                }
                catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) == 8)
                {
                    // SQLITE_READONLY: the player's progress can still be shown, just not kept.
                    readOnlyReason = e.Message;
                }
                if (tx is not null)
                {
                    using (tx)
                    {
                        skipped = 0;
                        found = Examine(connection, tx, change: true, ref skipped);
                        tx.Commit();
                    }
                }
            }
            var (prefs, items) = (found.Prefs, found.Items);

            if (skipped > 0)
                log.Line($"save: ignored {skipped} unreadable entr{(skipped == 1 ? "y" : "ies")} in {path}");

            if (readOnlyReason.Length > 0)
            {
                connection.Dispose();
                return new Loaded(null, prefs, items, found.GameService, found.Timers, readOnlyReason);
            }

            // WAL with synchronous=FULL syncs the log on every commit: one fsync per change, and a
            // committed change survives a crash or power cut. If the file system can't do WAL, SQLite
            // stays in its rollback-journal mode, which is just as safe. (Not inside a transaction.)
            Execute(connection, null, "PRAGMA journal_mode = WAL");
            return new Loaded(connection, prefs, items, found.GameService, found.Timers);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private sealed record Contents(Dictionary<string, PrefValue> Prefs, Dictionary<string, int> Items, GameServiceRows GameService,
        Dictionary<string, SavedTimer> Timers, bool UpToDate);

    /// <summary>
    /// Reads the save inside <paramref name="tx"/>, after checking that the file is ours. With
    /// <paramref name="change"/> it also creates what is missing and brings the layout up to date.
    /// </summary>
    private static Contents Examine(SqliteConnection connection, SqliteTransaction tx, bool change, ref int skipped)
    {
        long applicationId = (long)Scalar(connection, tx, "PRAGMA application_id")!;
        long version = (long)Scalar(connection, tx, "PRAGMA user_version")!;
        CheckOwner(applicationId, version, SchemaObjects(connection, tx));

        bool hasPrefs = CheckTable(connection, tx, "prefs", PrefsShape);
        bool hasItems = CheckTable(connection, tx, "items", ItemsShape);
        bool hasTimers = CheckTable(connection, tx, "timers", TimersShape);
        var prefs = hasPrefs ? ReadPrefs(connection, tx, ref skipped) : new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        var items = hasItems ? ReadItems(connection, tx, ref skipped) : new Dictionary<string, int>(StringComparer.Ordinal);
        var gameService = ReadGameServiceRows(connection, tx, ref skipped, out var hasGameService);
        var timers = hasTimers ? ReadTimers(connection, tx, ref skipped) : new Dictionary<string, SavedTimer>(StringComparer.Ordinal);
        bool upToDate = hasPrefs && hasItems && hasGameService && hasTimers && applicationId == ApplicationId && version == SchemaVersion;
        if (change && !upToDate)
        {
            if (!hasPrefs)
                Execute(connection, tx, "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, type INTEGER, ivalue INTEGER, fvalue REAL, tvalue TEXT)");
            if (!hasItems)
                Execute(connection, tx, "CREATE TABLE IF NOT EXISTS items(id TEXT PRIMARY KEY, count INTEGER)");
            if (!hasGameService)
                CreateGameServiceTables(connection, tx);
            if (!hasTimers)
                Execute(connection, tx, CreateTimers);
            BringUpToDate(connection, tx, applicationId, version);
            upToDate = true;
        }
        return new Contents(prefs, items, gameService, timers, upToDate);
    }

    /// <summary>True when the file exists and this process may not write it.</summary>
    private static bool IsReadOnlyFile(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            using var probe = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
        catch (IOException)
        {
            // Anything else is for SQLite to report.
            return false;
        }
    }

    /// <summary>Throws unless the file is this game's save (or empty, or one of ours from before the mark).</summary>
    private static void CheckOwner(long applicationId, long version, List<string> objects)
    {
        if (applicationId == ApplicationId)
        {
            if (version > SchemaVersion)
                throw new NewerSaveException($"was written by a newer version of the game (save layout {version}; this version reads up to {SchemaVersion})");
            return;
        }
        if (applicationId != 0)
            throw new NotOurSaveException($"it is marked as a file of another program, application id 0x{applicationId:X8}");

        // Unmarked: a brand-new file, one of our saves from before the mark, or some other database.
        if (objects.Count == 0) return;
        if (objects.Exists(name => OurTables.Contains(name, StringComparer.OrdinalIgnoreCase))) return;
        var shown = string.Join(", ", objects.Take(5).Select(n => "'" + n + "'")) + (objects.Count > 5 ? ", ..." : "");
        throw new NotOurSaveException($"it holds {shown} and none of the save's tables");
    }

    /// <summary>Names of the file's tables and views, leaving out SQLite's own.</summary>
    private static List<string> SchemaObjects(SqliteConnection connection, SqliteTransaction tx)
    {
        var names = new List<string>();
        using var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = "SELECT name FROM sqlite_master WHERE type IN ('table', 'view') AND name NOT LIKE 'sqlite!_%' ESCAPE '!' ORDER BY name";
        using var reader = command.ExecuteReader();
        while (reader.Read())
            if (reader.GetValue(0) is string name) names.Add(name);
        return names;
    }

    /// <summary>Marks the file as ours and brings an older layout to <see cref="SchemaVersion"/>, inside the write transaction.</summary>
    private static void BringUpToDate(SqliteConnection connection, SqliteTransaction tx, long applicationId, long version)
    {
        // PRAGMA values can't be bound as parameters; both are our own constants.
        if (applicationId != ApplicationId)
            Execute(connection, tx, $"PRAGMA application_id = {ApplicationId}");
        // Version 0 has the tables of version 1; version 2 adds the game service's tables and version 3 the
        // timers table, which only ever add to what an older save holds. All of them are in place by now.
        // Steps for later layouts go here.
        if (version < SchemaVersion)
            Execute(connection, tx, $"PRAGMA user_version = {SchemaVersion}");
    }

    /// <summary>False if the table is missing; throws if something else by that name is in its place.</summary>
    private static bool CheckTable(SqliteConnection connection, SqliteTransaction tx, string name, (string Name, string Type, bool Key)[] shape)
    {
        using (var find = connection.CreateCommand())
        {
            find.Transaction = tx;
            find.CommandText = "SELECT type FROM sqlite_master WHERE name = $name COLLATE NOCASE";
            find.Parameters.AddWithValue("$name", name);
            var kind = find.ExecuteScalar() as string;
            if (kind is null) return false;
            if (kind != "table") throw new UnreadableSaveException($"'{name}' is a {kind}, not a table");
        }

        var columns = new List<(string Name, string Type, bool Key)>();
        using (var info = connection.CreateCommand())
        {
            info.Transaction = tx;
            info.CommandText = $"PRAGMA table_info({name})";
            using var reader = info.ExecuteReader();
            while (reader.Read())
                columns.Add((reader.GetString(1), reader.GetString(2), reader.GetInt64(5) != 0));
        }

        bool matches = columns.Count == shape.Length && columns.Zip(shape).All(p =>
            string.Equals(p.First.Name, p.Second.Name, StringComparison.OrdinalIgnoreCase) &&
            string.Equals(p.First.Type, p.Second.Type, StringComparison.OrdinalIgnoreCase) &&
            p.First.Key == p.Second.Key);
        if (!matches)
        {
            string found = string.Join(", ", columns.Select(c => $"{c.Name} {c.Type}{(c.Key ? " key" : "")}"));
            throw new UnreadableSaveException($"table '{name}' has unexpected columns ({found})");
        }
        return true;
    }

    private static Dictionary<string, PrefValue> ReadPrefs(SqliteConnection connection, SqliteTransaction tx, ref int skipped)
    {
        var prefs = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        using var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = "SELECT key, type, ivalue, fvalue, tvalue FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.GetValue(0) is string key && reader.GetValue(1) is long type &&
                DecodePref(type, reader.GetValue(2), reader.GetValue(3), reader.GetValue(4)) is { } value)
                prefs[key] = value;
            else
                skipped++;
        }
        return prefs;
    }

    private static PrefValue? DecodePref(long type, object ivalue, object fvalue, object tvalue)
    {
        switch (type)
        {
            case TypeInt:
                return ivalue is long i && i is >= int.MinValue and <= int.MaxValue ? PrefValue.OfInt((int)i) : null;

            case TypeFloat:
                float f;
                if (fvalue is double d) f = (float)d;
                else if (fvalue is long l) f = l;
                else if (fvalue is DBNull) f = float.NaN;
                else return null;
                // The raw bits win only where they agree with the number (0 vs -0, which NaN):
                // if someone edited fvalue by hand, the edit counts.
                if (ivalue is long bits && bits is >= int.MinValue and <= int.MaxValue)
                {
                    float exact = BitConverter.Int32BitsToSingle((int)bits);
                    if (float.IsNaN(f) ? float.IsNaN(exact) : exact == f) f = exact;
                }
                return PrefValue.OfFloat(f);

            case TypeText:
                return tvalue switch
                {
                    string s => PrefValue.OfText(s),
                    DBNull => PrefValue.OfText(""),
                    _ => null,
                };

            default:
                return null;
        }
    }

    private static Dictionary<string, int> ReadItems(SqliteConnection connection, SqliteTransaction tx, ref int skipped)
    {
        var items = new Dictionary<string, int>(StringComparer.Ordinal);
        using var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = "SELECT id, count FROM items";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.GetValue(0) is string id && reader.GetValue(1) is long n && n is >= int.MinValue and <= int.MaxValue)
            {
                if (n != 0) items[id] = (int)n;
            }
            else
            {
                skipped++;
            }
        }
        return items;
    }

    private static readonly byte[] DatabaseHeader = "SQLite format 3\0"u8.ToArray();

    /// <summary>True for a database file, and for a missing or empty file (SQLite makes those into one).</summary>
    private static bool HasDatabaseHeader(string path)
    {
        if (!File.Exists(path)) return true;
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (file.Length == 0) return true;
        var head = new byte[DatabaseHeader.Length];
        return file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length && head.AsSpan().SequenceEqual(DatabaseHeader);
    }

    /// <summary>
    /// Renames save.db (and its -wal/-shm companions, so the pair still opens together) to
    /// save.db.KIND-yyyyMMddHHmmss (KIND "corrupt" or "foreign"), adding -2, -3... if that name is taken.
    /// Returns the new path.
    /// </summary>
    private static string MoveAside(string path, DateTime now, string kind)
    {
        string stem = $"{path}.{kind}-{now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture)}";
        string target = stem;
        for (int n = 2; Taken(target) || Taken(target + "-wal") || Taken(target + "-shm"); n++)
            target = $"{stem}-{n}";

        if (File.Exists(path)) File.Move(path, target);
        foreach (var companion in new[] { "-wal", "-shm" })
            if (File.Exists(path + companion)) File.Move(path + companion, target + companion);
        return target;

        static bool Taken(string p) => File.Exists(p) || Directory.Exists(p);
    }

    private static void Execute(SqliteConnection connection, SqliteTransaction? tx, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, SqliteTransaction? tx, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
