/*
 * Plays the daily challenge in headless games whose clock is pinned by ClockStart, so the day, the
 * board and the countdown are known in advance. Most tests start from a scripted opening, run to a
 * set time and read the level, the labels or the saved records. Determinism is checked by playing
 * the same day twice with other seeds, hours and frame times and comparing the boards as text.
 * Tests of the kept bests share one data directory between several games, each of which is
 * disposed before the next one opens. The last tests call DailyChallenge directly for its seed,
 * its week and its reading of a saved day.
 */
using Quarrant.Engine.Services;
using Quarrant.Engine.UI;
using Quarrant.Game.Level;
using Quarrant.Game.Progress;
using Quarrant.Game.Storage;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Progress;

/// <summary>
/// The daily challenge: a two-minute run on a board and refills seeded by the day (UTC) alone, its own best
/// per day, the last seven days on its screen, and its result shown like an endless run's.
/// </summary>
public class DailyChallengeTests
{
    /// <summary>
    /// The level starts at 2.0 s, so a test has to run past that before it reads a board or a
    /// clock. Each line ends in a newline, which lets further script lines be appended directly.
    /// </summary>
    private const string Opening = "0.5 press PlayDailyButton\n2.0 press StartButton\n";

    private static Headless Daily(string clock, int seed, string? dataDir = null, string extra = "") =>
        new(ReplayRig.Options(SceneNames.DailyScene) with { Seed = seed, ClockStart = CommandLine.ParseClock(clock), DataDir = dataDir }, Opening + extra);

    /// <summary>
    /// Inactive objects are searched too, so a hidden label can still be read. A name that is not
    /// in the scene ends the test with a null reference instead of an empty text.
    /// </summary>
    private static string Text(Headless h, string name) => h.World.FindIncludingInactive(name)!.GetComponent<Label>()!.text;

    /// <summary>The board as the day's challenge begins, on frames of <paramref name="step"/> seconds.</summary>
    private static string FirstBoard(string clock, int seed, float step)
    {
        using var h = new Headless(ReplayRig.Options(SceneNames.DailyScene) with { Seed = seed, ClockStart = CommandLine.ParseClock(clock), FixedStep = step }, Opening);
        // The start press comes at 2.0 s, so the board is read 0.6 s into the run, before any move
        // has been made.
        h.RunUntilRealtime(2.6);
        var level = h.World.FindObjectOfType<MainLevel>()!;
        Assert.True(level.IsDaily && level.IsStarted);
        // The first ten characters are compared as plain text, so the clock passed in must already
        // be in UTC. With "2026-03-02T01:00:00+05:00" this would expect 2026-03-02 although the
        // level's day is 2026-03-01.
        Assert.Equal(clock[..10], level.DailyDay);
        return BoardText.Of(level);
    }

