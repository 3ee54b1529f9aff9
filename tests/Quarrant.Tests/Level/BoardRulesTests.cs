using Quarrant.Game.Level;

namespace Quarrant.Tests.Level;

/// <summary>The run search and the column fall as plain rules over a board array, without a level.</summary>
public class BoardRulesTests
{
    private sealed record Piece(char Kind, int X, int Y);

    /// <summary>Rows top first; '.' is a hole. Returns the [column, row] array with row 0 at the bottom.</summary>
    private static Piece?[,] Board(params string[] rowsTopFirst)
    {
        var h = rowsTopFirst.Length;
        var w = rowsTopFirst[0].Length;
        var cells = new Piece?[w, h];
        for (var r = 0; r < h; r++)
            for (var x = 0; x < w; x++)
            {
                var y = h - 1 - r;
                var c = rowsTopFirst[r][x];
                cells[x, y] = c == '.' ? null : new Piece(c, x, y);
            }
        return cells;
    }

    private static readonly Func<Piece?, bool> IsPiece = p => p != null && p.Kind != '_';
    private static readonly Func<Piece, Piece, bool> Alike = (a, b) => a.Kind == b.Kind;

    private static List<Piece> Runs(Piece?[,] cells)
    {
        var found = new List<Piece>();
        BoardRules.FindRuns(cells, IsPiece, Alike, found, new HashSet<Piece>());
        return found;
    }

    private static string Cells(IEnumerable<Piece> pieces) => string.Join(" ", pieces.Select(p => $"{p.X}{p.Y}"));

    [Theory]
    // No run: pairs only, and a hole or a placeholder between alike pieces breaks a line.
    [InlineData("", "aab", "bca", "abb")]
    [InlineData("", "a.a", "b.b", "cdc")]
    [InlineData("", "a_a", "bab", "cac")]
    // A column run of three, bottom up.
    [InlineData("10 11 12", "bab", "cac", "bab")]
    // A row run of four, left to right.
    [InlineData("01 11 21 31", "bcbc", "aaaa", "cbcb")]
    // Column runs come before row runs; a piece in both is listed once.
    [InlineData("00 01 02 10 20", "abc", "acb", "aaa")]
    public void Runs_of_three_or_more_alike_are_found_once_each_column_runs_first(string expected, params string[] board) =>
        Assert.Equal(expected, Cells(Runs(Board(board))));

    [Fact]
    public void The_search_reuses_its_lists()
    {
        var found = new List<Piece> { new('z', 9, 9) };
        var seen = new HashSet<Piece> { new('z', 9, 9) };
        BoardRules.FindRuns(Board("abc", "abc", "acb"), IsPiece, Alike, found, seen);
        Assert.Equal("00 01 02", Cells(found));
        BoardRules.FindRuns(Board("abc", "bca", "cab"), IsPiece, Alike, found, seen);
        Assert.Empty(found);
    }

    [Theory]
    // Pieces keep their order from the bottom up; holes and placeholders rise to the top of their column.
    [InlineData(new[] { "a.", ".b", "c.", "d." }, new[] { "..", "a.", "c.", "db" })]
    [InlineData(new[] { "a_", "_b", "cb", "_c" }, new[] { "__", "_b", "ab", "cc" })]
    [InlineData(new[] { "ab", "cd" }, new[] { "ab", "cd" })]
    public void Columns_fall_keeping_their_order(string[] before, string[] after)
    {
        var cells = Board(before);
        BoardRules.CompactColumns(cells, IsPiece);
        var w = cells.GetLength(0);
        var h = cells.GetLength(1);
        var rows = Enumerable.Range(0, h).Reverse()
            .Select(y => new string(Enumerable.Range(0, w).Select(x => cells[x, y]?.Kind ?? '.').ToArray())).ToArray();
        Assert.Equal(after, rows);
    }
}
