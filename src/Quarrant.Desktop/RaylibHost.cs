using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Quarrant.Engine.Input;
using EngineColor = Quarrant.Engine.Rendering.Color;
using Quarrant.Engine.Services;
using Quarrant.Game;
using Quarrant.Hosting;

namespace Quarrant.Desktop;

/// <summary>
/// The game in a window: the session steps once a frame on the real frame time, the logical screen takes
/// the window's shape (live, as the window is resized), is drawn into an off-screen picture the size of the
/// window and shown over it, the mouse is one finger, and the window is put back where it was last time. The command line,
/// the save data, the first scene, the sound device and the fonts are read and made on worker threads
/// while the window opens.
/// </summary>
public static class RaylibHost
{
    /// <summary>Overrides the window's starting size, "WIDTHxHEIGHT" (for trying other shapes of window).</summary>
    public const string WindowSizeVariable = "QUARRANT_WINDOW_SIZE";
    public const float MaxFrameTime = 0.25f;
    /// <summary>Frame rate when the monitor's rate can't be read.</summary>
    public const int FallbackFrameRate = 60;

    /// <summary>
    /// The program: the command line is read on a worker thread while this thread (which owns the
    /// window, as GL and some window systems require) opens the window, hidden until its first frame,
    /// so a mistake in the options closes it unseen. Runs that want no window never open one.
    /// </summary>
    public static int RunProgram(string[] args)
    {
        if (!MayOpenWindow(args, HasDisplay()))
            return CommandLine.Run(args, options => options.Headless ? HeadlessHost.Run(options) : Run(options));

        var log = new ConsoleLog();
        QuietLibraryLog();
        _ = Task.Run(WarmSaveLibrary);
        var startup = new WindowStartup(log);
        var size = WindowSize(null, log);
        var optionsReady = new TaskCompletionSource<HostOptions>(TaskCreationOptions.RunContinuationsAsynchronously);
        var windowDone = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var commandLine = Task.Run(() => CommandLine.Run(args, options =>
        {
            if (options.Headless) return HeadlessHost.Run(options);
            // The data directory is claimed here: a second copy on it stops with one line, its window unseen.
            startup.Begin(options, Environment.GetEnvironmentVariable(WindowSizeVariable));
            optionsReady.SetResult(startup.Options!);
            return windowDone.Task.GetAwaiter().GetResult();
        }));

        var opened = OpenWindow(size);
        try
        {
            Task.WaitAny(optionsReady.Task, commandLine);
            if (!optionsReady.Task.IsCompleted)
            {
                // The options said no window (help, a mistake, headless): it closes unseen.
                startup.Abandon();
                return commandLine.GetAwaiter().GetResult();
            }
            try
            {
                windowDone.SetResult(opened ? RunWindowed(optionsReady.Task.Result, log, startup) : NoWindow(log, startup));
            }
            catch (Exception e)
            {
                // Handed back to the command line, which reports option mistakes in its own words.
                windowDone.SetException(e);
            }
            return commandLine.GetAwaiter().GetResult();
        }
        finally
        {
            if (opened) Raylib.CloseWindow();
        }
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

    /// <summary>Runs the game in a window for options already read (the window opens here).</summary>
    public static int Run(HostOptions options)
    {
        var log = new ConsoleLog();
        var size = WindowSize(options, log);
        if (!HasDisplay())
        {
            log.Error("quarrant: there is no display to open a window on (DISPLAY is not set). Use --headless to run without one.");
            return 1;
        }
        QuietLibraryLog();
        var startup = new WindowStartup(log);
        // Before the window opens: a second copy on the same data directory stops with one line and no window.
        startup.Begin(options, Environment.GetEnvironmentVariable(WindowSizeVariable));
        if (!OpenWindow((startup.Window!.Width, startup.Window.Height))) return NoWindow(log, startup);
        try
        {
            return RunWindowed(startup.Options!, log, startup);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The size the window first opens at, hidden, while the options are read: <see cref="WindowSizeVariable"/>
    /// if it is set right (a wrong one is said in the log), else the options'. The run's own size is settled
    /// once the options are read (see <see cref="WindowPlan"/>).
    /// </summary>
    private static (int width, int height) WindowSize(HostOptions? options, ILog log)
    {
        var sizeText = Environment.GetEnvironmentVariable(WindowSizeVariable);
        var defaults = new HostOptions();
        var size = ParseWindowSize(sizeText) ?? (options?.WindowWidth ?? defaults.WindowWidth, options?.WindowHeight ?? defaults.WindowHeight);
        if (!string.IsNullOrWhiteSpace(sizeText) && ParseWindowSize(sizeText) == null)
            log.Error($"quarrant: {WindowSizeVariable}='{sizeText}' is not WIDTHxHEIGHT with two whole numbers from 1 to {ScreenShape.MaxSide} (e.g. 540x960); opening the window at {size.width}x{size.height}.");
        return size;
    }

    /// <summary>The picture's pixel scale for a window of this size on an ordinary screen (a high-DPI one corrects it).</summary>
    internal static float ExpectedRenderScale((int width, int height) size)
    {
        var window = new Vector2(size.width, size.height);
        var box = Letterbox.Fit(window, ScreenShape.Logical(window.X, window.Y));
        return Letterbox.RenderScale(box.Scale, box.View);
    }

    /// <summary>
    /// Raylib says only what went wrong. Set once, before any worker starts: the sound device's start turns
    /// the library quieter still while it runs (its own warning would repeat the game's line) and back to
    /// this level afterwards, which a second thread setting the level meanwhile would undo.
    /// </summary>
    private static void QuietLibraryLog() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

    /// <summary>Opens the window hidden (it is shown for its first frame). False when it could not be opened.</summary>
    private static bool OpenWindow((int width, int height) size)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Math.Max(1, size.width), Math.Max(1, size.height), QuarrantGame.Title);
        if (!Raylib.IsWindowReady()) return false;
        WindowIcon.Apply();
        return true;
    }

    private static int NoWindow(ILog log, WindowStartup startup)
    {
        log.Error("quarrant: could not open a window (is there a display?). Use --headless to run without one.");
        startup.Abandon();
        return 1;
    }

    /// <summary>The frame timer's cap: the asked rate (0 = none), else the monitor's, else 60.</summary>
    public static int FrameRateCap(int? maxFps, int monitorRate) =>
        maxFps ?? (monitorRate is >= 30 and <= 500 ? monitorRate : FallbackFrameRate);

    private static int RunWindowed(HostOptions options, ILog log, WindowStartup startup)
    {
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
            // Only the monitor's own rate syncs to it; an explicit rate (or none) is kept by the frame timer.
            if (options.MaxFps == null) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(FrameRateCap(options.MaxFps, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor())));
            // The window's place is kept with the same F11 switch the keys and the options work.
            var keeper = new WindowKeeper(startup.DataDirectory, log, startup.WindowControl.Switch);
            var plan = startup.Window!;
            keeper.Prepare(plan.Width, plan.Height, plan.Remembered);
            // The options are good and the data directory is ours: the window may be seen.
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            keeper.Shown();
            return RunWindow(options, log, startup, keeper);
        }
        finally
        {
            // Whatever failed, the workers finish before the window closes.
            startup.WaitForWorkers();
        }
    }

    private static int RunWindow(HostOptions options, ILog log, WindowStartup startup, WindowKeeper keeper)
    {
        var fonts = startup.Fonts.GetAwaiter().GetResult() ?? FontSet.BuiltIn();
        using var fontsOwner = fonts;
        fonts.Upload();
        // While the session is still being made: the picture, and a first draw of each kind so the
        // GL has its shaders ready for the first frame.
        using var target = new RenderTarget(options.LogicalScreen);
        var firstBox = WindowLetterbox(options.LogicalScreen);
        target.EnsureView(options.LogicalScreen, firstBox.View);
        target.EnsureScale(RenderScaleFor(firstBox));
        WarmGl(target, fonts);
        using var audio = startup.Audio.GetAwaiter().GetResult();
        using var session = startup.Session!.GetAwaiter().GetResult();
        using var renderer = startup.Renderer!.GetAwaiter().GetResult() ?? new WorldRenderer(new TextRenderer(fonts), log);
        // The first frame, made on a worker, ends the run like any other frame that a fault escapes.
        if (startup.FirstFrameFault is { } firstFault) return session.Finish(session.Fail(firstFault));
        var input = new WindowInput();
        var window = startup.WindowControl;
        var overlay = window.Overlay;
        var stats = new FrameStats();
        double? startMs = null;
        session.AddDumpSection("frame_ms", (w, _) => stats.Write(w));
        session.AddDumpSection("start_ms", (w, _) => { if (startMs is { } ms) w.WriteNumberValue(Math.Round(ms)); else w.WriteNullValue(); });
        session.AddDumpSection("window", (w, _) => WindowPlacementFile.Write(w, keeper.Current()));
        session.ResizeWindowWith((w, h) => Raylib.SetWindowSize(w, h));
        try
        {
            RunFrames(options, session, target, renderer, input, window, keeper, stats, startup.FirstFrameStepped, ms => startMs = ms);
        }
        catch (Exception e)
        {
            // A fault the loop could not keep: say so in one line and leave the dump behind.
            keeper.Finish();
            return session.Finish(session.Fail(e));
        }

        var exit = 0;
        if (options.ScreenshotFile is { } shot)
        {
            // A window that was never visible has drawn nothing yet: draw the last frame now.
            if (!target.HasFrame) DrawFrame(target, renderer, session, target.Scale > 0 ? target.Scale : 2f, overlay);
            // What the window shows, at the window's own size in pixels.
            var error = target.SavePng(shot, Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
            if (error != null)
            {
                log.Error($"Could not save the screenshot to '{shot}': {error}");
                exit = 1;
            }
        }
        if (!session.WriteDump()) exit = 1;
        keeper.Finish();
        return session.Finish(exit);
    }

    private static void RunFrames(HostOptions options, GameSession session, RenderTarget target, WorldRenderer renderer,
        WindowInput input, DesktopWindowControl window, WindowKeeper keeper, FrameStats stats, bool firstFrameStepped, Action<double> firstFrame)
    {
        var overlay = window.Overlay;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var frames = 0;
        while (!Raylib.WindowShouldClose() && !session.IsQuitRequested && !(options.Frames is { } limit && frames >= limit))
        {
            // The screen takes the window's shape: the world is told before the frame that reads input on it.
            var screen = ScreenForWindow(session.World.ScreenSize);
            session.World.ResizeScreen(screen);
            var box = WindowLetterbox(screen);
            if (frames > 0 || !firstFrameStepped)
            {
                input.Read(session.World, box);
                // With a step of its own the window plays frame for frame as the headless host would.
                // The real frame time is kept in tenths of a millisecond, which a replay records in a bit or two.
                session.Step(options.StepGiven ? options.FixedStep : Quarrant.Game.Progress.ReplayCodec.ToTicks(Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime)));
                // F11 and F3 go through the same switches as the game's options (a script's keys too).
                if (session.World.Input.GetKeyDown(Key.F11)) window.ToggleFullScreen();
                if (session.World.Input.GetKeyDown(Key.F3)) window.ToggleFrameTime();
            }
            window.Apply();

            Raylib.BeginDrawing();
            box = WindowLetterbox(session.World.ScreenSize);
            Raylib.ClearBackground(BarColor(session));
            if (!box.IsEmpty && !Raylib.IsWindowMinimized())
            {
                target.EnsureView(session.World.ScreenSize, box.View);
                DrawFrame(target, renderer, session, RenderScaleFor(box), overlay);
                target.Present(box);
            }
            Raylib.EndDrawing();
            frames++;
            if (frames == 1) firstFrame((DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds);

            var now = clock.Elapsed.TotalSeconds;
            stats.Add(now - last);
            overlay.Add(now - last);
            last = now;
            keeper.Track(now);
        }
    }

    /// <summary>The logical screen for the window as it is now; a minimised or sizeless window keeps the one it had.</summary>
    private static Vector2 ScreenForWindow(Vector2 current)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w <= 0 || h <= 0 || Raylib.IsWindowMinimized()) return current;
        return ScreenShape.Logical(w, h);
    }

    /// <summary>Under the picture, should it not reach an edge: the scene's own background, never black.</summary>
    private static Color BarColor(GameSession session) =>
        (session.World.MainCamera?.BackgroundColor ?? WorldRenderer.NoCameraBackground).WithAlpha(1f).ToRaylib();

    /// <summary>
    /// One tiny draw of each kind a frame makes (text and shapes, a baked sprite, the picture into the
    /// window): the GL prepares its shaders for them now rather than in the first frame. Nothing of it
    /// is shown.
    /// </summary>
    private static void WarmGl(RenderTarget target, FontSet fonts)
    {
        var image = Raylib.GenImageColor(4, 4, Color.White);
        var sheet = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(sheet, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(sheet, TextureWrap.Clamp);
        var list = new DrawList();
        target.Begin();
        list.Begin(DrawList.FontTexture, EngineColor.white);
        list.Rect(0, 0, 1, 1, fonts.WhiteU, fonts.WhiteV, fonts.WhiteU, fonts.WhiteV);
        list.Begin(DrawList.SpriteAtlasTexture, EngineColor.white);
        list.Rect(0, 0, 1, 1, 0, 0, 1, 1);
        list.Draw(fonts.TextureId, sheet.Id);
        target.End();
        target.Present(new Letterbox(0, 0, 1, 1, 1, target.Logical));
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadTexture(sheet);
    }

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

    private static void DrawFrame(RenderTarget target, WorldRenderer renderer, GameSession session, float scale, FrameTimeOverlay overlay)
    {
        target.EnsureScale(scale);
        renderer.Render(session.World, target, Raylib.GetTime(), overlay);
    }

    /// <summary>The letterbox in window coordinates (the units of the mouse position).</summary>
    private static Letterbox WindowLetterbox(Vector2 logical) =>
        Letterbox.Fit(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), logical);

    /// <summary>Render scale for the window's real pixels, which outnumber its coordinates on high-DPI screens.</summary>
    internal static float RenderScaleFor(Letterbox box)
    {
        var screenW = Raylib.GetScreenWidth();
        var pixelsPerUnit = screenW > 0 ? Raylib.GetRenderWidth() / (float)screenW : 1f;
        if (!(pixelsPerUnit > 0) || !float.IsFinite(pixelsPerUnit)) pixelsPerUnit = 1f;
        return Letterbox.RenderScale(box.Scale * pixelsPerUnit, box.View);
    }

    // Raylib does not survive a failed start of its window system, so a missing X display is caught first.
    internal static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
               !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>Reads "WIDTHxHEIGHT"; null when absent or not two positive whole numbers.</summary>
    public static (int width, int height)? ParseWindowSize(string? text) => ScreenShape.Parse(text);
}
