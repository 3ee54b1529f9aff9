namespace Quarrant.Engine.Storage;

/// <summary>The kind of value held under a saved key.</summary>
public enum PrefType { Int, Float, Text }

/// <summary>One saved value with its type, as listed by <see cref="IPrefsStore.Snapshot"/>.</summary>
public readonly record struct PrefValue(PrefType Type, int IntValue, float FloatValue, string TextValue)
{
    public static PrefValue OfInt(int v) => new(PrefType.Int, v, 0f, "");
    public static PrefValue OfFloat(float v) => new(PrefType.Float, 0, v, "");
    public static PrefValue OfText(string v) => new(PrefType.Text, 0, 0f, v);
}

/// <summary>
/// The saved-key store: ints, floats and texts under text keys. A key that was never
/// written reads as 0, 0.0 or "" unless the caller passes its own default. Reading a key
/// as another type than it was written reads the default. Keys that belong together are
/// written in one <see cref="Write"/>.
/// </summary>
public interface IPrefsStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    bool HasKey(string key);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    /// <summary>Every key with its value, ordered by key.</summary>
    IReadOnlyList<KeyValuePair<string, PrefValue>> Snapshot();

    /// <summary>
    /// Makes the writes of <paramref name="writes"/> one change: they are kept all together or not at
    /// all, even if the game is killed halfway through saving them. Reads inside see the new values.
    /// If <paramref name="writes"/> throws, every write it made is undone and the exception goes on.
    /// A batch inside a batch is part of the outer one. Use it for keys that only make sense together,
    /// such as the parts of one result:
    /// <code>prefs.Write(p => { p.SetFloat("Score", score); p.SetInt("Target", target); });</code>
    /// </summary>
    void Write(Action<IPrefsStore> writes);
}
