/*
 * Plays short scripted runs to their results with ReplayRig, opens their replays as a player
 * would, and checks the picture, the clock, the sound and the way back. Two worlds are in play:
 * the session's own, with the replay screen and its bar, and the replay's, reached through
 * ReplayViewer.Replay, in which the level is played again. ReplayTheatre knows which replay is
 * showing or why one was refused. To prove that watching leaves no trace, SaveRows and Analytics
 * take a picture of what is on disk before and after, so the first must be taken before the replay
 * is opened.
 */
using Quarrant.Engine.Input;
using Quarrant.Engine.UI;
using Quarrant.Game.Platform;
using Quarrant.Game.Progress;
using Quarrant.Game.Storage;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Progress;

/// <summary>
/// Watching a replay: "Watch replay" on the results and on each place of the top ten opens the replay screen,
/// whose bar pauses, plays at 1 x, 2 x and 4 x and ends with Esc; watching changes nothing that is saved and
/// reports nothing, and the screen it was opened from comes back as it was.
/// </summary>
public class WatchingReplaysTests
{
    /// <summary>Every row of the save as another program reads it, but the timed rewards' last reading of the clock, which moves on with any screen.</summary>
    private static List<string> SaveRows(Headless h)
    {
        var rows = new List<string>();
        using var c = Quarrant.Tests.Storage.SaveFileReader.Open(Path.Combine(h.Options.DataDir!, "save.db"));
        using var cmd = c.CreateCommand();
        // A table that is not named here is not compared, so a new one has to be added for the
        // tests to notice changes in it.
        foreach (var table in new[] { "prefs", "items", "scores", "achievements", "runs", "replays", "daily" })
        {
            cmd.CommandText = $"SELECT * FROM {table}";
            // Each row becomes one line that starts with its table's name. NULL is spelled out to
            // keep it apart from empty text, and bytes such as a replay's body are hashed so that
            // a mismatch stays readable. The reader is closed at the end of each turn, before the
            // command gets its next query.
            using var r = cmd.ExecuteReader();
            while (r.Read()) rows.Add(table + ": " + string.Join(" | ", Enumerable.Range(0, r.FieldCount).Select(i => r.IsDBNull(i) ? "NULL" : r.GetValue(i) is byte[] b ? Convert.ToHexString(System.Security.Cryptography.SHA1.HashData(b)) : $"{r.GetValue(i)}")));
        }
        return rows;
    }

    /// <summary>
    /// No file reads as no bytes, so two missing files compare as equal; a test that relies on the
    /// comparison first checks that something was written.
    /// </summary>
    private static byte[] Analytics(Headless h)
    {
        var path = Path.Combine(h.Options.DataDir!, AnalyticsEventService.FileName);
        return File.Exists(path) ? File.ReadAllBytes(path) : [];
    }

    /// <summary>
    /// Only for use once the replay scene is up. Looked for before that, there is no viewer and the
    /// result is null in spite of the "!".
    /// </summary>
    private static ReplayViewer Viewer(Headless h) => h.World.FindObjectOfType<ReplayViewer>()!;

    [Fact]
    public void Watch_replay_on_the_results_plays_the_run_and_comes_back_to_the_result_having_saved_and_sent_nothing()
    {
        using var h = ReplayRig.PlayToResults(RunKind.Endless, 7, null, 12);
        var results = h.World.FindObjectOfType<LevelCompleted>()!;
        Assert.True(h.World.Find("WatchReplayButton")!.ActiveSelf);
        var rows = SaveRows(h);
        var analytics = Analytics(h);
        // Without this the comparison at the end could pass on two empty files and prove nothing.
        Assert.NotEmpty(analytics);

        h.Press("WatchReplayButton");
        h.WaitForScene(SceneNames.ReplayScene);
        var viewer = Viewer(h);
        h.FramesUntil(() => viewer.ended, 2000);
        var replayWorld = viewer.Replay!.World;
        Assert.True(viewer.Replay.Matches);
        // The replayed level logged its events as the run did, into nothing.
        Assert.True(replayWorld.Services.Require<IAnalyticsEvents>() is UnsentAnalyticsEvents { Dropped: > 0 });
        // The replay's world has its own web client, so it is asked here and not the session's.
        Assert.Empty(((Quarrant.Engine.Services.RecordingWebClient)replayWorld.Web).Requests);
        h.World.Input.QueueKeyTap(Key.Escape);
        h.WaitForScene(SceneNames.LevelCompletedScene);

        var again = h.World.FindObjectOfType<LevelCompleted>()!;
        // The results scene has been loaded anew, so this is another object than the one before.
        // IsReview marks it as showing an old result, and the same ReplayId ties it to the same
        // run.
        Assert.True(again.IsReview);
        Assert.Equal(results.ReplayId, again.ReplayId);
        Assert.True(h.World.Find("WatchReplayButton")!.ActiveSelf);
        Assert.Equal(rows, SaveRows(h));
        Assert.Equal(analytics, Analytics(h));
        // Showing the results a second time must not record the run a second time.
        Assert.Single(ReplayRig.Records(h).Runs());
    }

