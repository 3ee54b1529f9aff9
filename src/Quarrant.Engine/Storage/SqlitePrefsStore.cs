namespace Quarrant.Engine.Storage;

/// <summary>
/// Saved keys kept in the <c>prefs</c> table of the save file. Reads come from memory; a change is
/// on disk before the setter returns. Behaves exactly like <see cref="MemoryPrefsStore"/> otherwise,
/// and like it entirely when the save could not be kept on disk.
/// </summary>
public sealed class SqlitePrefsStore : IPrefsStore
{
    private readonly SaveDatabase _db;

    public SqlitePrefsStore(SaveDatabase db) => _db = db ?? throw new ArgumentNullException(nameof(db));

    public int GetInt(string key, int defaultValue = 0) =>
        _db.TryGetPref(key, out var v) && v.Type == PrefType.Int ? v.IntValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _db.TryGetPref(key, out var v) && v.Type == PrefType.Float ? v.FloatValue : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _db.TryGetPref(key, out var v) && v.Type == PrefType.Text ? v.TextValue : defaultValue;

    public bool HasKey(string key) => _db.HasPref(key);

    public void SetInt(string key, int value) => _db.PutPref(key, PrefValue.OfInt(value));
    public void SetFloat(string key, float value) => _db.PutPref(key, PrefValue.OfFloat(value));
    public void SetString(string key, string value) => _db.PutPref(key, PrefValue.OfText(value ?? ""));

    public IReadOnlyList<KeyValuePair<string, PrefValue>> Snapshot() => _db.PrefSnapshot();

    /// <summary>One transaction for all of the batch's writes; items changed meanwhile in the same save join it.</summary>
    public void Write(Action<IPrefsStore> writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        _db.RunBatch(() => writes(this));
    }
}
