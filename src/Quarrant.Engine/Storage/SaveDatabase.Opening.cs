using System.Globalization;
using Microsoft.Data.Sqlite;
using Quarrant.Engine.Services;

namespace Quarrant.Engine.Storage;

// Opening the save: finding out whether the file is ours, creating or bringing up to date its tables,
// and moving aside what is not a save this game can use.
public sealed partial class SaveDatabase
{
    /// <summary>Seconds opening waits for another copy that is creating the same save at the same moment.</summary>
    private const int OpenWaitSeconds = 10;

    /// <summary>
    /// Opens (or creates) <c>&lt;dataDir&gt;/save.db</c> with the tables of <paramref name="schema"/>, which
    /// serves this save only. Never throws over bad save data.
    /// </summary>
    public static SaveDatabase Open(string dataDir, SaveSchema schema, ILog log) => Open(dataDir, schema, log, () => DateTime.Now);

    internal static SaveDatabase Open(string dataDir, SaveSchema schema, ILog log, Func<DateTime> clock)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        ArgumentNullException.ThrowIfNull(schema);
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
            var memory = new SaveDatabase(Path.Combine(dataDir, FileName), log, schema);
            memory.InMemory();
            return memory;
        }

        var db = new SaveDatabase(path, log, schema);
        lock (db.Gate) db.OpenFile(clock);
        return db;
    }

    private void OpenFile(Func<DateTime> clock)
    {
        var path = FilePath;
        try
        {
            OpenOrCreate(path);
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
                _log.Error($"save: {path} {(foreign ? "is not a save of this game" : "could not be read")} ({e.Message}) and could not be moved aside ({moveError.Message}); progress will not be kept after this session");
                InMemory();
                return;
            }

            _log.Line(foreign
                ? $"save: {path} is not a save of this game ({e.Message}); moved it to {moved} and started a fresh save"
                : $"save: {path} could not be read ({e.Message}); moved it to {moved} and started a fresh save");
            try
            {
                OpenOrCreate(path);
            }
            catch (Exception freshError)
            {
                _log.Error($"save: cannot create a fresh {path} ({freshError.Message}); progress will not be kept after this session");
                InMemory();
            }
        }
        catch (NewerSaveException e)
        {
            // Ours, but from a later game: leave it exactly as it is for that game to open again.
            _log.Error($"save: {path} {e.Message}; it is left as it is and progress will not be kept after this session");
            InMemory();
        }
        catch (Exception e)
        {
            // Locked by another process, no permission, I/O trouble, a full disk, a folder in the way...
            // The file may be perfectly good, so leave it where it is.
            _log.Error($"save: cannot open {path} ({e.Message}); progress will not be kept after this session");
            InMemory();
        }
    }

    /// <summary>No file for this session: the tables start empty and live in memory.</summary>
    private void InMemory()
    {
        foreach (var table in _tables) table.Clear();
        IsDurable = false;
        IsReadOnly = false;
        _noFileReason = "the save has no file this session";
    }

    /// <summary>
    /// Opens the file to read and write it; one that can only be read is read as it stands and the save
    /// keeps its changes in memory. A missing file is first made whole, elsewhere, and then put in place.
    /// </summary>
    private void OpenOrCreate(string path)
    {
        // SQLite cleans up -wal/-shm files it finds next to a file it can't read, which would destroy
        // what we mean to move aside. Files of another kind are turned away before SQLite sees them.
        if (!HasDatabaseHeader(path))
            throw new UnreadableSaveException("not an SQLite database");
        RemoveLeftoverDrafts(path);
        if (IsMissingOrEmpty(path)) CreateWhole(path);

        string reason;
        try
        {
            Use(OpenWritable(path));
            return;
        }
        catch (ReadOnlySaveException e)
        {
            reason = e.Message;
        }
        ReadAsItStands(path);
        IsDurable = false;
        IsReadOnly = true;
        _noFileReason = "it can be read but not written";
        _log.Error($"save: {path} can be read but not written ({reason}); progress will not be kept after this session");
    }

    /// <summary>The file is ours to read, but this process can't write it (or its directory).</summary>
    private sealed class ReadOnlySaveException(string message) : Exception(message);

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

    /// <summary>SQLITE_PERM, SQLITE_READONLY, SQLITE_CANTOPEN: a file that is there may still be readable.</summary>
    private static bool IsNoWriteAccess(SqliteException e) => (e.SqliteErrorCode & 0xFF) is 3 or 8 or 14;

    /// <summary>What looking at the file found.</summary>
    private enum Found
    {
        /// <summary>Ours, of this layout, every table there: read, nothing to change.</summary>
        UpToDate,
        /// <summary>Read, but tables are to be created or the file marked.</summary>
        ToComplete,
        /// <summary>An older layout with steps to run before its tables can be read: nothing read yet.</summary>
        ToMigrate,
    }

    /// <summary>
    /// Opens the file for writing and reads it into the tables, creating, marking or migrating what is due.
    /// Throws <see cref="ReadOnlySaveException"/> when it turns out that the file can only be read.
    /// </summary>
    private SqliteConnection OpenWritable(string path)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWrite,
            // Without this a pooled handle keeps the file open after Dispose, and it can't be moved or deleted.
            Pooling = false,
            DefaultTimeout = OpenWaitSeconds,
        };
        if (IsReadOnlyFile(path)) throw new ReadOnlySaveException("the file is read-only");

        var connection = new SqliteConnection(builder.ToString());
        var sql = new SaveTransaction(connection);
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA synchronous = FULL");

            var check = Scalar(connection, "PRAGMA quick_check") as string;
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
                throw new UnreadableSaveException($"integrity check failed: {check}");

            // Most starts find an up-to-date save and only read it, which a write held by another
            // program does not hold up.
            int skipped = 0;
            var found = Look(connection, sql, ref skipped);

            // Something to create, mark or migrate. Looking again and changing happen in one write transaction
            // (BEGIN IMMEDIATE), so a second copy starting at the same moment waits here, then finds
            // the tables made and makes none itself. A file that turns out not to be our save is left
            // exactly as it was found.
            if (found != Found.UpToDate) skipped = Complete(connection, sql);
            SayWhatReadingFound(path, skipped);

            // WAL with synchronous=FULL syncs the log on every commit: one fsync per change, and a
            // committed change survives a crash or power cut. If the file system can't do WAL, SQLite
            // stays in its rollback-journal mode, which is just as safe. (Not inside a transaction.)
            UseWriteAheadLog(connection);
            sql.DisposeStatements();
            return connection;
        }
        catch (SqliteException e) when (IsNoWriteAccess(e) && File.Exists(path))
        {
            sql.DisposeStatements();
            connection.Dispose();
            throw new ReadOnlySaveException(e.Message);
        }
        catch
        {
            sql.DisposeStatements();
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Puts the file in WAL mode. Another copy reading the file that very moment (two first starts at once)
    /// holds the switch up; the file then stays in its rollback-journal mode for this run, which keeps every
    /// change just as safely, and the next start switches it.
    /// </summary>
    private static void UseWriteAheadLog(SqliteConnection connection)
    {
        try
        {
            Execute(connection, "PRAGMA journal_mode = WAL");
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is 5 or 6)
        {
            // SQLITE_BUSY, SQLITE_LOCKED
        }
    }

    /// <summary>
    /// Reads a file that can't be written into the tables as it stands: from a copy in memory, brought up to
    /// this layout there when it is older (the file itself is never changed).
    /// </summary>
    private void ReadAsItStands(string path)
    {
        using var copy = CopyIntoMemory(path);
        var sql = new SaveTransaction(copy);
        try
        {
            var check = Scalar(copy, "PRAGMA quick_check") as string;
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
                throw new UnreadableSaveException($"integrity check failed: {check}");
            int skipped = Complete(copy, sql);
            SayWhatReadingFound(path, skipped);
        }
        finally
        {
            sql.DisposeStatements();
        }
    }

    /// <summary>
    /// The file's content in a database in memory. Read-only first, which also reads changes still in the
    /// file's write-ahead log; where even that needs a file SQLite can't make (the log's index, in a
    /// directory that can't be written), as an unchanging file.
    /// </summary>
    private static SqliteConnection CopyIntoMemory(string path)
    {
        var readOnly = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = OpenWaitSeconds };
        var unchanging = new SqliteConnectionStringBuilder
        {
            DataSource = new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1",
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        };
        try
        {
            return Copy(readOnly.ToString());
        }
        catch (SqliteException e) when (IsNoWriteAccess(e))
        {
            return Copy(unchanging.ToString());
        }

        static SqliteConnection Copy(string source)
        {
            var memory = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = ":memory:", Pooling = false }.ToString());
            try
            {
                memory.Open();
                using var file = new SqliteConnection(source);
                file.Open();
                file.BackupDatabase(memory);
                return memory;
            }
            catch
            {
                memory.Dispose();
                throw;
            }
        }
    }

    /// <summary>Logs what the tables reported as they were read, and the rows that could not be read at all.</summary>
    private void SayWhatReadingFound(string path, int skipped)
    {
        foreach (var table in _tables)
        {
            foreach (var line in table.Reports) _log.Line(line);
            table.ForgetReports();
        }
        if (skipped > 0)
            _log.Line($"save: ignored {skipped} unreadable entr{(skipped == 1 ? "y" : "ies")} in {path}");
    }

    /// <summary>The file isn't there, or is empty with nothing in a write-ahead log beside it: there is no save yet.</summary>
    private static bool IsMissingOrEmpty(string path)
    {
        if (!File.Exists(path)) return !Directory.Exists(path);
        if (new FileInfo(path).Length != 0) return false;
        var log = new FileInfo(path + "-wal");
        return !log.Exists || log.Length == 0;
    }

    /// <summary>
    /// Makes a complete empty save under a name of its own next to <paramref name="path"/> and then moves it
    /// into place, so a failure on the way (a full disk) leaves no file at all rather than part of one. If
    /// another copy of the game put its save there meanwhile, that one is kept. An empty file (left there by
    /// an older version on a full disk) is replaced.
    /// </summary>
    private void CreateWhole(string path)
    {
        string draft = $"{path}{DraftInfix}{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}.{Guid.NewGuid():N}";
        bool replaceEmpty = File.Exists(path);
        try
        {
            var builder = new SqliteConnectionStringBuilder { DataSource = draft, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false };
            using (var connection = new SqliteConnection(builder.ToString()))
            {
                var sql = new SaveTransaction(connection);
                try
                {
                    connection.Open();
                    // In its write-ahead mode from the start: the copies that open it never have to switch it
                    // (its log is folded in and removed as it closes).
                    Execute(connection, "PRAGMA journal_mode = WAL");
                    Execute(connection, "PRAGMA synchronous = FULL");
                    Complete(connection, sql);
                }
                finally
                {
                    sql.DisposeStatements();
                }
            }
            try
            {
                File.Move(draft, path, overwrite: replaceEmpty && IsMissingOrEmpty(path));
            }
            catch (IOException) when (File.Exists(path) && !IsMissingOrEmpty(path))
            {
                // Another copy made the save first; this one opens it.
            }
        }
        finally
        {
            TryDelete(draft);
            TryDelete(draft + "-wal");
            TryDelete(draft + "-shm");
        }
    }

    /// <summary>Between the save's name and the process id in the name of a save being made.</summary>
    private const string DraftInfix = ".new.";

    /// <summary>
    /// Drafts of a save (with their logs) left by a copy of the game that ended while it made one: its process
    /// is gone, or the draft is over a minute old (a draft takes milliseconds).
    /// </summary>
    private static void RemoveLeftoverDrafts(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path)!;
            var prefix = Path.GetFileName(path) + DraftInfix;
            foreach (var file in Directory.EnumerateFiles(dir, prefix + "*"))
            {
                var name = Path.GetFileName(file);
                var dot = name.IndexOf('.', prefix.Length);
                bool gone = dot > prefix.Length && int.TryParse(name.AsSpan(prefix.Length, dot - prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && !IsRunning(pid);
                if (gone || DateTime.UtcNow - File.GetLastWriteTimeUtc(file) > TimeSpan.FromMinutes(1)) TryDelete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Examines the file again in a write transaction (BEGIN IMMEDIATE) and makes it this layout's: the steps
    /// it is due, the tables it lacks, its mark. Returns the rows that could not be read.
    /// </summary>
    private int Complete(SqliteConnection connection, SaveTransaction sql)
    {
        int skipped = 0;
        using var tx = connection.BeginTransaction();
        sql.Begin(tx);
        try
        {
            Examine(sql, change: true, ref skipped);
        }
        finally
        {
            sql.End();
        }
        tx.Commit();
        return skipped;
    }

    /// <summary>Examines the file in a read transaction, which changes nothing.</summary>
    private Found Look(SqliteConnection connection, SaveTransaction sql, ref int skipped)
    {
        using var look = connection.BeginTransaction(deferred: true);
        sql.Begin(look);
        try
        {
            var found = Examine(sql, change: false, ref skipped);
            look.Commit();
            return found;
        }
        finally
        {
            sql.End();
        }
    }

    /// <summary>
    /// Reads the save into the tables, after checking that the file is ours. With <paramref name="change"/> it
    /// first runs the steps the file's layout is due, then creates what is missing and marks the file with
    /// this layout. Without, a file that is due steps is not read at all (its tables may not have their new
    /// columns yet): the opening then runs them in its write transaction, or, for a file that can't be
    /// written, on a copy in memory.
    /// </summary>
    private Found Examine(SaveTransaction sql, bool change, ref int skipped)
    {
        long applicationId = (long)sql.Scalar("PRAGMA application_id")!;
        long version = (long)sql.Scalar("PRAGMA user_version")!;
        CheckOwner(applicationId, version, SchemaObjects(sql));

        var due = Schema.Migrations.Where(m => m.Version > version).ToList();
        if (due.Count > 0 && !change)
        {
            foreach (var table in _tables) table.Clear();
            return Found.ToMigrate;
        }
        if (change)
            foreach (var step in due) step.Apply(sql);

        var missing = new List<SaveTable>();
        foreach (var table in _tables)
        {
            if (HasShape(sql, table))
            {
                skipped += table.Load(sql);
            }
            else
            {
                table.Clear();
                missing.Add(table);
            }
        }

        bool upToDate = missing.Count == 0 && applicationId == Schema.ApplicationId && version == Schema.Version;
        if (upToDate) return Found.UpToDate;
        if (change)
        {
            foreach (var table in missing) sql.Execute(table.CreateStatement);
            BringUpToDate(sql, applicationId, version);
        }
        return Found.ToComplete;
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
    private void CheckOwner(long applicationId, long version, List<string> objects)
    {
        if (applicationId == Schema.ApplicationId)
        {
            if (version > Schema.Version)
                throw new NewerSaveException($"was written by a newer version of the game (save layout {version}; this version reads up to {Schema.Version})");
            return;
        }
        if (applicationId != 0)
            throw new NotOurSaveException($"it is marked as a file of another program, application id 0x{applicationId:X8}");

        // Unmarked: a brand-new file, one of our saves from before the mark, or some other database.
        if (objects.Count == 0) return;
        if (objects.Exists(name => Schema.Find(name) is not null)) return;
        var shown = string.Join(", ", objects.Take(5).Select(n => "'" + n + "'")) + (objects.Count > 5 ? ", ..." : "");
        throw new NotOurSaveException($"it holds {shown} and none of the save's tables");
    }

    /// <summary>Names of the file's tables and views, leaving out SQLite's own.</summary>
    private static List<string> SchemaObjects(SaveTransaction sql)
    {
        var names = new List<string>();
        foreach (var row in sql.Query("SELECT name FROM sqlite_master WHERE type IN ('table', 'view') AND name NOT LIKE 'sqlite!_%' ESCAPE '!' ORDER BY name"))
            if (row[0] is string name) names.Add(name);
        return names;
    }

    /// <summary>Marks the file as ours with this layout, inside the write transaction.</summary>
    private void BringUpToDate(SaveTransaction sql, long applicationId, long version)
    {
        // PRAGMA values can't be bound as parameters; both are numbers of the schema.
        if (applicationId != Schema.ApplicationId)
            sql.Execute($"PRAGMA application_id = {Schema.ApplicationId.ToString(CultureInfo.InvariantCulture)}");
        // Missing tables were created and due steps run by now.
        if (version < Schema.Version)
            sql.Execute($"PRAGMA user_version = {Schema.Version.ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>False if the table is missing; throws if something else by that name, or other columns, are in its place.</summary>
    private static bool HasShape(SaveTransaction sql, SaveTable table)
    {
        var kind = sql.Scalar("SELECT type FROM sqlite_master WHERE name = $name COLLATE NOCASE", ("$name", table.Name)) as string;
        if (kind is null) return false;
        if (kind != "table")
            throw new UnreadableSaveException($"'{table.Name}' is a {kind}, not a table");

        var columns = sql.Columns(table.Name);
        var shape = table.Columns;
        bool matches = columns.Count == shape.Count && columns.Zip(shape).All(p =>
            string.Equals(p.First.Name, p.Second.Name, StringComparison.OrdinalIgnoreCase) &&
            string.Equals(p.First.Type, p.Second.Type, StringComparison.OrdinalIgnoreCase) &&
            p.First.Key == p.Second.Key);
        if (matches) return true;
        string found = string.Join(", ", columns.Select(c => $"{c.Name} {c.Type}{(c.Key ? " key" : "")}"));
        throw new UnreadableSaveException($"table '{table.Name}' has unexpected columns ({found})");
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