    /// <summary>
    /// The third value is the day's best before the run, null for none. The two extremes settle the
    /// outcome whatever the run scores: any total here beats -1000000 and none reaches 1000000.
    /// Story and endless have no day's note to check, only that their rows stay the same.
    /// </summary>
    [Theory]
    [InlineData(RunKind.Story, null, null)]
    [InlineData(RunKind.Endless, null, null)]
    [InlineData(RunKind.Daily, null, "First run of the day!")]
    [InlineData(RunKind.Daily, -1e6f, "New best of the day!")]
    [InlineData(RunKind.Daily, 1e6f, "Best of the day: 1000000")]
    public void The_results_come_back_from_their_replay_reading_as_they_did(RunKind kind, float? daysBestBefore, string? dayNote)
    {
        var dir = Directory.CreateTempSubdirectory("quarrant-review-").FullName;
        try
        {
            if (daysBestBefore is { } best)
            {
                // The earlier best is written by a session of its own, disposed at the end of this
                // block, so the run below finds it in the save as if left from before.
                using var earlier = new Headless(ReplayRig.Daily with { DataDir = dir });
                ReplayRig.Records(earlier).PutDaily(new DailyBest("2026-03-01", best, 1, 0));
            }
            using var h = ReplayRig.PlayToResults(kind, 5, null, 10, options: ReplayRig.For(kind) with { DataDir = dir });
            // Looks the labels up at each call, so the second call reads the newly loaded results
            // and not the labels of the first.
            string[] Rows() => LevelCompleted.RowNames.Select(n => h.World.Find(n)!.GetComponent<Quarrant.Engine.UI.Label>()!.text).ToArray();
            var rows = Rows();
            if (dayNote != null) Assert.Equal(dayNote, rows[3]);
            var outcome = h.World.FindObjectOfType<LevelCompleted>()!.Outcome;

            h.Press("WatchReplayButton");
            h.WaitForScene(SceneNames.ReplayScene);
            // Esc comes at once, long before the replay's end: the results must not depend on how
            // much of it was watched.
            h.World.Input.QueueKeyTap(Key.Escape);
            h.WaitForScene(SceneNames.LevelCompletedScene);

            Assert.True(h.World.FindObjectOfType<LevelCompleted>()!.IsReview);
            Assert.Equal(outcome, h.World.FindObjectOfType<LevelCompleted>()!.Outcome);
            Assert.Equal(rows, Rows());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Each_place_of_the_top_ten_with_a_kept_replay_has_its_watch_and_plays_that_run()
    {
        var dir = Directory.CreateTempSubdirectory("quarrant-topten-").FullName;
        try
        {
            // Played only for what it leaves in the save; the empty block disposes the session
            // straight away so that the next can open the same directory. The seeds and lengths
            // have to give totals above zero, which is checked later.
            using (ReplayRig.PlayToResults(RunKind.Endless, 31, null, 26, options: ReplayRig.Endless with { DataDir = dir })) { }
            using (ReplayRig.PlayToResults(RunKind.Endless, 33, null, 38, options: ReplayRig.Endless with { DataDir = dir })) { }
            WatchSecondPlace(dir);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static void WatchSecondPlace(string dir)
    {
        using var h = new Headless(ReplayRig.Options(SceneNames.HighScoresScene) with { DataDir = dir });
        h.Frames(2);
        var prefs = h.World.Prefs;
        // The second place is the lower of the two, so a positive total here means that the first
        // has one as well.
        Assert.True(prefs.GetInt(PrefKeys.HighScore(2)) > 0, "two endless runs with positive totals are needed");
        Assert.True(h.World.Find("WatchRank01")!.ActiveSelf);
        Assert.True(h.World.Find("WatchRank02")!.ActiveSelf);
        // A place without a kept replay has no button at all, not a hidden one, so it is looked
        // for by name and must be missing.
        Assert.Null(h.World.Find("WatchRank03"));

        h.Press("WatchRank02");
        h.WaitForScene(SceneNames.ReplayScene);

        var theatre = ReplayTheatre.Of(h.World);
        // The second place is chosen because a screen that opened the first or the latest replay
        // regardless would be likelier to pass with the first.
        Assert.Equal(prefs.GetInt(PrefKeys.HighScoreReplay(2)), theatre.ShowingId);
        var kept = ReplayRig.Records(h).Replay(theatre.ShowingId)!;
        // High scores are whole numbers while the replay keeps the exact total, so its fraction is
        // cut off before comparing.
        Assert.Equal(prefs.GetInt(PrefKeys.HighScore(2)), (int)kept.Total);
        h.Press("BackButton");
        h.WaitForScene(SceneNames.HighScoresScene);
    }

    public static TheoryData<int, Key> Speeds => new() { { 1, Key.D1 }, { 2, Key.D2 }, { 4, Key.D4 } };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void The_bar_plays_at_its_speed_in_real_time_and_holds_still_while_paused(int speed, Key key)
    {
        using var h = ReplayRig.PlayToResults(RunKind.Story, 3, null, 10);
        h.Press("WatchReplayButton");
        h.WaitForScene(SceneNames.ReplayScene);
        var viewer = Viewer(h);
        h.World.Input.QueueKeyTap(key);
        // The key is only queued above; it takes a frame for the viewer to read it and change its
        // speed.
        h.Frames(1);
        Assert.Equal(speed, viewer.speed);

        var before = viewer.Replay!.SecondsPlayed;
        h.RunUntilRealtime(h.World.Time.RealtimeAsDouble + 1.5);
        // In 1.5 real seconds the replay must move on by 1.5 times the speed: at 4 x that is 6
        // seconds, give or take a tenth.
        Assert.InRange(viewer.Replay.SecondsPlayed - before, 1.5 * speed - 0.1, 1.5 * speed + 0.1);

        h.Press("PauseButton");
        var paused = viewer.Replay.FramesPlayed;
        h.RunUntilRealtime(h.World.Time.RealtimeAsDouble + 1);
        Assert.True(viewer.paused);
        // Frames are compared and not seconds, so that not even a single step taken while paused
        // goes unnoticed.
        Assert.Equal(paused, viewer.Replay.FramesPlayed);
        Assert.Equal("Play", h.World.Find("PauseButton")!.FindChild("Text")!.GetComponent<Quarrant.Engine.UI.Label>()!.text);
        // P does the same as the button, which is shown by pausing with one and resuming with the
        // other.
        h.World.Input.QueueKeyTap(Key.P);
        h.Frames(10);
        Assert.False(viewer.paused);
        Assert.True(viewer.Replay.FramesPlayed > paused);
        Assert.StartsWith(ReplayViewer.Clock(viewer.Replay.SecondsPlayed) + " / ", h.World.Find("ReplayTime")!.GetComponent<Quarrant.Engine.UI.Label>()!.text);
    }

    [Fact]
    public void The_replayed_levels_own_buttons_are_left_out_of_its_picture_and_the_runs_taps_on_them_still_act()
    {
        // The player pauses the level with its own Pause button and resumes it a second later.
        using var h = ReplayRig.PlayToResults(RunKind.Story, 3, null, 10, extra: "5.0 press PauseButton\n6.0 press PauseButton\n");
        h.Press("WatchReplayButton");
        h.WaitForScene(SceneNames.ReplayScene);
        var viewer = Viewer(h);
        // The session's world draws the replay's world beneath its own bar, and this view decides
        // which of the replay's objects are left out.
        var view = h.World.ShownBeneath!;
        var replayWorld = viewer.Replay!.World;
        Assert.Same(replayWorld, view.World);

        // Back, help, the top ten, sound and pause along the top, the options and the hint to resume on the
        // pause cover: none is drawn. The board, the figures and the items are.
        Assert.Equal(["AudioButton", "BackButton", "HelpButton", "HighScoresButton", "OptionsButton", "PauseButton", "PausedHint"],
            view.Unseen.Select(o => o.Name).Order());
        // Inactive objects are searched too, because the pause cover and what is on it are hidden
        // while the level runs.
        Graphic Of(string name) => replayWorld.FindIncludingInactive(name)!.GetComponentInChildren<Graphic>(includeInactive: true)!;
        // Unseen lists only the buttons themselves, so a child is asked as well: leaving out a
        // button must take its text with it.
        Assert.True(view.IsUnseen(replayWorld.FindIncludingInactive("PauseButton")!.FindChild("Text")!.GetComponent<Label>()!));
        Assert.All(new[] { "ScoreText", "TimeLeftText", "BombButton", "HammerButton", "PausedText", "HidePanel", "TopBar" },
            name => Assert.False(view.IsUnseen(Of(name)), name));

        // Unseen, the level's Pause still does what the run's taps on it did.
        h.World.Input.QueueKeyTap(Key.D4);
        var replay = viewer.Replay;
        // The script pauses at 5.0 and resumes at 6.0, so 5.5 falls inside the pause and 6.5 after
        // it. Half a second on either side leaves room for the steps of 4 x.
        h.FramesUntil(() => replay.SecondsPlayed >= 5.5, 2000);
        Assert.True(replay.Level!.IsPaused);
        Assert.True(replayWorld.Find("HidePanel")!.ActiveInHierarchy);
        h.FramesUntil(() => replay.SecondsPlayed >= 6.5, 2000);
        Assert.False(replay.Level!.IsPaused);
        h.FramesUntil(() => viewer.ended, 4000);
        Assert.True(replay.Matches);
    }

    [Theory]
    [InlineData(RunKind.Story, 70)]   // its clock ends it: TIME OVER, then the results
    [InlineData(RunKind.Endless, 8)]  // Back and Leave end it
    public void A_replay_ends_on_the_level_as_the_run_left_it_and_its_sound_ends_with_it(RunKind kind, double seconds)
    {
        // The test keeps hold of the device so that it can ask which sources are sounding, both
        // those of the first showing and those after "again".
        var device = new Quarrant.Engine.Audio.SilentAudioDevice();
        using var h = ReplayRig.PlayToResults(kind, 3, null, seconds, audio: device);
        h.Press("WatchReplayButton");
        h.WaitForScene(SceneNames.ReplayScene);
        var viewer = Viewer(h);
        h.World.Input.QueueKeyTap(Key.D4);
        h.FramesUntil(() => viewer.ended, 6000);
        var replay = viewer.Replay!;
        Assert.True(replay.Matches);

        // Under the end note stands the level's last frame, a whole board, not a blank screen where the results would be.
        h.Frames(30);
        Assert.Equal(SceneNames.LevelScene, replay.World.Scenes.ActiveSceneName);
        var level = replay.Level!;
        var blocks = Enumerable.Range(0, level.GridWidth).Sum(x => Enumerable.Range(0, level.GridHeight).Count(y => level.BlockAt(x, y) != null));
        // Each cell must have its block: a level already taken down, or caught halfway through a
        // change, would count fewer than width times height.
        Assert.Equal(level.GridWidth * level.GridHeight, blocks);
        Assert.NotNull(replay.World.MainCamera);
        // Its music and sounds do not play on under the note.
        var sources = replay.World.FindObjectsOfType<Quarrant.Engine.Audio.AudioSource>().ToList();
        // Guards the check below, which an empty list would pass.
        Assert.NotEmpty(sources);
        Assert.DoesNotContain(sources, device.IsSounding);

        // Again plays it from the start, sound and all.
        h.Press("PauseButton");
        // At the end of a replay the Pause button starts it again. The frames give the level time
        // to load and start its music.
        h.Frames(20);
        Assert.False(viewer.ended);
        // Asked through the viewer again, as the local variable was taken before the restart.
        Assert.Contains(viewer.Replay!.World.FindObjectsOfType<Quarrant.Engine.Audio.AudioSource>(), device.IsSounding);
    }

    [Fact]
    public void A_replay_at_its_end_can_be_played_again_and_Esc_ends_it_early()
    {
        using var h = ReplayRig.PlayToResults(RunKind.Story, 3, null, 6);
        h.Press("WatchReplayButton");
        h.WaitForScene(SceneNames.ReplayScene);
        var viewer = Viewer(h);
        h.World.Input.QueueKeyTap(Key.D4);
        h.FramesUntil(() => viewer.ended, 2000);
        Assert.Equal("End of the replay", h.World.Find("ReplayNote")!.GetComponent<Quarrant.Engine.UI.Label>()!.text);
        Assert.Equal(1f, viewer.Replay!.Progress);

        h.Press("PauseButton");
        Assert.False(viewer.ended);
        // Not exactly 0, since pressing the button may let a few frames pass; ten at most still
        // tells a restart from a replay left at its end.
        Assert.InRange(viewer.Replay.FramesPlayed, 0, 10);
        Assert.Null(h.World.Find("ReplayNotePlate"));

        h.World.Input.QueueKeyTap(Key.Escape);
        h.WaitForScene(SceneNames.LevelCompletedScene);
        // Once the screen is left, the replay's world must no longer be drawn beneath the results.
        Assert.Null(h.World.ShownBeneath);
    }

    [Fact]
    public void A_paused_replay_screen_makes_no_garbage_and_a_playing_one_only_the_clocks_texts()
    {
        using var h = ReplayRig.PlayToResults(RunKind.Story, 3, null, 30);
        h.Press("WatchReplayButton");
        h.WaitForScene(SceneNames.ReplayScene);
        // Two seconds are played first, so that what is only made once, while the scene starts up,
        // is not counted against the frames measured below.
        h.RunUntilRealtime(h.World.Time.RealtimeAsDouble + 2);
        long Least(int frames) => Quarrant.Tests.Engine.FrameGarbage.Quietest(() => h.Frames(frames));
        // Playing: five seconds bring five new times on the bar and five on the level's clock, and little else.
        Assert.InRange(Least(300), 0L, 6000L);
        h.Press("PauseButton");
        // With the clock held still there is no new time to write, so the allowance for texts
        // falls to nothing.
        Assert.Equal(0L, Least(300));
    }

    /// <summary>
    /// The first value picks how the kept body is spoiled, the second is a piece of what the player
    /// is told. The line break in the last one belongs to the message as it is laid out on the
    /// plate.
    /// </summary>
    [Theory]
    [InlineData("no replay", "is damaged")]
    [InlineData("cut short", "is damaged")]
    [InlineData("another version", "another\nversion")]
    public void A_kept_replay_the_game_cannot_read_is_not_shown_and_the_player_is_told_why(string body, string said)
    {
        using var h = ReplayRig.PlayToResults(RunKind.Story, 3, null, 6);
        var records = ReplayRig.Records(h);
        var kept = records.Replays()[^1];
        // Decoded while the body is still good, because the case of another version needs its
        // start, tape and outcome to build a sound replay under a different version.
        var replay = ReplayCodec.Decode(kept.Body, h.World.Application.Version);
        // Damaged in the file (a hand edit, a failing disk), or another version's: the same place, other bytes.
        records.RemoveReplay(kept.Id);
        // The copy keeps the id and all but the body, so the button on the results still leads to
        // this entry and it is the reading that fails, not the search.
        records.AddReplay(kept with
        {
            Body = body switch
            {
                "no replay" => [1, 2, 3],
                "cut short" => kept.Body[..(kept.Body.Length / 2)],
                _ => ReplayCodec.Encode(new Replay("0.0.1", replay.Start, replay.Tape, replay.Outcome)),
            },
        });

        h.Press("WatchReplayButton");
        h.Frames(3);

        // The refusal comes before any change of scene, so the player stays on the results and
        // reads the notice there.
        Assert.Equal(SceneNames.LevelCompletedScene, h.World.Scenes.ActiveSceneName);
        var refusal = ReplayTheatre.Of(h.World).Refusal!;
        Assert.Contains("cannot be shown", refusal);
        Assert.Contains(said, refusal);
        Assert.NotNull(h.World.Find(Quarrant.Game.Services.PlayerNotices.PlateObjectName));
    }
}
