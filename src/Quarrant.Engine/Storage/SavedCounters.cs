namespace Quarrant.Engine.Storage;

/// <summary>Counters kept under saved keys.</summary>
public static class SavedCounters
{
    /// <summary>
    /// Adds <paramref name="by"/> (which may be negative) to the int under <paramref name="key"/> and
    /// returns the new value. The count stops at the ends of the int range instead of wrapping, as the
    /// item store's counts do: a pile of coins must never turn negative by growing.
    /// </summary>
    public static int Increase(this IPrefsStore prefs, string key, int by)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        var value = ItemCounts.Add(prefs.GetInt(key), by);
        prefs.SetInt(key, value);
        return value;
    }
}
