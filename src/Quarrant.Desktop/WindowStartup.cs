using Raylib_cs;
using Quarrant.Engine.Services;
using Quarrant.Hosting;

namespace Quarrant.Desktop;

/// <summary>
/// How a run starts, and what is made on which thread meanwhile. When a window may open before the options
/// are read (<see cref="MayOpenWindow"/>), the command line is read on a worker, and the data directory
/// claimed and the session begun there too, while the calling thread (which owns the window, as GL and some
/// window systems require) opens the window hidden; a mistake in the options closes it unseen. The fonts
/// and the sound device are made on workers from the very start, then the session with its first scene and
/// first frame, and a renderer that has already laid that frame out. The window's thread takes them when
/// it needs them. Otherwise the options are read first and say whether there is a window at all.
/// </summary>
internal sealed class WindowStartup
{
    private readonly ILog _log;

    public WindowStartup(ILog log)
    {
        _log = log;
        QuietLibraryLog();
        Fonts = Task.Run(() => FontSet.PrepareTrueType(log));
        // Looked for from the start too; it says nothing until the run is sure to go ahead.
        Audio = Task.Run(() => new RaylibAudioDevice(log, reportSilence: false));
    }

    /// <summary>Full screen (F11) and the frame-time readout (F3), shared by the keys and the game's options.</summary>
    public DesktopWindowControl WindowControl { get; } = new(new FullscreenToggle(), new FrameTimeOverlay());

    public Task<FontSet?> Fonts { get; }
    public Task<RaylibAudioDevice> Audio { get; }
    public Task<GameSession>? Session { get; private set; }
    public Task<WorldRenderer?>? Renderer { get; private set; }
    /// <summary>The session's first frame was run on the worker; the window draws it without stepping again.</summary>
    public bool FirstFrameStepped { get; private set; }
    /// <summary>A fault that escaped the first frame on the worker; the window ends the run with it as it would in any frame.</summary>
    public Exception? FirstFrameFault { get; private set; }

    /// <summary>The run's options once <see cref="Begin"/> has read them, with the window's size as it will open.</summary>
    public HostOptions? Options { get; private set; }
    /// <summary>The size the window opens at, and the placement it is put back to (if any).</summary>
    public WindowPlan? Window { get; private set; }
    /// <summary>The run's data directory (claimed by <see cref="Begin"/>).</summary>
    public string? DataDirectory { get; private set; }

    /// <summary>The window-size variable as the environment has it (see <see cref="RaylibHost.WindowSizeVariable"/>).</summary>
    private static string? SizeVariable => Environment.GetEnvironmentVariable(RaylibHost.WindowSizeVariable);

    /// <summary>The program, for any command line: runs what it asks for and gives the exit code.</summary>
    public static int Run(string[] args, bool hasDisplay, WindowThread window, ILog log)
    {
        if (MayOpenWindow(args, hasDisplay)) return ReadWhileOpening(args, window, log);
        // Nothing can start before the options say what the run is.
        var (options, exit) = CommandLine.Read(args);
        if (options == null) return exit;
        return CommandLine.Guard(() => options.Headless ? HeadlessHost.Run(options) : OpenAfterReading(options, hasDisplay, window, log));
    }

    /// <summary>A window may be opened before the options are read: there is a display and nothing asks for a run without one.</summary>
    public static bool MayOpenWindow(string[] args, bool hasDisplay)
    {
        if (!hasDisplay) return false;
        foreach (var a in args)
        {
            if (a.StartsWith('@')) return false; // a response file may say anything
            if (a is "--help" or "-h" or "-?" or "/?" or "/h" or "--version" || a.StartsWith("--headless", StringComparison.Ordinal)
                || a.StartsWith("--export-sounds", StringComparison.Ordinal))
                return false;
        }
        return true;
    }

    private static int ReadWhileOpening(string[] args, WindowThread window, ILog log)
    {
        // Opened at the size asked for on the way in; put to the run's own size once the options are read.
        var size = window.Size(null);
        _ = Task.Run(WarmSaveLibrary);
        var startup = new WindowStartup(log);
        var reading = Task.Run(() => startup.ReadAndBegin(args));
        var opened = window.Open(size);
        try
        {
            return CommandLine.Guard(() => startup.Await(reading, out var exit) ? startup.Play(opened, window) : exit);
        }
        finally
        {
            if (opened) window.Close();
        }
    }

    private static int OpenAfterReading(HostOptions options, bool hasDisplay, WindowThread window, ILog log)
    {
        // Said now, whether or not there is a window to open.
        window.Size(options);
        if (!hasDisplay)
        {
            log.Error("quarrant: there is no display to open a window on (DISPLAY is not set). Use --headless to run without one.");
            return 1;
        }
        var startup = new WindowStartup(log);
        try
        {
            // Before the window opens: a second copy on the same data directory stops with one line and no window.
            startup.Begin(options, SizeVariable);
        }
        catch
        {
            startup.Abandon();
            throw;
        }
        var opened = window.Open((startup.Window!.Width, startup.Window.Height));
        try
        {
            return startup.Play(opened, window);
        }
        finally
        {
            if (opened) window.Close();
        }
    }

