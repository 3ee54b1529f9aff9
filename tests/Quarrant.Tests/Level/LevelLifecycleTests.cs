/*
 * Follows a level from its start to the saved result: targets and clocks, pausing, bonus, extra
 * time and bomb items, the ways out, sound and loss of window focus. Most tests build a
 * LevelHarness, act through buttons or the level's own methods, step real time with RunFor or
 * RunUntil, and read labels, prefs and level state. Tests that measure time start the level
 * through PressStart, which gives the moment later checks count from. The bonus and ring rules are
 * also checked as plain static calls, without a scene. When the level ends, its result is saved
 * only after a further real-time wait, just before the results scene appears.
 */
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Storage;
using Quarrant.Engine.UI;
using Quarrant.Game.Level;
using Quarrant.Game.Progress;
using Quarrant.Game.Scenes;

namespace Quarrant.Tests.Level;

public class LevelLifecycleTests
{
    private static readonly Color Yellow = new(1f, 0.9215686f, 0.0156863f, 1f);
    private static readonly Color Red = new(1, 0, 0, 1);

    private static KeyValuePair<string, int> Item(string id, int n) => new(id, n);
    /// <summary>
    /// Looks among inactive objects too, so a button can be checked while the panel around it is
    /// hidden.
    /// </summary>
    private static bool Interactable(LevelHarness h, string button) => h.World.FindIncludingInactive(button)!.GetComponent<Button>()!.IsInteractableInHierarchy;
    private static Color PanelTextColor(LevelHarness h) => h.Level.floatingTextPrefab!.GetComponentInChildren<Label>(true)!.color;
    private static string Scene(LevelHarness h) => h.World.Scenes.ActiveSceneName;

    /// <summary>Presses the start button and returns the real time of the frame in which it acted.</summary>
    private static double PressStart(LevelHarness h)
    {
        // An endless run opens with an interstitial video over the start button; skip it first.
        if (h.IsShown(Quarrant.Game.Ads.AdVideoPlayer.SkipButtonName)) h.Press(Quarrant.Game.Ads.AdVideoPlayer.SkipButtonName);
        // The harness's own Start runs at least one more frame after its press, which would make
        // the returned time late.
        h.Press("StartButton");
        Assert.True(h.Level.IsStarted);
        return h.World.Time.RealtimeAsDouble;
    }

    /// <summary>
    /// Takes a point in real time, not a length. Successive calls count from the same start, so the
    /// frame rounding of one step does not add to the next.
    /// </summary>
    private static void RunUntil(LevelHarness h, double realtime) => h.RunFor(realtime - h.World.Time.RealtimeAsDouble);

    [Theory]
    [InlineData(1, 25, 60)]
    [InlineData(4, 90, 60)]
    [InlineData(10, 200, 80)]
    [InlineData(15, 275, 90)]
    public void Each_level_starts_with_its_target_and_time(int level, int target, int seconds)
    {
        using var h = new LevelHarness(level, start: false);
        // Half a second's worth of frames passes unstarted, enough to show a clock that runs too
        // early.
        h.Frames(30);
        Assert.Equal(target, h.Level.Target);
        Assert.Equal(seconds, h.Level.timeLeft); // the clock waits for the start button

        PressStart(h);
        Assert.Equal(target, h.Level.Target);
        // The frames of the press may already have used a little time. The label still reads the
        // full number because it is rounded, so 59.97 shows as 60.
        Assert.InRange(h.Level.timeLeft, seconds - 0.05f, seconds);
        Assert.Equal("Target: " + target, h.Text("TargetText"));
        Assert.Equal("Points: 0/" + target, h.Text("PointsText"));
        Assert.Equal("Time Left: " + seconds, h.Text("TimeLeftText"));
    }

