using Microsoft.Data.Sqlite;
using Quarrant.Engine.Services;

namespace Quarrant.Engine.Storage;

/// <summary>
/// The player's save file, <c>&lt;dataDir&gt;/save.db</c>: saved keys in table <c>prefs</c>,
/// owned items in table <c>items</c>, countdowns in table <c>timers</c>, and what the game service keeps
/// (tables <c>scores</c> and <c>achievements</c>).
/// <para>
/// Everything is read into memory when the file is opened and all reads are served from there.
/// A write that changes a value is committed (WAL, synchronous=FULL) before it returns, so a crash
/// straight afterwards loses nothing. A write that stores what is already there runs no SQL.
/// Writes made inside <see cref="RunBatch"/> are committed together, in one transaction, when it ends.
/// </para>
/// <para>
/// Nothing here throws into the game over save trouble. A file that is not a readable save is moved
/// aside and a fresh one started; if no file can be used at all the save lives in memory only
/// (<see cref="IsDurable"/> is false). A write that fails is logged once, kept in memory and tried
/// again with a later change or <see cref="RetryPendingWrites"/>, at most every <see cref="RetryInterval"/>;
/// <see cref="Dispose"/> keeps trying for <see cref="ExitRetryTime"/> and then reports, in one line, what
/// could not be written (<see cref="UnsavedChanges"/>).
/// </para>
/// </summary>
public sealed partial class SaveDatabase : IDisposable
{
    public const string FileName = "save.db";

    /// <summary>Seconds a write waits for a lock held by another program before it counts as failed.</summary>
    public const int WriteWaitSeconds = 1;

    private readonly object _gate = new();
    private readonly ILog _log;
    private readonly Dictionary<string, PrefValue> _prefs;
    private readonly Dictionary<string, int> _items;
    private readonly Dictionary<string, SavedTimer> _timers;

    // Keys whose value in memory is newer than the file: the write that should have stored them
    // failed, or a batch is still open. They go out with the next write that succeeds.
    private readonly HashSet<string> _stalePrefs = new(StringComparer.Ordinal);
    private readonly HashSet<string> _staleItems = new(StringComparer.Ordinal);
    private readonly HashSet<string> _staleTimers = new(StringComparer.Ordinal);

    private SqliteConnection? _connection;
    private SqliteCommand? _putPref, _putItem, _deleteItem, _putTimer;
    private BatchState? _batch;
    private int _failedWrites;
    private long _nextAttemptAt;
    private string _lastFailure = "";
    private bool _disposed, _warnedClosed;

    /// <summary>Full path of save.db, whether or not it is in use.</summary>
    public string FilePath { get; }

    /// <summary>False when the save could not be kept on disk and lives in memory only for this session.</summary>
    public bool IsDurable { get; }

