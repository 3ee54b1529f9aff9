using Quarrant.Game.Storage;

namespace Quarrant.Game.Progress;

/// <summary>
/// The player's own figures, worked out from the finished runs: how many runs were played, won and lost
/// (endless runs and daily challenges are neither), the time played and what was done in it, the best total
/// of each level, of endless mode and of the daily challenge, the totals of the last runs for the line plot,
/// and each level's stars (the map's) for the bar plot.
/// </summary>
public sealed record PlayerStatistics
{
    /// <summary>How many of the last runs the line plot shows.</summary>
    public const int PlottedRuns = 30;

    public int Runs { get; init; }
    public int Wins { get; init; }
    public int Losses { get; init; }
    public double SecondsPlayed { get; init; }
    public int Calculations { get; init; }
    public int Triples { get; init; }
    public int Bombs { get; init; }
    public int Items { get; init; }
    /// <summary>The best total of each level of the map that has a finished run, by level.</summary>
    public IReadOnlyList<(int Level, float Best)> BestPerLevel { get; init; } = [];
    public float? BestEndless { get; init; }
    public float? BestDaily { get; init; }
    /// <summary>The totals of the last <see cref="PlottedRuns"/> runs, oldest first.</summary>
    public IReadOnlyList<float> LastTotals { get; init; } = [];
    /// <summary>The stars of levels 1 to N, as the map keeps them.</summary>
    public IReadOnlyList<int> StarsPerLevel { get; init; } = [];

    public static PlayerStatistics From(IReadOnlyList<FinishedRunRecord> runs, Func<int, int> stars, int levels)
    {
        ArgumentNullException.ThrowIfNull(runs);
        ArgumentNullException.ThrowIfNull(stars);
        float? Best(IEnumerable<FinishedRunRecord> some) => some.Any() ? some.Max(r => r.Total) : null;
        var story = runs.Where(r => r.Kind == RunKind.Story).ToList();
        return new PlayerStatistics
        {
            Runs = runs.Count,
            Wins = runs.Count(r => r.Won),
            Losses = runs.Count(r => r.Lost),
            SecondsPlayed = runs.Sum(r => r.Figures.Seconds),
            Calculations = runs.Sum(r => r.Figures.Calculations),
            Triples = runs.Sum(r => r.Figures.Triples),
            Bombs = runs.Sum(r => r.Figures.Bombs),
            Items = runs.Sum(r => r.Figures.Items),
            BestPerLevel = story.GroupBy(r => r.Level).OrderBy(g => g.Key).Select(g => (g.Key, g.Max(r => r.Total))).ToList(),
            BestEndless = Best(runs.Where(r => r.Kind == RunKind.Endless)),
            BestDaily = Best(runs.Where(r => r.Kind == RunKind.Daily)),
            LastTotals = runs.OrderBy(r => r.Id).TakeLast(PlottedRuns).Select(r => r.Total).ToList(),
            StarsPerLevel = Enumerable.Range(1, Math.Max(0, levels)).Select(l => Math.Clamp(stars(l), 0, 3)).ToList(),
        };
    }

    /// <summary>The player's statistics now: the save's finished runs and the map's stars.</summary>
    public static PlayerStatistics Of(Quarrant.Engine.World world) =>
        From(world.Services.Get<IPlayRecords>()?.Runs() ?? [], level => LevelMap.SavedStars(world.Prefs, level), Level.LevelTable.StoryLevels);
}