    [Fact]
    public void A_level_without_a_table_entry_runs_out_about_half_a_second_after_the_start()
    {
        using var h = new LevelHarness(16, start: false);
        Assert.Equal(0, h.Level.Target);
        var start = PressStart(h);
        Assert.False(h.Level.gameOver);
        h.FramesUntil(() => h.Level.gameOver, 60);
        // The clock begins at zero and the level ends half a second past zero, so the end must
        // fall near 0.5 and not in the first frame.
        Assert.InRange(h.World.Time.RealtimeAsDouble - start, 0.45, 0.55);
        Assert.Equal("TIME\nOVER", h.ScoreMessage);
    }

    [Fact]
    public void The_first_level_ends_half_a_second_past_zero_and_saves_its_result_after_a_real_pause()
    {
        using var h = new LevelHarness(1, start: false);
        var start = PressStart(h);
        RunUntil(h, start + 30);
        Assert.Equal("Time Left: 30", h.Text("TimeLeftText"));

        // At 60.45 the clock is about 0.45 below zero, shown as 0, and play goes on; the checks at
        // 60.45 and 60.52 enclose the end at 60.5.
        RunUntil(h, start + 60.45);
        Assert.False(h.Level.gameOver);
        Assert.Equal("Time Left: 0", h.Text("TimeLeftText"));
        RunUntil(h, start + 60.52);
        Assert.True(h.Level.gameOver);
        var over = h.World.Time.RealtimeAsDouble;
        var score = h.Level.ScoreTotal;
        var points = h.Level.Points;

        // The wait counts real seconds, so a stopped game clock does not hold it up.
        h.World.Time.timeScale = 0.0000001f;
        // The result waits about 1.5 real seconds after the end. At 1.45 nothing may be saved yet,
        // and the twelve frames below leave 0.2 seconds for the change to happen.
        RunUntil(h, over + 1.45);
        Assert.Equal(SceneNames.LevelScene, Scene(h));
        Assert.False(h.Prefs.HasKey(PrefKeys.Score));
        Assert.Equal(score, h.Level.ScoreTotal); // nothing plays on once the time is up

        h.FramesUntil(() => Scene(h) == SceneNames.LevelCompletedScene, 12);
        h.World.Time.timeScale = 1f;
        Assert.Equal(score, h.Prefs.GetFloat(PrefKeys.Score));
        Assert.Equal(points, h.Prefs.GetFloat(PrefKeys.Points));
        Assert.Equal(25, h.Prefs.GetInt(PrefKeys.Target));
        // The key itself is checked as well, so that a count of zero is known to have been
        // written.
        Assert.True(h.Prefs.HasKey(PrefKeys.MoveCount));
        Assert.Equal(0, h.Prefs.GetInt(PrefKeys.MoveCount));
        Assert.True(h.Prefs.HasKey(PrefKeys.Bonus));
        Assert.Equal(0, h.Prefs.GetInt(PrefKeys.MatchAbandoned));
    }

    [Fact]
    public void Reaching_the_target_does_not_end_a_story_level_and_the_result_is_saved_when_time_is_up()
    {
        using var h = new LevelHarness(1);
        // Lets the opening motions finish before the board is replaced by hand.
        h.Settle();
        h.SetBoard("1 2 3", "9 + 9", "4 5 6");
        // A calculation is a tap on the sign, then on a number beside it: 9 + 9 gives 18 points,
        // still short of the target of 25.
        h.Tap(1, 1);
        h.Tap(0, 1);
        h.Settle();
        Assert.Equal(18f, h.Level.Points);
        h.SetBoard("1 2 3", "9 + 8", "4 5 6");
        h.Tap(1, 1);
        h.Tap(0, 1);
        // 18 from the first calculation and 9 + 8 = 17 from this one make 35, which passes the
        // target of 25.
        Assert.Equal(35f, h.Level.Points);
        Assert.Equal("DONE!", h.ScoreMessage);
        Assert.Equal(2, h.Level.MoveCount);

        h.RunFor(5);
        Assert.False(h.Level.gameOver);
        // 3600 frames are a full minute at 60 a second, more than is left of this level's 60
        // seconds after the play above.
        h.FramesUntil(() => h.Level.gameOver, 60 * 60);
        // Read once the level is over, since the score can still grow until then; this is the
        // figure that must be saved.
        var score = h.Level.ScoreTotal;
        h.FramesUntil(() => Scene(h) == SceneNames.LevelCompletedScene, 120);

        Assert.Equal(35f, h.Prefs.GetFloat(PrefKeys.Points));
        Assert.Equal(score, h.Prefs.GetFloat(PrefKeys.Score));
        Assert.Equal(2, h.Prefs.GetInt(PrefKeys.MoveCount));
        // The score per calculation times (level 1 + 1.5), truncated.
        var bonus = h.Prefs.GetFloat(PrefKeys.Bonus);
        Assert.Equal(MathF.Truncate(score / 2f * 2.5f), bonus);
        Assert.True(bonus > 0);
    }

