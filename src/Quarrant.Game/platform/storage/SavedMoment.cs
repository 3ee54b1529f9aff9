namespace Quarrant.Game.Storage;

/// <summary>Moments in the save's tables: milliseconds since 1970 (UTC).</summary>
public static class SavedMoment
{
    public static long ToFile(DateTime utc) =>
        new DateTimeOffset(DateTime.SpecifyKind(utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : utc, DateTimeKind.Utc)).ToUnixTimeMilliseconds();

    /// <summary>The moment a column holds; null for anything that is not a whole number of milliseconds in range.</summary>
    public static DateTime? FromFile(object value) =>
        value is long ms && ms >= DateTimeOffset.MinValue.ToUnixTimeMilliseconds() && ms <= DateTimeOffset.MaxValue.ToUnixTimeMilliseconds()
            ? DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime
            : null;
}
