/*
 * Holds leaderboard scores and achievement progress in memory and carries changes to two SQLite
 * tables. Reads are answered from the dictionaries under _gate. A change updates memory first,
 * then marks its board or id as stale and, outside a batch, calls TryFlush. WriteGameServiceRows
 * stores what is marked, and ClearStaleGameServiceRows drops the marks separately. Within a batch
 * the earlier state is remembered before each change, so that UndoGameService can restore it or
 * SettleGameService can drop marks that need no write.
 */
using Microsoft.Data.Sqlite;

namespace Quarrant.Engine.Storage;

// What the game service keeps for the player: table scores (the kept scores of each leaderboard) and
// table achievements (each achievement's steps, unlock and reveal). Kept like the items: read into memory
// when the file opens, a change on disk before the call returns, a failed write tried again later.
public sealed partial class SaveDatabase
{
    /// <summary>
    /// Lists the same columns as CreateScores; a column change has to reach both, as well as the
    /// SELECT and INSERT texts.
    /// </summary>
    private static readonly (string Name, string Type, bool Key)[] ScoresShape =
    {
        ("board", "TEXT", false), ("score", "INTEGER", false), ("posted", "INTEGER", false),
    };

    private static readonly (string Name, string Type, bool Key)[] AchievementsShape =
    {
        ("id", "TEXT", true), ("steps", "INTEGER", false), ("unlocked", "INTEGER", false),
        ("unlocked_at", "INTEGER", false), ("revealed", "INTEGER", false),
    };

    /// <summary>The game service's part of the save, as read from the file.</summary>
    private sealed record GameServiceRows(Dictionary<string, List<ScoreRecord>> Boards, Dictionary<string, AchievementRecord> Achievements)
    {
        /// <summary>
        /// Ordinal keys make names that differ only in case separate boards or achievements.
        /// </summary>
        public static GameServiceRows Empty() => new(new(StringComparer.Ordinal), new(StringComparer.Ordinal));
    }

    private readonly GameServiceRows _gameService;
    // Boards and achievements whose rows in memory are newer than the file.
    private readonly HashSet<string> _staleBoards = new(StringComparer.Ordinal);
    private readonly HashSet<string> _staleAchievements = new(StringComparer.Ordinal);
    /// <summary>
    /// Made once for a connection by PrepareGameServiceWrites, then reused with new parameter
    /// values for each row.
    /// </summary>
    private SqliteCommand? _deleteScores, _putScore, _putAchievement;

    /// <summary>
    /// A board counts once however many scores it holds: two stale boards and one stale achievement
    /// give 3.
    /// </summary>
    private int StaleGameServiceRows => _staleBoards.Count + _staleAchievements.Count;

    // ---- reads and writes used by the game-service store ----

    internal IReadOnlyList<ScoreRecord> Scores(string board)
    {
        // The stored list changes in place when a score is added, so callers get a copy taken
        // under the lock.
        lock (_gate) return _gameService.Boards.TryGetValue(board ?? "", out var list) ? list.ToArray() : Array.Empty<ScoreRecord>();
    }

    internal IReadOnlyList<string> Boards()
    {
        lock (_gate) return _gameService.Boards.Where(b => b.Value.Count > 0).Select(b => b.Key).OrderBy(k => k, StringComparer.Ordinal).ToList();
    }

    internal void AddScore(string board, ScoreRecord score)
    {
        ArgumentNullException.ThrowIfNull(board);
        lock (_gate)
        {
            var had = _gameService.Boards.TryGetValue(board, out var list);
            // Has to run before Insert, which alters the list in place. The copy keeps the old
            // scores for an undo, and null records that the board did not exist.
            _batch?.RememberBoard(board, had ? list!.ToArray() : null, _staleBoards.Contains(board));
            if (!had) _gameService.Boards[board] = list = new List<ScoreRecord>();
            // On a full board of 50 whose lowest score is 100, a 90 is refused and nothing is
            // written, while a 120 goes in and the last entry drops out.
            if (!GameServiceRecords.Insert(list!, score)) return;
            // The score is already in memory here; without CanWrite it stays there unmarked.
            if (!CanWrite()) return;
            _staleBoards.Add(board);
            // Inside a batch the mark alone is left, so the batch's changes are not flushed one by
            // one.
            if (_batch is null) TryFlush();
        }
    }

    internal AchievementRecord GetAchievement(string id)
    {
        // An unknown id gets a fresh record that is not stored, so asking for it does not add it
        // to AchievementRecords.
        lock (_gate) return _gameService.Achievements.TryGetValue(id ?? "", out var r) ? r : AchievementRecord.Fresh(id ?? "");
    }

    internal IReadOnlyList<AchievementRecord> AchievementRecords()
    {
        lock (_gate) return _gameService.Achievements.Values.OrderBy(r => r.Id, StringComparer.Ordinal).ToList();
    }

