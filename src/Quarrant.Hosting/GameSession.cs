using System.Reflection;
using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Engine.Scenes;
using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;
using Quarrant.Game;
using Quarrant.Game.Progress;

namespace Quarrant.Hosting;

/// <summary>
/// One run of the game, shared by the window and the headless host: the save data, the world with its
/// services, the first scene, the input script and the dump. Hosts call <see cref="Step"/> once a frame.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly SaveDatabase _db;
    private readonly DataDirectoryLock _claim;
    private readonly InputScriptPlayer? _script;
    private readonly HttpWebClient? _http;
    private readonly EndSignals? _signals;
    // The host's own sections of the dump, written after the game's.
    private readonly List<(string Name, DumpSection Write)> _sections = new();
    // --record could not write the last replay it was given.
    private bool _recordFailed;
    private int? _finished;

    private GameSession(HostOptions options, World world, SaveDatabase db, DataDirectoryLock claim, InputScriptPlayer? script, HttpWebClient? http, int seed,
        EndSignals? signals)
    {
        Options = options;
        World = world;
        _db = db;
        _claim = claim;
        _script = script;
        _http = http;
        Seed = seed;
        _signals = signals;
    }

    public HostOptions Options { get; }
    public World World { get; }
    public int Seed { get; }
    /// <summary>The game quit, or the program was asked to end (see <see cref="EndSignals"/>): the host ends the run after this frame.</summary>
    public bool IsQuitRequested => World.Application.IsQuitRequested || _signals?.Received != null;
    public bool ScriptFinished => _script?.IsFinished ?? true;
    /// <summary>The run's save file, for tests that look at how it is written.</summary>
    internal SaveDatabase Save => _db;

    public static string ApplicationVersion =>
        typeof(GameSession).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(GameSession).Assembly.GetName().Version?.ToString() ?? "0.0.0";

    /// <summary>
    /// Finds the run's data directory and takes it for this run, so that no second copy of the game
    /// works on the same save. Throws <see cref="OptionsError"/> when there is no place for saved data
    /// or another running copy owns it. Hosts call it before they open a window; otherwise
    /// <see cref="Start"/> does.
    /// </summary>
    public static DataDirectoryLock ClaimDataDirectory(HostOptions options)
    {
        var dir = DataDirectory.Resolve(options.DataDir, QuarrantGame.FolderName)
            ?? throw new OptionsError("there is no place for saved data: HOME is not set, and neither is XDG_DATA_HOME. Set one of them, or name a directory with --data-dir.");
        var claim = DataDirectoryLock.Acquire(dir);
        if (claim.Claim == DataDirectoryClaim.InUse)
            throw new OptionsError($"the data directory '{dir}' is in use by another copy of the game that is still running; close that one, or give this one its own directory with --data-dir.");
        return claim;
    }

    /// <summary>
    /// Takes the data directory (unless the host did, see <see cref="ClaimDataDirectory"/>; the session
    /// owns the claim from here on), opens the save data, builds the world and loads the first scene.
    /// Mistakes in the input script or the scene name throw <see cref="OptionsError"/> before anything is
    /// written (a host that checked them already hands in its <paramref name="plan"/>). A window's run, and a
    /// headless one that asks (<paramref name="endOnSignals"/>, the program's own), ends the orderly way on
    /// SIGTERM, SIGINT or SIGHUP; a test's session leaves those to the test runner.
    /// </summary>
    /// <param name="window">The window's full screen and frame-time readout; without one they are kept in memory (and dumped).</param>
    public static GameSession Start(HostOptions options, ILog? log = null, IAudioDevice? audio = null, bool windowed = false,
        DataDirectoryLock? claim = null, SessionPlan? plan = null, IWindowControl? window = null, bool endOnSignals = false)
    {
        log ??= new ConsoleLog();
        try
        {
            plan ??= SessionPlan.For(options);
            claim ??= ClaimDataDirectory(options);
            return Build(options, log, audio, windowed, claim, plan, window, windowed || endOnSignals);
        }
        catch
        {
            // Whatever went wrong, the directory must not stay taken for the rest of the process.
            claim?.Dispose();
            throw;
        }
    }

    private static GameSession Build(HostOptions options, ILog log, IAudioDevice? audio, bool windowed, DataDirectoryLock claim,
        SessionPlan plan, IWindowControl? window, bool endOnSignals)
    {
        var script = plan.Script;
        var scenes = plan.Scenes;
        var dataDir = claim.Directory;
        var db = SaveDatabase.Open(dataDir, QuarrantGame.CreateSaveSchema(), log);
        var prefs = new SqlitePrefsStore(db);
        foreach (var (key, value) in options.Prefs)
        {
            switch (value.Type)
            {
                case PrefType.Int: prefs.SetInt(key, value.IntValue); break;
                case PrefType.Float: prefs.SetFloat(key, value.FloatValue); break;
                default: prefs.SetString(key, value.TextValue); break;
            }
        }

        var seed = options.Seed ?? Environment.TickCount;
        var http = new HttpWebClient(log);
        var world = new World(scenes, new WorldOptions
        {
            ScreenSize = options.LogicalScreen,
            Prefs = prefs,
            Random = new SeededRandom(seed),
            // Headless runs keep the world's simulated clock, so they replay alike; --clock sets where it starts.
            Clock = windowed && options.ClockStart == null ? new SystemClock() : null,
            ClockStart = options.ClockStart,
            Network = options.Network is { } forced ? new FixedReachability(forced) : windowed ? new MachineReachability() : new FixedReachability(NetworkReachability.NotReachable),
            Application = new BasicApplication(ApplicationVersion),
            Web = http,
            Log = log,
            Audio = audio ?? new SilentAudioDevice(),
            Window = window ?? new MemoryWindowControl(),
        });
        var settings = SettingsFile.Load(options.SettingsFile, QuarrantGame.FolderName, log);
        QuarrantGame.Install(world, new GameStart(db, dataDir)
        {
            SettingsPath = settings?.Path ?? "",
            SettingsText = settings?.Text,
            Items = options.Items,
        });
        world.Services.Register<IUrlOpener>(windowed ? new SystemBrowser(log) : new RecordingUrlOpener(log));

        // Listening before the first scene: from here on the run has something to settle as it ends.
        var session = new GameSession(options, world, db, claim, script, http, seed, endOnSignals ? EndSignals.Listen() : null);
        // Without a window no one watches a replay: it plays as fast as it can, then the run ends.
        if (plan.Replay is { } replay) ReplayTheatre.Of(world).Present(replay, unwatched: !windowed);
        if (options.RecordFile is { } record) session.RecordInto(record);
        session.AddDumpSection(WindowControlSection, (w, wd) =>
        {
            w.WriteStartObject();
            w.WriteBoolean("fullScreen", wd.Window.FullScreen);
            w.WriteBoolean("showFrameTime", wd.Window.ShowFrameTime);
            w.WriteEndObject();
        });
        world.Scenes.LoadNow(plan.FirstScene(options));
        return session;
    }

    /// <summary>--record: each level run's replay is written to the file as it ends; the last one stays.</summary>
    private void RecordInto(string path) =>
        World.Services.Require<LevelRunRecorder>().RunRecorded += replay => WriteReplay(path, replay);

    /// <summary>--record: a level run cut short by the end of the session is written as far as it went.</summary>
    private void RecordUnfinished()
    {
        if (Options.RecordFile is { } path && World.Services.Get<LevelRunRecorder>()?.Unfinished() is { } unfinished)
            WriteReplay(path, unfinished);
    }

    private void WriteReplay(string path, Replay replay)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, ReplayCodec.Encode(replay));
            _recordFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Error($"Could not write the replay to '{path}': {e.Message}");
            _recordFailed = true;
        }
    }

    /// <summary>How many frames a headless run of this session lasts when --frames does not say: a replay plays to its end.</summary>
    public int DefaultFrames
    {
        get
        {
            var theatre = World.Services.Get<ReplayTheatre>();
            return theatre?.Showing is { } replay && theatre.QuitWhenDone
                ? Math.Max(HostOptions.DefaultHeadlessFrames, replay.Tape.FrameCount + 600)
                : HostOptions.DefaultHeadlessFrames;
        }
    }

    /// <summary>Adds a section of the host's own to the dump, after the game's sections and those added before.</summary>
    public void AddDumpSection(string name, DumpSection write) => _sections.Add((name, write));

    /// <summary>The dump's section of what the game has asked of the window: full screen and the frame-time readout.</summary>
    public const string WindowControlSection = "windowControl";

    /// <summary>The exit code of a run that ended because a fault escaped the game's loop.</summary>
    public const int FaultExitCode = 3;

    /// <summary>
    /// Ends a run that a fault escaped the loop with: one clear line in the log, then the dump (if one was
    /// asked for) with the whole fault under "fault". Returns <see cref="FaultExitCode"/>. Never throws.
    /// </summary>
    public int Fail(Exception fault)
    {
        try
        {
            var message = fault.Message.ReplaceLineEndings(" ").Trim();
            World.Log.Error($"quarrant: the game stopped on an error in frame {World.Time.frameCount} (scene '{World.Scenes.ActiveSceneName}'): {fault.GetType().Name}: {message}");
            AddDumpSection("fault", (w, _) => w.WriteStringValue(fault.ToString()));
            WriteDump();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"quarrant: the game stopped on an error ({fault.GetType().Name}: {fault.Message}), and reporting it failed too: {e.Message}");
        }
        return FaultExitCode;
    }

    /// <summary>Runs one frame of <paramref name="dt"/> real seconds, first handing over the script's due events.</summary>
    public void Step(float dt)
    {
        _script?.Feed(World, World.Time.RealtimeAsDouble + dt);
        World.Frame(dt);
        _db.RetryPendingWrites();
    }

    /// <summary>A window host's way of doing a script's "resize": its window takes the size, and the screen follows it.</summary>
    public void ResizeWindowWith(Action<int, int> resize)
    {
        if (_script != null) _script.ResizeWindow = resize;
    }

    public string DumpJson()
    {
        var game = World.Services.Get<DumpSections>()?.All ?? [];
        return WorldDump.ToJson(World, Seed, [.. game, .. _sections]);
    }

    /// <summary>Writes the dump if one was asked for. Failures are reported, never thrown.</summary>
    public bool WriteDump()
    {
        if (Options.DumpFile == null) return true;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(Options.DumpFile));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(Options.DumpFile, DumpJson());
            return true;
        }
        catch (Exception e)
        {
            World.Log.Error($"Could not write the dump to '{Options.DumpFile}': {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Ends the run, however it came to its end (the frames ran out, the game quit, the window was closed, a
    /// signal asked for it, a fault escaped the loop): the run's objects end as on a scene change, so what
    /// they settle as they go is in the save (<see cref="World.End"/>); then it says in one line if script
    /// events were left unplayed, lets outgoing reports go, closes the save and gives up the data directory.
    /// Returns <paramref name="exitCode"/>, or 1 when a change to the save could not be written (which the
    /// save has reported). Later calls return the same.
    /// </summary>
    public int Finish(int exitCode)
    {
        if (_finished is { } done) return done;
        // A level run still under way is written (--record) while its scene still stands.
        RecordUnfinished();
        try
        {
            World.End();
        }
        catch (Exception e)
        {
            // Each component's own steps are guarded by the world; this is the world itself failing.
            World.Log.Error($"quarrant: ending the scene failed ({e.GetType().Name}: {e.Message}); the save is closed as it stands");
        }
        if (_signals?.Received is { } signal) World.Log.Line($"quarrant: {signal} received; the run ended the orderly way.");
        if (_script?.DescribeUnplayed(World.Time.RealtimeAsDouble) is { } unplayed) World.Log.Line(unplayed);
        if (_recordFailed && exitCode == 0) exitCode = 1;
        _http?.Drain(TimeSpan.FromSeconds(2));
        _http?.Dispose();
        _db.Dispose();
        _claim.Dispose();
        // Only now: a second signal while the save closes ends the program at once.
        _signals?.Dispose();
        _finished = _db.UnsavedChanges > 0 && exitCode == 0 ? 1 : exitCode;
        return _finished.Value;
    }

    public void Dispose() => Finish(0);
}
