/*
 * Turns kept replays into rows of the save and back. ReadRows fills the dictionary it is handed,
 * keyed by id, and returns how many rows it could not use; WriteRow and DeleteRow each change one
 * row through the transaction they are given. The column list, the SELECT, the row indexes and the
 * INSERT describe the same nine fields, so they have to change together.
 */
using Quarrant.Engine.Storage;
using Quarrant.Game.Progress;

namespace Quarrant.Game.Storage;

/// <summary>
/// Table <c>replays</c> of the save (new in layout 5): one row a kept replay with its bytes. The table is read
/// whole when the save opens, like every table; it stays small, since only a bounded number of replays is
/// kept (<see cref="ReplayKeeping"/>).
/// </summary>
public sealed class ReplaysTable : RecordTable<long, ReplayRecord>
{
    public ReplaysTable()
        : base("replays", 5,
        [
            new("id", "INTEGER", true), new("recorded", "INTEGER"), new("kind", "INTEGER"), new("level", "INTEGER"), new("day", "TEXT"),
            new("total", "REAL"), new("seconds", "REAL"), new("version", "TEXT"), new("body", "BLOB"),
        ], Comparer<long>.Default)
    {
    }

    protected override int ReadRows(SaveTransaction tx, Dictionary<long, ReplayRecord> records)
    {
        var skipped = 0;
        foreach (var row in tx.Query("SELECT id, recorded, kind, level, day, total, seconds, version, body FROM replays"))
        {
            // Values are matched by their position in the SELECT, and one bad value drops the
            // whole row rather than loading a half-filled replay. The kind is checked against 0 to
            // RunKind.Daily before the cast, because a C# enum cast accepts any number.
            if (row[0] is long id && SavedMoment.FromFile(row[1]) is { } recorded &&
                SavedNumber.Int(row[2]) is { } kind && kind is >= 0 and <= (int)RunKind.Daily && SavedNumber.Int(row[3]) is { } level &&
                row[4] is string day && SavedNumber.Real(row[5]) is { } total && SavedNumber.Real(row[6]) is { } seconds &&
                row[7] is string version && row[8] is byte[] body)
            {
                records[id] = new ReplayRecord
                {
                    Id = id, RecordedUtc = recorded, Kind = (RunKind)kind, Level = level, Day = day, Total = (float)total,
                    Seconds = seconds, GameVersion = version, Body = body,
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
    /// Replacing on a matching id lets one statement serve new and changed replays alike. Widening
    /// the total to double loses nothing, while the recorded moment keeps whole milliseconds only.
    /// </summary>
    protected override void WriteRow(SaveTransaction tx, long id, ReplayRecord r) =>
        tx.Execute("INSERT OR REPLACE INTO replays(id, recorded, kind, level, day, total, seconds, version, body) VALUES ($id, $recorded, $kind, $level, $day, $total, $seconds, $version, $body)",
            ("$id", id), ("$recorded", SavedMoment.ToFile(r.RecordedUtc)), ("$kind", (int)r.Kind), ("$level", r.Level), ("$day", r.Day),
            ("$total", (double)r.Total), ("$seconds", r.Seconds), ("$version", r.GameVersion), ("$body", r.Body));

    protected override void DeleteRow(SaveTransaction tx, long id) => tx.Execute("DELETE FROM replays WHERE id = $id", ("$id", id));
}
