using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Engine.Scenes;
using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;
using Quarrant.Game.Level;
using Quarrant.Game.Scenes;

namespace Quarrant.Game.Progress;

/// <summary>
/// A world of its own in which a replay plays: it starts where the run started (its clocks, its random
/// sequence, its input, its screen, its saved keys and items, all in memory) with the level scene, and each
/// <see cref="Step"/> hands it one recorded frame's input and steps it by that frame's time, so the level
/// plays exactly as it was played. Nothing in it reaches the player's save, the analytics or the tracker.
/// It keeps to the level scene: the load of the screen that follows a run is held, so a replay ends on the
/// level's last frame (the board as the run left it) where the results would have shown.
/// </summary>
public sealed class ReplayWorld
{
    private int _played;
    private double _secondsPlayed;
    private ReplayOutcome? _standing;

    private ReplayWorld(Replay replay, World world)
    {
        Replay = replay;
        World = world;
        LevelButtons = OwnButtons(world);
    }

    public Replay Replay { get; }
    public World World { get; }

    /// <summary>
    /// The level's own buttons along its top (back, help, the top ten, sound, pause) and on its pause cover
    /// (the options, with the hint to resume). The watcher cannot use them (the replay takes only the run's
    /// input) and the replay screen's bar has its own pause, so they are kept out of the replay's picture; the
    /// run's taps on them still act as they did.
    /// </summary>
    public IReadOnlySet<GameObject> LevelButtons { get; }

    /// <summary>Recorded frames played so far.</summary>
    public int FramesPlayed => _played;
    public int FrameCount => Replay.Tape.FrameCount;
    public bool HasEnded => _played >= FrameCount;
    /// <summary>Real seconds of the run played so far, and in all.</summary>
    public double SecondsPlayed => _secondsPlayed;
    public double Seconds => Replay.Tape.Seconds;
    /// <summary>How far the replay is, 0 to 1.</summary>
    public float Progress => FrameCount == 0 ? 1f : (float)_played / FrameCount;
    /// <summary>The real seconds of the frame that plays next (0 once it has ended).</summary>
    public float NextStep => HasEnded ? 0f : Replay.Tape.StepOf(_played);

    /// <summary>
    /// Builds the replay's world. <paramref name="prefOverrides"/> are saved keys set over the run's own (the
    /// watcher's sound settings: they change what is heard, not what is played).
    /// </summary>
    public static ReplayWorld Create(Replay replay, IAudioDevice? audio = null, ILog? log = null,
        IReadOnlyList<KeyValuePair<string, PrefValue>>? prefOverrides = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var start = replay.Start;
        var prefs = new MemoryPrefsStore();
        foreach (var (key, value) in start.Prefs.Concat(prefOverrides ?? []))
        {
            switch (value.Type)
            {
                case PrefType.Int: prefs.SetInt(key, value.IntValue); break;
                case PrefType.Float: prefs.SetFloat(key, value.FloatValue); break;
                default: prefs.SetString(key, value.TextValue); break;
            }
        }
        var random = new SeededRandom(0);
        random.Restore(start.Random);
        var world = new World(Scenes(), new WorldOptions
        {
            ScreenSize = start.Screen,
            Prefs = prefs,
            Random = random,
            // The wall clock reads as it did in the run, moving on with the run's real time.
            ClockStart = start.WallClockUtc.AddSeconds(-start.Clocks.Realtime),
            Network = new FixedReachability(start.Network),
            Application = new BasicApplication(replay.GameVersion),
            Web = new RecordingWebClient(),
            Log = new ReplayLog(log ?? new ConsoleLog()),
            // Heard in the watcher's mix: the watching world's frames keep the sound going.
            Audio = audio != null ? new BorrowedAudioDevice(audio) : new SilentAudioDevice(),
            Window = new MemoryWindowControl(),
        });
        world.RestoreClocks(start.Clocks);
        world.RestoreInput(start.Input, start.Focused);
        QuarrantGame.InstallReplay(world, start);
        world.Scenes.LoadNow(SceneNames.LevelScene);
        world.Scenes.HoldLoads = true;
        // A scene built at the end of a frame: that frame then counted itself.
        if (start.BuiltInFrame) world.RestoreClocks(world.CaptureClocks() with { FrameCount = start.Clocks.FrameCount + 1 });
        return new ReplayWorld(replay, world);
    }

    /// <summary>Plays the next recorded frame; nothing once the replay has ended.</summary>
    public void Step()
    {
        if (HasEnded) return;
        var tape = Replay.Tape;
        var step = tape.StepOf(_played);
        tape.Feed(World, _played);
        World.Frame(step);
        _played++;
        _secondsPlayed += step;
        // A run cut short ends on its last frame with its level still open: keep where it stood then, so the
        // end can be compared after the replay's level has gone (closing the replay, or the watcher quitting).
        if (HasEnded && Level is { IsTutorial: false } level) _standing = LevelRunRecorder.Describe(World, level, finished: false);
    }

    /// <summary>The level playing in the replay, if any.</summary>
    public LevelController? Level => LevelController.ActiveIn(World);

    /// <summary>How the replayed run ended, once it has; while it plays, where it stands.</summary>
    public ReplayOutcome? Outcome =>
        World.Services.Get<LevelRunRecorder>()?.LastOutcome ?? _standing
        ?? (Level is { IsTutorial: false } level ? LevelRunRecorder.Describe(World, level, finished: false) : null);

    /// <summary>Once the replay has ended: whether it ended as the recorded run did.</summary>
    public bool? Matches => HasEnded && Outcome is { } o ? o.SameEndAs(Replay.Outcome) : null;

    /// <summary>Ends the replay's scene: its objects go, and with them its sounds.</summary>
    public void Close() => World.Scenes.LoadNow(ClosedScene);

    private const string ClosedScene = "Replay Closed";

    private static HashSet<GameObject> OwnButtons(World world)
    {
        var unseen = new HashSet<GameObject>();
        void ButtonsOf(string name)
        {
            if (world.FindIncludingInactive(name) is not { } holder) return;
            foreach (var child in holder.Transform.Children)
                if (child.GameObject.GetComponent<Quarrant.Engine.UI.Selectable>() != null) unseen.Add(child.GameObject);
        }
        ButtonsOf(LevelSceneBuilder.TopBarName);
        // A paused run shows its cover, without the way to the options or the hint to resume.
        ButtonsOf(LevelSceneBuilder.PauseCoverName);
        if (world.FindIncludingInactive(LevelSceneBuilder.PausedHintName) is { } hint) unseen.Add(hint);
        return unseen;
    }

    /// <summary>The level scene, and every other screen blank (none is loaded while the replay plays).</summary>
    private static SceneRegistry Scenes()
    {
        var scenes = new SceneRegistry().Add(new Scenes.LevelSceneBuilder());
        foreach (var name in SceneNames.All.Append(ClosedScene))
            if (!scenes.Contains(name)) scenes.Add(name, static _ => { });
        return scenes;
    }

    /// <summary>The replayed level's own diagnostics stay quiet; its errors are said, marked as the replay's.</summary>
    private sealed class ReplayLog(ILog outer) : ILog
    {
        public void Line(string text) { }
        public void Error(string text) => outer.Error("replay: " + text);
    }
}