    [Fact]
    public void The_result_is_saved_in_one_commit_and_a_failing_disk_stores_none_of_it()
    {
        using var h = new LevelHarness(1);
        var db = h.Save;
        h.Settle();
        h.SetBoard("1 2 3", "9 + 9", "4 5 6");
        h.Tap(1, 1);
        h.Tap(0, 1);
        h.Settle();

        var writes = db.WriteCount;
        long now = 0;
        // The database reads its time from this variable, which stays at 0 until the test moves
        // it, so no retry can come by chance.
        db.Millis = () => now;
        // The fourth row of the result fails: the three before it must not reach the file either.
        var rows = 0;
        db.BeforeRow = _ => { if (++rows == 4) throw new IOException("disk unplugged"); };
        h.Level.saveScores();
        // The failed commit counts as one write, and all five changes stay pending, including the
        // three rows that went through before the error.
        Assert.Equal(writes + 1, db.WriteCount);
        Assert.Equal(5, db.PendingChanges);
        // Reads already see the new value while it waits to reach the disk.
        Assert.Equal(18f, h.Prefs.GetFloat(PrefKeys.Points));

        db.BeforeRow = null;
        h.Frames(1);
        // The disk works again, but the test's clock has not moved, so this frame must not try a
        // second time.
        Assert.Equal(5, db.PendingChanges);
        // The session tries again on its own once the pause after a failure is over.
        now += (long)db.RetryInterval.TotalMilliseconds;
        h.Frames(1);
        Assert.Equal(0, db.PendingChanges);
        Assert.Equal(writes + 2, db.WriteCount);
    }

    /// <summary>
    /// For a score that reaches the target with at least one move, the bonus is score / moves x
    /// (level + 1.5), with 1.5 more on the factor for each full 5000 of the counter. Example: 1000
    /// / 3 x (4 + 1.5 + 1.5) = 2333.3, cut to 2333.
    /// </summary>
    public static TheoryData<float, int, int, int, int, float> Bonuses => new()
    {
        // score, target, moves, level, score counter -> bonus
        { 300, 25, 2, 1, 0, 375 },
        { 25, 25, 1, 1, 0, 62 },          // a score equal to the target earns the bonus
        { 24, 25, 1, 1, 0, 0 },           // below the target: none
        { 1000, 90, 3, 4, 0, 1833 },      // 333.3 x 5.5, truncated
        { 1000, 90, 3, 4, 4999, 1833 },
        { 1000, 90, 3, 4, 5000, 2333 },   // 333.3 x 7
        { 1000, 90, 3, 4, 10000, 2833 },  // 333.3 x 8.5
        { 1000, 90, 0, 4, 0, 0 },         // runs alone, no calculation: no bonus, not infinity
        { 0, 0, 0, 16, 0, 0 },            // not NaN either
        { -20, 0, 0, 16, 0, 0 },
        { -20, -100, 1, 1, 0, -50 },      // truncated toward zero
    };

    [Theory]
    [MemberData(nameof(Bonuses))]
    public void The_bonus_is_the_score_per_calculation_times_the_graded_level(float score, int target, int moves, int level, int counter, float bonus)
    {
        Assert.Equal(bonus, MainLevel.ComputeBonus(score, target, moves, level, counter));
    }

