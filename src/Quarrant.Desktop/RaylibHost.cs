using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Quarrant.Engine.Input;
using Quarrant.Engine.Services;
using Quarrant.Game;
using Quarrant.Hosting;

namespace Quarrant.Desktop;

/// <summary>
/// The game in a window: the session steps once a frame on the real frame time, the logical screen is
/// drawn into an off-screen picture and shown letterboxed, the mouse is one finger. The save data, the
/// first scene, the sound device and the fonts are made on worker threads while the window opens.
/// </summary>
public static class RaylibHost
{
    /// <summary>Overrides the window's starting size, "WIDTHxHEIGHT" (for trying other shapes of window).</summary>
    public const string WindowSizeVariable = "QUARRANT_WINDOW_SIZE";
    public const float MaxFrameTime = 0.25f;
    /// <summary>Frame rate when the monitor's rate can't be read.</summary>
    public const int FallbackFrameRate = 60;

    private static readonly Color BarColor = new(0, 0, 0, 255);

    public static int Run(HostOptions options)
    {
        var log = new ConsoleLog();
        var (width, height) = ParseWindowSize(Environment.GetEnvironmentVariable(WindowSizeVariable)) ?? (options.WindowWidth, options.WindowHeight);

        if (!HasDisplay())
        {
            log.Error("quarrant: there is no display to open a window on (DISPLAY is not set). Use --headless to run without one.");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        // What needs no window starts now and is ready by the time the window is.
        var fontsTask = Task.Run(() => FontSet.Prepare(log));
        var audioTask = Task.Run(() => new RaylibAudioDevice(log));
        var sessionTask = Task.Run(async () => GameSession.Start(options, log, await audioTask.ConfigureAwait(false), windowed: true));

        // Only the monitor's own rate syncs to it; an explicit rate (or none) is kept by the frame timer.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (options.MaxFps == null) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(1, width), Math.Max(1, height), QuarrantGame.Title);
        if (!Raylib.IsWindowReady())
        {
            log.Error("quarrant: could not open a window (is there a display?). Use --headless to run without one.");
            Abandon(fontsTask, audioTask, sessionTask);
            return 1;
        }
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(135, 240);
            Raylib.SetTargetFPS(FrameRateCap(options.MaxFps, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor())));
            return RunWindow(options, log, fontsTask, audioTask, sessionTask);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The frame timer's cap: the asked rate (0 = none), else the monitor's, else 60.</summary>
    public static int FrameRateCap(int? maxFps, int monitorRate) =>
        maxFps ?? (monitorRate is >= 30 and <= 500 ? monitorRate : FallbackFrameRate);

    private static int RunWindow(HostOptions options, ILog log, Task<FontSet.Prepared> fontsTask, Task<RaylibAudioDevice> audioTask, Task<GameSession> sessionTask)
    {
        FontSet fonts;
        using (var prepared = fontsTask.GetAwaiter().GetResult()) fonts = prepared.Upload(log);
        using var fontsOwner = fonts;
        using var audio = audioTask.GetAwaiter().GetResult();
        using var session = sessionTask.GetAwaiter().GetResult();
        using var target = new RenderTarget(session.World.ScreenSize);
        using var renderer = new WorldRenderer(new TextRenderer(fonts), log);
        var input = new WindowInput();
        var fullscreen = new FullscreenToggle();
        var overlay = new FrameTimeOverlay();
        var stats = new FrameStats();
        session.AddDumpSection("frame_ms", (w, _) => stats.Write(w));

        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var frames = 0;
        while (!Raylib.WindowShouldClose() && !session.IsQuitRequested && !(options.Frames is { } limit && frames >= limit))
        {
            var box = WindowLetterbox(session.World.ScreenSize);
            input.Read(session.World, box);
            if (input.FullscreenToggleRequested) fullscreen.Toggle();

            session.Step(Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime));
            if (session.World.Input.GetKeyDown(Key.F3)) overlay.Toggle();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(BarColor);
            box = WindowLetterbox(session.World.ScreenSize);
            if (!box.IsEmpty && !Raylib.IsWindowMinimized())
            {
                DrawFrame(target, renderer, session, RenderScaleFor(box), overlay);
                target.Present(box);
            }
            Raylib.EndDrawing();
            frames++;

            var now = clock.Elapsed.TotalSeconds;
            stats.Add(now - last);
            overlay.Add(now - last);
            last = now;
        }

        var exit = 0;
        if (options.ScreenshotFile is { } shot)
        {
            // A window that was never visible has drawn nothing yet: draw the last frame now.
            if (!target.HasFrame) DrawFrame(target, renderer, session, target.Scale > 0 ? target.Scale : 2f, overlay);
            var error = target.SavePng(shot);
            if (error != null)
            {
                log.Error($"Could not save the screenshot to '{shot}': {error}");
                exit = 1;
            }
        }
        if (!session.WriteDump()) exit = 1;
        return exit;
    }

    private static void DrawFrame(RenderTarget target, WorldRenderer renderer, GameSession session, float scale, FrameTimeOverlay overlay)
    {
        target.EnsureScale(scale);
        renderer.Render(session.World, target, Raylib.GetTime(), overlay);
    }

    /// <summary>The window could not open: let the workers finish and close what they opened.</summary>
    private static void Abandon(Task<FontSet.Prepared> fonts, Task<RaylibAudioDevice> audio, Task<GameSession> session)
    {
        try { Task.WaitAll(fonts, audio, session); }
        catch (AggregateException) { }
        if (fonts.IsCompletedSuccessfully) fonts.Result.Dispose();
        if (session.IsCompletedSuccessfully) session.Result.Dispose();
        if (audio.IsCompletedSuccessfully) audio.Result.Dispose();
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
        return Letterbox.RenderScale(box.Scale * pixelsPerUnit, box.Logical);
    }

    // Raylib does not survive a failed start of its window system, so a missing X display is caught first.
    private static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
               !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>Reads "WIDTHxHEIGHT"; null when absent or not two positive whole numbers.</summary>
    public static (int width, int height)? ParseWindowSize(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var parts = text.Trim().ToLowerInvariant().Split('x');
        if (parts.Length != 2) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return null;
        return w is > 0 and <= 16384 && h is > 0 and <= 16384 ? (w, h) : null;
    }
}
