/*
 * Checks what a finished level reports outwards. Each test builds a ResultsRig over saved figures;
 * its constructor already carries the results screen through its first frames, so most tests then
 * only assert. The first ones compare the ordered lines of the ReportRecorder, one leaves the
 * host's own analytics in place and reads its log file, and the rest ask the local game service
 * for scores, steps and unlocks, or look at the notice and the session dump.
 */
using System.Text.Json;
using Quarrant.Engine.Services;
using Quarrant.Game.Progress;
using Quarrant.Game.Services;
using static Quarrant.Tests.Progress.ResultsRig;

namespace Quarrant.Tests.Progress;

/// <summary>What the results screen tells the tracker, the event service, the leaderboard and the achievements.</summary>
public class ResultsReportsTests
{
    /// <summary>
    /// The page part comes from the studioDomain setting that ResultsRig passes by default, and the
    /// bars are ReportRecorder's separators, so a change to either must be made here too.
    /// </summary>
    private const string Tracker = "tracker studio.test|QuarrantDuel|";

    [Fact]
    public void A_won_level_reports_level_up_the_level_event_the_win_with_its_stars_then_the_posted_score()
    {
        // 300 points reach the target of 275, so the level is won; a score of 5210.5 earns two
        // stars. The posted total includes the bonus: 5210.5 + 1000 = 6210.5, cut to 6210.
        using var r = new ResultsRig(signedIn: true, Figures(4, 5210.5f, 300f, 275, 1000f, 20));
        Assert.Equal(new[]
        {
            "event level_up level=4",
            "event level level_completed=4",
            Tracker + "level_4|win|2",
            "event post_score score=6210",
        }, r.Reports.Calls);
    }

    [Fact]
    public void A_lost_level_reports_the_loss_then_the_level_event_then_the_posted_score()
    {
        // 10 points miss the target of 275. The tracker hears of a loss before the level event,
        // the reverse of a win, and 900.9 is posted as 900: cut, not rounded.
        using var r = new ResultsRig(signedIn: true, Figures(12, 900.9f, 10f, 275, 0f, 3));
        Assert.Equal(new[]
        {
            Tracker + "level_12|lose|0",
            "event level level_not_completed=12",
            "event post_score score=900",
        }, r.Reports.Calls);
    }

    [Fact]
    public void An_endless_stop_reports_only_its_level_event()
    {
        // Signed in and on a local network, so only the endless mode can account for the missing
        // tracker and post_score lines.
        using var r = new ResultsRig(signedIn: true, Figures(0, 4000f, 10f, 0, 0f, 3, endless: 1));
        Assert.Equal(new[] { "event level level_completed=\"endless\"" }, r.Reports.Calls);
    }

    [Fact]
    public void Signed_out_nothing_is_posted_and_off_a_local_network_the_tracker_stays_quiet()
    {
        // Two conditions change at once: being signed out removes the post_score line, and the
        // carrier network removes the tracker's win line. The two level events depend on neither.
        using var r = new ResultsRig(signedIn: false, Figures(4, 5210.5f, 300f, 275, 1000f, 20), network: NetworkReachability.ReachableViaCarrierDataNetwork);
        Assert.Equal(new[] { "event level_up level=4", "event level level_completed=4" }, r.Reports.Calls);
        Assert.Contains(LevelCompleted.NotAuthenticatedLine, r.Log.Lines);
        Assert.DoesNotContain(LevelCompleted.ReportedLine, r.Log.Lines);
    }

