using Quarrant.Engine.Storage;

namespace Quarrant.Game.Storage;

/// <summary>
/// Table <c>scores</c> of the save (new in layout 2): the kept scores of each leaderboard, one row a score.
/// A board is one record, its scores best first; a change writes the board's rows afresh, so the file always
/// holds exactly the kept scores.
/// </summary>
public sealed class ScoresTable : RecordTable<string, ScoreRecord[]>
{
    public ScoresTable()
        : base("scores", 2, [new("board", "TEXT"), new("score", "INTEGER"), new("posted", "INTEGER")],
            StringComparer.Ordinal, StringComparer.Ordinal, new SameScores())
    {
    }

    protected override int ReadRows(SaveTransaction tx, Dictionary<string, ScoreRecord[]> records)
    {
        int skipped = 0;
        var boards = new Dictionary<string, List<ScoreRecord>>(StringComparer.Ordinal);
        foreach (var row in tx.Query("SELECT board, score, posted FROM scores"))
        {
            if (row[0] is string board && row[1] is long score && SavedMoment.FromFile(row[2]) is { } posted)
            {
                if (!boards.TryGetValue(board, out var list)) boards[board] = list = new List<ScoreRecord>();
                GameServiceRecords.Insert(list, new ScoreRecord(score, posted));
            }
            else
            {
                skipped++;
            }
        }
        foreach (var (board, list) in boards) records[board] = list.ToArray();
        return skipped;
    }

    protected override void WriteRow(SaveTransaction tx, string board, ScoreRecord[] scores)
    {
        DeleteRow(tx, board);
        foreach (var s in scores)
            tx.Execute("INSERT INTO scores(board, score, posted) VALUES ($board, $score, $posted)",
                ("$board", board), ("$score", s.Score), ("$posted", SavedMoment.ToFile(s.PostedUtc)));
    }

    protected override void DeleteRow(SaveTransaction tx, string board) =>
        tx.Execute("DELETE FROM scores WHERE board = $board", ("$board", board));

    /// <summary>Two boards are the same when they hold the same scores in the same order.</summary>
    private sealed class SameScores : IEqualityComparer<ScoreRecord[]>
    {
        public bool Equals(ScoreRecord[]? a, ScoreRecord[]? b) =>
            ReferenceEquals(a, b) || (a is not null && b is not null && a.AsSpan().SequenceEqual(b));

        public int GetHashCode(ScoreRecord[] scores) => scores.Length;
    }
}
