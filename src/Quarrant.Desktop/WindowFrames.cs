using System.Diagnostics;
using Raylib_cs;
using Quarrant.Engine.Input;
using Quarrant.Hosting;

namespace Quarrant.Desktop;

/// <summary>
/// The frames of a run in the open window: each reads the window's input, steps the session, draws the
/// logical screen into the off-screen picture and shows it letterboxed, and counts its time.
/// </summary>
internal sealed class WindowFrames(GameSession session, RenderTarget target, WorldRenderer renderer, DesktopWindowControl window)
{
    private static readonly Color BarColor = new(0, 0, 0, 255);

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
            var box = RaylibHost.WindowLetterbox(session.World.ScreenSize);
            if (frames > 0 || !plan.FirstFrameStepped)
            {
                _input.Read(session.World, box);
                // With a step of its own the window plays frame for frame as the headless host would.
                session.Step(plan.Step ?? Math.Clamp(Raylib.GetFrameTime(), 0f, RaylibHost.MaxFrameTime));
                // F11 and F3 go through the same switches as the game's options (a script's keys too).
                if (session.World.Input.GetKeyDown(Key.F11)) window.ToggleFullScreen();
                if (session.World.Input.GetKeyDown(Key.F3)) window.ToggleFrameTime();
            }
            window.Apply();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(BarColor);
            box = RaylibHost.WindowLetterbox(session.World.ScreenSize);
            if (!box.IsEmpty && !Raylib.IsWindowMinimized())
            {
                Draw(RaylibHost.RenderScaleFor(box));
                target.Present(box);
            }
            Raylib.EndDrawing();
            frames++;
            if (frames == 1) StartMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

            var now = clock.Elapsed.TotalSeconds;
            Stats.Add(now - last);
            overlay.Add(now - last);
            last = now;
        }
    }

    /// <summary>Draws the session's current frame into the picture at this pixel scale.</summary>
    public void Draw(float scale)
    {
        target.EnsureScale(scale);
        renderer.Render(session.World, target, Raylib.GetTime(), window.Overlay);
    }
}
