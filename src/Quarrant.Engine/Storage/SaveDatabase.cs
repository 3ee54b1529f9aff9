using Microsoft.Data.Sqlite;
using Quarrant.Engine.Services;

namespace Quarrant.Engine.Storage;

/// <summary>
/// The player's save file, <c>&lt;dataDir&gt;/save.db</c>: the tables of a <see cref="SaveSchema"/> (the saved
/// keys in table <c>prefs</c>, and the game's own).
/// <para>
/// Everything is read into memory when the file is opened and all reads are served from there.
/// A write that changes a value is committed (WAL, synchronous=FULL) before it returns, so a crash
/// straight afterwards loses nothing. A write that stores what is already there runs no SQL.
/// Writes made inside <see cref="RunBatch"/>, to any of the tables, are committed together, in one
/// transaction, when it ends.
/// </para>
/// <para>
/// Nothing here throws into the game over save trouble. A file that is not a readable save is moved
/// aside and a fresh one started; a save that can be read but not written (a read-only file or
/// directory) is read as it stands and its changes kept in memory (<see cref="IsReadOnly"/>); if no file
/// can be used at all the save starts empty in memory. Either way <see cref="IsDurable"/> is false. A write
/// that fails is logged once, kept in memory and tried again with a later change or
/// <see cref="RetryPendingWrites"/>, at most every <see cref="RetryInterval"/>; <see cref="Dispose"/> keeps
/// trying for <see cref="ExitRetryTime"/> and then reports, in one line, what could not be written
/// (<see cref="UnsavedChanges"/>), as it does for the changes of a save that never had a file to go to.
/// </para>
/// </summary>
public sealed partial class SaveDatabase : IDisposable
{
    public const string FileName = "save.db";

    /// <summary>Seconds a write waits for a lock held by another program before it counts as failed.</summary>
    public const int WriteWaitSeconds = 1;

    private readonly ILog _log;
    // An array: the loops over it run every frame and must not allocate an enumerator.
    private readonly SaveTable[] _tables;

    private SqliteConnection? _connection;
    private SaveTransaction? _sql;
    private bool _inBatch;
    private int _failedWrites;
    private long _nextAttemptAt;
    private string _lastFailure = "";
    // Why the save has no file to write to, for the closing report.
    private string _noFileReason = "";
    private bool _disposed, _warnedClosed;

    /// <summary>Full path of save.db, whether or not it is in use.</summary>
    public string FilePath { get; }

    /// <summary>What the file holds; its tables serve this save.</summary>
    public SaveSchema Schema { get; }

    /// <summary>The saved keys.</summary>
    public PrefsTable Prefs => Schema.Prefs;

    /// <summary>False when the save could not be kept on disk and lives in memory only for this session.</summary>
    public bool IsDurable { get; private set; }

    /// <summary>
    /// The file could be read but not written (it, or its directory, is read-only): the tables hold what it
    /// holds, and changes are kept in memory for this session. <see cref="IsDurable"/> is false.
    /// </summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>
    /// Changes not yet in the file: a write failed, or the save has no file it can write (then they never
    /// will be); 0 in a healthy save.
    /// </summary>
    public int PendingChanges
    {
        get { lock (Gate) return _disposed ? 0 : StaleCount; }
    }

    /// <summary>After <see cref="Dispose"/>: how many changes could not be written at all and are lost.</summary>
    public int UnsavedChanges { get; private set; }

    /// <summary>How many times a change was sent to the database (successful or not). For tests.</summary>
    internal int WriteCount { get; private set; }

    /// <summary>Runs just before each database write; tests throw from it to play a failing disk.</summary>
    internal Action? BeforeWrite { get; set; }

    /// <summary>Runs inside the write's transaction before each row, with the row's key; tests fail or stop there.</summary>
    internal Action<string>? BeforeRow { get; set; }

