using Raylib_cs;
using Quarrant.Engine.Services;

namespace Quarrant.Desktop;

/// <summary>
/// Keeps the window's placement across runs: puts a remembered window back (onto a screen that still
/// exists), watches where the player moves and sizes it, and writes the placement to the data directory
/// once it has settled and when the run ends. Full screen and maximised are read from the window itself.
/// </summary>
internal sealed class WindowKeeper
{
    /// <summary>How often the window's place is read (a move gives no event of its own).</summary>
    public const int CheckEveryFrames = 15;
    /// <summary>A changed placement is written once it has stayed the same this long.</summary>
    public const double SettleSeconds = 1.0;

    private readonly string? _directory;
    private readonly ILog _log;
    private readonly FullscreenToggle _fullscreen;
    private WindowPlacement? _pendingState;
    private (int x, int y, int width, int height) _normal;
    private WindowPlacement? _written;
    private WindowPlacement? _seen;
    private double _seenSince;
    private int _frames;
    private bool _failed;

    /// <param name="directory">Where the placement is kept; null keeps nothing.</param>
    public WindowKeeper(string? directory, ILog log, FullscreenToggle fullscreen)
    {
        _directory = directory;
        _log = log;
        _fullscreen = fullscreen;
    }

    /// <summary>The monitors as the window system has them.</summary>
    public static IReadOnlyList<ScreenArea> Screens()
    {
        var count = Raylib.GetMonitorCount();
        var list = new List<ScreenArea>(Math.Max(0, count));
        for (var i = 0; i < count; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            var w = Raylib.GetMonitorWidth(i);
            var h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(new ScreenArea((int)at.X, (int)at.Y, w, h));
        }
        return list;
    }

    /// <summary>
    /// Before the window is first shown: the size the run opens at, and, for a remembered window, its
    /// size and place as a normal window, moved onto a screen that exists.
    /// </summary>
    public void Prepare(int width, int height, WindowPlacement? remembered)
    {
        if (remembered is { } r)
        {
            var placed = r.OntoScreens(Screens());
            Raylib.SetWindowSize(placed.Width, placed.Height);
            Raylib.SetWindowPosition(placed.X, placed.Y);
            _pendingState = placed.Maximized || placed.FullScreen ? placed : null;
        }
        else if (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height)
        {
            // A fresh window of another size than it opened at: in the middle of its screen, as it opened.
            Raylib.SetWindowSize(width, height);
            var screens = Screens();
            if (screens.Count > 0)
            {
                var monitor = Math.Clamp(Raylib.GetCurrentMonitor(), 0, screens.Count - 1);
                var centred = new WindowPlacement(0, 0, width, height, false, false, width, height).CentredOn(screens[monitor]);
                Raylib.SetWindowPosition(centred.X, centred.Y);
            }
        }
        var at = Raylib.GetWindowPosition();
        _normal = ((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _written = remembered;
    }

    /// <summary>Once the window is shown: a remembered full screen or maximised window becomes so again.</summary>
    public void Shown()
    {
        if (_pendingState is not { } state) return;
        _pendingState = null;
        if (state.FullScreen) _fullscreen.Toggle();
        else if (state.Maximized) Raylib.MaximizeWindow();
    }

    /// <summary>The placement as the window has it now.</summary>
    public WindowPlacement Current()
    {
        var full = FullscreenToggle.IsFullScreen;
        var maximized = !full && Raylib.IsWindowMaximized();
        int shownW = Raylib.GetScreenWidth(), shownH = Raylib.GetScreenHeight();
        if (!full && !maximized && !Raylib.IsWindowMinimized() && shownW > 0 && shownH > 0)
        {
            var at = Raylib.GetWindowPosition();
            _normal = ((int)at.X, (int)at.Y, shownW, shownH);
        }
        var normal = full && _fullscreen.Windowed is { } back ? back : _normal;
        if (shownW <= 0 || shownH <= 0) (shownW, shownH) = (normal.width, normal.height);
        return new WindowPlacement(normal.x, normal.y, normal.width, normal.height, maximized, full, shownW, shownH);
    }

    /// <summary>Once a frame: every few frames the placement is read, and written when it has settled.</summary>
    public void Track(double now)
    {
        if (++_frames % CheckEveryFrames != 0 || Raylib.IsWindowMinimized()) return;
        var current = Current();
        if (current != _seen)
        {
            _seen = current;
            _seenSince = now;
            return;
        }
        if (now - _seenSince >= SettleSeconds && current != _written) Write(current);
    }

    /// <summary>At the end of the run: the placement as it stands is kept.</summary>
    public void Finish()
    {
        if (Raylib.IsWindowMinimized()) return;
        var current = Current();
        if (current != _written) Write(current);
    }

    private void Write(WindowPlacement placement)
    {
        if (_directory == null || _failed) return;
        var error = WindowPlacementFile.Save(_directory, placement);
        if (error == null)
        {
            _written = placement;
            return;
        }
        // Said once: the window's place is a comfort, not progress, so the run goes on as before.
        _failed = true;
        _log.Line($"Could not keep the window's place in '{WindowPlacementFile.PathIn(_directory)}': {error}");
    }
}
