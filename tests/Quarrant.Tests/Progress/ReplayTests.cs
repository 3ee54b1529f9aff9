using Quarrant.Engine.Input;
using Quarrant.Engine.Services;
using Quarrant.Game.Level;
using Quarrant.Game.Progress;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Progress;

/// <summary>
/// A replay plays its run again exactly: whatever the kind of run and however uneven its frames, the replayed
/// level ends with the same score, points, moves, bonus and board, and those are the figures the results
/// screen saved and kept in the finished runs.
/// </summary>
public class ReplayTests
{
    public static TheoryData<RunKind, int, bool> Runs => new()
    {
        { RunKind.Story, 3, false },
        { RunKind.Story, 5, true },
        { RunKind.Endless, 7, true },
        { RunKind.Daily, 9, true },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_played_run_replays_to_the_same_end_as_the_results_saved(RunKind kind, int seed, bool uneven)
    {
        var seconds = kind == RunKind.Daily ? 125 : 14;
        using var h = ReplayRig.PlayToResults(kind, seed, uneven ? ReplayRig.Uneven(seed) : null, seconds);
        var prefs = h.World.Prefs;
        var run = ReplayRig.Records(h).Runs()[^1];
        var replay = ReplayRig.LastReplay(h);
        Assert.Equal(run.ReplayId, ReplayRig.Records(h).Replays()[^1].Id);
        Assert.True(replay.Outcome.MoveCount > 0, "the run made no calculation: the replay would prove little");
        if (uneven) Assert.True(Enumerable.Range(0, replay.Tape.FrameCount).Select(replay.Tape.StepOf).Distinct().Count() > 20, "the frames were not uneven");

        var played = ReplayRig.PlayOut(replay);

        Assert.True(played.Matches, "the replay did not end as the run did");
        var end = played.Outcome!;
        Assert.Equal(kind, end.Kind);
        Assert.Equal(prefs.GetFloat(PrefKeys.Score), end.Score);
        Assert.Equal(prefs.GetFloat(PrefKeys.Points), end.Points);
        Assert.Equal(prefs.GetInt(PrefKeys.MoveCount), end.MoveCount);
        Assert.Equal(prefs.GetFloat(PrefKeys.Bonus), end.Bonus);
        Assert.Equal(replay.Outcome.Board, end.Board);
        Assert.Equal((run.Score, run.Points, run.Figures), (end.Score, end.Points, end.Figures));
        // Its own world saved the same figures, in memory only.
        Assert.Equal(prefs.GetFloat(PrefKeys.Score), played.World.Prefs.GetFloat(PrefKeys.Score));
    }

    [Fact]
    public void A_run_that_starts_with_a_key_held_and_a_finger_down_replays_alike()
    {
        // Shift is held and a finger rests on the screen as the level opens from the menu: the run's first
        // frames read them as the player left them, and so must the replay's.
        using var h = new Headless(ReplayRig.Options(SceneNames.MainScene), "0.5 keydown shift\n0.6 down 30 30\n");
        h.RunUntilRealtime(0.8);
        h.World.Prefs.SetInt(PrefKeys.TutorialMode, 0);
        h.World.Prefs.SetInt(PrefKeys.CurrentLevel, 2);
        h.World.Scenes.LoadScene(SceneNames.LevelScene);
        h.Frames(2);
        var recorder = h.World.Services.Require<LevelRunRecorder>();
        Assert.True(recorder.IsRecording);
        h.World.Input.QueuePointer(new PointerEvent(PointerAction.Up, new(30, 30)));
        h.World.Input.QueueKeyUp(Key.LeftShift);
        h.Press("StartButton");
        PacedPlayer.Play(h, h.World.Time.RealtimeAsDouble + 6, steps: ReplayRig.Uneven(2));
        var replay = recorder.Unfinished()!;
        Assert.Contains(Key.LeftShift, replay.Start.Input.HeldKeys);
        Assert.Single(replay.Start.Input.Fingers);

        Assert.True(ReplayRig.PlayOut(replay).Matches);
    }

    [Fact]
    public void The_network_and_the_windows_focus_changing_mid_run_are_played_again_as_they_came()
    {
        // On a local-area network the start button's report draws two of the run's numbers before the board is
        // drawn; the network drops before it is pressed, comes back later, and the window loses its focus
        // (which pauses the level) and gets it back.
        // The menu sets the tracker up on a local-area network, as it does for every run.
        using var h = new Headless(ReplayRig.Options(SceneNames.MainScene, (PrefKeys.TutorialMode, 0), (PrefKeys.CurrentLevel, 2)) with
        {
            Seed = 4,
            Network = NetworkReachability.ReachableViaLocalAreaNetwork,
        }, settings: new { trackerEndpoint = "http://tracker.invalid", trackerHostName = "tracker.invalid" });
        var world = h.World;
        h.Frames(5);
        world.Scenes.LoadScene(SceneNames.LevelScene);
        h.Frames(10);
        ((FixedReachability)world.NetworkSource).Reachability = NetworkReachability.NotReachable;
        h.Frames(3);
        ((FixedReachability)world.NetworkSource).Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        h.Press("StartButton");
        PacedPlayer.Play(h, world.Time.RealtimeAsDouble + 3, steps: ReplayRig.Uneven(4));
        world.SetFocus(false);
        h.Frames(20);
        Assert.True(world.FindObjectOfType<MainLevel>()!.IsPaused);
        world.SetFocus(true);
        h.Press("PauseButton");
        PacedPlayer.Play(h, world.Time.RealtimeAsDouble + 3, steps: ReplayRig.Uneven(5));

        var replay = world.Services.Require<LevelRunRecorder>().Unfinished()!;
        var kinds = Enumerable.Range(0, replay.Tape.FrameCount).SelectMany(f => replay.Tape.EventsOf(f).ToArray()).Select(e => e.Kind).ToList();
        Assert.Equal(2, kinds.Count(k => k == InputEventKind.Network));
        Assert.Equal(2, kinds.Count(k => k == InputEventKind.Focus));
        Assert.True(replay.Start.TrackerLive);
        Assert.True(ReplayRig.PlayOut(replay).Matches);
    }

    [Fact]
    public void A_replay_cut_short_plays_to_its_last_frame_and_stands_where_the_run_stood()
    {
        using var h = new Headless(ReplayRig.Story with { Seed = 6 }, ReplayRig.Opening(RunKind.Story));
        h.RunUntilRealtime(1);
        PacedPlayer.Play(h, 8, steps: ReplayRig.Uneven(6));
        var level = h.World.FindObjectOfType<MainLevel>()!;
        var replay = h.World.Services.Require<LevelRunRecorder>().Unfinished()!;
        Assert.False(replay.Outcome.Finished);

        var played = ReplayRig.PlayOut(replay);

        Assert.True(played.Matches);
        Assert.Equal(BoardText.Of(level), played.Outcome!.Board);
        Assert.Equal(level.ScoreTotal, played.Outcome.Score);
        Assert.Equal(replay.Tape.FrameCount, played.FramesPlayed);
    }

    [Fact]
    public void The_tutorial_is_not_recorded_and_a_level_left_for_another_screen_drops_its_recording()
    {
        using var h = new Headless(ReplayRig.Options(SceneNames.LevelScene, (PrefKeys.TutorialMode, 1)), "0.5 press StartButton\n");
        var recorder = h.World.Services.Require<LevelRunRecorder>();
        h.RunUntilRealtime(3);
        Assert.Null(recorder.Unfinished());
        h.Press("BackButton");
        h.WaitForScene(SceneNames.LevelSelection);
        Assert.False(recorder.IsRecording);
        Assert.Null(recorder.TakeFinished());
        Assert.Empty(ReplayRig.Records(h).Replays());
    }
}