    /// <summary>
    /// Each row holds clock, seed and frame step for two games, then whether their boards must be
    /// equal. The third row changes the date alone, so a difference there can come from nothing but
    /// the day.
    /// </summary>
    public static TheoryData<string, int, float, string, int, float, bool> Boards => new()
    {
        // The same day: another seed, another hour, other frame times, the same board.
        { "2026-03-01T00:00:05Z", 1, 1f / 60f, "2026-03-01T23:58:00Z", 99, 0.031f, true },
        { "2026-03-01T12:00:00Z", 5, 1f / 60f, "2026-03-01T12:00:00+05:00", 6, 1f / 30f, true },
        // Another day: another board, whatever else is alike.
        { "2026-03-01T12:00:00Z", 5, 1f / 60f, "2026-03-02T12:00:00Z", 5, 1f / 60f, false },
        // Late on the 1st in a zone east of Greenwich is still the 1st in UTC... or not: 2026-03-02T01:00+05:00 is the 1st, 20:00 UTC.
        { "2026-03-01T20:00:00Z", 2, 1f / 60f, "2026-03-02T01:00:00+05:00", 3, 0.02f, true },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_board_comes_from_the_day_in_UTC_alone(string clock, int seed, float step, string otherClock, int otherSeed, float otherStep, bool same)
    {
        var a = FirstBoard(clock, seed, step);
        // The other clock is rewritten in UTC first because FirstBoard cuts the day from its text:
        // "2026-03-02T01:00:00+05:00" goes in as "2026-03-01T20:00:00Z".
        var b = FirstBoard(CommandLine.ParseClock(otherClock)!.Value.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'"), otherSeed, otherStep);
        Assert.Equal(same, a == b);
    }

    [Fact]
    public void The_same_moves_on_the_same_day_meet_the_same_refills_on_every_machine()
    {
        string script;
        string board;
        float score;
        using (var first = Daily("2026-03-01T09:00:00Z", 1))
        {
            first.RunUntilRealtime(2.3);
            // The player works on the live game and hands back its moves as script lines. The
            // second game gets those lines after the same opening, so both make the same moves at
            // the same times.
            script = PacedPlayer.Play(first, 20, gap: 0.8);
            var level = first.World.FindObjectOfType<MainLevel>()!;
            // Refills come in after a calculation, so a run with hardly any moves would match on
            // the opening board alone and prove nothing about them.
            Assert.True(level.MoveCount >= 3, "too few calculations to say anything of the refills");
            board = BoardText.Of(level);
            score = level.ScoreTotal;
        }
        // Another machine: another run seed, another hour of the day, other frame times; the same moves.
        using var second = new Headless(ReplayRig.Options(SceneNames.DailyScene) with
        {
            Seed = 777, ClockStart = CommandLine.ParseClock("2026-03-01T21:30:00Z"), FixedStep = 1f / 45f,
        }, Opening + script);
        second.RunUntilRealtime(20);
        var again = second.World.FindObjectOfType<MainLevel>()!;
        Assert.Equal(board, BoardText.Of(again));
        // The totals are compared exactly, without a tolerance: frames of 1/45 s must not change
        // the score by even a fraction.
        Assert.Equal(score, again.ScoreTotal);
    }

    [Fact]
    public void A_daily_run_lasts_two_minutes_without_extra_time_and_ends_by_itself()
    {
        // Both items are in stock, so a disabled extra time button can't be put down to an empty
        // supply. The bomb button serves as the control: it has stock too and must stay usable.
        using var h = new Headless(ReplayRig.Options(SceneNames.DailyScene) with
        {
            ClockStart = CommandLine.ParseClock("2026-03-01T09:00:00Z"),
            Items = [new("zk.bombs", 2), new("zk.extratime_15", 3)],
        }, Opening);
        h.RunUntilRealtime(2.4);
        var level = h.World.FindObjectOfType<MainLevel>()!;
        // Zero decimals means both sides are rounded to whole seconds. The run is already about
        // 0.4 s old here, and 119.6 still rounds to 120.
        Assert.Equal(LevelTable.DailyTime, level.timeLeft, 0);
        Assert.Equal("Daily 2026-03-01", Text(h, "TargetText"));
        Assert.True(h.World.Find("BombButton")!.GetComponent<Button>()!.interactable);
        Assert.False(h.World.Find("ExtraTime15Button")!.GetComponent<Button>()!.interactable);
        // The start press at 2.0 s plus the 120 s run, with 2.3 s more for the end to play out,
        // makes 124.3 s. Nothing is pressed in that time, so the change of scene comes from the
        // clock.
        h.RunUntilRealtime(2.0 + 120 + 0.5 + 1.5 + 0.3);
        Assert.Equal(SceneNames.LevelCompletedScene, h.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_days_best_is_kept_with_its_plays_and_the_screen_shows_the_last_seven_days()
    {
        var dir = Directory.CreateTempSubdirectory("quarrant-daily-").FullName;
        try
        {
            var totals = new List<float>();
            // One run falls on 26 February and two on 1 March, all saved to the same directory.
            // Their totals are collected in play order, so totals[1] and totals[2] belong to the
            // same day.
            foreach (var (clock, seconds) in new[] { ("2026-02-26T10:00:00Z", 30.0), ("2026-03-01T08:00:00Z", 40.0), ("2026-03-01T18:00:00Z", 10.0) })
            {
                using var run = ReplayRig.PlayToResults(RunKind.Daily, 4, null, seconds, options: ReplayRig.Daily with { DataDir = dir, ClockStart = CommandLine.ParseClock(clock) });
                totals.Add(run.World.FindObjectOfType<LevelCompleted>()!.ScoreTotal);
                Assert.Equal(ResultOutcome.DailyStop, run.World.FindObjectOfType<LevelCompleted>()!.Outcome);
            }
            using var h = new Headless(ReplayRig.Options(SceneNames.DailyScene) with { DataDir = dir, ClockStart = CommandLine.ParseClock("2026-03-01T22:15:00Z") });
            h.Frames(2);
            var records = ReplayRig.Records(h);
            var today = records.Daily("2026-03-01")!.Value;
            Assert.Equal(Math.Max(totals[1], totals[2]), today.Best);
            Assert.Equal(2, today.Plays);
            // On equal totals the earlier run keeps the day, hence the >=. Runs() is read in play
            // order, so its indices match those of totals.
            Assert.Equal(totals[1] >= totals[2] ? records.Runs()[1].ReplayId : records.Runs()[2].ReplayId, today.ReplayId);
            Assert.Equal(new DailyBest("2026-02-26", totals[0], 1, records.Runs()[0].ReplayId), records.Daily("2026-02-26"));

            Assert.Equal("Sunday 1 March 2026", Text(h, "DailyDay"));
            Assert.Equal("Your best today: " + Quarrant.Game.Platform.TextFormat.F(today.Best), Text(h, "DailyBest"));
            Assert.Equal("Played 2 times", Text(h, "DailyPlays"));
            // From 22:15 to midnight UTC is 1 h 45 min.
            Assert.Equal("New board in 1 h 45 min", Text(h, "DailyCountdown"));
            var screen = h.World.FindObjectOfType<DailyScreen>()!;
            // The week ends with the current day, so on 1 March it begins six days earlier, on 23
            // February. The last row says "Today" in place of its date.
            Assert.Equal(["Mon 02-23", "Tue 02-24", "Wed 02-25", "Thu 02-26", "Fri 02-27", "Sat 02-28", "Today"], screen.rowDays.Select(l => l!.text));
            Assert.Equal(["-", "-", "-", Quarrant.Game.Platform.TextFormat.F(totals[0]), "-", "-", Quarrant.Game.Platform.TextFormat.F(today.Best)], screen.rowBests.Select(l => l!.text));
        }
        finally
        {
            // The game opened inside the try block is disposed when that block is left, before the
            // directory is deleted here.
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_day_played_to_a_best_of_zero_or_less_shows_as_played_and_a_day_not_played_does_not()
    {
        // The game begins in the menu so that the records can be written before the daily screen
        // is opened and builds its rows.
        using var h = new Headless(ReplayRig.Options(SceneNames.MainScene) with { ClockStart = CommandLine.ParseClock("2026-03-01T09:00:00Z") });
        h.Frames(2);
        var records = ReplayRig.Records(h);
        // With 1 March as today the rows run from 23 February at index 0 to today at index 6. The
        // days left out, the 24th and the 28th, are therefore rows 1 and 5.
        foreach (var (day, best) in new[] { ("2026-02-23", 150f), ("2026-02-25", 0f), ("2026-02-26", -40f), ("2026-02-27", 75f), ("2026-03-01", -10f) })
            records.PutDaily(new DailyBest(day, best, 1, 0));
        h.Press("DailyButton");
        h.WaitForScene(SceneNames.DailyScene);
        var screen = h.World.FindObjectOfType<DailyScreen>()!;
        var bars = screen.rowBars.Select(b => b!.Rect.Size.X).ToArray();
        // A bar's height doubles as the width of the dot for a day played to zero or less, which
        // is why the widths below are compared with it.
        var thickness = screen.rowBars[0]!.Rect.Size.Y;

        Assert.Equal(["150", "-", "0", "-40", "75", "-", "-10"], screen.rowBests.Select(l => l!.text));
        // The week's best fills the bar; another over zero is its share of it.
        Assert.Equal(screen.barWidth, bars[0]);
        // 75 against the week's best of 150 gives half of the full width.
        Assert.Equal(screen.barWidth / 2, bars[4], 3);
        // Played to zero or less: a dot, seen, where a day not played has no bar at all.
        Assert.All(new[] { 2, 3, 6 }, i => Assert.Equal(thickness, bars[i]));
        Assert.True(thickness > 0);
        Assert.All(new[] { 1, 5 }, i => Assert.Equal(0f, bars[i]));
        // The not played days' dash is dimmer than any played day's figure.
        Assert.All(new[] { 1, 5 }, i => Assert.Equal(Quarrant.Game.Scenes.Theme.TextDim, screen.rowBests[i]!.color));
        Assert.All(new[] { 0, 2, 3, 4, 6 }, i => Assert.NotEqual(Quarrant.Game.Scenes.Theme.TextDim, screen.rowBests[i]!.color));
    }

    [Fact]
    public void A_daily_result_is_shown_like_an_endless_runs_and_keeps_nothing_but_the_days_best()
    {
        using var h = ReplayRig.PlayToResults(RunKind.Daily, 4, null, 20);
        var prefs = h.World.Prefs;
        var results = h.World.FindObjectOfType<LevelCompleted>()!;
        Assert.Equal(ResultOutcome.DailyStop, results.Outcome);
        Assert.Equal("Daily Challenge\n2026-03-01", Text(h, "Row1Text"));
        Assert.Equal("First run of the day!", Text(h, "Row4Text"));
        Assert.Equal("Daily", h.World.Find("ContinueButton")!.FindChild("Text")!.GetComponent<Label>()!.text);
        Assert.Equal(prefs.GetFloat(PrefKeys.Score), results.ScoreTotal);
        // HasKey is asked, not the value, because a stored 0 would also be a trace of the run in
        // the story and endless figures. The key is the failure message, so the offending one is
        // named.
        foreach (var key in new[] { PrefKeys.CurrentLevelComplete, PrefKeys.ScoreTotal, PrefKeys.HiScore, PrefKeys.HiScoreText, PrefKeys.HighScore(1) })
            Assert.False(prefs.HasKey(key), key);

        h.Press("ContinueButton");
        h.WaitForScene(SceneNames.DailyScene);
    }

    [Fact]
    public void The_daily_screen_counts_down_to_the_next_board_turns_to_it_at_midnight_and_makes_no_garbage_at_rest()
    {
        using var h = new Headless(ReplayRig.Options(SceneNames.DailyScene) with { ClockStart = CommandLine.ParseClock("2026-03-01T23:57:10Z") });
        h.Frames(2);
        // At 23:57:10 there are 2 min 50 s left, shown as 3: the countdown rounds up to whole
        // minutes.
        Assert.Equal("New board in 3 min", Text(h, "DailyCountdown"));
        Assert.Equal("Sunday 1 March 2026", Text(h, "DailyDay"));
        // Three stretches of two seconds, well inside one minute of the countdown.
        Assert.Equal(0L, Quarrant.Tests.Engine.FrameGarbage.Quietest(() => h.Frames(120)));

        h.RunUntilRealtime(60);
        Assert.Equal("New board in 2 min", Text(h, "DailyCountdown"));
        // 231 s after 23:57:10 is 00:01:01 on the next day. That leaves 23 h 58 min 59 s, which
        // rounds up to the 23 h 59 min expected below.
        h.RunUntilRealtime(231);
        Assert.Equal("Monday 2 March 2026", Text(h, "DailyDay"));
        Assert.Equal("2026-03-02", h.World.FindObjectOfType<DailyScreen>()!.today);
        Assert.Equal("New board in 23 h 59 min", Text(h, "DailyCountdown"));
        Assert.Equal("Today", h.World.FindObjectOfType<DailyScreen>()!.rowDays[^1]!.text);
        Assert.Equal("Sun 03-01", h.World.FindObjectOfType<DailyScreen>()!.rowDays[^2]!.text);
    }

    [Theory]
    [InlineData("StartButton")]
    [InlineData("StartEndlessButton")]
    [InlineData("TutorialLevelButton")]
    public void The_menus_other_ways_into_a_level_are_never_the_daily_challenge(string button)
    {
        // Daily mode is saved as on beforehand, as if left over from an earlier run. Each button
        // has to turn it off itself, or the level it opens would start as a daily one.
        using var h = new Headless(ReplayRig.Options(SceneNames.MainScene, (PrefKeys.DailyMode, 1)));
        h.Frames(2);
        h.Press(button);
        Assert.Equal(0, h.World.Prefs.GetInt(PrefKeys.DailyMode));
    }

    [Fact]
    public void The_menus_Daily_opens_the_daily_screen()
    {
        using var h = new Headless(ReplayRig.Options(SceneNames.MainScene));
        h.Frames(2);
        h.Press("DailyButton");
        h.WaitForScene(SceneNames.DailyScene);
        Assert.Equal("Not played yet today", Text(h, "DailyBest"));
    }

    /// <summary>
    /// The digits of the date are read as one number: 2026 * 10000 + 3 * 100 + 1 = 20260301.
    /// </summary>
    [Theory]
    [InlineData("2026-03-01", 20260301)]
    [InlineData("1999-12-31", 19991231)]
    public void A_days_seed_is_its_date(string day, int seed) => Assert.Equal(seed, DailyChallenge.Seed(day));

    /// <summary>
    /// Seven days including today means going back six. The cases cross a February of 28 days, a
    /// leap February (2 March 2024 back to 25 February, over the 29th) and a new year.
    /// </summary>
    [Theory]
    [InlineData("2026-03-04", "2026-02-26", "2026-03-04")]
    [InlineData("2024-03-02", "2024-02-25", "2024-03-02")]
    [InlineData("2026-01-03", "2025-12-28", "2026-01-03")]
    public void The_last_seven_days_run_up_to_today_across_months_and_years(string today, string first, string last)
    {
        var days = DailyChallenge.LastDays(today);
        Assert.Equal(7, days.Count);
        Assert.Equal((first, last), (days[0], days[^1]));
    }

    [Theory]
    [InlineData("")]
    [InlineData("2026-13-01")]
    [InlineData("yesterday")]
    public void A_saved_day_that_is_no_day_reads_as_today(string saved)
    {
        // One minute before midnight UTC, a day taken from a time zone to the east would already
        // be 2 March, so the expected date also shows that the fallback uses UTC.
        var clock = new SimulatedClock(new DateTime(2026, 3, 1, 23, 59, 0, DateTimeKind.Utc), () => 0);
        Assert.Equal("2026-03-01", DailyChallenge.DayOrToday(saved, clock));
    }
}
