using Quarrant.Engine.Services;
using Quarrant.Hosting;

namespace Quarrant.Desktop;

/// <summary>
/// What a windowed run makes on worker threads while its window opens: the fonts and the sound device
/// from the very start, then, once the options are read, the session with its first scene and first frame,
/// and a renderer that has already laid that frame out. The window's thread takes them when it needs them.
/// </summary>
internal sealed class WindowStartup
{
    private readonly ILog _log;

    public WindowStartup(ILog log)
    {
        _log = log;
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
}
