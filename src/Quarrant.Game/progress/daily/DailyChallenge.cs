using System.Globalization;
using Quarrant.Engine.Services;

namespace Quarrant.Game.Progress;

/// <summary>
/// The daily challenge's calendar: a day is a UTC date written "yyyy-MM-dd", and its board and refills come
/// from a sequence seeded by that date alone, so everyone who plays the same day with the same moves meets
/// the same blocks, whatever their machine, time zone or frame rate.
/// </summary>
public static class DailyChallenge
{
    public const string DayFormat = "yyyy-MM-dd";
    /// <summary>How many days the daily screen shows the bests of, today included.</summary>
    public const int ShownDays = 7;

    /// <summary>The day a UTC moment falls on.</summary>
    public static string DayOf(DateTime utc) =>
        (utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : utc).ToString(DayFormat, CultureInfo.InvariantCulture);

    /// <summary>Today, by the run's wall clock, in UTC.</summary>
    public static string Today(IClock clock) => DayOf(clock.UtcNow);

    /// <summary>The day a text names, when it is one; otherwise null.</summary>
    public static DateTime? Parse(string? day) =>
        day != null && DateTime.TryParseExact(day, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var d)
            ? DateTime.SpecifyKind(d.Date, DateTimeKind.Utc)
            : null;

    /// <summary>The saved day of the challenge being played, or today when the saved text is no day.</summary>
    public static string DayOrToday(string? saved, IClock clock) => Parse(saved) is { } d ? DayOf(d) : Today(clock);

    /// <summary>The seed of a day's draws: its date as the number yyyymmdd.</summary>
    public static int Seed(string day)
    {
        var d = Parse(day) ?? throw new ArgumentException($"'{day}' is not a day written {DayFormat}.", nameof(day));
        return d.Year * 10000 + d.Month * 100 + d.Day;
    }

    /// <summary>The <see cref="ShownDays"/> days up to <paramref name="today"/>, oldest first.</summary>
    public static IReadOnlyList<string> LastDays(string today, int count = ShownDays)
    {
        var last = Parse(today) ?? throw new ArgumentException($"'{today}' is not a day written {DayFormat}.", nameof(today));
        var days = new string[count];
        for (var i = 0; i < count; i++) days[i] = DayOf(last.AddDays(i - (count - 1)));
        return days;
    }
}
