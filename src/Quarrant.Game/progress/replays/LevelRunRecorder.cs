using Quarrant.Engine;
using Quarrant.Engine.Replay;
using Quarrant.Game.Ads;
using Quarrant.Game.Level;
using Quarrant.Game.Platform;
using Quarrant.Game.Services;
using Quarrant.Game.Storage;

namespace Quarrant.Game.Progress;

/// <summary>
/// Records every level run as it is played: when the level scene is about to be built it notes where the
/// run starts (<see cref="ReplayStart"/>) and has the world tape every frame from there; when the level saves
/// its result (story, endless or daily; the tutorial never does) the tape stops and the run's replay waits
/// for the results screen, which keeps it with the result. A level scene left any other way (the tutorial,
/// help, the game closed) drops its tape. In a replay's own world it records nothing and only notes how the
/// replayed run ended.
/// </summary>
public sealed class LevelRunRecorder
{
    private readonly World _world;
    private (ReplayStart Start, InputTape Tape)? _running;
    private Replay? _finished;

    private LevelRunRecorder(World world, bool records)
    {
        _world = world;
        Records = records;
        world.Scenes.SceneLoading += OnSceneLoading;
    }

    /// <summary>Makes the world's recorder (one a world).</summary>
    public static LevelRunRecorder Install(World world, bool records)
    {
        var recorder = new LevelRunRecorder(world, records);
        world.Services.Register(recorder);
        return recorder;
    }

    /// <summary>False in a replay's world: nothing is taped there.</summary>
    public bool Records { get; }

    /// <summary>A level run is being taped.</summary>
    public bool IsRecording => _running != null;

    /// <summary>How the last level run of this world ended (in a replay's world: the replayed run's end).</summary>
    public ReplayOutcome? LastOutcome { get; private set; }

    /// <summary>Raised when a run has ended and its replay is made (a host writes it to a file with --record).</summary>
    public event Action<Replay>? RunRecorded;

    private void OnSceneLoading(string scene)
    {
        if (_running != null)
        {
            _world.StopTape();
            _running = null;
        }
        if (!Records || scene != SceneNames.LevelScene) return;
        var start = Capture();
        var tape = new InputTape();
        _world.StartTape(tape);
        _running = (start, tape);
    }

    private ReplayStart Capture()
    {
        var settings = _world.Services.Get<ReleaseSettings>() ?? ReleaseSettings.Defaults;
        var ads = _world.Services.Get<IAdService>() as LocalAdService;
        var tracker = GoogleAnalyticsHelper.Instance(_world);
        return new ReplayStart
        {
            Clocks = _world.CaptureClocks(),
            BuiltInFrame = _world.InFrame,
            Random = _world.Random.Capture(),
            Screen = _world.ScreenSize,
            Focused = _world.HasFocus,
            Network = _world.Network.Reachability,
            Input = _world.CaptureInput(),
            WallClockUtc = _world.Clock.UtcNow,
            Prefs = _world.Prefs.Snapshot(),
            Items = _world.Services.Get<IItemStore>()?.Snapshot() ?? [],
            Ads = new ReplayAds(ads?.VideoSeconds ?? settings.AdVideoSeconds, settings.AdPlacementsNeverReady, settings.AdTestMode),
            TrackerLive = tracker is { Domain.Length: > 0, Endpoint.Length: > 0 },
        };
    }

    /// <summary>The level saved its result: the run is over. Called by the level as it saves (the tutorial's is ignored).</summary>
    public void LevelEnded(LevelController level)
    {
        if (level.IsTutorial) return;
        var outcome = Describe(_world, level, finished: true);
        LastOutcome = outcome;
        if (_running is not { } run) return;
        _world.StopTape();
        _running = null;
        _finished = new Replay(_world.Application.Version, run.Start, run.Tape, outcome);
        RunRecorded?.Invoke(_finished);
    }

    /// <summary>The replay of the run that ended last, once: the results screen keeps it with the result.</summary>
    public Replay? TakeFinished()
    {
        var finished = _finished;
        _finished = null;
        return finished;
    }

    /// <summary>
    /// The run being taped as it stands, as an unfinished replay (a host writes it with --record when the run
    /// ends first); none when no level run is being taped or the tutorial plays.
    /// </summary>
    public Replay? Unfinished()
    {
        if (_running is not { } run) return null;
        var level = LevelController.ActiveIn(_world);
        if (level == null || level.IsTutorial) return null;
        return new Replay(_world.Application.Version, run.Start, run.Tape, Describe(_world, level, finished: false));
    }

    /// <summary>A level's run as it stands: its figures, its board and what it counted.</summary>
    public static ReplayOutcome Describe(World world, LevelController level, bool finished) => new()
    {
        Finished = finished,
        Kind = level.IsEndlessMode ? RunKind.Endless : level.IsDaily ? RunKind.Daily : RunKind.Story,
        Level = level.LevelNumber,
        Day = level.DailyDay,
        Score = level.ScoreTotal,
        Points = level.Points,
        Target = level.Target,
        MoveCount = level.MoveCount,
        Bonus = level.Bonus,
        Abandoned = world.Prefs.GetInt(PrefKeys.MatchAbandoned) == 1,
        Board = BoardText.Of(level),
        Figures = level.Figures,
    };
}
