using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Quarrant.Engine.Input;
using Quarrant.Hosting;

namespace Quarrant.Desktop;

/// <summary>
/// The frames of a run in the open window: each gives the screen the window's shape, reads the window's
/// input, steps the session, draws the screen straight into the window, one texel to each of its pixels,
/// and counts its time.
/// </summary>
internal sealed class WindowFrames(GameSession session, WorldRenderer renderer, DesktopWindowControl window, WindowKeeper keeper)
{
    private readonly WindowInput _input = new();

    /// <summary>The times of the frames after the first second.</summary>
    public FrameStats Stats { get; } = new();

    /// <summary>From the program's start to its first frame on screen; null until that frame.</summary>
    public double? StartMs { get; private set; }

    public void Run(FramePlan plan)
    {
        var overlay = window.Overlay;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var frames = 0;
        while (!Raylib.WindowShouldClose() && !session.IsQuitRequested && !(plan.Frames is { } limit && frames >= limit))
        {
            // The screen takes the window's shape: the world is told before the frame that reads input on it.
            var screen = ScreenForWindow(session.World.ScreenSize);
            session.World.ResizeScreen(screen);
            // And how far the window's picture reaches round it, for the backdrops that go on into the bands.
            if (RaylibHost.WindowView(screen) is { IsEmpty: false } shown) session.World.ShowIn(new Vector2(shown.Logical.Width, shown.Logical.Height));
            var box = RaylibHost.WindowLetterbox(screen);
            if (frames > 0 || !plan.FirstFrameStepped)
            {
                _input.Read(session.World, box);
                // With a step of its own the window plays frame for frame as the headless host would.
                // The real frame time is kept in tenths of a millisecond, which a replay records in a bit or two.
                session.Step(plan.Step ?? Quarrant.Game.Progress.ReplayCodec.ToTicks(Math.Clamp(Raylib.GetFrameTime(), 0f, RaylibHost.MaxFrameTime)));
                // F11 and F3 go through the same switches as the game's options (a script's keys too).
                if (session.World.Input.GetKeyDown(Key.F11)) window.ToggleFullScreen();
                if (session.World.Input.GetKeyDown(Key.F3)) window.ToggleFrameTime();
            }
            window.Apply();

            Raylib.BeginDrawing();
            var view = RaylibHost.WindowView(session.World.ScreenSize);
            if (!view.IsEmpty && !Raylib.IsWindowMinimized()) renderer.Render(session.World, view, Raylib.GetTime(), overlay);
            else Raylib.ClearBackground(BarColor());
            Raylib.EndDrawing();
            frames++;
            if (frames == 1) StartMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

            var now = clock.Elapsed.TotalSeconds;
            Stats.Add(now - last);
            overlay.Add(now - last);
            last = now;
            keeper.Track(now);
        }
    }

    /// <summary>
    /// Saves the session's current frame as the window shows it, at the window's own size in pixels, drawn
    /// once more into a picture kept off screen. Returns null, or what went wrong.
    /// </summary>
    public string? SaveScreenshot(string path)
    {
        using var picture = new RenderTarget();
        var view = RaylibHost.WindowView(session.World.ScreenSize);
        picture.EnsureSize(view.PixelWidth, view.PixelHeight);
        renderer.Render(session.World, view, Raylib.GetTime(), window.Overlay, picture);
        return picture.HasFrame ? picture.SavePng(path) : "the window has no size to draw at";
    }

    /// <summary>The logical screen for the window as it is now; a minimised or sizeless window keeps the one it had.</summary>
    private static Vector2 ScreenForWindow(Vector2 current)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w <= 0 || h <= 0 || Raylib.IsWindowMinimized()) return current;
        return ScreenShape.Logical(w, h);
    }

    /// <summary>Under the picture, should it not reach an edge: the scene's own background, never black.</summary>
    private Color BarColor() =>
        (session.World.MainCamera?.BackgroundColor ?? WorldRenderer.NoCameraBackground).WithAlpha(1f).ToRaylib();
}