    [Theory]
    [InlineData(float.MaxValue, 1, 999)]
    [InlineData(float.MaxValue, 1, int.MaxValue)]
    [InlineData(1e30f, 1, 15)]
    public void A_huge_score_still_gives_a_finite_bonus(float score, int moves, int level)
    {
        // The largest float times a factor of about 1000 overflows to infinity unless it is
        // limited. The check for more than zero also rejects a result made finite by dropping it
        // to nothing.
        var b = MainLevel.ComputeBonus(score, 0, moves, level, 0);
        Assert.True(float.IsFinite(b), b.ToString());
        Assert.True(b > 0);
    }

    [Fact]
    public void Endless_mode_has_no_extra_time_its_bomb_charges_for_twenty_seconds_and_it_ends_only_by_the_back_button()
    {
        // Four of each item are in stock, so a disabled button below is due to the mode or the
        // charging, not to a lack of items.
        using var h = new LevelHarness(1, endless: true, start: false,
            items: new[] { Item(MainLevel.ExtraTime15Item, 4), Item(MainLevel.ExtraTime30Item, 4), Item(MainLevel.BombsItem, 4) });
        var start = PressStart(h);
        Assert.Equal(9999999, h.Level.Target);

        RunUntil(h, start + 19.9);
        Assert.False(Interactable(h, "BombButton"));
        Assert.False(Interactable(h, "ExtraTime15Button"));
        Assert.False(Interactable(h, "ExtraTime30Button"));
        // With about 0.1 seconds to go the label already rounds to 0, while the bomb stays locked
        // until the full 20 seconds have passed.
        Assert.Equal("0", h.Text("BombTimeLeftText"));
        RunUntil(h, start + 20.1);
        Assert.True(Interactable(h, "BombButton"));
        Assert.False(h.IsShown("BombTimeLeftText"));

        // 75 seconds is past the 60 that a story run of level 1 would allow, so a countdown still
        // at work would have ended the run.
        RunUntil(h, start + 75);
        Assert.False(h.Level.gameOver);
        Assert.False(Interactable(h, "ExtraTime15Button"));
        Assert.False(Interactable(h, "ExtraTime30Button"));
        Assert.Equal("Elapsed Time: 75", h.Text("TimeLeftText"));
        Assert.Equal(4, h.Items.GetCount(MainLevel.ExtraTime15Item));

        h.Press("BackButton");
        h.Press("LeaveButton"); // a running level asks first
        Assert.True(h.Level.gameOver);
        Assert.Equal(1, h.Prefs.GetInt(PrefKeys.MatchAbandoned));
        Assert.Equal("QUIT", h.ScoreMessage);
        h.FramesUntil(() => Scene(h) == SceneNames.LevelCompletedScene, 120);
        // Asked again after the scene change, because saving the result must not clear the mark.
        Assert.Equal(1, h.Prefs.GetInt(PrefKeys.MatchAbandoned));
        Assert.Equal(9999999, h.Prefs.GetInt(PrefKeys.Target));
    }

    [Theory]
    [InlineData(MainLevel.BombsItem, "BombButton", -3, 0, false)]
    [InlineData(MainLevel.BombsItem, "BombButton", 0, 0, false)]
    [InlineData(MainLevel.BombsItem, "BombButton", 2, 2, true)]
    [InlineData(MainLevel.ExtraTime15Item, "ExtraTime15Button", -3, 0, false)]
    [InlineData(MainLevel.ExtraTime15Item, "ExtraTime15Button", 1, 1, true)]
    [InlineData(MainLevel.ExtraTime30Item, "ExtraTime30Button", -1, 0, false)]
    [InlineData(MainLevel.ExtraTime30Item, "ExtraTime30Button", 7, 7, true)]
    public void Item_buttons_follow_the_stored_counts_and_a_negative_count_is_held_at_zero(string item, string button, int stored, int held, bool usable)
    {
        // Starts with five so that the button is usable first; the later state then comes from the
        // changed count.
        using var h = new LevelHarness(4, items: new[] { Item(item, 5) });
        Assert.True(Interactable(h, button));
        h.Items.SetCount(item, stored);
        h.Frames(3); // at least one fixed step
        // A negative count is corrected in the store itself, not just on screen: -3 is read back
        // as 0.
        Assert.Equal(held, h.Items.GetCount(item));
        Assert.Equal(usable, Interactable(h, button));
    }

