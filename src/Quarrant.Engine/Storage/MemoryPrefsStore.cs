/*
 * Keeps saved keys in one dictionary of typed values. Getters check the stored type before they
 * answer, and setters replace whatever a key held, its type included. Write lets the callback
 * change that dictionary directly and puts a copy back if it throws.
 */
namespace Quarrant.Engine.Storage;

/// <summary>A saved-key store that lives only as long as the process.</summary>
public sealed class MemoryPrefsStore : IPrefsStore
{
    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private bool _inBatch;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Type == PrefType.Int ? v.IntValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Type == PrefType.Float ? v.FloatValue : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Type == PrefType.Text ? v.TextValue : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);
    public void SetInt(string key, int value) => _values[key] = PrefValue.OfInt(value);
    public void SetFloat(string key, float value) => _values[key] = PrefValue.OfFloat(value);
    public void SetString(string key, string value) => _values[key] = PrefValue.OfText(value ?? "");

    public IReadOnlyList<KeyValuePair<string, PrefValue>> Snapshot() =>
        _values.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();

    public void Write(Action<IPrefsStore> writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        // An inner batch takes no copy of its own; its exception has to reach the outermost call
        // for anything to be undone.
        if (_inBatch)
        {
            writes(this);
            return;
        }
        // Copying the entries is enough, since setters replace a key's value and never alter one
        // in place.
        var before = new Dictionary<string, PrefValue>(_values, StringComparer.Ordinal);
        _inBatch = true;
        try
        {
            writes(this);
        }
        catch
        {
            _values.Clear();
            foreach (var (key, value) in before) _values[key] = value;
            throw;
        }
        finally
        {
            // Reset on failure too, or the next Write would pass for an inner batch and lose its
            // undo.
            _inBatch = false;
        }
    }
}