    /// <summary>
    /// On the worker: the options, with the session of the run begun; null options with the exit code of a
    /// command line that ends here. A mistake found on the way (the script, the scene, a data directory in
    /// use) is thrown to the window's thread, which says it; the window is never shown.
    /// </summary>
    private (HostOptions? options, int exit) ReadAndBegin(string[] args)
    {
        var (options, exit) = CommandLine.Read(args);
        if (options == null) return (null, exit);
        Begin(options, SizeVariable);
        return (options, 0);
    }

    /// <summary>Whether the worker began a run; when it did not (or threw), whatever it started is closed.</summary>
    private bool Await(Task<(HostOptions? options, int exit)> reading, out int exit)
    {
        HostOptions? options = null;
        exit = 0;
        try
        {
            (options, exit) = reading.GetAwaiter().GetResult();
            return options != null;
        }
        finally
        {
            if (options == null) Abandon();
        }
    }

    /// <summary>The run in the window, once its options are good and its data directory is claimed; the workers have finished when it returns.</summary>
    private int Play(bool opened, WindowThread window)
    {
        if (!opened)
        {
            _log.Error("quarrant: could not open a window (is there a display?). Use --headless to run without one.");
            Abandon();
            return 1;
        }
        try
        {
            return window.Play(Options!, this);
        }
        finally
        {
            // Whatever failed, the workers finish before the window closes.
            WaitForWorkers();
        }
    }

    /// <summary>
    /// Starts the work that needs the options. First, on the calling thread, reads the input script, finds
    /// the first scene and claims the data directory: a mistake in any of them, or a directory in use,
    /// throws (in the game's words) before anything else is started. Then the window's size is settled
    /// (asked for, or remembered in the data directory), and the session starts on a screen of its shape.</summary>
    public void Begin(HostOptions options, string? sizeVariable)
    {
        var log = _log;
        var plan = SessionPlan.For(options);
        var claim = GameSession.ClaimDataDirectory(options);
        DataDirectory = claim.Directory;
        var window = WindowPlan.For(options, sizeVariable, claim.Directory, log);
        Window = window;
        options = options with { WindowWidth = window.Width, WindowHeight = window.Height };
        Options = options;
        var renderScale = RaylibHost.ExpectedRenderScale((window.Width, window.Height));
        var audio = Audio;
        Session = Task.Run(async () =>
        {
            RaylibAudioDevice device;
            try { device = await audio.ConfigureAwait(false); }
            catch { claim.Dispose(); throw; }
            device.ReportSilence();
            var started = GameSession.Start(options, log, device, windowed: true, claim, plan, WindowControl);
            // The first frame needs no window: it reads no input yet and lasts what the window's first frame
            // would (no time, or the step given). Made here, it is ready to be drawn as soon as the window is.
            if (options.Frames != 0)
            {
                try { started.Step(options.StepGiven ? options.FixedStep : 0f); }
                catch (Exception e) { FirstFrameFault = e; }
                FirstFrameStepped = true;
            }
            return started;
        });
        var session = Session;
        var fonts = Fonts;
        Renderer = Task.Run(async () =>
        {
            var f = await fonts.ConfigureAwait(false);
            if (f == null)
            {
                await session.ConfigureAwait(false);
                return null;
            }
            // While the session is still being built: the drawing code is compiled on a made-up screen.
            if (!session.IsCompleted) RendererWarmup.Run(f, renderScale);
            var s = await session.ConfigureAwait(false);
            var renderer = new WorldRenderer(new TextRenderer(f), log);
            renderer.Warm(s.World, renderScale);
            return renderer;
        });
    }

    /// <summary>Waits for every worker to finish (so nothing is left half made), without throwing.</summary>
    public void WaitForWorkers()
    {
        var tasks = new List<Task> { Fonts, Audio };
        if (Session != null) tasks.Add(Session);
        if (Renderer != null) tasks.Add(Renderer);
        try { Task.WaitAll(tasks.ToArray()); }
        catch (AggregateException) { }
    }

    /// <summary>The run did not happen: closes whatever the workers made.</summary>
    public void Abandon()
    {
        WaitForWorkers();
        if (Renderer is { IsCompletedSuccessfully: true }) Renderer.Result?.Dispose();
        if (Session is { IsCompletedSuccessfully: true }) Session.Result.Dispose();
        if (Audio.IsCompletedSuccessfully) Audio.Result.Dispose();
        if (Fonts.IsCompletedSuccessfully) Fonts.Result?.Dispose();
    }

    /// <summary>
    /// Raylib says only what went wrong. Set once, before any worker starts: the sound device's start turns
    /// the library quieter still while it runs (its own warning would repeat the game's line) and back to
    /// this level afterwards, which a second thread setting the level meanwhile would undo.
    /// </summary>
    private static void QuietLibraryLog() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

    /// <summary>
    /// Loads the save library (SQLite and its native part) while the command line is read, so opening
    /// the save later costs only the file itself.
    /// </summary>
    private static void WarmSaveLibrary()
    {
        try
        {
            using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=:memory:");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA user_version";
            command.ExecuteScalar();
        }
        catch (Exception)
        {
            // The real open reports whatever is wrong.
        }
    }
}
