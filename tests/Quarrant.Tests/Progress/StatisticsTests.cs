/*
 * Pins how finished runs become the player's statistics and where those figures show up. Some
 * tests hand PlayerStatistics.From hand-made records and compare exact sums; the others drive a
 * Headless game through ReplayRig and read the result back from the records in memory, the JSON
 * dump, the statistics screen or the save file. Run builds the records for the first kind, and
 * Count looks into save.db for the second, so a test can tell what the game holds from what has
 * reached the disk. Tests that need several sessions on one save share a temporary data directory
 * and close each session before opening the next.
 */
using System.Text.Json;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;
using Quarrant.Game.Level;
using Quarrant.Game.Progress;
using Quarrant.Game.Scenes;
using Quarrant.Game.Storage;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Progress;

/// <summary>
/// The player's statistics: figures worked out from the finished runs, which are kept with each result in
/// the result's own change of the save; the dump's "stats"; the screen with its two plots; and a reset.
/// </summary>
public class StatisticsTests
{
    /// <summary>
    /// The defaults count towards the expected sums: a run that names nothing still brings 2
    /// calculations, 1 triple and 60 seconds on level 1.
    /// </summary>
    private static FinishedRunRecord Run(long id, RunKind kind, ResultOutcome outcome, float total, int level = 1, int calcs = 2, int triples = 1, int bombs = 0, int items = 0, double seconds = 60) =>
        new() { Id = id, Kind = kind, Outcome = outcome, Total = total, Level = level, Figures = new RunFigures(calcs, triples, bombs, items, seconds) };

    [Fact]
    public void The_figures_are_the_finished_runs_added_up()
    {
        var runs = new List<FinishedRunRecord>
        {
            Run(1, RunKind.Story, ResultOutcome.Won, 1200, level: 2, calcs: 5, bombs: 1),
            Run(2, RunKind.Story, ResultOutcome.Lost, 300, level: 2, items: 2),
            Run(3, RunKind.Story, ResultOutcome.Won, 900, level: 7, triples: 4, seconds: 90.5),
            Run(4, RunKind.Endless, ResultOutcome.EndlessStop, 4000, level: 999, calcs: 30, seconds: 400),
            Run(5, RunKind.Daily, ResultOutcome.DailyStop, -60, level: 998, calcs: 0, triples: 0, seconds: 120),
            Run(6, RunKind.Endless, ResultOutcome.EndlessStop, 2500, level: 999),
        };

        // The lookup gives level 9 seven stars on purpose, to show that a count above three is cut
        // to three. The 15 is the number of levels and so the length of StarsPerLevel.
        var s = PlayerStatistics.From(runs, level => level switch { 2 => 3, 7 => 1, 9 => 7, _ => 0 }, 15);

        // Wins and losses need not add up to the runs: the two endless stops and the daily stop
        // are neither, which leaves 2 + 1 out of 6.
        Assert.Equal((6, 2, 1), (s.Runs, s.Wins, s.Losses));
        Assert.Equal(60 + 60 + 90.5 + 400 + 120 + 60, s.SecondsPlayed);
        Assert.Equal((5 + 2 + 2 + 30 + 0 + 2, 1 + 1 + 4 + 1 + 0 + 1, 1, 2), (s.Calculations, s.Triples, s.Bombs, s.Items));
        // Level 2 was played for 1200 and 300 and keeps the higher. The endless and daily runs
        // carry levels 999 and 998, and these must not turn up as levels here.
        Assert.Equal([(2, 1200f), (7, 900f)], s.BestPerLevel);
        Assert.Equal((4000f, -60f), (s.BestEndless, s.BestDaily));
        Assert.Equal([1200f, 300, 900, 4000, -60, 2500], s.LastTotals);
        // A level's stars stand at its number less one: level 2's three at index 1, level 7's one
        // at index 6, and level 9's seven, cut to three, at index 8.
        Assert.Equal([0, 3, 0, 0, 0, 0, 1, 0, 3, 0, 0, 0, 0, 0, 0], s.StarsPerLevel);
    }

