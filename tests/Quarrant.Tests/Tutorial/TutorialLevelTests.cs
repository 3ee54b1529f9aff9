using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Input;
using Quarrant.Engine.Physics;
using Quarrant.Engine.Storage;
using Quarrant.Engine.UI;
using Quarrant.Game.Level;
using Quarrant.Game.Progress;
using Quarrant.Game.Tutorials;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;
using Quarrant.Tests.Level;

namespace Quarrant.Tests.Tutorials;

public class TutorialLevelTests
{
    private static LevelHarness Tutorial(int seed = 1, bool start = true) => new(leaf: Leaf.Tutorial, seed: seed, start: start);

    private static string StepKey(LevelHarness h) => h.Tutorial!.StepKey;

    /// <summary>Waits for the key, then for a fixed step to show its state (the script runs on fixed steps, 50 a second).</summary>
    private static void WaitFor(LevelHarness h, string key)
    {
        h.FramesUntil(() => StepKey(h) == key, 30);
        h.Frames(3);
    }

    /// <summary>The blocks of the board as a player reads them, rows from the top ("+" plus, "-" minus, "=" clone, "*" star, "c" clock, "?" mystery).</summary>
    private static string[] Rows(LevelHarness h) => Enumerable.Range(0, 3).Reverse().Select(y => string.Join(' ', Enumerable.Range(0, 3).Select(x =>
    {
        var b = h.At(x, y)!;
        return b.Tag switch
        {
            BlockTags.Plus => "+", BlockTags.Minus => "-", BlockTags.Clone => "=", BlockTags.Star => "*",
            BlockTags.Clock => "c", BlockTags.Mystery => "?", _ => b.GetComponent<BlockItem>()!.Value.ToString(),
        };
    }))).ToArray();

    /// <summary>Which of the nine cells take touches now, in block-number order.</summary>
    private static bool[] Touchable(LevelHarness h) => Enumerable.Range(0, 9)
        .Select(n => h.At(n / 3, n % 3)?.GetComponent<Collider2D>() is { Enabled: true }).ToArray();

    private static bool[] Only(int blockNumber) => Enumerable.Range(0, 9).Select(n => n == blockNumber).ToArray();

    private static string? ShownHint(LevelHarness h)
    {
        var shown = new[] { "TutorialClickImage", "TutorialTopClickImage", "TutorialLeftClickImage" }.Where(h.IsShown).ToArray();
        Assert.True(shown.Length <= 1, "at most one hint pointer at a time: " + string.Join(", ", shown));
        return shown.SingleOrDefault();
    }

    private static (string title, string line1, string line2) Panel(LevelHarness h) =>
        (h.Text("TutorialText")!, h.Text("TutorialText1")!, h.Text("TutorialText2")!);

    private static void SwipeDown(LevelHarness h, int x, int y) => h.Drag(x, y, new Vector2(0, -100));

    /// <summary>Does what a step asks, as a player would, and waits for "Step Completed!".</summary>
    private static void Play(LevelHarness h, string step)
    {
        h.Settle();
        switch (step)
        {
            case "01":
                h.Tap(1, 1);
                WaitFor(h, "01a");
                h.Tap(1, 2);
                break;
            case "02" or "03" or "07":
                h.Tap(1, 1);
                WaitFor(h, step + "a");
                h.Tap(0, 1);
                break;
            default:
                SwipeDown(h, 1, 2);
                break;
        }
        WaitFor(h, step + "fine");
    }

    /// <summary>Plays every step before <paramref name="step"/> and presses Next after each.</summary>
    private static void PlayUpTo(LevelHarness h, string step)
    {
        foreach (var s in TutorialSteps.Keys.TakeWhile(s => s != step))
        {
            Play(h, s);
            h.Press("NextButton");
        }
        Assert.Equal(step, StepKey(h));
        h.Settle();
        h.Frames(3);
    }

