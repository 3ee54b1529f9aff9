/*
 * Loads and saves named countdowns, one row each, with names compared ordinally so that case
 * matters.
 */
using Quarrant.Engine.Storage;

namespace Quarrant.Game.Storage;

/// <summary>Table <c>timers</c> of the save (new in layout 3): one row a named countdown.</summary>
public sealed class TimersTable : RecordTable<string, SavedTimer>
{
    public TimersTable()
        : base("timers", 3, [new("name", "TEXT", true), new("due", "INTEGER"), new("seen", "INTEGER"), new("round", "INTEGER")],
            StringComparer.Ordinal, StringComparer.Ordinal)
    {
    }

    protected override int ReadRows(SaveTransaction tx, Dictionary<string, SavedTimer> records)
    {
        int skipped = 0;
        foreach (var row in tx.Query("SELECT name, due, seen, round FROM timers"))
        {
            // Due and seen are raw ticks, so any whole number is accepted without the range check
            // that SavedMoment makes; only the round must also fit an int. A row that fails is
            // counted and left out, so its countdown is absent from the loaded records.
            if (row[0] is string name && row[1] is long due && row[2] is long seen && SavedNumber.Int(row[3]) is { } round)
                records[name] = new SavedTimer(due, seen, round);
            else
                skipped++;
        }
        return skipped;
    }

    /// <summary>
    /// Storing a name again replaces its row, so each save carries all three values together.
    /// </summary>
    protected override void WriteRow(SaveTransaction tx, string name, SavedTimer timer) =>
        tx.Execute("INSERT OR REPLACE INTO timers(name, due, seen, round) VALUES ($name, $due, $seen, $round)",
            ("$name", name), ("$due", timer.DueTicks), ("$seen", timer.SeenTicks), ("$round", timer.Round));
}