    [Fact]
    public void Only_the_last_thirty_runs_are_plotted_oldest_first()
    {
        // The runs are handed over newest first, ids 45 down to 1, so the expected order can only
        // come from sorting by id and not from the order of the list.
        var runs = Enumerable.Range(1, 45).Reverse().Select(i => Run(i, RunKind.Endless, ResultOutcome.EndlessStop, i * 10)).ToList();
        var s = PlayerStatistics.From(runs, _ => 0, 15);
        // Ids 16 to 45 remain, with totals 160 to 450. The limit holds for the plot alone: the
        // count of runs below is still 45.
        Assert.Equal(Enumerable.Range(16, 30).Select(i => i * 10f), s.LastTotals);
        Assert.Equal(45, s.Runs);
        // Without an endless run the best is null and not 0, because 0 is a total that a run can
        // really have, and a best may even be negative.
        Assert.Null(PlayerStatistics.From([], _ => 0, 15).BestEndless);
    }

    [Fact]
    public void A_finished_run_goes_into_the_save_in_one_change_with_its_result()
    {
        // The script leaves the level through Back at 6.0 and Leave at 6.3, so the paced player
        // has to stop before that, at 5.5, for the run to end as written.
        using var h = new Headless(ReplayRig.Story with { Seed = 3 }, ReplayRig.Opening(RunKind.Story) + "6.0 press BackButton\n6.3 press LeaveButton\n");
        h.RunUntilRealtime(1);
        PacedPlayer.Play(h, 5.5);
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.LevelCompletedScene, 300);
        var save = h.Session.Save;
        save.RetryInterval = TimeSpan.Zero;
        // The disk gives out in the middle of the result's change.
        var rows = 0;
        // The hook below captures this variable, not its value, so setting it to false later lets
        // the same hook pass every row.
        var failing = true;
        // Called before each row is written: three rows go through and the fourth throws. This is
        // set before the results scene gets its next frame, in which the result is written.
        save.BeforeRow = key => { if (++rows >= 4 && failing) throw new IOException("disk unplugged"); };
        h.Frames(1);

        Assert.True(rows >= 4, "the result's change had too few rows to fail in its middle");
        // The failed write does not cost the player the run: the records in memory have it while
        // the file has none.
        Assert.Single(ReplayRig.Records(h).Runs());
        // Three rows had been accepted before the failure, yet none may be found in the file, as a
        // run without its replay or its level's completion would be half a result.
        Assert.Equal(0, Count(h, "runs"));
        Assert.Equal(0, Count(h, "replays"));
        Assert.Equal(0, Count(h, "prefs WHERE key = 'currentLevelComplete'"));

