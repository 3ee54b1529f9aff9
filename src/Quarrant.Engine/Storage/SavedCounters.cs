namespace Quarrant.Engine.Storage;

/// <summary>Counters kept in the save: they stop at the ends of the int range instead of wrapping.</summary>
public static class SavedCounters
{
    /// <summary>
    /// Adds <paramref name="by"/> (which may be negative) to the int under <paramref name="key"/> and
    /// returns the new value. The count stops at the ends of the int range instead of wrapping, as
    /// <see cref="Add"/> does: a pile of coins must never turn negative by growing.
    /// </summary>
    public static int Increase(this IPrefsStore prefs, string key, int by)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        var value = Add(prefs.GetInt(key), by);
        prefs.SetInt(key, value);
        return value;
    }

    /// <summary><paramref name="count"/> + <paramref name="by"/>, held at the ends of the int range.</summary>
    public static int Add(int count, int by) =>
        (int)Math.Clamp((long)count + by, int.MinValue, int.MaxValue);
}