    [Fact]
    public void The_level_events_land_in_the_analytics_log_and_the_posted_score_carries_only_its_score()
    {
        // With record off, the analytics service the host registered stays in place and writes to
        // the data directory.
        using var r = new ResultsRig(signedIn: true, Figures(6, 12000f, 500f, 400, 0f, 40), record: false);
        var lines = File.ReadAllLines(Path.Combine(r.Host.Options.DataDir!, "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var names = lines.Select(l => l.GetProperty("name").GetString()).ToList();
        // Only the last three names count, so events logged earlier in the run cannot upset the
        // test. The order checked here is what lets the lines below pick out the level event as
        // the last but one.
        Assert.Equal(new[] { "level_up", "level", "post_score" }, names.TakeLast(3));
        Assert.Equal(6, lines[^2].GetProperty("parameters").GetProperty("level_completed").GetInt32());
        // The post-score event carries its score and nothing else.
        var posted = lines[^1].GetProperty("parameters").EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(new[] { "score" }, posted);
        Assert.Equal(12000, lines[^1].GetProperty("parameters").GetProperty("score").GetInt64());
    }

    /// <summary>
    /// A threshold is met by an equal total: 2500 unlocks the 2500 achievement, while 999.9 posts
    /// as 999 and unlocks none. Abandoning a level stops the incremental steps but neither the
    /// posting nor the point achievements. The last case takes its names from PointAchievements, so
    /// it follows that list if it grows, as long as no threshold passes 25000.
    /// </summary>
    public static TheoryData<string, float, float, int, string[], int, string[]> Achievements => new()
    {
        // case, score, points, abandoned -> leaderboard, steps of every incremental, unlocked point achievements
        { "a total of exactly 2500", 2500f, 400f, 0, ["2500"], 1, ["achievement_1000_points", "achievement_2500_points"] },
        { "below 1000 still posts and counts", 999.9f, 400f, 0, ["999"], 1, [] },
        { "a lost level counts like a won one", 4000f, 1f, 0, ["4000"], 1, ["achievement_1000_points", "achievement_2500_points", "achievement_4000_points"] },
        { "an abandoned level posts but counts nothing", 6000f, 400f, 1, ["6000"], 0,
            ["achievement_1000_points", "achievement_2500_points", "achievement_4000_points", "achievement_6000_points"] },
        { "every threshold up to 25000", 25000f, 400f, 0, ["25000"], 1, GPGSIds.PointAchievements.Select(p => p.Name).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Achievements))]
    public void A_signed_in_result_posts_its_total_and_reports_the_achievements_it_earns(string name, float score, float points, int abandoned,
        string[] board, int steps, string[] unlocked)
    {
        // The target is 100 and the bonus 0, so 400 points win, 1 point loses, and the total is
        // the score itself.
        using var r = new ResultsRig(signedIn: true, Figures(3, score, points, 100, 0f, 5, abandoned));
        Assert.True(board.SequenceEqual(r.Service.Scores(r.Ids.leaderboard_high_score).Select(s => s.Score.ToString())), name);
        foreach (var incremental in GPGSIds.IncrementalAchievements)
            Assert.Equal(steps, r.Service.Progress(r.Ids.Id(incremental)).Steps);
        // The names come out in the order of PointAchievements, so the expected arrays must list
        // them in that order too.
        var points_ = GPGSIds.PointAchievements.Select(p => p.Name).Where(n => r.Service.Progress(r.Ids.Id(n)).Unlocked);
        Assert.Equal(unlocked, points_);
        // The first level-count achievement needs one step, so a counted level unlocks it.
        Assert.Equal(steps == 1, r.Service.Progress(r.Ids.achievement_novice).Unlocked);
        // Rookie needs three steps, so a single counted level must leave it locked.
        Assert.False(r.Service.Progress(r.Ids.achievement_rookie).Unlocked);
        // The leaderboard's answer reaches the log a frame later.
        Assert.Contains(LevelCompleted.ReportedLine, r.Log.Lines);
    }

    [Fact]
    public void Signed_out_no_achievement_is_reported()
    {
        // 30000 is above the thresholds a signed-in player would unlock with it, so the empty
        // results below can only come from being signed out.
        using var r = new ResultsRig(signedIn: false, Figures(3, 30000f, 400f, 100, 0f, 5));
        Assert.Empty(r.Service.Scores(r.Ids.leaderboard_high_score));
        Assert.All(r.Service.Catalog.Achievements, a => Assert.Equal(0, r.Service.Progress(a.Id).Steps));
        Assert.All(r.Service.Catalog.Achievements, a => Assert.False(r.Service.Progress(a.Id).Unlocked));
        Assert.Null(r.World.FindObjectOfType<AchievementNotice>());
    }

    [Fact]
    public void Achievements_unlocked_together_share_one_notice_that_outlives_the_results_screen()
    {
        using var r = new ResultsRig(signedIn: true, Figures(3, 2600f, 400f, 100, 0f, 5));
        var notice = r.World.FindObjectOfType<AchievementNotice>()!;
        // One counted level unlocks Novice, and a total of 2600 passes 1000 and 2500 but not 4000:
        // three unlocks in one text.
        Assert.Equal("3 achievements unlocked: Novice, 1000 Points, 2500 Points", notice.showing);
        r.World.Input.QueueKeyTap(Quarrant.Engine.Input.Key.Escape);
        r.Host.FramesUntil(() => r.World.Scenes.ActiveSceneName == SceneNames.LevelSelection, 30);
        // The very same object must survive the scene load; a second notice built for the next
        // screen would fail here.
        Assert.Same(notice, r.World.FindObjectOfType<AchievementNotice>());
        // Gone once it has slid away, on real time.
        r.Host.RunUntilRealtime(r.World.Time.RealtimeAsDouble + AchievementNotice.ShowSeconds + 2 * AchievementNotice.SlideSeconds + 0.1);
        r.Frames(2);
        Assert.Null(r.World.FindObjectOfType<AchievementNotice>(true));
        // The reference held since the results screen still gives its count after the notice has
        // left the world: one card for all three unlocks.
        Assert.Equal(1, notice.cardsShown);
    }

    [Fact]
    public void The_dump_shows_the_sign_in_the_posted_total_and_the_achievements()
    {
        using var r = new ResultsRig(signedIn: true, Figures(3, 2600f, 400f, 100, 0f, 5));
        var service = JsonDocument.Parse(r.Host.Session.DumpJson()).RootElement.GetProperty("gameService");
        Assert.True(service.GetProperty("signedIn").GetBoolean());
        Assert.Equal("Player", service.GetProperty("player").GetString());
        // Single both checks that the run posted just one entry and returns it for the score
        // check.
        var entry = Assert.Single(service.GetProperty("leaderboard").GetProperty("entries").EnumerateArray());
        Assert.Equal(2600, entry.GetProperty("score").GetInt64());
        var achievements = service.GetProperty("achievements").EnumerateArray().ToDictionary(a => a.GetProperty("name").GetString()!);
        Assert.Equal(19, achievements.Count);
        Assert.True(achievements["achievement_novice"].GetProperty("unlocked").GetBoolean());
        // The one counted level shows as step 1 of 3, so partial progress is in the dump as well
        // as unlocks.
        Assert.Equal(1, achievements["achievement_rookie"].GetProperty("steps").GetInt32());
        Assert.Equal(3, achievements["achievement_rookie"].GetProperty("totalSteps").GetInt32());
        Assert.False(achievements["achievement_4000_points"].GetProperty("unlocked").GetBoolean());
    }

    [Fact]
    public void The_leaderboard_and_the_achievements_last_from_run_to_run_and_an_unlock_is_noticed_once()
    {
        // Both runs get this same folder; it is the only thing that carries the scores and steps
        // from one host to the other.
        var data = Directory.CreateTempSubdirectory("quarrant-durable-").FullName;
        try
        {
            // The block disposes the first host before the second one opens the same folder.
            using (var first = new ResultsRig(signedIn: true, Figures(3, 2600f, 400f, 100, 0f, 5), dataDir: data))
                Assert.Equal(1, first.World.FindObjectOfType<AchievementNotice>()!.cardsShown);

            // Disposed on leaving the try block, so the host is gone before the finally block
            // deletes its folder.
            using var second = new ResultsRig(signedIn: true, Figures(5, 1200f, 400f, 100, 0f, 5), dataDir: data);
            Assert.Equal(new long[] { 2600, 1200 }, second.Service.Scores(second.Ids.leaderboard_high_score).Select(s => s.Score));
            Assert.True(second.Service.Progress(second.Ids.achievement_novice).Unlocked);
            Assert.True(second.Service.Progress(second.Ids.achievement_2500_points).Unlocked);
            // Each run counted one level, so the second continues from the first one's step: 1 + 1
            // = 2, still short of the three needed.
            Assert.Equal(2, second.Service.Progress(second.Ids.achievement_rookie).Steps);
            // 1000 points is reported again, but it was won in the first run: nothing new to notice.
            Assert.Null(second.World.FindObjectOfType<AchievementNotice>());
        }
        finally
        {
            // A folder that cannot be deleted is left behind, so that clean-up neither fails the
            // test nor hides the failure of an assertion.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
