/*
 * Carries the daily bests between memory and the save's rows, one for each day. ReadRows reads the
 * columns by position, so its checks must follow the order of the SELECT, and it returns the
 * number of rows it left out. WriteRow and DeleteRow touch the row of a single day.
 */
using Quarrant.Engine.Storage;

namespace Quarrant.Game.Storage;

/// <summary>Table <c>daily</c> of the save (new in layout 5): one row a day of the daily challenge with its best.</summary>
public sealed class DailyTable : RecordTable<string, DailyBest>
{
    public DailyTable()
        : base("daily", 5, [new("day", "TEXT", true), new("best", "REAL"), new("plays", "INTEGER"), new("replay", "INTEGER")],
            StringComparer.Ordinal, StringComparer.Ordinal)
    {
    }

    protected override int ReadRows(SaveTransaction tx, Dictionary<string, DailyBest> records)
    {
        var skipped = 0;
        foreach (var row in tx.Query("SELECT day, best, plays, replay FROM daily"))
        {
            // A null replay skips the row; a day without a replay has to hold 0.
            if (row[0] is string day && SavedNumber.Real(row[1]) is { } best && SavedNumber.Int(row[2]) is { } plays && row[3] is long replay)
                records[day] = new DailyBest(day, (float)best, plays, replay);
            else
                skipped++;
        }
        return skipped;
    }

    /// <summary>
    /// Best widens to a double without loss, so the narrowing in ReadRows gives back the same
    /// float.
    /// </summary>
    protected override void WriteRow(SaveTransaction tx, string day, DailyBest b) =>
        tx.Execute("INSERT OR REPLACE INTO daily(day, best, plays, replay) VALUES ($day, $best, $plays, $replay)",
            ("$day", day), ("$best", (double)b.Best), ("$plays", b.Plays), ("$replay", b.ReplayId));

    protected override void DeleteRow(SaveTransaction tx, string day) => tx.Execute("DELETE FROM daily WHERE day = $day", ("$day", day));
}