    internal void PutAchievement(AchievementRecord record)
    {
        ArgumentNullException.ThrowIfNull(record.Id);
        // Normalised before the comparison below, so that a record given with -2 steps equals a
        // stored one with 0 and causes no write.
        record = GameServiceRecords.Normalise(record);
        lock (_gate)
        {
            var had = _gameService.Achievements.TryGetValue(record.Id, out var old);
            var stale = _staleAchievements.Contains(record.Id);
            // An unchanged record that is still stale goes on, which gives an earlier failed write
            // another try.
            if (had && old == record && !stale) return;
            _batch?.RememberAchievement(record.Id, had ? old : null, stale);
            _gameService.Achievements[record.Id] = record;
            if (!CanWrite()) return;
            _staleAchievements.Add(record.Id);
            if (_batch is null) TryFlush();
        }
    }

    // ---- batches ----

    /// <summary>A failed batch: boards and achievements go back to what they were before it first touched them.</summary>
    private void UndoGameService(BatchState batch)
    {
        foreach (var (board, was) in batch.Boards)
        {
            if (was.Old is { } old) _gameService.Boards[board] = new List<ScoreRecord>(old);
            else _gameService.Boards.Remove(board);
            // A board that was not stale before the batch matches the file again once restored.
            // One that was stale keeps its mark, because its older change is still unwritten.
            if (!was.WasStale) _staleBoards.Remove(board);
        }
        foreach (var (id, was) in batch.Achievements)
        {
            if (was.Old is { } old) _gameService.Achievements[id] = old;
            else _gameService.Achievements.Remove(id);
            if (!was.WasStale) _staleAchievements.Remove(id);
        }
    }

    /// <summary>A finished batch: what ended where it started has nothing to write.</summary>
    private void SettleGameService(BatchState batch)
    {
        foreach (var (board, was) in batch.Boards)
        {
            var now = _gameService.Boards.TryGetValue(board, out var list) ? list : null;
            // The counts are compared first, with a missing board as 0: a board first made in this
            // batch goes from 0 to 1, stays stale and never reaches SequenceEqual with a null
            // array.
            if (!was.WasStale && (now?.Count ?? 0) == (was.Old?.Length ?? 0) && (now == null || now.SequenceEqual(was.Old!)))
                _staleBoards.Remove(board);
        }
        foreach (var (id, was) in batch.Achievements)
        {
            // The nullable cast keeps a missing record apart from a fresh one. Steps that go from
            // 3 to 4 and back to 3 within a batch compare equal, so the id needs no write.
            var now = _gameService.Achievements.TryGetValue(id, out var r) ? r : (AchievementRecord?)null;
            if (!was.WasStale && now == was.Old) _staleAchievements.Remove(id);
        }
    }

    // ---- committing, inside the write's transaction ----

    private void WriteGameServiceRows(SqliteTransaction tx)
    {
        // The stale sets are only read here, so an exception partway through leaves every mark in
        // place for another try.
        foreach (var board in _staleBoards)
        {
            BeforeRow?.Invoke(board);
            // A board is small: its rows are written afresh, so the file always holds exactly the kept scores.
            _deleteScores!.Transaction = tx;
            _deleteScores.Parameters["$board"].Value = board;
            _deleteScores.ExecuteNonQuery();
            if (!_gameService.Boards.TryGetValue(board, out var list)) continue;
            _putScore!.Transaction = tx;
            foreach (var s in list)
            {
                _putScore.Parameters["$board"].Value = board;
                _putScore.Parameters["$score"].Value = s.Score;
                // ToFileTime converts local times, takes unspecified ones as UTC and drops
                // anything finer than a millisecond.
                _putScore.Parameters["$posted"].Value = ToFileTime(s.PostedUtc);
                _putScore.ExecuteNonQuery();
            }
        }
        foreach (var id in _staleAchievements)
        {
            BeforeRow?.Invoke(id);
            // The direct lookup relies on each marked id having a record: PutAchievement stores
            // before it marks, and an undo that removes a new record removes its mark too.
            var r = _gameService.Achievements[id];
            _putAchievement!.Transaction = tx;
            _putAchievement.Parameters["$id"].Value = id;
            _putAchievement.Parameters["$steps"].Value = r.Steps;
            _putAchievement.Parameters["$unlocked"].Value = r.Unlocked ? 1 : 0;
            _putAchievement.Parameters["$unlocked_at"].Value = r.UnlockedUtc is { } at ? ToFileTime(at) : DBNull.Value;
            _putAchievement.Parameters["$revealed"].Value = r.Revealed ? 1 : 0;
            _putAchievement.ExecuteNonQuery();
        }
    }

    private void ClearStaleGameServiceRows()
    {
        // Call this only once the rows are in the file; a mark cleared sooner would leave its
        // change in memory alone.
        _staleBoards.Clear();
        _staleAchievements.Clear();
    }

