namespace Quarrant.Engine.Storage;

/// <summary>
/// A save table of records by key, kept in memory: every read is served from memory, and a change is in the
/// file before the call returns (or with the batch it belongs to, see <see cref="SaveDatabase.RunBatch"/>).
/// A change that leaves a record as it was writes nothing. A write that fails keeps the change in memory and
/// is tried again with the next one. Safe to use from any thread: the save's lock covers every call.
/// <para>
/// A game's table says how its rows map to records: <see cref="ReadRows"/> reads them when the file opens,
/// <see cref="WriteRow"/> and <see cref="DeleteRow"/> store one record inside the write's transaction. The
/// record type is best an immutable value (a record struct, a string, an array never changed once stored):
/// the table compares a new record with the old one to see whether anything changed.
/// </para>
/// </summary>
public abstract class RecordTable<TKey, TValue> : SaveTable where TKey : notnull
{
    private readonly Dictionary<TKey, TValue> _rows;
    // Keys whose record in memory is newer than the file: the write that should have stored them failed,
    // or a batch is still open. They go out with the next write that succeeds.
    private readonly HashSet<TKey> _stale;
    // What a batch changed, as it was before the batch first touched it.
    private readonly Dictionary<TKey, (bool Had, TValue Old, bool WasStale)> _batch;
    private readonly IComparer<TKey> _order;
    private readonly IEqualityComparer<TValue> _same;

    /// <param name="name">The table's name in the file.</param>
    /// <param name="since">The layout version that added the table.</param>
    /// <param name="columns">Its columns, exactly as the file has them.</param>
    /// <param name="order">The order of <see cref="Snapshot"/>.</param>
    /// <param name="keys">Which keys are the same key; default: the key type's own equality.</param>
    /// <param name="same">Which records are the same record (a change to it writes nothing); default: the record type's own equality.</param>
    protected RecordTable(string name, int since, IReadOnlyList<SaveColumn> columns, IComparer<TKey> order,
        IEqualityComparer<TKey>? keys = null, IEqualityComparer<TValue>? same = null)
        : base(name, since, columns)
    {
        ArgumentNullException.ThrowIfNull(order);
        _order = order;
        _same = same ?? EqualityComparer<TValue>.Default;
        _rows = new Dictionary<TKey, TValue>(keys);
        _stale = new HashSet<TKey>(keys);
        _batch = new Dictionary<TKey, (bool, TValue, bool)>(keys);
    }

    // ---- the game's part ----

    /// <summary>
    /// Reads the table's rows (<c>tx.Query("SELECT ... FROM name")</c>) into <paramref name="records"/>, which
    /// starts empty. Returns how many rows could not be read (they are left out and reported in one line).
    /// </summary>
    protected abstract int ReadRows(SaveTransaction tx, Dictionary<TKey, TValue> records);

    /// <summary>Stores <paramref name="record"/> under <paramref name="key"/>, replacing whatever the file holds for that key.</summary>
    protected abstract void WriteRow(SaveTransaction tx, TKey key, TValue record);

    /// <summary>Removes what the file holds for <paramref name="key"/>. Only tables that call <see cref="Remove"/> need it.</summary>
    protected virtual void DeleteRow(SaveTransaction tx, TKey key) =>
        throw new NotSupportedException($"The save table '{Name}' does not remove records.");

    // ---- reads ----

    public bool TryGet(TKey key, out TValue record)
    {
        lock (Database.Gate) return _rows.TryGetValue(key, out record!);
    }

    public bool Contains(TKey key)
    {
        lock (Database.Gate) return _rows.ContainsKey(key);
    }

    /// <summary>The record under <paramref name="key"/>, else <paramref name="fallback"/>.</summary>
    public TValue GetOrDefault(TKey key, TValue fallback)
    {
        lock (Database.Gate) return _rows.TryGetValue(key, out var record) ? record : fallback;
    }

    /// <summary>Every record with its key, in the table's order.</summary>
    public IReadOnlyList<KeyValuePair<TKey, TValue>> Snapshot()
    {
        lock (Database.Gate) return _rows.OrderBy(p => p.Key, _order).ToList();
    }

    // ---- writes ----

    /// <summary>Keeps <paramref name="record"/> under <paramref name="key"/>.</summary>
    public void Put(TKey key, TValue record)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Database.Gate) Change(key, true, record);
    }

    /// <summary>Removes the record under <paramref name="key"/>, if there is one.</summary>
    public void Remove(TKey key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Database.Gate) Change(key, false, default!);
    }

    /// <summary>
    /// Changes the record under <paramref name="key"/> in one step, with no other change in between:
    /// <paramref name="change"/> gets whether there is a record and the record (default when there is none),
    /// and returns whether to keep one and which.
    /// </summary>
    public void Update(TKey key, Func<bool, TValue, (bool Keep, TValue Record)> change)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(change);
        lock (Database.Gate)
        {
            bool had = _rows.TryGetValue(key, out var old);
            var (keep, record) = change(had, had ? old! : default!);
            Change(key, keep, record);
        }
    }

    private void Change(TKey key, bool keep, TValue record)
    {
        bool had = _rows.TryGetValue(key, out var old);
        bool stale = _stale.Contains(key);
        if (had == keep && (!keep || _same.Equals(old!, record)) && !stale) return;
        var db = Database;
        if (db.InBatch) _batch.TryAdd(key, (had, old!, stale));
        if (keep) _rows[key] = record;
        else _rows.Remove(key);
        if (!db.KeepsChanges()) return;
        _stale.Add(key);
        db.Changed();
    }

    // ---- what the save calls ----

    internal sealed override int Load(SaveTransaction tx)
    {
        ForgetReports();
        _rows.Clear();
        _stale.Clear();
        _batch.Clear();
        return ReadRows(tx, _rows);
    }

    internal sealed override void Clear()
    {
        ForgetReports();
        _rows.Clear();
        _stale.Clear();
        _batch.Clear();
    }

    internal sealed override int StaleCount => _stale.Count;

    internal sealed override void WriteStale(SaveTransaction tx, Action<string>? beforeRow)
    {
        foreach (var key in _stale)
        {
            beforeRow?.Invoke(key.ToString() ?? "");
            if (_rows.TryGetValue(key, out var record)) WriteRow(tx, key, record);
            else DeleteRow(tx, key);
        }
    }

    internal sealed override void Committed() => _stale.Clear();

    internal sealed override void EndBatch(bool keep)
    {
        if (_batch.Count == 0) return;
        foreach (var (key, was) in _batch)
        {
            if (keep)
            {
                bool has = _rows.TryGetValue(key, out var now);
                if (!was.WasStale && has == was.Had && (!has || _same.Equals(now!, was.Old))) _stale.Remove(key);
            }
            else
            {
                if (was.Had) _rows[key] = was.Old;
                else _rows.Remove(key);
                if (!was.WasStale) _stale.Remove(key);
            }
        }
        _batch.Clear();
    }
}