    [Fact]
    public void Extra_time_adds_fifteen_seconds_for_one_item_and_shows_what_is_left()
    {
        using var h = new LevelHarness(4, items: new[] { Item(MainLevel.ExtraTime15Item, 1) });
        var before = h.Level.timeLeft;
        h.Press("ExtraTime15Button");
        // The clock keeps running for the two frames of Press, so 15 seconds come on and 2/60 go
        // off.
        Assert.Equal(before + 15f - 2f / 60f, h.Level.timeLeft, 3);
        Assert.Equal(0, h.Items.GetCount(MainLevel.ExtraTime15Item));
        Assert.Equal("You still have 0 ExtraTime 15s", h.PanelText);
        Assert.Equal(Yellow, h.PanelColor);
        Assert.Equal(Red, PanelTextColor(h));
        Assert.Equal("Extra\nTime\n+15sec", h.ScoreMessage);
        // The button follows the stock on a fixed step, so it needs a few frames to notice that
        // the last item is gone.
        h.Frames(3);
        Assert.False(Interactable(h, "ExtraTime15Button"));
    }

    [Fact]
    public void Extra_time_without_the_item_adds_nothing_and_says_so()
    {
        using var h = new LevelHarness(4);
        h.Frames(3);
        Assert.False(Interactable(h, "ExtraTime15Button"));
        var before = h.Level.timeLeft;
        h.Press("ExtraTime15Button");
        // The disabled button ignores the click, and only the two frames of Press come off the
        // clock.
        Assert.Equal(before - 2f / 60f, h.Level.timeLeft, 3);

        // The button's action, should it be reached with no item.
        before = h.Level.timeLeft;
        h.Level.ButtonExtraTime15Click(15);
        // The action is called directly and no frame runs in between, so the time must be exactly
        // equal.
        Assert.Equal(before, h.Level.timeLeft);
        Assert.Equal("Sorry! You have no ExtraTime", h.PanelText);
        Assert.Equal(Yellow, h.PanelColor);
        Assert.Equal(Red, PanelTextColor(h));
        Assert.Equal("NO\nExtra\nTime!", h.ScoreMessage);
        Assert.Equal(0, h.Items.GetCount(MainLevel.ExtraTime15Item));
    }

    [Fact]
    public void Pause_stops_the_clock_and_covers_the_board_until_pressed_again()
    {
        using var h = new LevelHarness(4);
        Assert.Equal("Pause", h.World.Find("PauseButton")!.FindChild("Text")!.GetComponent<Label>()!.text);
        h.Press("PauseButton");
        Assert.True(h.Level.IsPaused);
        Assert.Equal("on", h.Prefs.GetString(PrefKeys.Pause));
        // The same button serves both ways, so its caption has to name what the next press does.
        Assert.Equal("Resume", h.World.Find("PauseButton")!.FindChild("Text")!.GetComponent<Label>()!.text);
        Assert.True(h.IsShown("HidePanel"));
        Assert.False(h.IsShown("ButtonsBottomPanel"));

        var left = h.Level.timeLeft;
        h.RunFor(3);
        Assert.Equal(left, h.Level.timeLeft);

        h.Press("PauseButton");
        Assert.False(h.Level.IsPaused);
        Assert.Equal("off", h.Prefs.GetString(PrefKeys.Pause));
        Assert.Equal("Pause", h.World.Find("PauseButton")!.FindChild("Text")!.GetComponent<Label>()!.text);
        Assert.False(h.IsShown("HidePanel"));
        Assert.True(h.IsShown("ButtonsBottomPanel"));
        h.RunFor(1);
        // Play resumes from the time noted at the pause; the three seconds spent paused are not
        // taken off afterwards.
        Assert.InRange(h.Level.timeLeft, left - 1.1f, left - 0.9f);
    }

