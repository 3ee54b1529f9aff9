/*
 * Stores finished runs as flat rows and rebuilds the records from them. ReadRows checks each row
 * in full before it builds a record, and reports the rows it passed over as a count. WriteRow does
 * the reverse, spreading the nested Figures over five columns of their own. Enums are saved as
 * their numbers, so renumbering RunKind or ResultOutcome would change what existing rows mean.
 */
using Quarrant.Engine.Storage;
using Quarrant.Game.Progress;

namespace Quarrant.Game.Storage;

/// <summary>Table <c>runs</c> of the save (new in layout 5): one row a finished level run.</summary>
public sealed class RunsTable : RecordTable<long, FinishedRunRecord>
{
    /// <summary>
    /// These nineteen names must match those in the SELECT and INSERT below; a new field also needs
    /// its own index check in ReadRows and its own parameter in WriteRow.
    /// </summary>
    public RunsTable()
        : base("runs", 5,
        [
            new("id", "INTEGER", true), new("played", "INTEGER"), new("kind", "INTEGER"), new("level", "INTEGER"), new("day", "TEXT"),
            new("outcome", "INTEGER"), new("abandoned", "INTEGER"), new("score", "REAL"), new("points", "REAL"), new("target", "INTEGER"),
            new("bonus", "REAL"), new("total", "REAL"), new("stars", "INTEGER"), new("calculations", "INTEGER"), new("triples", "INTEGER"),
            new("bombs", "INTEGER"), new("items", "INTEGER"), new("seconds", "REAL"), new("replay", "INTEGER"),
        ], Comparer<long>.Default)
    {
    }

    protected override int ReadRows(SaveTransaction tx, Dictionary<long, FinishedRunRecord> records)
    {
        var skipped = 0;
        foreach (var row in tx.Query("SELECT id, played, kind, level, day, outcome, abandoned, score, points, target, bonus, total, stars, calculations, triples, bombs, items, seconds, replay FROM runs"))
        {
            // Indexes follow the SELECT order, so a column put in the middle shifts every index
            // after it. Kind and outcome must lie within their enums, from 0 to Daily and 0 to
            // DailyStop, while level, target, stars and the counts need only fit an int. The
            // replay id is matched as a plain long because ids are 64-bit; a NULL there, as in any
            // other column, makes the row count as skipped.
            if (row[0] is long id && SavedMoment.FromFile(row[1]) is { } played &&
                SavedNumber.Int(row[2]) is { } kind && kind is >= 0 and <= (int)RunKind.Daily && SavedNumber.Int(row[3]) is { } level &&
                row[4] is string day && SavedNumber.Int(row[5]) is { } outcome && outcome is >= 0 and <= (int)ResultOutcome.DailyStop &&
                SavedNumber.Int(row[6]) is { } abandoned && SavedNumber.Real(row[7]) is { } score && SavedNumber.Real(row[8]) is { } points &&
                SavedNumber.Int(row[9]) is { } target && SavedNumber.Real(row[10]) is { } bonus && SavedNumber.Real(row[11]) is { } total &&
                SavedNumber.Int(row[12]) is { } stars && SavedNumber.Int(row[13]) is { } calcs && SavedNumber.Int(row[14]) is { } triples &&
                SavedNumber.Int(row[15]) is { } bombs && SavedNumber.Int(row[16]) is { } items && SavedNumber.Real(row[17]) is { } seconds &&
                row[18] is long replay)
            {
                // Any non-zero abandoned value reads as true, so 1 and 7 both mean abandoned,
                // though WriteRow stores only 1 or 0. Calculations, triples, bombs, items and
                // seconds are gathered back into one RunFigures, in that argument order.
                records[id] = new FinishedRunRecord
                {
                    Id = id, PlayedUtc = played, Kind = (RunKind)kind, Level = level, Day = day, Outcome = (ResultOutcome)outcome,
                    Abandoned = abandoned != 0, Score = (float)score, Points = (float)points, Target = target, Bonus = (float)bonus,
                    Total = (float)total, Stars = stars, Figures = new RunFigures(calcs, triples, bombs, items, seconds), ReplayId = replay,
                };
            }
            else
            {
                skipped++;
            }
        }
        return skipped;
    }

    /// <summary>
    /// Parameters are bound by name, so their order is free, unlike the positions ReadRows depends
    /// on. A row with the same id is replaced whole, which means the record passed in must carry
    /// every field, not just the changed ones.
    /// </summary>
    protected override void WriteRow(SaveTransaction tx, long id, FinishedRunRecord r) =>
        tx.Execute("INSERT OR REPLACE INTO runs(id, played, kind, level, day, outcome, abandoned, score, points, target, bonus, total, stars, calculations, triples, bombs, items, seconds, replay) " +
                   "VALUES ($id, $played, $kind, $level, $day, $outcome, $abandoned, $score, $points, $target, $bonus, $total, $stars, $calculations, $triples, $bombs, $items, $seconds, $replay)",
            ("$id", id), ("$played", SavedMoment.ToFile(r.PlayedUtc)), ("$kind", (int)r.Kind), ("$level", r.Level), ("$day", r.Day),
            ("$outcome", (int)r.Outcome), ("$abandoned", r.Abandoned ? 1 : 0), ("$score", (double)r.Score), ("$points", (double)r.Points),
            ("$target", r.Target), ("$bonus", (double)r.Bonus), ("$total", (double)r.Total), ("$stars", r.Stars),
            ("$calculations", r.Figures.Calculations), ("$triples", r.Figures.Triples), ("$bombs", r.Figures.Bombs), ("$items", r.Figures.Items),
            ("$seconds", r.Figures.Seconds), ("$replay", r.ReplayId));

    protected override void DeleteRow(SaveTransaction tx, long id) => tx.Execute("DELETE FROM runs WHERE id = $id", ("$id", id));
}
