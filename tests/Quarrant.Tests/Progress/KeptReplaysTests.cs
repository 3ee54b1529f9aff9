using Quarrant.Engine.Storage;
using Quarrant.Game.Progress;
using Quarrant.Game.Storage;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Progress;

/// <summary>
/// Which replays the save keeps: the last 20 runs', every run's in the top ten (each place's replay moving
/// with its total) and the best run's of each level, and the daily bests of the days the daily screen shows.
/// </summary>
public class KeptReplaysTests
{
    private static ReplayRecord R(long id, RunKind kind = RunKind.Story, int level = 1, float total = 100, string day = "") =>
        new() { Id = id, Kind = kind, Level = level, Total = total, Day = day };

    public static TheoryData<string, ReplayRecord[], long[], DailyBest[], long[]> Cases => new()
    {
        { "the last twenty of thirty", Enumerable.Range(1, 30).Select(i => R(i, RunKind.Endless, 999)).ToArray(), [], [], Enumerable.Range(11, 20).Select(i => (long)i).ToArray() },
        {
            "an old run in the top ten stays", Enumerable.Range(1, 25).Select(i => R(i, RunKind.Endless, 999)).ToArray(), [3, 0, 0, 7], [],
            [3, .. Enumerable.Range(6, 20).Select(i => (long)i)]
        },
        {
            "each level's best, the first of equals", [R(1, level: 2, total: 500), R(2, level: 2, total: 900), R(3, level: 2, total: 900), R(4, level: 5, total: -40),
                .. Enumerable.Range(5, 20).Select(i => R(i, RunKind.Endless, 999))], [], [], [2, 4, .. Enumerable.Range(5, 20).Select(i => (long)i)]
        },
        {
            "the daily bests of the last seven days", [R(1, RunKind.Daily, 998, 10, "2026-02-20"), R(2, RunKind.Daily, 998, 10, "2026-02-23"),
                .. Enumerable.Range(3, 20).Select(i => R(i, RunKind.Endless, 999))], [],
            [new("2026-02-20", 10, 1, 1), new("2026-02-23", 10, 1, 2)], [2, .. Enumerable.Range(3, 20).Select(i => (long)i)]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_save_keeps_the_latest_the_top_ten_the_best_of_each_level_and_the_weeks_daily_bests(
        string name, ReplayRecord[] replays, long[] topTen, DailyBest[] dailies, long[] kept)
    {
        Assert.True(kept.Order().SequenceEqual(ReplayKeeping.Kept(replays, topTen, dailies, "2026-03-01").Order()), name);
    }

    public static TheoryData<int[], int[], float, int, int[], int[]> Places => new()
    {
        // Totals and replays before, a total and its replay, totals and replays after.
        { [900, 500], [11, 12], 700f, 13, [900, 700, 500], [11, 13, 12] },
        { [900, 500], [11, 12], 900f, 13, [900, 900, 500], [11, 13, 12] },
        { [1000, 900, 800, 700, 600, 500, 400, 300, 200, 100], [1, 2, 3, 4, 5, 6, 7, 8, 9, 10], 5000f, 11, [5000, 1000, 900, 800, 700, 600, 500, 400, 300, 200], [11, 1, 2, 3, 4, 5, 6, 7, 8, 9] },
        { [900, 500], [11, 12], 100f, 13, [900, 500, 100], [11, 12, 13] },
        // A save from before the replays: the places it had keep no replay, the new one has its own.
        { [900, 500], [0, 0], 700f, 13, [900, 700, 500], [0, 13, 0] },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Each_places_replay_moves_with_its_total(int[] totals, int[] replays, float total, int replay, int[] after, int[] afterReplays)
    {
        var prefs = new MemoryPrefsStore();
        for (var i = 0; i < totals.Length; i++)
        {
            prefs.SetInt(PrefKeys.HighScore(i + 1), totals[i]);
            if (replays[i] != 0) prefs.SetInt(PrefKeys.HighScoreReplay(i + 1), replays[i]);
        }
        HighScoreTable.Insert(prefs, total, replay);
        Assert.Equal(after, HighScoreTable.Read(prefs).Take(after.Length));
        Assert.Equal(afterReplays.Select(r => (long)r), Enumerable.Range(1, after.Length).Select(rank => HighScoreTable.ReplayOf(prefs, rank)));
    }

    [Fact]
    public void After_many_runs_the_save_holds_only_the_kept_replays_each_playable()
    {
        // Twenty-three short story runs on one data directory: three more than the latest twenty.
        var dir = Directory.CreateTempSubdirectory("quarrant-kept-").FullName;
        try
        {
            for (var seed = 1; seed <= 23; seed++)
                using (ReplayRig.PlayToResults(RunKind.Story, seed, null, 3, options: ReplayRig.Options(SceneNames.LevelScene, (PrefKeys.TutorialMode, 0), (PrefKeys.CurrentLevel, 1 + seed % 3)) with { DataDir = dir })) { }
            using var h = new Headless(ReplayRig.Options(SceneNames.MainScene) with { DataDir = dir });
            var records = ReplayRig.Records(h);
            var replays = records.Replays();
            Assert.Equal(23, records.Runs().Count);
            var best = replays.Where(r => r.Id <= 3).ToList();
            Assert.InRange(replays.Count, 20, 23);
            Assert.Equal(Enumerable.Range(4, 20).Select(i => (long)i), replays.Where(r => r.Id > 3).Select(r => r.Id));
            // What is kept of the first three is each level's best at the time it was let go.
            foreach (var r in best) Assert.Equal(r.Total, replays.Where(x => x.Level == r.Level).Max(x => x.Total));
            foreach (var r in replays) ReplayCodec.Decode(r.Body, h.World.Application.Version);
            // Every run's row names its replay while it is kept, and a let-go replay is gone from the save.
            Assert.All(records.Runs(), run => Assert.Equal(replays.Any(r => r.Id == run.ReplayId), records.Replay(run.ReplayId) != null));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