    [Fact]
    public void A_first_visit_to_the_level_opens_the_tutorial_with_its_switch_on()
    {
        using var h = new Headless(new HostOptions { FirstScene = SceneNames.LevelScene });
        var holder = h.World.FindIncludingInactive("LevelController")!;
        Assert.IsType<MainLevelTutorial>(LevelController.ActiveOn(holder));
        Assert.False(holder.GetComponent<MainLevel>()!.Enabled);
        Assert.Equal(1, h.World.Prefs.GetInt(PrefKeys.TutorialMode));
        h.Frames(1);
        Assert.True(h.World.Find("TutorialToggle")!.GetComponent<Toggle>()!.isOn);
        Assert.Equal("Tutorial: on", h.World.Find("TutorialToggle")!.FindChild("Label")!.GetComponent<Label>()!.text);
        Assert.Equal("Start Tutorial", h.World.Find("StartButton")!.FindChild("Text")!.GetComponent<Label>()!.text);
        Assert.Equal("Tutorial Mode", h.World.Find("Row1Text")!.GetComponent<Label>()!.text);
        Assert.Equal("You have infinite\ntime to reach\nyour target!", h.World.Find("Row2Text")!.GetComponent<Label>()!.text);
        Assert.Equal("Target: \u2014", h.World.Find("TargetText")!.GetComponent<Label>()!.text); // a dash: the tutorial has no target
        Assert.Null(h.World.Find("TutorialPanel")); // nothing of the steps before the start
    }

    [Fact]
    public void The_switch_hands_the_scene_to_the_story_level_and_back_before_the_start()
    {
        using var h = Tutorial(start: false);
        var holder = h.World.FindIncludingInactive("LevelController")!;
        h.Press("TutorialToggle");
        h.Frames(1);
        Assert.Equal(0, h.Prefs.GetInt(PrefKeys.TutorialMode));
        Assert.IsType<MainLevel>(LevelController.ActiveOn(holder));
        Assert.Equal("Tutorial: off", h.Text("Label"));
        Assert.Equal("Start", h.World.Find("StartButton")!.FindChild("Text")!.GetComponent<Label>()!.text);
        Assert.Equal("Level 4", h.Text("Row1Text"));

        h.Press("TutorialToggle");
        h.Frames(1);
        Assert.Equal(1, h.Prefs.GetInt(PrefKeys.TutorialMode));
        Assert.IsType<MainLevelTutorial>(LevelController.ActiveOn(holder));
        Assert.Equal("Tutorial Mode", h.Text("Row1Text"));

        // Off again, then Start: the story level plays its own board and clock.
        h.Press("TutorialToggle");
        h.Frames(1);
        h.Press("StartButton");
        h.Frames(2);
        var story = holder.GetComponent<MainLevel>()!;
        Assert.True(story.IsStarted);
        Assert.False(holder.GetComponent<MainLevelTutorial>()!.IsStarted);
        Assert.Equal(6, story.GridWidth); // level 4's board
        Assert.StartsWith("Time Left: ", h.Text("TimeLeftText"));
    }

    [Fact]
    public void The_start_lays_board_01_with_only_the_plus_touchable_and_a_clock_that_counts_up()
    {
        using var h = Tutorial();
        WaitFor(h, "01");
        Assert.Equal(new[] { "3 7 1", "8 + 5", "6 2 4" }, Rows(h));
        Assert.Equal(Only(4), Touchable(h));
        Assert.Equal("TutorialClickImage", ShownHint(h));
        Assert.Equal(("[+] Block (Sum)", "Select the Math symbol", "Click on the symbol [+] !"), Panel(h));
        Assert.Equal("Tutorial fase 01", h.Text("TutorialFaseText"));
        Assert.True(h.IsShown("RestartButton"));
        Assert.False(h.IsShown("NextButton"));
        Assert.False(h.IsShown("ButtonsGamePanel"));
        Assert.False(h.IsShown("StartButton"));
        Assert.Equal(new Vector3(1, 1, -1), h.World.Find("SelectedBlock(Clone)")!.Transform.Position);

        h.RunFor(5);
        Assert.Equal("Elapsed Time: 5", h.Text("TimeLeftText"));
        Assert.Equal("Target: \u2014", h.Text("TargetText"));
        Assert.Equal("Points: 0", h.Text("PointsText"));
        // Nothing on the tutorial's screen reads "Infinity".
        Assert.DoesNotContain(h.World.FindObjectsOfType<Label>(), l => l.IsActiveAndEnabled && l.text.Contains("Infinity", StringComparison.OrdinalIgnoreCase));
        h.RunFor(60);
        Assert.False(h.Level.gameOver); // the tutorial never ends by time
    }