    private void PrepareGameServiceWrites(SqliteConnection connection)
    {
        // Parameters start as DBNull placeholders and are looked up by name at each write, so the
        // names here must match those in WriteGameServiceRows.
        _deleteScores = connection.CreateCommand();
        _deleteScores.CommandText = "DELETE FROM scores WHERE board = $board";
        _deleteScores.Parameters.Add(new SqliteParameter("$board", DBNull.Value));

        _putScore = connection.CreateCommand();
        _putScore.CommandText = "INSERT INTO scores(board, score, posted) VALUES ($board, $score, $posted)";
        foreach (var name in new[] { "$board", "$score", "$posted" })
            _putScore.Parameters.Add(new SqliteParameter(name, DBNull.Value));

        _putAchievement = connection.CreateCommand();
        // REPLACE works through the primary key on id. The scores table has no key, which is why
        // its rows are deleted before they are inserted.
        _putAchievement.CommandText =
            "INSERT OR REPLACE INTO achievements(id, steps, unlocked, unlocked_at, revealed) VALUES ($id, $steps, $unlocked, $unlocked_at, $revealed)";
        foreach (var name in new[] { "$id", "$steps", "$unlocked", "$unlocked_at", "$revealed" })
            _putAchievement.Parameters.Add(new SqliteParameter(name, DBNull.Value));
    }

    private void DisposeGameServiceWrites()
    {
        // The commands are null if PrepareGameServiceWrites never ran, so each is disposed only
        // when present.
        _deleteScores?.Dispose();
        _putScore?.Dispose();
        _putAchievement?.Dispose();
    }

    // ---- opening ----

    private const string CreateScores = "CREATE TABLE IF NOT EXISTS scores(board TEXT, score INTEGER, posted INTEGER)";
    private const string CreateAchievements =
        "CREATE TABLE IF NOT EXISTS achievements(id TEXT PRIMARY KEY, steps INTEGER, unlocked INTEGER, unlocked_at INTEGER, revealed INTEGER)";

    /// <summary>Reads the game service's tables, where they exist; <paramref name="complete"/> says whether both do.</summary>
    private static GameServiceRows ReadGameServiceRows(SqliteConnection connection, SqliteTransaction tx, ref int skipped, out bool complete)
    {
        var rows = GameServiceRows.Empty();
        // A table that is absent leaves its dictionary empty and makes complete false, while the
        // other one is still read.
        var hasScores = CheckTable(connection, tx, "scores", ScoresShape);
        var hasAchievements = CheckTable(connection, tx, "achievements", AchievementsShape);
        complete = hasScores && hasAchievements;

        if (hasScores)
        {
            using var command = connection.CreateCommand();
            command.Transaction = tx;
            command.CommandText = "SELECT board, score, posted FROM scores";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                // SQLite may hold any type in these columns, so a NULL or a value of another type
                // counts the row as skipped instead of failing the load.
                if (reader.GetValue(0) is string board && reader.GetValue(1) is long score && FromFileTime(reader.GetValue(2)) is { } posted)
                {
                    if (!rows.Boards.TryGetValue(board, out var list)) rows.Boards[board] = list = new List<ScoreRecord>();
                    // Insert ranks each row, so the order in the file does not matter. Rows beyond
                    // the 50 best are dropped without counting as skipped.
                    GameServiceRecords.Insert(list, new ScoreRecord(score, posted));
                }
                else
                {
                    skipped++;
                }
            }
        }

        if (hasAchievements)
        {
            using var command = connection.CreateCommand();
            command.Transaction = tx;
            command.CommandText = "SELECT id, steps, unlocked, unlocked_at, revealed FROM achievements";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                // The range check keeps the cast to int below from overflowing: a row with
                // 3000000000 steps is skipped.
                if (reader.GetValue(0) is string id && reader.GetValue(1) is long steps && steps is >= 0 and <= int.MaxValue &&
                    reader.GetValue(2) is long unlocked && reader.GetValue(4) is long revealed)
                {
                    // An unreadable unlock time does not cost the row: the achievement stays
                    // unlocked with no time.
                    var at = FromFileTime(reader.GetValue(3));
                    rows.Achievements[id] = GameServiceRecords.Normalise(new AchievementRecord(id, (int)steps, unlocked != 0, at, revealed != 0));
                }
                else
                {
                    skipped++;
                }
            }
        }
        return rows;
    }

    private static void CreateGameServiceTables(SqliteConnection connection, SqliteTransaction tx)
    {
        // IF NOT EXISTS leaves a table that is already there, and its rows, untouched, so this
        // also suits a file that has just one of the two.
        Execute(connection, tx, CreateScores);
        Execute(connection, tx, CreateAchievements);
    }

    /// <summary>Moments are kept as milliseconds since 1970 (UTC).</summary>
    private static long ToFileTime(DateTime utc) =>
        new DateTimeOffset(DateTime.SpecifyKind(utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : utc, DateTimeKind.Utc)).ToUnixTimeMilliseconds();

    /// <summary>
    /// FromUnixTimeMilliseconds throws outside these bounds, so such values, like non-integers,
    /// become null. A stored 1500 reads as one and a half seconds past the start of 1970.
    /// </summary>
    private static DateTime? FromFileTime(object value) =>
        value is long ms && ms >= DateTimeOffset.MinValue.ToUnixTimeMilliseconds() && ms <= DateTimeOffset.MaxValue.ToUnixTimeMilliseconds()
            ? DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime
            : null;
}
