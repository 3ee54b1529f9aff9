using System.Globalization;
using Microsoft.Data.Sqlite;
using Quarrant.Engine.Services;

namespace Quarrant.Engine.Storage;

/// <summary>
/// The player's save file, <c>&lt;dataDir&gt;/save.db</c>: saved keys in table <c>prefs</c>,
/// owned items in table <c>items</c>.
/// <para>
/// Everything is read into memory when the file is opened and all reads are served from there.
/// A write that changes a value is committed (WAL, synchronous=FULL) before it returns, so a crash
/// straight afterwards loses nothing. A write that stores what is already there runs no SQL.
/// </para>
/// <para>
/// Nothing here throws into the game over save trouble. A file that is not a readable save is moved
/// aside and a fresh one started; if no file can be used at all the save lives in memory only
/// (<see cref="IsDurable"/> is false). A write that fails is logged, kept in memory and retried
/// with the next change (and on <see cref="Dispose"/>).
/// </para>
/// </summary>
public sealed class SaveDatabase : IDisposable
{
    public const string FileName = "save.db";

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

    private readonly object _gate = new();
    private readonly ILog _log;
    private readonly Dictionary<string, PrefValue> _prefs;
    private readonly Dictionary<string, int> _items;

    // Keys whose value in memory is newer than the file: the write that should have stored them
    // failed. They go out with the next write that succeeds.
    private readonly HashSet<string> _stalePrefs = new(StringComparer.Ordinal);
    private readonly HashSet<string> _staleItems = new(StringComparer.Ordinal);

    private SqliteConnection? _connection;
    private SqliteCommand? _putPref, _putItem, _deleteItem;
    private int _failedWrites;
    private bool _disposed, _warnedClosed;

    /// <summary>Full path of save.db, whether or not it is in use.</summary>
    public string FilePath { get; }

    /// <summary>False when the save could not be kept on disk and lives in memory only for this session.</summary>
    public bool IsDurable { get; }

    /// <summary>How many times a change was sent to the database (successful or not). For tests.</summary>
    internal int WriteCount { get; private set; }

    /// <summary>Runs just before each database write; tests throw from it to play a failing disk.</summary>
    internal Action? BeforeWrite { get; set; }