    /// <summary>Changes not yet in the file because writing it failed; 0 in a healthy save.</summary>
    public int PendingChanges
    {
        get { lock (_gate) return _connection is null ? 0 : StaleCount; }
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

    private SaveDatabase(string filePath, ILog log, Loaded? loaded)
    {
        FilePath = filePath;
        _log = log;
        _prefs = loaded?.Prefs ?? new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        _items = loaded?.Items ?? new Dictionary<string, int>(StringComparer.Ordinal);
        _timers = loaded?.Timers ?? new Dictionary<string, SavedTimer>(StringComparer.Ordinal);
        _gameService = loaded?.GameService ?? GameServiceRows.Empty();
        _connection = loaded?.Connection;
        IsDurable = _connection is not null;
        if (_connection is not null)
        {
            _connection.DefaultTimeout = WriteWaitSeconds;
            PrepareWrites(_connection);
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
            bool had = _prefs.TryGetValue(key, out var old);
            bool stale = _stalePrefs.Contains(key);
            if (had && SameValue(old, value) && !stale) return;
            _batch?.RememberPref(key, had, old, stale);
            _prefs[key] = value;
            if (!CanWrite()) return;
            _stalePrefs.Add(key);
            if (_batch is null) TryFlush();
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
        bool stale = _staleItems.Contains(id);
        if (old == count && !stale) return;
        _batch?.RememberItem(id, old, stale);
        // A count of zero is the same as no row at all.
        if (count == 0) _items.Remove(id);
        else _items[id] = count;
        if (!CanWrite()) return;
        _staleItems.Add(id);
        if (_batch is null) TryFlush();
    }

    // ---- batches ----

    /// <summary>
    /// Runs <paramref name="writes"/> and commits every change it made, to saved keys, items, timers and
    /// what the game service keeps alike, in one transaction when it returns: after a crash the file holds all of them or none. Reads
    /// inside see the new values. If <paramref name="writes"/> throws, its changes are undone in memory,
    /// nothing is written, and the exception goes on to the caller. A batch inside a batch is part of
    /// the outer one. Changes that end where they started write nothing.
    /// </summary>
    internal void RunBatch(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        lock (_gate)
        {
            if (_batch is not null)
            {
                writes();
                return;
            }

            var batch = _batch = new BatchState();
            try
            {
                writes();
            }
            catch
            {
                _batch = null;
                Undo(batch);
                throw;
            }
            _batch = null;

            foreach (var (key, was) in batch.Prefs)
                if (was.Had && !was.WasStale && _prefs.TryGetValue(key, out var now) && SameValue(now, was.Old))
                    _stalePrefs.Remove(key);
            foreach (var (id, was) in batch.Items)
                if (!was.WasStale && (_items.TryGetValue(id, out var n) ? n : 0) == was.Old)
                    _staleItems.Remove(id);
            foreach (var (name, was) in batch.Timers)
                if (!was.WasStale && (_timers.TryGetValue(name, out var t) ? was.Old == t : was.Old is null))
                    _staleTimers.Remove(name);
            SettleGameService(batch);

            if (_connection is not null && StaleCount > 0) TryFlush();
        }
    }

    private void Undo(BatchState batch)
    {
        foreach (var (key, was) in batch.Prefs)
        {
            if (was.Had) _prefs[key] = was.Old;
            else _prefs.Remove(key);
            if (!was.WasStale) _stalePrefs.Remove(key);
        }
        foreach (var (id, was) in batch.Items)
        {
            if (was.Old == 0) _items.Remove(id);
            else _items[id] = was.Old;
            if (!was.WasStale) _staleItems.Remove(id);
        }
        foreach (var (name, was) in batch.Timers)
        {
            if (was.Old is { } old) _timers[name] = old;
            else _timers.Remove(name);
            if (!was.WasStale) _staleTimers.Remove(name);
        }
        UndoGameService(batch);
    }

    /// <summary>What a batch changed, as it was before the batch first touched it.</summary>
    private sealed class BatchState
    {
        public readonly Dictionary<string, (bool Had, PrefValue Old, bool WasStale)> Prefs = new(StringComparer.Ordinal);
        public readonly Dictionary<string, (int Old, bool WasStale)> Items = new(StringComparer.Ordinal);
        public readonly Dictionary<string, (SavedTimer? Old, bool WasStale)> Timers = new(StringComparer.Ordinal);
        public readonly Dictionary<string, (ScoreRecord[]? Old, bool WasStale)> Boards = new(StringComparer.Ordinal);
        public readonly Dictionary<string, (AchievementRecord? Old, bool WasStale)> Achievements = new(StringComparer.Ordinal);

        public void RememberPref(string key, bool had, PrefValue old, bool wasStale) => Prefs.TryAdd(key, (had, old, wasStale));
        public void RememberItem(string id, int old, bool wasStale) => Items.TryAdd(id, (old, wasStale));
        public void RememberTimer(string name, SavedTimer? old, bool wasStale) => Timers.TryAdd(name, (old, wasStale));

        public void RememberBoard(string board, ScoreRecord[]? old, bool wasStale) => Boards.TryAdd(board, (old, wasStale));

        public void RememberAchievement(string id, AchievementRecord? old, bool wasStale) => Achievements.TryAdd(id, (old, wasStale));
    }

    // ---- committing ----

    /// <summary>
    /// Tries again to write changes that an earlier write could not store, once <see cref="RetryInterval"/>
    /// has passed since that attempt. Cheap when there is nothing to do; hosts call it once a frame.
    /// </summary>
    public void RetryPendingWrites()
    {
        lock (_gate)
        {
            if (_batch is not null || _connection is null || StaleCount == 0) return;
            TryFlush();
        }
    }

    /// <summary>Changes of every kind that are newer in memory than in the file.</summary>
    private int StaleCount => _stalePrefs.Count + _staleItems.Count + _staleTimers.Count + StaleGameServiceRows;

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

    /// <summary>Flushes now, unless the last attempt failed less than <see cref="RetryInterval"/> ago.</summary>
    private bool TryFlush()
    {
        if (_failedWrites > 0 && Millis() < _nextAttemptAt) return false;
        return Flush();
    }

    /// <summary>Commits every stale key, item, timer, board and achievement in one transaction. Called with the gate held.</summary>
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

            foreach (var key in _stalePrefs)
            {
                BeforeRow?.Invoke(key);
                BindPref(_putPref!, key, _prefs[key]);
                _putPref!.Transaction = tx;
                _putPref.ExecuteNonQuery();
            }

            foreach (var id in _staleItems)
            {
                BeforeRow?.Invoke(id);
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

            foreach (var name in _staleTimers)
            {
                BeforeRow?.Invoke(name);
                BindTimer(_putTimer!, name, _timers[name]);
                _putTimer!.Transaction = tx;
                _putTimer.ExecuteNonQuery();
            }
            WriteGameServiceRows(tx);

            tx.Commit();
            _stalePrefs.Clear();
            _staleItems.Clear();
            _staleTimers.Clear();
            ClearStaleGameServiceRows();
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

        _putTimer = PrepareTimerWrite(connection);

        _deleteItem = connection.CreateCommand();
        _deleteItem.CommandText = "DELETE FROM items WHERE id = $id";
        _deleteItem.Parameters.Add(new SqliteParameter("$id", DBNull.Value));

        PrepareGameServiceWrites(connection);
    }

    /// <summary>
    /// Closes the file. Changes still pending are tried for up to <see cref="ExitRetryTime"/>; what still
    /// cannot be written is reported in one line and counted in <see cref="UnsavedChanges"/>.
    /// </summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _batch = null;
            if (_connection is null) return;
            WritePendingBeforeClosing();
            try
            {
                _putPref?.Dispose();
                _putItem?.Dispose();
                _deleteItem?.Dispose();
                _putTimer?.Dispose();
                DisposeGameServiceWrites();
                _connection.Dispose();
            }
            catch (Exception e)
            {
                _log.Error($"save: trouble closing {FilePath} ({e.Message})");
            }
            _connection = null;
        }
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
