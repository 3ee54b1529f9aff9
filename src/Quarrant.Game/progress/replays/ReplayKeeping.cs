using Quarrant.Engine.Storage;
using Quarrant.Game.Storage;

namespace Quarrant.Game.Progress;

/// <summary>
/// Which replays the save keeps: those of the last <see cref="Latest"/> runs, every run in the top ten, the
/// best run of each level of the map and the best daily run of each of the days the daily screen shows.
/// Everything else is let go as each new replay comes in, in the same change of the save.
/// </summary>
public static class ReplayKeeping
{
    public const int Latest = 20;

    /// <summary>The replays to keep, by id.</summary>
    public static HashSet<long> Kept(IReadOnlyList<ReplayRecord> replays, IEnumerable<long> topTen, IEnumerable<DailyBest> dailies, string today)
    {
        var kept = new HashSet<long>();
        foreach (var r in replays.OrderByDescending(r => r.Id).Take(Latest)) kept.Add(r.Id);
        foreach (var id in topTen) if (id > 0) kept.Add(id);
        // The best of each level; a tie keeps the earlier run, as the record it set first.
        foreach (var best in replays.Where(r => r.Kind == RunKind.Story).GroupBy(r => r.Level)
                     .Select(g => g.OrderByDescending(r => r.Total).ThenBy(r => r.Id).First()))
            kept.Add(best.Id);
        var shownDays = DailyChallenge.Parse(today) != null ? DailyChallenge.LastDays(today).ToHashSet(StringComparer.Ordinal) : [];
        foreach (var d in dailies) if (shownDays.Contains(d.Day) && d.ReplayId > 0) kept.Add(d.ReplayId);
        return kept;
    }

    /// <summary>The top ten's replays, as its saved keys name them.</summary>
    public static IEnumerable<long> TopTen(IPrefsStore prefs)
    {
        for (var rank = 1; rank <= HighScoreTable.Ranks; rank++) yield return prefs.GetInt(PrefKeys.HighScoreReplay(rank));
    }

    /// <summary>Lets go of every replay not kept; returns how many went.</summary>
    public static int Prune(IPlayRecords records, IPrefsStore prefs, string today)
    {
        var replays = records.Replays();
        var kept = Kept(replays, TopTen(prefs), records.Dailies(), today);
        var gone = 0;
        foreach (var r in replays)
        {
            if (kept.Contains(r.Id)) continue;
            records.RemoveReplay(r.Id);
            gone++;
        }
        return gone;
    }
}
