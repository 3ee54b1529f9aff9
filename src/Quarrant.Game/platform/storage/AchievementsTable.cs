/*
 * Carries achievement records between memory and the save's rows. ReadRows fills the dictionary it
 * is handed, keyed by id, and returns how many rows it couldn't use, while WriteRow replaces the
 * whole row of one id within the given transaction. The columns are named in the constructor and
 * in both SQL texts, so the three must change together.
 */
using Quarrant.Engine.Storage;

namespace Quarrant.Game.Storage;

/// <summary>Table <c>achievements</c> of the save (new in layout 2): one row an achievement's steps, unlock and reveal.</summary>
public sealed class AchievementsTable : RecordTable<string, AchievementRecord>
{
    public AchievementsTable()
        : base("achievements", 2,
            [new("id", "TEXT", true), new("steps", "INTEGER"), new("unlocked", "INTEGER"), new("unlocked_at", "INTEGER"), new("revealed", "INTEGER")],
            StringComparer.Ordinal, StringComparer.Ordinal)
    {
    }

    protected override int ReadRows(SaveTransaction tx, Dictionary<string, AchievementRecord> records)
    {
        int skipped = 0;
        foreach (var row in tx.Query("SELECT id, steps, unlocked, unlocked_at, revealed FROM achievements"))
        {
            // A row counts whole or not at all: a null flag or steps below 0 skips it.
            if (row[0] is string id && SavedNumber.Int(row[1]) is { } steps && steps >= 0 &&
                row[2] is long unlocked && row[4] is long revealed)
            {
                var at = SavedMoment.FromFile(row[3]);
                // Normalise drops the unlock moment of a row whose unlocked is 0.
                records[id] = GameServiceRecords.Normalise(new AchievementRecord(id, steps, unlocked != 0, at, revealed != 0));
            }
            else
            {
                skipped++;
            }
        }
        return skipped;
    }

    protected override void WriteRow(SaveTransaction tx, string id, AchievementRecord r) =>
        tx.Execute("INSERT OR REPLACE INTO achievements(id, steps, unlocked, unlocked_at, revealed) VALUES ($id, $steps, $unlocked, $unlocked_at, $revealed)",
            ("$id", id), ("$steps", r.Steps), ("$unlocked", r.Unlocked ? 1 : 0),
            ("$unlocked_at", r.UnlockedUtc is { } at ? SavedMoment.ToFile(at) : null), ("$revealed", r.Revealed ? 1 : 0));
}
