/*
 * Checks how the results screen turns saved figures into an outcome, five rows of text, stored
 * progress and records, sound, and ways out to other screens. Most tests write figures through
 * ResultsRig, whose constructor runs the screen, and then compare the preferences and rows it
 * left. The last test plays an endless run from the menu instead, so the figures come from the
 * game itself. Values a result must leave alone are saved beforehand, so that an unwanted write
 * shows.
 */
using Quarrant.Engine.Storage;
using Quarrant.Game.Progress;
using Quarrant.Game.Scenes;
using static Quarrant.Tests.Progress.ResultsRig;

namespace Quarrant.Tests.Progress;

/// <summary>The results screen judges the saved figures, shows them and stores the progress and the record.</summary>
public class ResultsScreenTests
{
    /// <summary>
    /// Points equal to or above the target win. Stars come from the score before the bonus: one
    /// below 5000, two from 5000, three from 10000, so 9999 with a bonus of 5000 stays at two. The
    /// total adds the bonus only on a win: 5000 + 750.5 = 5750.5, but a lost 3412.75 stays as it
    /// is. A record must exceed the best, so 6000 against 6000 is none, nor is 0 against 0.
    /// </summary>
    public static TheoryData<string, float, float, int, float, float, ResultOutcome, int, float, bool> Judgements => new()
    {
        // case, score, points, target, bonus, best so far -> outcome, stars key afterwards, total, new record
        { "won with two stars", 5000f, 300f, 275, 750.5f, 0f, ResultOutcome.Won, 2, 5750.5f, true },
        { "points equal to the target win", 4999.5f, 275f, 275, 10f, 0f, ResultOutcome.Won, 1, 5009.5f, true },
        { "just under 5000 is one star", 4999.99f, 400f, 275, 0f, 0f, ResultOutcome.Won, 1, 4999.99f, true },
        { "exactly 10000 is three stars", 10000f, 400f, 275, 0f, 0f, ResultOutcome.Won, 3, 10000f, true },
        { "a bonus over a threshold adds no star", 9999f, 400f, 275, 5000f, 0f, ResultOutcome.Won, 2, 14999f, true },
        { "a total equal to the best is no record", 6000f, 300f, 275, 0f, 6000f, ResultOutcome.Won, 2, 6000f, false },
        { "lost: the bonus is dropped, the stars key stays", 3412.75f, 274.5f, 275, 999f, 0f, ResultOutcome.Lost, 3, 3412.75f, true },
        { "lost below the best", 100f, 0f, 275, 0f, 8000f, ResultOutcome.Lost, 3, 100f, false },
        { "a level without a target is won", 0f, 0f, 0, 0f, 0f, ResultOutcome.Won, 1, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Judgements))]
    public void A_story_level_is_judged_and_its_progress_and_record_are_stored(string name, float score, float points, int target, float bonus,
        float best, ResultOutcome outcome, int starsKey, float total, bool record)
    {
        var prefs = Figures(4, score, points, target, bonus, 20);
        // Three stars are saved beforehand: a loss must leave them, and a win worth one or two
        // must overwrite them.
        prefs.Add(Int(PrefKeys.CurrentLevelCompleteStars, 3));
        prefs.Add(Float(PrefKeys.HiScore, best));
        using var r = new ResultsRig(signedIn: false, prefs);

        // Passing the case's name as the message tells which row of the data failed.
        Assert.True(outcome == r.Results.Outcome, name);
        Assert.Equal(outcome == ResultOutcome.Won ? 1 : 0, r.Prefs.GetInt(PrefKeys.CurrentLevelComplete));
        Assert.Equal(starsKey, r.Prefs.GetInt(PrefKeys.CurrentLevelCompleteStars));
        Assert.Equal(total, r.Prefs.GetFloat(PrefKeys.ScoreTotal));
        // The best from before this result is kept here whether or not it was beaten, while
        // HiScore below moves only on a record.
        Assert.Equal(best, r.Prefs.GetFloat(PrefKeys.HiScoreOld));
        Assert.Equal(record ? total : best, r.Prefs.GetFloat(PrefKeys.HiScore));
        Assert.Equal(record ? "New Record!" : "", r.Prefs.GetString(PrefKeys.HiScoreText));
        // The top ten holds endless runs only, and it is a button away after every result.
        Assert.Equal(0, r.Prefs.GetInt(PrefKeys.HighScore(1)));
        Assert.True(r.IsShown(LevelCompletedSceneBuilder.HighScoresButtonName));
    }

    [Fact]
    public void Each_outcome_fills_its_five_rows_in_its_own_number_format()
    {
        // A win keeps the fractions, and its total adds the bonus: 5210.5 + 1250 = 6460.5. Each
        // block disposes its host before the next one starts.
        using (var won = new ResultsRig(false, Figures(7, 5210.5f, 312.5f, 300, 1250f, 31)))
            Assert.Equal(new[]
            {
                "Compliments!\nLevel 7 completed!",
                "You reach 312.5 points\non Target of 300\nin 31 moves!\n",
                "Excellent!\nYour Score is: 5210.5",
                "Your Bonus: 1250",
                "Total Score: 6460.5",
            }, won.Rows);

        // The lost screen drops the score's fraction (toward zero) and shows no bonus.
        using (var lost = new ResultsRig(false, Figures(7, -140.75f, 12.5f, 300, 80f, 3)))
            Assert.Equal(new[]
            {
                "Sorry!\nLevel is not Completed\n",
                "You reach only\n12.5 points\non Target of 300\nin 3 moves!\n",
                "Your Score is: -140",
                "Sorry, no Bonus",
                "Total Score: -140",
            }, lost.Rows);

        // With no target to judge by, the text names none, but the bonus still counts: 8450.25 +
        // 120 = 8570.25.
        using (var endless = new ResultsRig(false, Figures(0, 8450.25f, 610f, 0, 120f, 40, endless: 1)))
            Assert.Equal(new[]
            {
                "Endless Level\nSTOPPED!",
                "You have scored\n610 points\nand 40 moves!\n",
                "Your Score is: 8450.25",
                "Your Bonus: 120",
                "Total Score: 8570.25",
            }, endless.Rows);
    }

    [Fact]
    public void An_endless_run_goes_into_the_top_ten_and_leaves_the_story_progress_alone()
    {
        // The score of 700.9 enters the top ten as 700, between the 900 and 500 saved below.
        var prefs = Figures(0, 700.9f, 50f, 0, 0f, 9, endless: 1);
        // Judged as a story level, this run would replace the total of 77 and, being below the
        // best of 5000, clear the record text; both must survive.
        prefs.AddRange([Int(PrefKeys.CurrentLevelComplete, 1), Int(PrefKeys.CurrentLevelCompleteStars, 2), Float(PrefKeys.ScoreTotal, 77f),
            Float(PrefKeys.HiScore, 5000f), Text(PrefKeys.HiScoreText, "New Record!"), Int(PrefKeys.HighScore(1), 900), Int(PrefKeys.HighScore(2), 500)]);
        // Signed in on purpose, so the empty leaderboard below is down to the endless mode and not
        // to a missing sign-in.
        using var r = new ResultsRig(signedIn: true, prefs);

        Assert.Equal(ResultOutcome.EndlessStop, r.Results.Outcome);
        // The table has ten places, and the unused ones read as 0.
        Assert.Equal(new[] { 900, 700, 500, 0, 0, 0, 0, 0, 0, 0 }, HighScoreTable.Read(r.Prefs));
        Assert.Equal(1, r.Prefs.GetInt(PrefKeys.CurrentLevelComplete));
        Assert.Equal(2, r.Prefs.GetInt(PrefKeys.CurrentLevelCompleteStars));
        Assert.Equal(77f, r.Prefs.GetFloat(PrefKeys.ScoreTotal));
        Assert.Equal(5000f, r.Prefs.GetFloat(PrefKeys.HiScore));
        // This key was not saved beforehand, so its absence shows that the record step did not run
        // at all.
        Assert.False(r.Prefs.HasKey(PrefKeys.HiScoreOld));
        Assert.Equal("New Record!", r.Prefs.GetString(PrefKeys.HiScoreText));
        // Nothing reaches the game service, signed in or not.
        Assert.Empty(r.Service.Scores(r.Ids.leaderboard_high_score));
        Assert.Equal(0, r.Service.Progress(r.Ids.achievement_novice).Steps);

        Assert.True(r.IsShown(LevelCompletedSceneBuilder.HighScoresButtonName));
        // Escape leads to the menu after an endless run, where a story result leads to the level
        // selection.
        r.Host.Session.World.Input.QueueKeyTap(Quarrant.Engine.Input.Key.Escape);
        r.Host.FramesUntil(() => r.World.Scenes.ActiveSceneName == SceneNames.MainScene, 30);
    }

    /// <summary>
    /// Only the continue button's goal depends on the mode: the map after a story level, the menu
    /// after an endless run. The top ten opens from both.
    /// </summary>
    [Theory]
    [InlineData(0, LevelCompletedSceneBuilder.ContinueButtonName, SceneNames.LevelSelection)]
    [InlineData(0, "BackButton", SceneNames.LevelSelection)]
    [InlineData(1, LevelCompletedSceneBuilder.ContinueButtonName, SceneNames.MainScene)]
    [InlineData(0, LevelCompletedSceneBuilder.HighScoresButtonName, SceneNames.HighScoresScene)]
    [InlineData(1, LevelCompletedSceneBuilder.HighScoresButtonName, SceneNames.HighScoresScene)]
    public void The_buttons_lead_to_the_map_the_menu_or_the_top_ten(int endless, string button, string scene)
    {
        using var r = new ResultsRig(false, Figures(2, 100f, 50f, 25, 0f, 2, endless: endless));
        var rect = r.World.Find(button)!.GetComponent<Quarrant.Engine.UI.RectTransform>()!.ScreenRect.Center;
        // A press is a down and an up at the same point, the button's centre on the screen.
        r.World.Input.QueuePointer(new Quarrant.Engine.Input.PointerEvent(Quarrant.Engine.Input.PointerAction.Down, rect));
        r.World.Input.QueuePointer(new Quarrant.Engine.Input.PointerEvent(Quarrant.Engine.Input.PointerAction.Up, rect));
        r.Host.FramesUntil(() => r.World.Scenes.ActiveSceneName == scene, 30);
    }

    [Theory]
    [InlineData("on", true, new[] { "ResultsMusic", "Fanfare" })]
    [InlineData("off", false, new string[0])]
    public void A_won_level_plays_its_music_and_fanfare_unless_the_sound_is_off(string audio, bool enabled, string[] heard)
    {
        // 400 points against a target of 100 make this a win, the outcome that has a fanfare.
        var prefs = Figures(3, 6000f, 400f, 100, 0f, 10);
        prefs.Add(Text(PrefKeys.Audio, audio));
        using var r = new ResultsRig(false, prefs);
        var music = r.Results.GameObject.GetComponent<Quarrant.Engine.Audio.AudioSource>()!;
        var fanfare = r.Results.fanfareSource!;
        // Two separate sources let the looping music and the fanfare sound together.
        Assert.NotSame(music, fanfare);
        Assert.Equal(enabled, music.Enabled);
        Assert.Equal(enabled, fanfare.Enabled);
        Assert.Equal(enabled, music.isPlaying && music.loop);
        // Intersect keeps the order of Played and drops repeats and other clips, so this checks
        // that the music started before the fanfare. The play counts below catch a clip started
        // twice.
        Assert.Equal(heard, ((Quarrant.Engine.Audio.SilentAudioDevice)r.World.Audio).Played.Intersect(new[] { "ResultsMusic", "Fanfare" }));
        Assert.Equal(heard.Length, music.PlayCount + fanfare.PlayCount);
        // The line is logged in both cases, so it says nothing about whether sound was heard.
        Assert.Contains("Audio OK", r.Log.Lines);
    }

    [Fact]
    public void The_fanfare_of_a_won_level_brings_the_tune_down_while_it_plays_and_lets_it_back_up_after()
    {
        // The mixing device takes the silent one's place because the test needs start times, buses
        // and gains.
        var device = new Quarrant.Engine.Audio.MixingAudioDevice(record: true);
        using var r = new ResultsRig(false, Figures(3, 6000f, 400f, 100, 0f, 10), audio: device);
        var music = Quarrant.Engine.Audio.AudioBus.Music;
        // Single also fails the test if the fanfare was started more than once.
        var fanfare = device.Starts.Single(s => s.Clip == "Fanfare");
        // The fanfare and the tune must be on different buses, or lowering the tune would lower
        // the fanfare with it.
        Assert.Equal(Quarrant.Engine.Audio.AudioBus.Effects, fanfare.Bus);
        Assert.Equal(music, device.Starts.Single(s => s.Clip == "ResultsMusic").Bus);

        // Half a second in is still within the 1.5 s fanfare, so the music bus should stand at the
        // duck level.
        r.Host.RunUntilRealtime(fanfare.Time + 0.5);
        Assert.Equal(r.Results.fanfareSource!.duckLevel, device.BusGain(music), 3);
        // Once the fanfare is over (1.5 s) the tune comes back up to full.
        r.Host.RunUntilRealtime(fanfare.Time + Quarrant.Game.Effects.SoundBank.Fanfare().Length + 0.6);
        Assert.Equal(1f, device.BusGain(music), 3);
        // No sample may clip, even while the tune and the fanfare sound together.
        Assert.Equal(0, device.ClippedSamples);
    }

    [Fact]
    public void A_lost_level_plays_the_failed_tune()
    {
        // 4 points against a target of 100 lose the level.
        using var r = new ResultsRig(false, Figures(3, 10f, 4f, 100, 0f, 1));
        var source = r.Results.GameObject.GetComponent<Quarrant.Engine.Audio.AudioSource>()!;
        Assert.Equal("FailedMusic", source.clip!.Name);
        Assert.True(source.isPlaying && source.loop);
        // A loss leaves out the line that a win logs even with the sound off.
        Assert.DoesNotContain("Audio OK", r.Log.Lines);
    }

    /// <summary>
    /// Either value would spoil a record for good if stored: comparisons with NaN are false, and no
    /// score can exceed infinity.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_damaged_saved_score_counts_as_zero_instead_of_poisoning_the_record(float damaged)
    {
        // 300 points still beat the target of 100, so the level is won. With the score read as 0
        // the total is 0, one star is given and the best of 250 stands.
        var prefs = Figures(5, damaged, 300f, 100, 0f, 4);
        prefs.Add(Float(PrefKeys.HiScore, 250f));
        using var r = new ResultsRig(false, prefs);
        Assert.Equal(0f, r.Prefs.GetFloat(PrefKeys.ScoreTotal));
        Assert.Equal(250f, r.Prefs.GetFloat(PrefKeys.HiScore));
        Assert.Equal(1, r.Prefs.GetInt(PrefKeys.CurrentLevelCompleteStars));
        Assert.Equal("Excellent!\nYour Score is: 0", r.Row(3));
        // The damaged value is also named in the log, so it does not turn into 0 silently.
        Assert.Contains(r.Log.Lines, l => l.Contains("'Score' is not a number"));
    }

    [Fact]
    public void An_endless_run_left_from_the_menu_ends_on_its_results_and_leads_on_to_the_top_ten()
    {
        // No figures are saved beforehand, so the outcome below rests on what the run wrote
        // itself. The script skips the opening video, starts the run, then leaves it with Escape
        // and the leave button.
        using var h = new Quarrant.Tests.Hosting.Headless(new Quarrant.Hosting.HostOptions(), script:
            "0.3 press StartEndlessButton\n1.5 press AdSkipButton\n2.2 press StartButton\n3.0 key Escape\n3.3 press LeaveButton\n");
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.LevelCompletedScene, 60 * 8);
        // The same two frames that ResultsRig runs after the scene change, before the outcome and
        // rows are read.
        h.Frames(2);
        var results = h.World.FindObjectOfType<LevelCompleted>()!;
        Assert.Equal(ResultOutcome.EndlessStop, results.Outcome);
        Assert.Equal("Endless Level\nSTOPPED!", h.World.Find("Row1Text")!.GetComponent<Quarrant.Engine.UI.Label>()!.text);
        var button = h.World.Find(LevelCompletedSceneBuilder.HighScoresButtonName)!.GetComponent<Quarrant.Engine.UI.RectTransform>()!.ScreenRect.Center;
        h.World.Input.QueuePointer(new Quarrant.Engine.Input.PointerEvent(Quarrant.Engine.Input.PointerAction.Down, button));
        h.World.Input.QueuePointer(new Quarrant.Engine.Input.PointerEvent(Quarrant.Engine.Input.PointerAction.Up, button));
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.HighScoresScene, 30);
    }
}