    [Fact]
    public void The_tutorial_after_an_endless_run_is_no_endless_run_and_opens_with_no_video()
    {
        // The menu's tutorial button leaves the last game's endless mode saved as it was.
        using var h = new LevelHarness(leaf: Leaf.Tutorial, endless: true, start: false);
        h.Frames(30);
        Assert.Null(h.World.Find(Quarrant.Game.Ads.AdVideoPlayer.SkipButtonName));
        Assert.False(h.Prefs.HasKey(PrefKeys.AdsCounter));
        Assert.True(h.IsShown("HighScoresButton")); // the top ten is a button away, as in every level
        Assert.False(h.Level.IsEndlessMode);
        h.Start();
        WaitFor(h, "01");
        Play(h, "01");
    }

    public static TheoryData<string, string[], string, string, float, float, float> Steps => new()
    {
        // step, its board, the chosen state's first line and hint (symbol steps), points gained, lowest and highest score gained
        { "01", new[] { "3 7 1", "8 + 5", "6 2 4" }, "7 + 2 = 9 points!", "TutorialTopClickImage", 9, 150, 150 },
        { "02", new[] { "3 7 1", "8 - 5", "6 2 4" }, "8 - 5 = 3 points!", "TutorialLeftClickImage", 3, 150, 150 },
        { "03", new[] { "3 7 1", "8 + =", "6 2 4" }, "8 + 8 (clone) = 16 points!", "TutorialLeftClickImage", 16, 150, 150 },
        // A swipe costs 20; three 7s give 7 x 3 x 15 plus 1 or 2, three stars 250 each, three clocks time only.
        { "04", new[] { "3 7 1", "7 4 7", "6 2 4" }, "", "", 0, 296, 297 },
        { "05", new[] { "7 * 7", "* 4 *", "6 2 4" }, "", "", 0, 730, 730 },
        { "06", new[] { "7 c 7", "c 4 c", "6 2 4" }, "", "", 0, -20, -20 },
        { "07", new[] { "3 7 1", "8 + ?", "6 2 4" }, "8 + ? (random value) = ? points!", "TutorialLeftClickImage", -1, 150, 150 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Each_step_is_played_as_a_player_would_and_gives_its_points(string step, string[] board, string chosenLine, string chosenHint,
        float points, float lowestScore, float highestScore)
    {
        using var h = Tutorial();
        PlayUpTo(h, step);
        Assert.Equal(board, Rows(h));
        var display = TutorialSteps.Displays[step];
        Assert.Equal((display.Title, display.Line1, display.Line2), Panel(h));
        var points0 = h.Level.Points;
        var score0 = h.Level.ScoreTotal;
        var time0 = h.Level.timeLeft;

        if (TutorialSteps.IsSymbolStep(step))
        {
            Assert.Equal("TutorialClickImage", ShownHint(h));
            h.Tap(1, 1);
            WaitFor(h, step + "a");
            Assert.Equal(chosenLine, Panel(h).line1);
            Assert.Equal(chosenHint, ShownHint(h));
            var number = chosenHint == "TutorialTopClickImage" ? TutorialSteps.TopCentre : TutorialSteps.MiddleLeft;
            Assert.Equal(Only(number), Touchable(h));
            var (x, y) = TutorialSteps.Cell(number);
            h.Tap(x, y);
        }
        else
        {
            Assert.Equal("TutorialTopClickImage", ShownHint(h));
            Assert.Equal(Only(TutorialSteps.TopCentre), Touchable(h));
            SwipeDown(h, 1, 2);
        }
        WaitFor(h, step + "fine");
        Assert.Equal(("Step Completed!", "", "Press Next o Restart"), Panel(h));
        Assert.True(h.IsShown("NextButton"));
        Assert.True(h.IsShown("RestartButton"));
        Assert.Null(ShownHint(h));
        h.Settle();
        h.Frames(3);
        h.Settle();
        Assert.Equal(new bool[9], Touchable(h)); // the refilled board too

        var gained = h.Level.Points - points0;
        if (step == "07") Assert.InRange(gained, 9, 17); // 8 + a digit from 1 to 9
        else Assert.Equal(points, gained);
        Assert.InRange(h.Level.ScoreTotal - score0, lowestScore, highestScore);
        if (step == "06")
        {
            var seconds = h.Level.timeLeft - time0;
            Assert.InRange(seconds, 10, 19);
            Assert.Equal($"+{seconds} seconds", h.PanelText);
        }
        Assert.Equal(0, h.World.ErrorCount);
    }

    public static TheoryData<string, int, int, bool> Elsewhere => new()
    {
        // step, cell touched, swipe instead of tap
        { "01", 0, 0, false },
        { "01", 1, 2, false }, // the 7 the next state asks for, too early
        { "01", 0, 2, true },
        { "01a", 1, 1, false }, // the symbol again, once chosen
        { "01a", 0, 1, false },
        { "04", 1, 1, true },
        { "04", 0, 1, false },
    };

    [Theory]
    [MemberData(nameof(Elsewhere))]
    public void A_touch_on_a_cell_the_step_does_not_name_does_nothing(string key, int x, int y, bool swipe)
    {
        using var h = Tutorial();
        PlayUpTo(h, key[..2]);
        if (key.EndsWith('a'))
        {
            h.Tap(1, 1);
            WaitFor(h, key);
        }
        var rows = Rows(h);
        var score = h.Level.ScoreTotal;
        var selection = h.Level.IsSelectionActive;
        h.Frames(3);
        if (swipe) SwipeDown(h, x, y);
        else h.Tap(x, y);
        h.Frames(10);
        Assert.Equal(key, StepKey(h));
        Assert.Equal(rows, Rows(h));
        Assert.Equal(score, h.Level.ScoreTotal);
        Assert.Equal(selection, h.Level.IsSelectionActive);
        Assert.False(h.World.Tweens.IsAnyRunning);
        Assert.False(h.Tutorial!.tutorialHasMoved);
    }

    [Theory]
    [InlineData("04", 296, 297)]
    [InlineData("05", 730, 730)]
    public void A_slow_drag_of_the_hinted_block_onto_the_block_below_moves_it_as_a_swipe_does(string step, float lowestScore, float highestScore)
    {
        using var h = Tutorial();
        PlayUpTo(h, step);
        var hinted = h.At(1, 2)!;
        var score0 = h.Level.ScoreTotal;
        // Half a second from the top-centre block down onto the centre one, which takes no touches itself.
        h.Drag(1, 2, h.Screen(1, 1) - h.Screen(1, 2), heldFrames: 30);
        Assert.Same(hinted, h.At(1, 1));
        WaitFor(h, step + "fine");
        h.Settle();
        h.Frames(3);
        h.Settle();
        Assert.InRange(h.Level.ScoreTotal - score0, lowestScore, highestScore); // the swap's -20 and the run
    }

    [Fact]
    public void A_swipe_on_the_symbol_of_a_sum_step_moves_nothing_and_the_step_goes_on()
    {
        using var h = Tutorial();
        h.Settle();
        SwipeDown(h, 1, 1);
        h.Frames(5);
        Assert.Equal(new[] { "3 7 1", "8 + 5", "6 2 4" }, Rows(h));
        Assert.Equal(0f, h.Level.ScoreTotal);
        Play(h, "01");
    }

    [Fact]
    public void Restart_from_a_later_step_lays_board_01_again_and_keeps_the_score()
    {
        using var h = Tutorial();
        PlayUpTo(h, "05");
        h.Tap(1, 1); // a gated cell, for good measure
        var score = h.Level.ScoreTotal;
        Assert.True(score > 0);
        h.Press("RestartButton");
        WaitFor(h, "01");
        h.Settle();
        Assert.Equal(new[] { "3 7 1", "8 + 5", "6 2 4" }, Rows(h));
        Assert.Equal(Only(4), Touchable(h));
        Assert.Equal("TutorialClickImage", ShownHint(h));
        Assert.Equal(score, h.Level.ScoreTotal);
        Assert.Single(h.World.Objects, o => o.Name == "SelectedBlock(Clone)" && !o.IsDestroyed);
        Assert.Equal(9, h.World.Objects.Count(o => !o.IsDestroyed && !o.IsTemplate && o.GetComponent<BlockItem>() != null));
        Play(h, "01");
    }

    [Fact]
    public void Restart_while_a_symbol_is_chosen_closes_the_choice()
    {
        using var h = Tutorial();
        PlayUpTo(h, "02");
        h.Tap(1, 1);
        WaitFor(h, "02a");
        Assert.NotNull(h.World.Find("SelectedLeft(Clone)"));
        h.Press("RestartButton");
        WaitFor(h, "01");
        h.Frames(1);
        Assert.False(h.Level.IsSelectionActive);
        Assert.Null(h.World.Find("SelectedLeft(Clone)"));
        Assert.Null(h.World.Find("SelectedUp(Clone)"));
        for (var x = 0; x < 3; x++)
            for (var y = 0; y < 3; y++)
                Assert.Equal(1f, h.Alpha(x, y));
        Play(h, "01");
    }

    [Fact]
    public void Next_after_the_last_step_opens_the_map_and_the_level_picked_there_plays_as_a_story_level()
    {
        // The game before the tutorial was an endless run: the mode it left saved must not follow the player.
        using var h = new LevelHarness(leaf: Leaf.Tutorial, endless: true,
            prefs: new[] { (PrefKeys.CurrentLevel, PrefValue.OfInt(1)), (PrefKeys.LevelStars(1), PrefValue.OfInt(2)) });
        PlayUpTo(h, "07");
        Play(h, "07");
        h.Press("NextButton");
        Assert.Equal(0, h.Prefs.GetInt(PrefKeys.TutorialMode));
        Assert.False(h.Prefs.HasKey(PrefKeys.Score)); // no result is saved
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.LevelSelection, 60);
        h.Frames(5);
        h.Press("Level2Button");
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.LevelScene, 600);
        h.Frames(1);
        var level = LevelController.ActiveOn(h.World.FindIncludingInactive("LevelController"))!;
        Assert.IsType<MainLevel>(level);
        Assert.False(level.IsEndlessMode);
        Assert.Equal("Level 2", h.Text("Row1Text"));
        Assert.Equal(40, level.Target);
        Assert.Equal(0, h.World.ErrorCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_leaves_the_tutorial_for_the_map_and_the_scene_stays_the_tutorials_until_it_goes(bool started)
    {
        using var h = Tutorial(start: started);
        var holder = h.World.FindIncludingInactive("LevelController")!;
        h.Press("BackButton");
        // Started or not, the tutorial does not ask: it has no result to lose.
        Assert.False(h.IsShown(Quarrant.Game.Scenes.LeaveDialogBuilder.PanelName));
        Assert.Equal(0, h.Prefs.GetInt(PrefKeys.TutorialMode));
        while (h.World.Scenes.ActiveSceneName == SceneNames.LevelScene)
        {
            Assert.IsType<MainLevelTutorial>(LevelController.ActiveOn(holder));
            Assert.Equal("Tutorial Mode", h.Text("Row1Text"));
            h.Frames(1);
        }
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.LevelSelection, 60);
        Assert.False(h.Prefs.HasKey(PrefKeys.Score));
    }

    [Fact]
    public void The_tutorial_offers_no_pause_bombs_or_extra_time_and_its_steps_go_on()
    {
        using var h = Tutorial();
        WaitFor(h, "01");
        Assert.False(h.IsShown("PauseButton"));
        Assert.False(h.IsShown("ButtonsGamePanel"));
        Assert.False(h.IsShown("BombButton"));
        Assert.False(h.IsShown("ExtraTime15Button"));
        // Tab walks the top bar without ever meeting a pause button.
        var ring = new List<string?>();
        for (var i = 0; i < 8; i++)
        {
            h.World.Input.QueueKeyTap(Key.Tab);
            h.Frames(1);
            ring.Add(h.World.Ui.Focus.Shown?.GameObject.Name);
        }
        Assert.DoesNotContain("PauseButton", ring);
        // Should the action be reached anyway, nothing pauses.
        h.Level.PauseGame();
        h.Frames(2);
        Assert.False(h.Level.IsPaused);
        Assert.False(h.IsShown("HidePanel"));
        Assert.True(h.IsShown("TutorialPanel"));
        Play(h, "01");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_whole_tutorial_plays_from_the_keyboard_or_the_gamepad(bool pad)
    {
        using var h = Tutorial();
        var input = h.World.Input;
        void Tap(Key k)
        {
            if (pad) input.Pad.QueueTap(k switch { Key.Up => PadButton.DpadUp, Key.Down => PadButton.DpadDown, Key.Left => PadButton.DpadLeft, Key.Right => PadButton.DpadRight, _ => PadButton.A });
            else input.QueueKeyTap(k);
            h.Frames(2);
        }
        void Swipe(Key k)
        {
            if (pad) input.Pad.QueueDown(PadButton.X);
            else input.QueueKeyDown(Key.LeftShift);
            h.Frames(pad ? 1 : 0);
            Tap(k);
            h.Frames(1);
            if (pad) input.Pad.QueueUp(PadButton.X);
            else input.QueueKeyUp(Key.LeftShift);
            h.Frames(1);
        }
        void Next()
        {
            if (!pad)
            {
                Tap(Key.N);
                return;
            }
            // Y walks the buttons round the board up to Next; A presses it.
            var next = h.Tutorial!.tutorialNextButton!;
            for (var i = 0; i < 12 && h.World.Ui.Focus.Shown?.GameObject != next; i++) { input.Pad.QueueTap(PadButton.Y); h.Frames(1); }
            Assert.Same(next, h.World.Ui.Focus.Shown?.GameObject);
            input.Pad.QueueTap(PadButton.A);
            h.Frames(2);
        }
        // The cursor starts on the centre: the symbol of every sum step.
        foreach (var step in TutorialSteps.Keys)
        {
            h.Settle();
            if (TutorialSteps.IsSymbolStep(step))
            {
                Tap(Key.Space);
                WaitFor(h, step + "a");
                Tap(step == "01" ? Key.Up : Key.Left);
                Tap(Key.Enter);
                WaitFor(h, step + "fine");
                Tap(step == "01" ? Key.Down : Key.Right);
            }
            else
            {
                Tap(Key.Up);
                Swipe(Key.Down);
                WaitFor(h, step + "fine");
                Tap(Key.Down);
            }
            Next();
        }
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.LevelSelection, 60);
    }

    [Fact]
    public void A_refill_with_neither_a_plus_nor_a_minus_on_the_board_leaves_no_stray_block()
    {
        var symbols = 0;
        for (var seed = 1; seed <= 25; seed++)
        {
            using var h = Tutorial(seed);
            Play(h, "01"); // the only plus is used up, and the board holds no minus
            h.Settle();
            h.Frames(2);
            var blocks = h.World.Objects.Where(o => !o.IsDestroyed && !o.IsTemplate && o.GetComponent<BlockItem>() != null).ToArray();
            Assert.Equal(9, blocks.Length);
            Assert.All(blocks, b => Assert.InRange(b.Transform.Position.Y, 0f, 2f));
            for (var x = 0; x < 3; x++)
                for (var y = 0; y < 3; y++)
                    Assert.Contains(h.At(x, y), blocks);
            symbols += blocks.Count(b => b.Tag is BlockTags.Plus or BlockTags.Minus);
            Assert.InRange(blocks.Count(b => b.Tag == BlockTags.Plus), 0, 1);
            Assert.InRange(blocks.Count(b => b.Tag == BlockTags.Minus), 0, 1);
            Assert.DoesNotContain(blocks, b => b.Tag is BlockTags.Clock or BlockTags.Professor);
        }
        Assert.InRange(symbols, 1, 40); // the chances do bring symbols in, now and then
    }
}