        failing = false;
        save.RetryPendingWrites();
        // Exactly one of each shows that the retry brings the whole change, and that the first
        // attempt left nothing behind to be doubled.
        Assert.Equal(1, Count(h, "runs"));
        Assert.Equal(1, Count(h, "replays"));
        Assert.Equal(1, Count(h, "prefs WHERE key = 'currentLevelComplete'"));
    }

    /// <summary>
    /// Counts rows in the file itself, past the game's own memory. The text is put straight after
    /// FROM, so a caller can add a WHERE to the table's name. The session must have a data
    /// directory.
    /// </summary>
    private static long Count(Headless h, string from)
    {
        using var c = Quarrant.Tests.Storage.SaveFileReader.Open(Path.Combine(h.Options.DataDir!, "save.db"));
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM " + from;
        return (long)cmd.ExecuteScalar()!;
    }

    [Fact]
    public void The_dump_and_the_screen_show_the_played_runs_and_draw_both_plots()
    {
        var dir = Directory.CreateTempSubdirectory("quarrant-stats-").FullName;
        try
        {
            var played = new List<(float total, int moves, bool won)>();
            // Three sessions play on the same directory, so their runs gather in one save. Each is
            // disposed at the end of its turn, before the next opens the file.
            foreach (var (kind, seed, seconds) in new[] { (RunKind.Story, 3, 8.0), (RunKind.Endless, 7, 12.0), (RunKind.Story, 5, 6.0) })
            {
                using var run = ReplayRig.PlayToResults(kind, seed, null, seconds, options: ReplayRig.For(kind) with { DataDir = dir });
                var results = run.World.FindObjectOfType<LevelCompleted>()!;
                // Taken while the results are still up: the move count belongs to the run just
                // played, and the session is gone after this turn.
                played.Add((results.ScoreTotal, run.World.Prefs.GetInt(PrefKeys.MoveCount), results.Outcome == ResultOutcome.Won));
            }
            using var h = new Headless(ReplayRig.Options(SceneNames.StatisticsScene, (PrefKeys.LevelStars(1), 3), (PrefKeys.LevelStars(2), 2)) with { DataDir = dir });
            h.Frames(2);

            var stats = JsonDocument.Parse(h.Session.DumpJson()).RootElement.GetProperty("stats");
            var runs = ReplayRig.Records(h).Runs();
            Assert.Equal(3, stats.GetProperty("runs").GetInt32());
            Assert.Equal(played.Count(p => p.won), stats.GetProperty("wins").GetInt32());
            Assert.Equal(runs.Count(r => r.Lost), stats.GetProperty("losses").GetInt32());
            Assert.Equal(played.Sum(p => p.moves), stats.GetProperty("calculations").GetInt32());
            // The dump rounds the seconds to three decimals, so the sum from the records is
            // rounded the same way before an exact comparison.
            Assert.Equal(Math.Round(runs.Sum(r => r.Figures.Seconds), 3), stats.GetProperty("secondsPlayed").GetDouble());
            // A loose check against the played time itself, from 9 to 29 seconds, since the line
            // above would also pass if each run had recorded a wrong time.
            Assert.InRange(stats.GetProperty("secondsPlayed").GetDouble(), 8 + 6 - 2 * 2.5, 8 + 12 + 6 + 3);

            var screen = h.World.FindObjectOfType<StatisticsScreen>()!;
            Assert.Equal(["3", stats.GetProperty("wins").GetInt32().ToString(), stats.GetProperty("losses").GetInt32().ToString()],
                screen.figureValues.Take(3).Select(l => l!.text));
            // The figures stand in a fixed order on the screen: runs, wins, losses, time played at
            // index 3, calculations at index 4.
            Assert.Equal(played.Sum(p => p.moves).ToString(), screen.figureValues[4]!.text);
            // The line: the guides, a segment between each two runs and a dot on each.
            var plot = screen.totalsPlot!.Sprite!;
            Assert.Equal(PlotArt.GuideLines + 1 + 2 + 3, plot.Layers.Count);
            Assert.Equal("", screen.plotNote!.text);
            // The bars: three stars is the full height, two is two thirds, none is a thin mark.
            Assert.Equal(screen.barHeight, screen.starBars[0]!.Rect.Size.Y);
            Assert.Equal(screen.barHeight * 2 / 3, screen.starBars[1]!.Rect.Size.Y, 3);
            Assert.True(screen.starBars[2]!.Rect.Size.Y < 10);
            Assert.Equal("3", screen.starCounts[0]!.text);
        }
        finally
        {
            // The last session is declared inside the try, so it has been disposed and has let go
            // of the save before the directory is deleted.
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Without_finished_runs_the_screen_says_so_and_the_line_has_only_its_guides()
    {
        using var h = new Headless(ReplayRig.Options(SceneNames.MainScene));
        h.Frames(2);
        h.Press("StatisticsButton");
        h.WaitForScene(SceneNames.StatisticsScene);
        var screen = h.World.FindObjectOfType<StatisticsScreen>()!;
        // Index 3 is the time played, which has a unit even at zero and is checked by itself
        // below.
        Assert.All(screen.figureValues.Where((_, i) => i != 3), l => Assert.Equal("0", l!.text));
        Assert.Equal("0 s", screen.figureValues[3]!.text);
        Assert.Equal("No finished runs yet", screen.plotNote!.text);
        Assert.Equal(PlotArt.GuideLines + 1, screen.totalsPlot!.Sprite!.Layers.Count);
        Assert.StartsWith("No level finished yet", screen.bestsText!.text);
        h.Press("BackButton");
        h.WaitForScene(SceneNames.MainScene);
    }

    /// <summary>
    /// Each row gives the totals, the bottom and top labels, and whether zero gets a label of its
    /// own. The ends are widened to 1, 2 or 5 times a power of ten and the range takes in zero: 120
    /// goes up to 200 and -30 down to -50. Nothing but zeros still gets a top of 1, or the range
    /// would have no height to divide by.
    /// </summary>
    public static TheoryData<float[], string, string, bool> Axes => new()
    {
        { [-40, -40, -40], "-50", "0", false },    // all below zero: the axis runs up to 0
        { [300, 300], "0", "500", false },          // all equal
        { [0, 0, 0], "0", "1", false },             // nothing but zeros
        { [-30, 120, 45], "-50", "200", true },     // both sides of zero: zero is marked between
        { [-2500, 150], "-5000", "200", false },    // zero too near the top's label to have its own
        { [250], "0", "500", false },               // one run
        { [-7], "-10", "0", false },
        { [1200, 300, 900, 4000], "0", "5000", false },
    };

    [Theory]
    [MemberData(nameof(Axes))]
    public void The_totals_plot_is_labelled_with_the_range_it_is_drawn_over(float[] totals, string bottom, string top, bool zeroMarked)
    {
        using var h = new Headless(ReplayRig.Options(SceneNames.MainScene));
        h.Frames(2);
        // All the runs are added with id 0 and must still be kept apart and in order, since the
        // dots are compared with the totals one by one.
        foreach (var t in totals) ReplayRig.Records(h).AddRun(Run(0, RunKind.Endless, ResultOutcome.EndlessStop, t, level: 999));
        h.Press("StatisticsButton");
        h.WaitForScene(SceneNames.StatisticsScene);
        var screen = h.World.FindObjectOfType<StatisticsScreen>()!;

        Assert.Equal((bottom, top), (screen.plotBottom!.text, screen.plotTop!.text));
        // Read back against the labels, each run's dot stands at its total: none is cut off at an edge.
        var low = float.Parse(bottom, System.Globalization.CultureInfo.InvariantCulture);
        var high = float.Parse(top, System.Globalization.CultureInfo.InvariantCulture);
        var dots = screen.totalsPlot!.Sprite!.Layers.Where(l => l.Shape == Shape.Circle).ToList();
        Assert.Equal(totals.Length, dots.Count);
        // A dot's offset runs from -0.5 at the bottom edge to 0.5 at the top, so adding a half
        // gives its share of the range. On an axis from -50 to 200 a total of 45 sits at 95 / 250
        // = 0.38, an offset of -0.12.
        for (var i = 0; i < totals.Length; i++)
            Assert.Equal(totals[i], low + (dots[i].Offset.Y + 0.5f) * (high - low), 2);
        // Between them, "0" stands level with zero on the plot.
        var zero = screen.plotZero!;
        Assert.Equal(zeroMarked, zero.GameObject.ActiveInHierarchy);
        if (!zeroMarked) return;
        var plot = screen.totalsPlot.Rect.ScreenRect;
        // Zero lies -low above the bottom of the range: from -50 to 200 that is 50 / 250, a fifth
        // of the plot's height up from its lower edge.
        Assert.Equal(plot.Y + plot.Height * -low / (high - low), zero.Rect.ScreenRect.Center.Y, 1);
    }

    /// <summary>
    /// Parts of a second are dropped and not rounded, so 59.9 reads 59. From an hour on the seconds
    /// go too: 3725 is 1 h 2 min 5 s and reads "1 h 02 min".
    /// </summary>
    [Theory]
    [InlineData(0, "0 s")]
    [InlineData(59.9, "59 s")]
    [InlineData(61, "1 min 01 s")]
    [InlineData(3725, "1 h 02 min")]
    public void Time_played_reads_in_hours_minutes_and_seconds(double seconds, string shown) =>
        Assert.Equal(shown, StatisticsScreen.Duration(seconds));

    [Fact]
    public void Resetting_progress_clears_the_statistics_the_replays_and_the_daily_bests()
    {
        using var h = ReplayRig.PlayToResults(RunKind.Story, 3, null, 5);
        var records = ReplayRig.Records(h);
        // A story run leaves a run and a replay but no daily best, so one is put in by hand to
        // give the reset something to clear there.
        records.PutDaily(new DailyBest("2026-03-01", 500, 1, 0));
        Assert.NotEmpty(records.Runs());
        h.World.Scenes.LoadScene(SceneNames.Options);
        h.WaitForScene(SceneNames.Options);
        h.Press(OptionsPanelBuilder.ResetButtonName);
        h.Press(OptionsPanelBuilder.ConfirmButtonName);

        Assert.Empty(records.Runs());
        Assert.Empty(records.Replays());
        Assert.Empty(records.Dailies());
        // The same again in the file. Counts cannot be negative, so a sum of zero means that each
        // of the three tables is empty.
        Assert.Equal(0, Count(h, "runs") + Count(h, "replays") + Count(h, "daily"));
    }
}
