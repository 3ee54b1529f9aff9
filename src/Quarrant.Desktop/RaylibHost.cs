using System.Globalization;
using System.Numerics;
using Raylib_cs;
using EngineColor = Quarrant.Engine.Rendering.Color;
using Quarrant.Engine.Services;
using Quarrant.Game;
using Quarrant.Hosting;

namespace Quarrant.Desktop;

/// <summary>
/// The game in a window: the program's one way in, and what the window's own thread does. The session
/// steps once a frame on the real frame time (<see cref="WindowFrames"/>), the logical screen takes the
/// window's shape (live, as the window is resized) and is drawn straight into the window, one texel to each
/// of its pixels, the mouse is one finger, and the window is put back where it was last time.
/// What is read and made on worker threads while the window opens is <see cref="WindowStartup"/>'s to say.
/// </summary>
public static class RaylibHost
{
    /// <summary>Overrides the window's starting size, "WIDTHxHEIGHT" (for trying other shapes of window).</summary>
    public const string WindowSizeVariable = "QUARRANT_WINDOW_SIZE";
    public const float MaxFrameTime = 0.25f;
    /// <summary>Frame rate when the monitor's rate can't be read.</summary>
    public const int FallbackFrameRate = 60;

    /// <summary>
    /// The program, whatever its command line: a run in the window, a run without one, the help, the
    /// sounds or the icons written out, or a mistake said in one line.
    /// </summary>
    public static int Run(string[] args)
    {
        // The icons are painted with the window's painters, and nothing else of a run.
        if (args.Length > 0 && args[0] == IconCommand.Option) return IconCommand.Run(args);
        var log = new ConsoleLog();
        var window = new WindowThread(options => WindowSize(options, log), OpenWindow, (options, startup) => Play(options, log, startup), Raylib.CloseWindow);
        return WindowStartup.Run(args, HasDisplay(), window, log);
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

    /// <summary>The picture's pixels per logical pixel for a window of this size on an ordinary screen (a high-DPI one corrects it).</summary>
    internal static float ExpectedRenderScale((int width, int height) size)
    {
        var scale = FrameView.Fit(size.width, size.height, ScreenShape.Logical(size.width, size.height)).Scale;
        return scale > 0 ? scale : 1f;
    }

    /// <summary>Opens the window hidden (it is shown for its first frame). False when it could not be opened.</summary>
    private static bool OpenWindow((int width, int height) size)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Math.Max(1, size.width), Math.Max(1, size.height), QuarrantGame.Title);
        if (!Raylib.IsWindowReady()) return false;
        WindowIcon.Apply();
        return true;
    }

    /// <summary>The frame timer's cap: the asked rate (0 = none), else the monitor's, else 60.</summary>
    public static int FrameRateCap(int? maxFps, int monitorRate) =>
        maxFps ?? (monitorRate is >= 30 and <= 500 ? monitorRate : FallbackFrameRate);

    /// <summary>Plays a run in the window this thread opened, once its options are good and its data directory is claimed.</summary>
    private static int Play(HostOptions options, ILog log, WindowStartup startup)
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
        // The window may be seen now.
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        keeper.Shown();

        var fonts = startup.Fonts.GetAwaiter().GetResult() ?? FontSet.BuiltIn();
        using var fontsOwner = fonts;
        fonts.Upload();
        // While the session is still being made: a first draw of each kind so the GL has its shaders
        // ready for the first frame.
        WarmGl(fonts);
        using var audio = startup.Audio.GetAwaiter().GetResult();
        using var session = startup.Session!.GetAwaiter().GetResult();
        using var renderer = startup.Renderer!.GetAwaiter().GetResult() ?? new WorldRenderer(new TextRenderer(fonts), log);
        // The first frame, made on a worker, ends the run like any other frame that a fault escapes.
        if (startup.FirstFrameFault is { } firstFault) return session.Finish(session.Fail(firstFault));
        var frames = new WindowFrames(session, renderer, startup.WindowControl, keeper);
        session.AddDumpSection("frame_ms", (w, _) => frames.Stats.Write(w));
        session.AddDumpSection("start_ms", (w, _) => { if (frames.StartMs is { } ms) w.WriteNumberValue(Math.Round(ms)); else w.WriteNullValue(); });
        session.AddDumpSection("window", (w, _) => WindowPlacementFile.Write(w, keeper.Current()));
        session.ResizeWindowWith((w, h) => Raylib.SetWindowSize(w, h));
        try
        {
            frames.Run(FramePlan.For(options, startup.FirstFrameStepped));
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
            // The last frame as the window shows it, at the window's own size in pixels.
            var error = frames.SaveScreenshot(shot);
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

    /// <summary>
    /// One tiny draw of each kind a frame makes (text and shapes, blended and opaque, a baked sprite) into
    /// the window's back buffer and into an off-screen picture: the GL prepares its shaders for them now
    /// rather than in the first frame. Nothing of it is shown: the first frame clears it.
    /// </summary>
    private static void WarmGl(FontSet fonts)
    {
        var image = Raylib.GenImageColor(4, 4, Color.White);
        var sheet = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(sheet, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(sheet, TextureWrap.Clamp);
        using var picture = new RenderTarget();
        picture.EnsureSize(4, 4);
        for (var into = 0; into < 2; into++)
        {
            var list = new DrawList();
            list.Begin(DrawList.FontTexture, EngineColor.white, opaque: true);
            list.Rect(0, 0, 1, 1, fonts.WhiteU, fonts.WhiteV, fonts.WhiteU, fonts.WhiteV);
            list.Begin(DrawList.FontTexture, EngineColor.white);
            list.Rect(1, 0, 2, 1, fonts.WhiteU, fonts.WhiteV, fonts.WhiteU, fonts.WhiteV);
            list.Begin(DrawList.SpriteAtlasTexture, EngineColor.white);
            list.Rect(0, 1, 1, 2, 0, 0, 1, 1);
            if (into == 1) picture.Begin();
            Rlgl.DisableBackfaceCulling();
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            list.Draw(fonts.TextureId, sheet.Id);
            Raylib.EndBlendMode();
            if (into == 1) picture.End();
            Rlgl.DrawRenderBatchActive();
        }
        Raylib.UnloadTexture(sheet);
    }

    /// <summary>The letterbox in window coordinates (the units of the mouse position).</summary>
    internal static Letterbox WindowLetterbox(Vector2 logical) =>
        Letterbox.Fit(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), logical);

    /// <summary>The window's picture: its real pixels, which outnumber its coordinates on high-DPI screens.</summary>
    internal static FrameView WindowView(Vector2 screen) => FrameView.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), screen);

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
