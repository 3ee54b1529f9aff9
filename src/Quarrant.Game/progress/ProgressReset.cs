using System.Text.RegularExpressions;
using Quarrant.Engine.Storage;
using Quarrant.Game.Storage;

namespace Quarrant.Game.Progress;

/// <summary>
/// "Reset progress": the stars of every level on the map, the last level's result and figures, the best
/// story total and its record note, and the top ten of endless runs go back to their defaults, all in one
/// change of the save, with the player's statistics, the kept replays and the daily challenge's bests. What
/// was earned or bought stays: the item store (coins, bombs, extra times, ad
/// removal), the coins from videos, an earned fortune-wheel spin, the timed rewards' countdown, and the
/// game service's leaderboard and achievements, which are the service's records rather than the game's.
/// Settings stay too (sound, volumes, motion, the frame time), and so does the level last chosen.
/// </summary>
public static partial class ProgressReset
{
    /// <summary>The figures of the last level and the best story total.</summary>
    public static readonly IReadOnlyList<string> ScoreKeys = new[]
    {
        PrefKeys.Score, PrefKeys.Points, PrefKeys.Target, PrefKeys.MoveCount, PrefKeys.Bonus, PrefKeys.ScoreTotal,
        PrefKeys.HiScore, PrefKeys.HiScoreOld, PrefKeys.HiScoreText,
    };

    /// <summary>The last level's outcome, which the map would otherwise apply again.</summary>
    public static readonly IReadOnlyList<string> ResultKeys = new[]
    {
        PrefKeys.CurrentLevelComplete, PrefKeys.CurrentLevelCompleteStars, PrefKeys.MatchAbandoned,
    };

    /// <summary>Every key the reset clears: those above, the top ten, and a level's stars (whatever its number).</summary>
    public static bool IsProgress(string key) =>
        ScoreKeys.Contains(key) || ResultKeys.Contains(key) || IsTopTen(key) || LevelStarsKey().IsMatch(key);

    private static bool IsTopTen(string key)
    {
        for (var rank = 1; rank <= PrefKeys.HighScoreCount; rank++)
            if (key == PrefKeys.HighScore(rank) || key == PrefKeys.HighScoreReplay(rank)) return true;
        return false;
    }

    [GeneratedRegex(@"^Level\.[0-9]{3,}\.StarsCount$", RegexOptions.CultureInvariant)]
    private static partial Regex LevelStarsKey();

    /// <summary>
    /// Clears the progress in one change: each saved progress key goes back to the default of its type
    /// (0, 0.0 or ""), as a key never written reads. Keys never written stay unwritten. Returns how many
    /// keys were cleared.
    /// </summary>
    /// <param name="records">The finished runs, kept replays and daily bests: cleared in the same change.</param>
    public static int Reset(IPrefsStore prefs, IPlayRecords? records = null)
    {
        var cleared = 0;
        prefs.Write(p =>
        {
            records?.Clear();
            foreach (var (key, value) in p.Snapshot())
            {
                if (!IsProgress(key)) continue;
                switch (value.Type)
                {
                    case PrefType.Int: p.SetInt(key, 0); break;
                    case PrefType.Float: p.SetFloat(key, 0f); break;
                    default: p.SetString(key, ""); break;
                }
                cleared++;
            }
        });
        return cleared;
    }
}