    /// <summary>After a failed write, the next attempt waits this long (a held lock would stall every frame otherwise).</summary>
    internal TimeSpan RetryInterval { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>How long closing keeps trying to write what is still pending.</summary>
    internal TimeSpan ExitRetryTime { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>Real milliseconds, for the retry timing. Tests replace it.</summary>
    internal Func<long> Millis { get; set; } = () => Environment.TickCount64;

    /// <summary>Where the save says what it found and did.</summary>
    internal ILog Log => _log;

    /// <summary>Guards the tables' memory and the file; every table call takes it.</summary>
    internal object Gate { get; } = new();

    /// <summary>True while <see cref="RunBatch"/> runs its writes: tables remember what they change.</summary>
    internal bool InBatch => _inBatch;

    private SaveDatabase(string filePath, ILog log, SaveSchema schema)
    {
        FilePath = filePath;
        _log = log;
        Schema = schema;
        schema.InUse();
        _tables = schema.Tables.ToArray();
        foreach (var table in _tables) table.Attach(this);
    }

    /// <summary>Starts using the opened connection.</summary>
    private void Use(SqliteConnection connection)
    {
        _connection = connection;
        IsDurable = true;
        connection.DefaultTimeout = WriteWaitSeconds;
        _sql = new SaveTransaction(connection);
    }

    // ---- what the tables call, with the gate held ----

    /// <summary>
    /// Whether a change is to be remembered as newer than the file: always while the save is open (a save
    /// without a file to write counts what it could not keep), never once it was closed (said once: a change
    /// after closing is a mistake of the caller's).
    /// </summary>
    internal bool KeepsChanges()
    {
        if (!_disposed) return true;
        if (IsDurable && !_warnedClosed)
        {
            _warnedClosed = true;
            _log.Error($"save: a change arrived after {FilePath} was closed; it is kept in memory only");
        }
        return false;
    }

    /// <summary>A table marked a row stale: outside a batch it goes to the file now, if there is one.</summary>
    internal void Changed()
    {
        if (!_inBatch && _connection is not null) TryFlush();
    }

    // ---- batches ----

    /// <summary>
    /// Runs <paramref name="writes"/> and commits every change it made, to any table of the save alike, in one
    /// transaction when it returns: after a crash the file holds all of them or none. Reads inside see the new
    /// values. If <paramref name="writes"/> throws, its changes are undone in memory, nothing is written, and
    /// the exception goes on to the caller. A batch inside a batch is part of the outer one. Changes that end
    /// where they started write nothing.
    /// </summary>
    public void RunBatch(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        lock (Gate)
        {
            if (_inBatch)
            {
                writes();
                return;
            }

            _inBatch = true;
            try
            {
                writes();
            }
            catch
            {
                _inBatch = false;
                foreach (var table in _tables) table.EndBatch(keep: false);
                throw;
            }
            _inBatch = false;
            foreach (var table in _tables) table.EndBatch(keep: true);

            if (_connection is not null && StaleCount > 0) TryFlush();
        }
    }

    // ---- committing ----

    /// <summary>
    /// Tries again to write changes that an earlier write could not store, once <see cref="RetryInterval"/>
    /// has passed since that attempt. Cheap when there is nothing to do; hosts call it once a frame.
    /// </summary>
    public void RetryPendingWrites()
    {
        lock (Gate)
        {
            if (_inBatch || _connection is null || StaleCount == 0) return;
            TryFlush();
        }
    }

    /// <summary>Changes of every table that are newer in memory than in the file.</summary>
    private int StaleCount
    {
        get
        {
            int count = 0;
            foreach (var table in _tables) count += table.StaleCount;
            return count;
        }
    }

    /// <summary>Flushes now, unless the last attempt failed less than <see cref="RetryInterval"/> ago.</summary>
    private bool TryFlush()
    {
        if (_failedWrites > 0 && Millis() < _nextAttemptAt) return false;
        return Flush();
    }

    /// <summary>Commits every stale row of every table in one transaction. Called with the gate held.</summary>
    private bool Flush()
    {
        var connection = _connection!;
        WriteCount++;
        SqliteTransaction? tx = null;
        try
        {
            BeforeWrite?.Invoke();
            // BEGIN IMMEDIATE: waits (up to WriteWaitSeconds) for another program's write to end.
            tx = connection.BeginTransaction();
            _sql!.Begin(tx);
            foreach (var table in _tables) table.WriteStale(_sql, BeforeRow);
            tx.Commit();
            foreach (var table in _tables) table.Committed();
            if (_failedWrites > 0)
            {
                _log.Line($"save: writing {FilePath} works again after {_failedWrites} failed attempt(s); all changes are saved");
                _failedWrites = 0;
            }
            return true;
        }
        catch (Exception e)
        {
            _lastFailure = e.Message;
            _nextAttemptAt = Millis() + (long)RetryInterval.TotalMilliseconds;
            // One line when writes start failing, not one per change: the game may save every frame.
            if (_failedWrites++ == 0)
                _log.Error($"save: could not write {FilePath} ({e.Message}); keeping changes in memory and trying again");
            return false;
        }
        finally
        {
            _sql?.End();
            // Disposing an uncommitted transaction rolls it back; after some errors SQLite has
            // already done that itself and the second rollback complains. Either way it's over.
            try { tx?.Dispose(); } catch (SqliteException) { }
        }
    }

    /// <summary>
    /// Closes the file. Changes still pending are tried for up to <see cref="ExitRetryTime"/>; what still
    /// cannot be written is reported in one line and counted in <see cref="UnsavedChanges"/>.
    /// </summary>
    public void Dispose()
    {
        lock (Gate)
        {
            if (_disposed) return;
            _disposed = true;
            if (_inBatch)
            {
                // Closed from inside a batch: what the batch changed so far is not a whole change.
                _inBatch = false;
                foreach (var table in _tables) table.EndBatch(keep: false);
            }
            if (_connection is null)
            {
                ReportKeptInMemory();
                return;
            }
            WritePendingBeforeClosing();
            try
            {
                _sql?.DisposeStatements();
                _connection.Dispose();
            }
            catch (Exception e)
            {
                _log.Error($"save: trouble closing {FilePath} ({e.Message})");
            }
            _connection = null;
        }
    }

    /// <summary>A save with no file to write: the changes it kept in memory end with the session.</summary>
    private void ReportKeptInMemory()
    {
        UnsavedChanges = StaleCount;
        if (UnsavedChanges > 0)
            _log.Error($"save: {UnsavedChanges} change(s) could not be written to {FilePath} ({_noFileReason}) and are lost");
    }

    private void WritePendingBeforeClosing()
    {
        if (StaleCount == 0) return;
        // The real clock, whatever the retry timing runs on: this loop sleeps.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!Flush())
        {
            long left = (long)ExitRetryTime.TotalMilliseconds - waited.ElapsedMilliseconds;
            if (left <= 0)
            {
                UnsavedChanges = StaleCount;
                _log.Error($"save: {UnsavedChanges} change(s) could not be written to {FilePath} ({_lastFailure}) and are lost");
                return;
            }
            Thread.Sleep((int)Math.Min(left, 100));
        }
    }
}
