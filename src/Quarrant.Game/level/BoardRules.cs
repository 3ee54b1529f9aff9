namespace Quarrant.Game.Level;

/// <summary>
/// Rules of a board of pieces held in a [column, row] array with row 0 at the bottom, apart from any
/// level's scoring or limits: the search for runs of alike pieces and the compaction of columns. Cells
/// that hold no piece (empty, or a placeholder of a cleared cell) are "holes".
/// </summary>
public static class BoardRules
{
    /// <summary>
    /// Adds to <paramref name="found"/> every piece that stands in a run of three or more alike pieces:
    /// column runs first (columns left to right, bottom up), then row runs (rows bottom up, left to right),
    /// each piece once. <paramref name="seen"/> is scratch space; both are cleared first.
    /// </summary>
    public static void FindRuns<T>(T?[,] cells, Func<T?, bool> isPiece, Func<T, T, bool> alike, List<T> found, HashSet<T> seen)
        where T : class
    {
        found.Clear();
        seen.Clear();
        var w = cells.GetLength(0);
        var h = cells.GetLength(1);
        for (var i = 0; i < w; i++)
        {
            for (var j = 0; j < h - 1; j++)
            {
                var c = cells[i, j];
                if (!isPiece(c)) continue;
                var k = 0;
                while (j + k + 1 < h && Same(c!, cells[i, j + k + 1], isPiece, alike)) k++;
                if (k < 2) continue;
                for (var n = 0; n <= k; n++) Add(cells[i, j + n]!, found, seen);
            }
        }
        for (var j = 0; j < h; j++)
        {
            for (var i = 0; i < w - 1; i++)
            {
                var c = cells[i, j];
                if (!isPiece(c)) continue;
                var k = 0;
                while (i + k + 1 < w && Same(c!, cells[i + k + 1, j], isPiece, alike)) k++;
                if (k < 2) continue;
                for (var n = 0; n <= k; n++) Add(cells[i + n, j]!, found, seen);
            }
        }
    }

    private static bool Same<T>(T a, T? b, Func<T?, bool> isPiece, Func<T, T, bool> alike) where T : class =>
        isPiece(b) && alike(a, b!);

    private static void Add<T>(T piece, List<T> found, HashSet<T> seen)
    {
        if (seen.Add(piece)) found.Add(piece);
    }

    /// <summary>
    /// Lets every column's pieces fall: pieces keep their order from the bottom up and the holes rise to
    /// the top of the column, where a refill finds them.
    /// </summary>
    public static void CompactColumns<T>(T?[,] cells, Func<T?, bool> isPiece) where T : class
    {
        var w = cells.GetLength(0);
        var h = cells.GetLength(1);
        for (var j = 0; j < w; j++)
        {
            for (var k = 0; k < h; k++)
            {
                var cell = cells[j, k];
                if (isPiece(cell)) continue;
                for (var l = k + 1; l < h; l++)
                {
                    var above = cells[j, l];
                    if (!isPiece(above)) continue;
                    cells[j, k] = above;
                    cells[j, l] = cell;
                    break;
                }
            }
        }
    }
}
