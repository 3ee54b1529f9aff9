using System.Globalization;
using Quarrant.Engine.Storage;
using Quarrant.Game.Platform;

namespace Quarrant.Game.Progress;

/// <summary>
/// The ten best endless totals, kept in the saved keys "HighScore1" (the best) to "HighScore10". An absent
/// key counts as 0, which marks an empty place.
/// </summary>
public static class HighScoreTable
{
    public const int Ranks = PrefKeys.HighScoreCount;

    /// <summary>What stands before each rank's total; ranks 1 to 9 start with a space so the columns line up.</summary>
    public static readonly IReadOnlyList<string> RankLabels = new[]
    {
        " 1) ", " 2) ", " 3) ", " 4) ", " 5) ", " 6) ", " 7) ", " 8) ", " 9) ", "10) ",
    };

    /// <summary>The object name of a rank's row: "HS01_Text" to "HS10_Text".</summary>
    public static string RowName(int rank) => "HS" + rank.ToString("00", CultureInfo.InvariantCulture) + "_Text";

    /// <summary>A rank's row: its label, then the total as plain digits ("#######0").</summary>
    public static string RowText(int rank, int total) =>
        RankLabels[rank - 1] + total.ToString("#######0", CultureInfo.InvariantCulture);

    /// <summary>The table, rank 1 first.</summary>
    public static int[] Read(IPrefsStore prefs)
    {
        var table = new int[Ranks];
        for (var rank = 1; rank <= Ranks; rank++) table[rank - 1] = prefs.GetInt(PrefKeys.HighScore(rank));
        return table;
    }

    /// <summary>
    /// Puts a total into the table: truncated toward zero, it takes the first place it beats (strictly) and
    /// pushes the entries from there down one rank; the old rank 10 drops out. A total equal to an entry
    /// goes below it, and one of 0 or less changes nothing. The places that move are saved as one change,
    /// so the table is never left half shifted.
    /// </summary>
    /// <param name="replayId">The run's kept replay (0: none); each place's replay moves with its total.</param>
    public static void Insert(IPrefsStore prefs, float total, long replayId = 0)
    {
        var value = TextFormat.Truncate(total);
        var replay = (int)Math.Clamp(replayId, 0, int.MaxValue);
        prefs.Write(p =>
        {
            for (var rank = 1; rank <= Ranks; rank++)
            {
                var key = PrefKeys.HighScore(rank);
                var old = p.GetInt(key);
                if (value > old)
                {
                    var replayKey = PrefKeys.HighScoreReplay(rank);
                    var oldReplay = p.GetInt(replayKey);
                    p.SetInt(key, value);
                    // A place whose total is none has no replay either; an old save has none for any.
                    if (replay != 0 || p.HasKey(replayKey)) p.SetInt(replayKey, replay);
                    value = old;
                    replay = oldReplay;
                }
            }
        });
    }

    /// <summary>The kept replay of a place (0: none).</summary>
    public static long ReplayOf(IPrefsStore prefs, int rank) => prefs.GetInt(PrefKeys.HighScoreReplay(rank));

    /// <summary>Empties every place, as one change.</summary>
    public static void Reset(IPrefsStore prefs) =>
        prefs.Write(p =>
        {
            for (var rank = 1; rank <= Ranks; rank++)
            {
                p.SetInt(PrefKeys.HighScore(rank), 0);
                if (p.HasKey(PrefKeys.HighScoreReplay(rank))) p.SetInt(PrefKeys.HighScoreReplay(rank), 0);
            }
        });
}