    [Fact]
    public void Pause_is_not_offered_before_the_start_nor_once_the_level_is_over()
    {
        using var h = new LevelHarness(16, start: false); // no table entry: the clock runs out at once
        h.Frames(3);
        Assert.False(h.IsShown("PauseButton"));
        // Calls the action without its button, so the level's own check has to refuse it, not just
        // the hidden control.
        h.Level.PauseGame(); // should the action be reached anyway
        Assert.False(h.Level.IsPaused);
        Assert.False(h.IsShown("HidePanel"));
        Assert.Equal("off", h.Prefs.GetString(PrefKeys.Pause));

        PressStart(h);
        Assert.True(h.IsShown("PauseButton"));
        h.FramesUntil(() => h.Level.gameOver, 60);
        h.Frames(1);
        Assert.False(h.IsShown("PauseButton"));
        // The same refusal is needed after the end, where a pause would cover the last message and
        // the way to the results.
        h.Level.PauseGame();
        Assert.False(h.Level.IsPaused);
    }

    [Fact]
    public void While_paused_the_cover_hides_the_whole_board_and_the_item_bar_keeps_its_place()
    {
        using var h = new LevelHarness(7);
        h.Press("PauseButton");
        var cover = h.World.Find("HidePanel")!;
        Assert.Equal(1f, cover.GetComponent<Image>()!.color.a); // opaque
        // Screen turns board positions into pixels, the same space as this rectangle, so the two
        // can be compared. If the outer corners of the four corner blocks lie inside it, so does
        // everything between them.
        var rect = cover.GetComponent<RectTransform>()!.ScreenRect;
        foreach (var (x, y) in new[] { (0, 0), (5, 0), (0, 8), (5, 8) })
        {
            // The corners of the corner blocks (0.45 of a cell from their centres) lie under the cover.
            foreach (var (dx, dy) in new[] { (-0.45f, -0.45f), (0.45f, 0.45f), (-0.45f, 0.45f), (0.45f, -0.45f) })
                Assert.True(rect.Contains(h.Screen(x + dx, y + dy)), $"block ({x}, {y}) shows beside the cover");
        }
        Assert.True(h.IsShown("ItemBar"));
        Assert.False(h.IsShown("ButtonsBottomPanel"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_top_ten_button_shows_once_in_story_levels_and_endless_runs(bool endless)
    {
        using var h = new LevelHarness(4, endless);
        // Counts every active button with this caption instead of finding one by name, so a second
        // copy on the screen would be noticed.
        var topTen = h.World.Objects.Count(o => !o.IsDestroyed && o.ActiveInHierarchy && o.GetComponent<Button>() != null &&
            o.FindChild("Text")?.GetComponent<Label>()?.text == "Top 10");
        Assert.Equal(1, topTen);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_bomb_shows_its_item_count_in_story_levels_only(bool endless, bool countShown)
    {
        using var h = new LevelHarness(4, endless);
        h.Frames(2);
        // The count's own visibility is tested, because the bomb button is there in both modes.
        Assert.Equal(countShown, h.World.FindIncludingInactive("BombButton")!.FindChild("Count")!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(5.5)]
    [InlineData(10.5)]
    [InlineData(19.5)]
    public void The_endless_bomb_recharge_shows_the_seconds_left_in_a_ring_that_fills(double after)
    {
        // The sample times end in .5 to stay clear of the whole seconds, where one frame more or
        // less could change the number of lit dots.
        using var h = new LevelHarness(1, endless: true, start: false);
        var start = PressStart(h);
        RunUntil(h, start + after);
        Assert.True(h.IsShown("BombTimeLeftText"));
        var left = h.Level.bombTimeLeft;
        Assert.InRange(left, 20 - after - 0.1, 20 - after + 0.1);
        // The expected text is made from the level's own value at this frame. Near a half second,
        // such as 14.5 left, a figure worked out from the sample time could round the other way.
        Assert.Equal(Quarrant.Game.Platform.TextFormat.I(Quarrant.Game.Platform.TextFormat.R(left)), h.Text("BombTimeLeftText"));
        var ring = h.World.Find("BombTimeLeftText")!.GetComponent<RechargeRing>()!;
        Assert.Equal(RechargeRing.LitDots(left, LevelController.EndlessBombRecharge, ring.dots), ring.Lit);
        // The dots follow the share already charged, rounded down: 5.5 of 20 seconds on a ring of
        // 20 dots lights 5.
        Assert.Equal((int)(after / 20 * ring.dots), ring.Lit);
    }

    [Theory]
    [InlineData(20f, 0)]
    [InlineData(25f, 0)]
    [InlineData(19.5f, 0)]
    [InlineData(19f, 1)]
    [InlineData(10f, 10)]
    [InlineData(0.5f, 19)]
    [InlineData(0f, 20)]
    [InlineData(-1f, 20)]
    public void The_ring_lights_one_dot_for_each_second_charged(float secondsLeft, int lit)
    {
        // Whole seconds charged count, so 19.5 left lights none and 19 left lights one. Values
        // outside the range are held at its ends: 25 left gives 0 and -1 gives 20.
        Assert.Equal(lit, RechargeRing.LitDots(secondsLeft, 20f, 20));
    }

    [Fact]
    public void Back_in_the_running_tutorial_goes_straight_to_the_level_map_without_asking_or_saving()
    {
        using var h = new LevelHarness(4, leaf: Leaf.Tutorial);
        Assert.True(h.Level.IsStarted);
        h.RunFor(2);
        h.Press("BackButton");
        Assert.False(h.IsShown(LeaveDialogBuilder.PanelName)); // the tutorial has no result to lose
        Assert.False(h.Level.IsPaused);
        Assert.False(h.Level.gameOver);
        // The harness set this pref to 1 for the tutorial, so a 0 here means that leaving switched
        // the tutorial off.
        Assert.Equal(0, h.Prefs.GetInt(PrefKeys.TutorialMode));
        h.FramesUntil(() => Scene(h) == SceneNames.LevelSelection, 300);
        Assert.False(h.Prefs.HasKey(PrefKeys.Score));
        Assert.False(h.Prefs.HasKey(PrefKeys.Bonus));
        Assert.Equal(0, h.Prefs.GetInt(PrefKeys.MatchAbandoned));
    }

    [Fact]
    public void Back_in_a_story_level_abandons_it_and_shows_the_results()
    {
        using var h = new LevelHarness(4);
        h.Press("BackButton");
        h.Press("LeaveButton"); // a running level asks first
        Assert.True(h.Level.gameOver);
        Assert.Equal(1, h.Prefs.GetInt(PrefKeys.MatchAbandoned));
        // Still inside the wait of about 1.5 seconds between the end and the results, so no score
        // may be stored yet.
        h.RunFor(1.4);
        Assert.False(h.Prefs.HasKey(PrefKeys.Score));
        h.FramesUntil(() => Scene(h) == SceneNames.LevelCompletedScene, 20);
        Assert.Equal(90, h.Prefs.GetInt(PrefKeys.Target));
    }

    [Theory]
    [InlineData(Leaf.Story, false, false)]
    [InlineData(Leaf.Story, true, false)]
    [InlineData(Leaf.Tutorial, false, false)]
    [InlineData(Leaf.Story, false, true)]
    [InlineData(Leaf.Story, true, true)]
    [InlineData(Leaf.Tutorial, false, true)]
    public void Every_level_offers_the_top_ten_and_only_a_running_story_or_endless_level_asks_first(Leaf leaf, bool endless, bool started)
    {
        using var h = new LevelHarness(4, endless, leaf: leaf, start: started);
        // An endless run opens with a short video over the screen; the player skips it first.
        if (h.IsShown(Quarrant.Game.Ads.AdVideoPlayer.SkipButtonName)) h.Press(Quarrant.Game.Ads.AdVideoPlayer.SkipButtonName);
        Assert.True(h.IsShown("HighScoresButton"));
        h.Press("HighScoresButton");
        // The question needs both a started level and the story controller, which also plays
        // endless runs; the tutorial never asks, started or not.
        var asks = started && leaf == Leaf.Story;
        Assert.Equal(asks, h.IsShown(LeaveDialogBuilder.PanelName));
        if (asks) h.Press(LeaveDialogBuilder.LeaveButtonName);
        h.FramesUntil(() => Scene(h) == SceneNames.HighScoresScene, 120);
        Assert.False(h.Prefs.HasKey(PrefKeys.Score)); // the level's figures are not saved on the way
    }

    [Theory]
    [InlineData(Leaf.Story, "off")]
    [InlineData(Leaf.Story, "on")]
    [InlineData(Leaf.Tutorial, "off")]
    [InlineData(Leaf.Tutorial, "on")]
    public void The_sound_button_shows_the_saved_preference_from_the_first_frame_and_the_start_keeps_it(Leaf leaf, string audio)
    {
        // The preference is in place before the scene loads, so the first frame can already show
        // it.
        using var h = new LevelHarness(4, leaf: leaf, start: false, prefs: (PrefKeys.Audio, PrefValue.OfText(audio)));
        var off = audio == PrefKeys.Off;
        // Looks the picture up afresh on each call, so the checks after the start and after the
        // press see the current one.
        Sprite? Icon() => h.World.Find("AudioButton")!.GetComponent<Image>()!.Sprite;
        var music = h.World.FindIncludingInactive("LevelController")!.GetComponent<Quarrant.Engine.Audio.AudioSource>()!;
        Assert.Same(off ? h.Level.spriteAudioOff : h.Level.spriteAudioOn, Icon());
        Assert.Equal(!off, music.Enabled);
        h.Start();
        // Starting the level must not switch the sound back on or reset the picture: both are
        // compared with the same expectations as before.
        Assert.Same(off ? h.Level.spriteAudioOff : h.Level.spriteAudioOn, Icon());
        Assert.Equal(!off, music.Enabled);
        Assert.Equal(audio, h.Prefs.GetString(PrefKeys.Audio));
        // The button still switches the sound, picture and all.
        h.Press("AudioButton");
        // The expected pictures are swapped here, since one press must turn either starting state
        // into the other.
        Assert.Same(off ? h.Level.spriteAudioOn : h.Level.spriteAudioOff, Icon());
        Assert.Equal(off, music.Enabled);
    }

    [Theory]
    [InlineData(Leaf.Story, false, true)]
    [InlineData(Leaf.Story, true, false)]
    [InlineData(Leaf.Tutorial, false, false)] // no clock runs down: nothing to stop, nothing to cover
    public void Losing_focus_pauses_a_running_story_level_but_not_an_endless_one_or_the_tutorial(Leaf leaf, bool endless, bool pauses)
    {
        using var h = new LevelHarness(4, endless, leaf: leaf);
        // Stands for the window losing focus; the level must react by itself, with no button
        // pressed.
        h.World.SetFocus(false);
        h.Frames(2);
        Assert.Equal(pauses, h.Level.IsPaused);
        Assert.Equal(pauses, h.IsShown("HidePanel"));
        var left = h.Level.timeLeft;
        var elapsed = h.Level.elapsedTime;
        h.RunFor(1);
        // A paused level is shown by a countdown that stands still; for the others the elapsed
        // time must have gone on by nearly the whole second.
        if (pauses) Assert.Equal(left, h.Level.timeLeft);
        else Assert.True(h.Level.elapsedTime > elapsed + 0.9f);

        h.World.SetFocus(true);
        h.Frames(2);
        Assert.Equal(pauses, h.Level.IsPaused); // the player resumes with the button
    }
}
