using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Quarrant.Engine.Services;
using Quarrant.Game;
using Quarrant.Hosting;

namespace Quarrant.Desktop;

/// <summary>
/// The game in a window: the session steps once a frame on the real frame time, the logical screen is
/// drawn into an off-screen picture and shown letterboxed, the mouse is one finger.
/// </summary>
public static class RaylibHost
{
    /// <summary>Overrides the window's starting size, "WIDTHxHEIGHT" (for trying other shapes of window).</summary>
    public const string WindowSizeVariable = "QUARRANT_WINDOW_SIZE";
    public const float MaxFrameTime = 0.25f;

    private static readonly Color BarColor = new(0, 0, 0, 255);

    public static int Run(HostOptions options)
    {
        var log = new ConsoleLog();
        var sizeText = Environment.GetEnvironmentVariable(WindowSizeVariable);
        var (width, height) = ParseWindowSize(sizeText) ?? (options.WindowWidth, options.WindowHeight);
        if (!string.IsNullOrWhiteSpace(sizeText) && ParseWindowSize(sizeText) == null)
            log.Error($"quarrant: {WindowSizeVariable}='{sizeText}' is not WIDTHxHEIGHT with two whole numbers from 1 to 16384 (e.g. 540x960); opening the window at {width}x{height}.");

        if (!HasDisplay())
        {
            log.Error("quarrant: there is no display to open a window on (DISPLAY is not set). Use --headless to run without one.");
            return 1;
        }
        // Before the window opens: a second copy on the same data directory stops with one line and no window.
        using var claim = GameSession.ClaimDataDirectory(options);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(Math.Max(1, width), Math.Max(1, height), QuarrantGame.Title);
        if (!Raylib.IsWindowReady())
        {
            log.Error("quarrant: could not open a window (is there a display?). Use --headless to run without one.");
            return 1;
        }
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(135, 240);
            var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            Raylib.SetTargetFPS(refresh is >= 30 and <= 500 ? refresh : 60);
            return RunWindow(options, log, claim);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int RunWindow(HostOptions options, ILog log, Quarrant.Engine.Storage.DataDirectoryLock claim)
    {
        using var audio = new RaylibAudioDevice(log);
        using var fonts = FontSet.Load(log);
        using var session = GameSession.Start(options, log, audio, windowed: true, claim);
        using var target = new RenderTarget(session.World.ScreenSize);
        var renderer = new WorldRenderer(new TextRenderer(fonts));
        var input = new WindowInput();
        var fullscreen = new FullscreenToggle();

        try
        {
            RunFrames(options, session, target, renderer, input, fullscreen);
        }
        catch (Exception e)
        {
            // A fault the loop could not keep: say so in one line and leave the dump behind.
            return session.Finish(session.Fail(e));
        }

        var exit = 0;
        if (options.ScreenshotFile is { } shot)
        {
            // A window that was never visible has drawn nothing yet: draw the last frame now.
            if (!target.HasFrame) DrawFrame(target, renderer, session, target.Scale > 0 ? target.Scale : 2f);
            var error = target.SavePng(shot);
            if (error != null)
            {
                log.Error($"Could not save the screenshot to '{shot}': {error}");
                exit = 1;
            }
        }
        if (!session.WriteDump()) exit = 1;
        return session.Finish(exit);
    }

    private static void RunFrames(HostOptions options, GameSession session, RenderTarget target, WorldRenderer renderer,
        WindowInput input, FullscreenToggle fullscreen)
    {
        var frames = 0;
        while (!Raylib.WindowShouldClose() && !session.IsQuitRequested && !(options.Frames is { } limit && frames >= limit))
        {
            var box = WindowLetterbox(session.World.ScreenSize);
            input.Read(session.World, box);
            if (input.FullscreenToggleRequested) fullscreen.Toggle();

            // With a step of its own the window plays frame for frame as the headless host would.
            session.Step(options.StepGiven ? options.FixedStep : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime));

            Raylib.BeginDrawing();
            Raylib.ClearBackground(BarColor);
            box = WindowLetterbox(session.World.ScreenSize);
            if (!box.IsEmpty && !Raylib.IsWindowMinimized())
            {
                DrawFrame(target, renderer, session, RenderScaleFor(box));
                target.Present(box);
            }
            Raylib.EndDrawing();
            frames++;
        }
    }

    private static void DrawFrame(RenderTarget target, WorldRenderer renderer, GameSession session, float scale)
    {
        target.EnsureScale(scale);
        target.Begin();
        renderer.Draw(session.World, target.Scale, Raylib.GetTime());
        target.End();
    }

    /// <summary>The letterbox in window coordinates (the units of the mouse position).</summary>
    private static Letterbox WindowLetterbox(Vector2 logical) =>
        Letterbox.Fit(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), logical);

    /// <summary>Render scale for the window's real pixels, which outnumber its coordinates on high-DPI screens.</summary>
    private static float RenderScaleFor(Letterbox box)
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
