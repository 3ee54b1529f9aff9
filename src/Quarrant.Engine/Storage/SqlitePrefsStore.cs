namespace Quarrant.Engine.Storage;

/// <summary>
/// Saved keys kept in the <c>prefs</c> table of the save file. Reads come from memory; a change is
/// on disk before the setter returns. Behaves exactly like <see cref="MemoryPrefsStore"/> otherwise,
/// and like it entirely when the save could not be kept on disk.
/// </summary>
public sealed class SqlitePrefsStore : IPrefsStore
{
    private readonly SaveDatabase _db;
    private readonly PrefsTable _prefs;

    public SqlitePrefsStore(SaveDatabase db)
    {
        _db = db ?? throw new ArgumentNullException(nameof(db));
        _prefs = db.Prefs;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        _prefs.TryGet(key, out var v) && v.Type == PrefType.Int ? v.IntValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _prefs.TryGet(key, out var v) && v.Type == PrefType.Float ? v.FloatValue : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _prefs.TryGet(key, out var v) && v.Type == PrefType.Text ? v.TextValue : defaultValue;

    public bool HasKey(string key) => _prefs.Contains(key);

    public void SetInt(string key, int value) => _prefs.Put(key, PrefValue.OfInt(value));
    public void SetFloat(string key, float value) => _prefs.Put(key, PrefValue.OfFloat(value));
    public void SetString(string key, string value) => _prefs.Put(key, PrefValue.OfText(value ?? ""));

    public IReadOnlyList<KeyValuePair<string, PrefValue>> Snapshot() => _prefs.Snapshot();

    /// <summary>One transaction for all of the batch's writes; changes to the save's other tables made meanwhile join it.</summary>
    public void Write(Action<IPrefsStore> writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        _db.RunBatch(() => writes(this));
    }
}
