using System.Numerics;
using Raylib_cs;

namespace Quarrant.Desktop;

/// <summary>
/// F11: the window covers the monitor without borders, and goes back to the size and place it had.
/// Borderless rather than exclusive full screen, so the monitor keeps its resolution.
/// </summary>
internal sealed class FullscreenToggle
{
    private Vector2 _position;
    private int _width, _height;
    private bool _saved;

    /// <summary>The window covers its monitor, as read from the window itself.</summary>
    public static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>While full screen: the place and size the window goes back to, if known.</summary>
    public (int x, int y, int width, int height)? Windowed =>
        IsFullScreen && _saved ? ((int)_position.X, (int)_position.Y, _width, _height) : null;

    public void Toggle()
    {
        var wasFull = IsFullScreen;
        if (!wasFull)
        {
            _position = Raylib.GetWindowPosition();
            _width = Raylib.GetScreenWidth();
            _height = Raylib.GetScreenHeight();
            _saved = _width > 0 && _height > 0;
        }
        Raylib.ToggleBorderlessWindowed();
        if (wasFull && _saved)
        {
            Raylib.SetWindowSize(_width, _height);
            Raylib.SetWindowPosition((int)_position.X, (int)_position.Y);
        }
    }
}
