/*
 * Timers are served from a dictionary guarded by _gate, and reads run no SQL. PutTimer changes
 * memory first, then marks the name stale and, outside a batch, tries to flush at once. For the
 * file side, ReadTimers turns rows into a dictionary, and BindTimer fills the command made by
 * PrepareTimerWrite with one timer.
 */
using Microsoft.Data.Sqlite;

namespace Quarrant.Engine.Storage;

// Countdowns in the timers table: read into memory with the rest of the save, written like items.
public sealed partial class SaveDatabase
{
    private static readonly (string Name, string Type, bool Key)[] TimersShape =
    {
        ("name", "TEXT", true), ("due", "INTEGER", false), ("seen", "INTEGER", false), ("round", "INTEGER", false),
    };

    /// <summary>
    /// Repeats the names, types and key of TimersShape, so change both together.
    /// </summary>
    private const string CreateTimers = "CREATE TABLE IF NOT EXISTS timers(name TEXT PRIMARY KEY, due INTEGER, seen INTEGER, round INTEGER)";

    internal SavedTimer? GetTimer(string name)
    {
        lock (_gate) return _timers.TryGetValue(name, out var t) ? t : null;
    }

    internal void PutTimer(string name, SavedTimer timer)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (_gate)
        {
            bool had = _timers.TryGetValue(name, out var old);
            bool stale = _staleTimers.Contains(name);
            // An equal value that is still stale goes on, so putting it again can retry the write.
            if (had && old == timer && !stale) return;
            // Must run before the assignment below; null records that the name had no timer.
            _batch?.RememberTimer(name, had ? old : null, stale);
            _timers[name] = timer;
            // Memory already holds the new timer here, so GetTimer returns it even when nothing is
            // marked for writing.
            if (!CanWrite()) return;
            _staleTimers.Add(name);
            if (_batch is null) TryFlush();
        }
    }

    private static SqliteCommand PrepareTimerWrite(SqliteConnection connection)
    {
        var command = connection.CreateCommand();
        command.CommandText = "INSERT OR REPLACE INTO timers(name, due, seen, round) VALUES ($name, $due, $seen, $round)";
        // DBNull only fills the place until BindTimer sets each value by these same names.
        foreach (var p in new[] { "$name", "$due", "$seen", "$round" })
            command.Parameters.Add(new SqliteParameter(p, DBNull.Value));
        return command;
    }

    private static void BindTimer(SqliteCommand command, string name, SavedTimer timer)
    {
        command.Parameters["$name"].Value = name;
        command.Parameters["$due"].Value = timer.DueTicks;
        command.Parameters["$seen"].Value = timer.SeenTicks;
        command.Parameters["$round"].Value = timer.Round;
    }

    private static Dictionary<string, SavedTimer> ReadTimers(SqliteConnection connection, SqliteTransaction tx, ref int skipped)
    {
        var timers = new Dictionary<string, SavedTimer>(StringComparer.Ordinal);
        using var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = "SELECT name, due, seen, round FROM timers";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            // SQLite columns can hold other types than declared, so each value is checked. A round
            // of 2147483648 counts as skipped instead of wrapping in the cast to int.
            if (reader.GetValue(0) is string name && reader.GetValue(1) is long due && reader.GetValue(2) is long seen &&
                reader.GetValue(3) is long round && round is >= int.MinValue and <= int.MaxValue)
                timers[name] = new SavedTimer(due, seen, (int)round);
            else
                skipped++;
        }
        return timers;
    }
}