    private SaveDatabase(string filePath, ILog log, Loaded? loaded)
    {
        FilePath = filePath;
        _log = log;
        _prefs = loaded?.Prefs ?? new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        _items = loaded?.Items ?? new Dictionary<string, int>(StringComparer.Ordinal);
        _connection = loaded?.Connection;
        IsDurable = _connection is not null;
        if (_connection is not null) PrepareWrites(_connection);
    }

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
            return new SaveDatabase(path, log, Load(path, log));
        }
        catch (Exception e) when (IsUnreadableSave(e))
        {
            string moved;
            try
            {
                moved = MoveAside(path, clock());
            }
            catch (Exception moveError)
            {
                log.Error($"save: {path} could not be read ({e.Message}) and could not be moved aside ({moveError.Message}); progress will not be kept after this session");
                return new SaveDatabase(path, log, null);
            }

            log.Line($"save: {path} could not be read ({e.Message}); moved it to {moved} and started a fresh save");
            try
            {
                return new SaveDatabase(path, log, Load(path, log));
            }
            catch (Exception freshError)
            {
                log.Error($"save: cannot create a fresh {path} ({freshError.Message}); progress will not be kept after this session");
                return new SaveDatabase(path, log, null);
            }
        }
        catch (Exception e)
        {
            // Locked by another process, no permission, I/O trouble, a folder in the way...
            // The file may be perfectly good, so leave it where it is.
            log.Error($"save: cannot open {path} ({e.Message}); progress will not be kept after this session");
            return new SaveDatabase(path, log, null);
        }
    }

    // ---- reads and writes used by the stores ----

    internal bool TryGetPref(string key, out PrefValue value)
    {
        lock (_gate) return _prefs.TryGetValue(key, out value);
    }

    internal bool HasPref(string key)
    {
        lock (_gate) return _prefs.ContainsKey(key);
    }

    internal void PutPref(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_prefs.TryGetValue(key, out var old) && SameValue(old, value) && !_stalePrefs.Contains(key)) return;
            _prefs[key] = value;
            if (!CanWrite()) return;
            _stalePrefs.Add(key);
            Flush();
        }
    }

    internal IReadOnlyList<KeyValuePair<string, PrefValue>> PrefSnapshot()
    {
        lock (_gate) return _prefs.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();
    }

    internal int GetItem(string id)
    {
        lock (_gate) return _items.TryGetValue(id, out var n) ? n : 0;
    }

    internal void PutItem(string id, int count)
    {
        ArgumentNullException.ThrowIfNull(id);
        lock (_gate) PutItemLocked(id, count);
    }

    internal void AddItem(string id, int by)
    {
        ArgumentNullException.ThrowIfNull(id);
        lock (_gate) PutItemLocked(id, ItemCounts.Add(_items.TryGetValue(id, out var n) ? n : 0, by));
    }

    internal IReadOnlyList<KeyValuePair<string, int>> ItemSnapshot()
    {
        lock (_gate) return _items.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();
    }

    private void PutItemLocked(string id, int count)
    {
        int old = _items.TryGetValue(id, out var n) ? n : 0;
        if (old == count && !_staleItems.Contains(id)) return;
        // A count of zero is the same as no row at all.
        if (count == 0) _items.Remove(id);
        else _items[id] = count;
        if (!CanWrite()) return;
        _staleItems.Add(id);
        Flush();
    }

    private static bool SameValue(PrefValue a, PrefValue b)
    {
        if (a.Type != b.Type) return false;
        return a.Type switch
        {
            PrefType.Int => a.IntValue == b.IntValue,
            // By bits: 0.0 and -0.0 are different saves, and NaN is the same as itself.
            PrefType.Float => BitConverter.SingleToInt32Bits(a.FloatValue) == BitConverter.SingleToInt32Bits(b.FloatValue),
            _ => string.Equals(a.TextValue, b.TextValue, StringComparison.Ordinal),
        };
    }

    private bool CanWrite()
    {
        if (_connection is not null) return true;
        if (IsDurable && !_warnedClosed)
        {
            _warnedClosed = true;
            _log.Error($"save: a change arrived after {FilePath} was closed; it is kept in memory only");
        }
        return false;
    }

    /// <summary>Commits every stale key and item in one go. Called with the gate held.</summary>
    private void Flush()
    {
        var connection = _connection!;
        WriteCount++;
        SqliteTransaction? tx = null;
        try
        {
            BeforeWrite?.Invoke();
            if (_stalePrefs.Count + _staleItems.Count > 1) tx = connection.BeginTransaction();

            foreach (var key in _stalePrefs)
            {
                BindPref(_putPref!, key, _prefs[key]);
                _putPref!.Transaction = tx;
                _putPref.ExecuteNonQuery();
            }

            foreach (var id in _staleItems)
            {
                SqliteCommand command;
                if (_items.TryGetValue(id, out var count))
                {
                    command = _putItem!;
                    command.Parameters["$count"].Value = count;
                }
                else
                {
                    command = _deleteItem!;
                }
                command.Parameters["$id"].Value = id;
                command.Transaction = tx;
                command.ExecuteNonQuery();
            }

            tx?.Commit();
            _stalePrefs.Clear();
            _staleItems.Clear();
            if (_failedWrites > 0)
            {
                _log.Line($"save: writing {FilePath} works again after {_failedWrites} failed attempt(s); all changes are saved");
                _failedWrites = 0;
            }
        }
        catch (Exception e)
        {
            // One line when writes start failing, not one per change: the game may save every frame.
            if (_failedWrites++ == 0)
                _log.Error($"save: could not write {FilePath} ({e.Message}); keeping changes in memory and retrying with the next change");
        }
        finally
        {
            // Disposing an uncommitted transaction rolls it back; after some errors SQLite has
            // already done that itself and the second rollback complains. Either way it's over.
            try { tx?.Dispose(); } catch (SqliteException) { }
        }
    }

    private static void BindPref(SqliteCommand command, string key, PrefValue value)
    {
        object ivalue = DBNull.Value, fvalue = DBNull.Value, tvalue = DBNull.Value;
        long type;
        switch (value.Type)
        {
            case PrefType.Int:
                type = TypeInt;
                ivalue = value.IntValue;
                break;
            case PrefType.Float:
                type = TypeFloat;
                // fvalue holds the number. SQLite can't hold NaN (it goes in as NULL) and folds -0.0
                // into 0, so the float's raw bits ride along in ivalue to settle those cases on load.
                if (!float.IsNaN(value.FloatValue)) fvalue = (double)value.FloatValue;
                ivalue = BitConverter.SingleToInt32Bits(value.FloatValue);
                break;
            default:
                type = TypeText;
                tvalue = value.TextValue ?? "";
                break;
        }
        command.Parameters["$key"].Value = key;
        command.Parameters["$type"].Value = type;
        command.Parameters["$ivalue"].Value = ivalue;
        command.Parameters["$fvalue"].Value = fvalue;
        command.Parameters["$tvalue"].Value = tvalue;
    }

    private void PrepareWrites(SqliteConnection connection)
    {
        _putPref = connection.CreateCommand();
        _putPref.CommandText =
            "INSERT OR REPLACE INTO prefs(key, type, ivalue, fvalue, tvalue) VALUES ($key, $type, $ivalue, $fvalue, $tvalue)";
        foreach (var name in new[] { "$key", "$type", "$ivalue", "$fvalue", "$tvalue" })
            _putPref.Parameters.Add(new SqliteParameter(name, DBNull.Value));

        _putItem = connection.CreateCommand();
        _putItem.CommandText = "INSERT OR REPLACE INTO items(id, count) VALUES ($id, $count)";
        _putItem.Parameters.Add(new SqliteParameter("$id", DBNull.Value));
        _putItem.Parameters.Add(new SqliteParameter("$count", DBNull.Value));

        _deleteItem = connection.CreateCommand();
        _deleteItem.CommandText = "DELETE FROM items WHERE id = $id";
        _deleteItem.Parameters.Add(new SqliteParameter("$id", DBNull.Value));
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            if (_connection is null) return;
            if (_stalePrefs.Count + _staleItems.Count > 0) Flush();
            try
            {
                _putPref?.Dispose();
                _putItem?.Dispose();
                _deleteItem?.Dispose();
                _connection.Dispose();
            }
            catch (Exception e)
            {
                _log.Error($"save: trouble closing {FilePath} ({e.Message})");
            }
            _connection = null;
        }
    }

    // ---- opening ----

    private sealed record Loaded(SqliteConnection Connection, Dictionary<string, PrefValue> Prefs, Dictionary<string, int> Items);

    /// <summary>The file holds something, but not a save this game can read.</summary>
    private sealed class UnreadableSaveException(string message) : Exception(message);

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
            // Seconds to wait for a lock held by another copy of the game before giving up on a write.
            DefaultTimeout = 3,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA synchronous = FULL");

            var check = Scalar(connection, "PRAGMA quick_check") as string;
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
                throw new UnreadableSaveException($"integrity check failed: {check}");

            // Look before touching: a file that turns out not to be our save is moved aside exactly
            // as it was found.
            bool hasPrefs = CheckTable(connection, "prefs", PrefsShape);
            bool hasItems = CheckTable(connection, "items", ItemsShape);
            int skipped = 0;
            var prefs = hasPrefs ? ReadPrefs(connection, ref skipped) : new Dictionary<string, PrefValue>(StringComparer.Ordinal);
            var items = hasItems ? ReadItems(connection, ref skipped) : new Dictionary<string, int>(StringComparer.Ordinal);

            // WAL with synchronous=FULL syncs the log on every commit: one fsync per change, and a
            // committed change survives a crash or power cut. If the file system can't do WAL, SQLite
            // stays in its rollback-journal mode, which is just as safe.
            Execute(connection, "PRAGMA journal_mode = WAL");
            if (!hasPrefs)
                Execute(connection, "CREATE TABLE prefs(key TEXT PRIMARY KEY, type INTEGER, ivalue INTEGER, fvalue REAL, tvalue TEXT)");
            if (!hasItems)
                Execute(connection, "CREATE TABLE items(id TEXT PRIMARY KEY, count INTEGER)");

            if (skipped > 0)
                log.Line($"save: ignored {skipped} unreadable entr{(skipped == 1 ? "y" : "ies")} in {path}");

            return new Loaded(connection, prefs, items);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>False if the table is missing; throws if something else by that name is in its place.</summary>
    private static bool CheckTable(SqliteConnection connection, string name, (string Name, string Type, bool Key)[] shape)
    {
        using (var find = connection.CreateCommand())
        {
            find.CommandText = "SELECT type FROM sqlite_master WHERE name = $name COLLATE NOCASE";
            find.Parameters.AddWithValue("$name", name);
            var kind = find.ExecuteScalar() as string;
            if (kind is null) return false;
            if (kind != "table") throw new UnreadableSaveException($"'{name}' is a {kind}, not a table");
        }

        var columns = new List<(string Name, string Type, bool Key)>();
        using (var info = connection.CreateCommand())
        {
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

    private static Dictionary<string, PrefValue> ReadPrefs(SqliteConnection connection, ref int skipped)
    {
        var prefs = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        using var command = connection.CreateCommand();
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

    private static Dictionary<string, int> ReadItems(SqliteConnection connection, ref int skipped)
    {
        var items = new Dictionary<string, int>(StringComparer.Ordinal);
        using var command = connection.CreateCommand();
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
    /// save.db.corrupt-yyyyMMddHHmmss, adding -2, -3... if that name is taken. Returns the new path.
    /// </summary>
    private static string MoveAside(string path, DateTime now)
    {
        string stem = $"{path}.corrupt-{now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture)}";
        string target = stem;
        for (int n = 2; Taken(target) || Taken(target + "-wal") || Taken(target + "-shm"); n++)
            target = $"{stem}-{n}";

        if (File.Exists(path)) File.Move(path, target);
        foreach (var companion in new[] { "-wal", "-shm" })
            if (File.Exists(path + companion)) File.Move(path + companion, target + companion);
        return target;

        static bool Taken(string p) => File.Exists(p) || Directory.Exists(p);
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
