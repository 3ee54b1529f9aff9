namespace Quarrant.Desktop;

/// <summary>
/// Where the window is and how it shows: the place and size of the window as a normal window (what it goes
/// back to from maximised or full screen), whether it is maximised or full screen, and the size it has on
/// screen meanwhile (which sets the shape of the first frame). Window-system coordinates, y down.
/// </summary>
internal readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Maximized, bool FullScreen, int ShownWidth, int ShownHeight)
{
    /// <summary>Smallest window the game opens: a quarter of its portrait screen.</summary>
    public const int MinWidth = 135, MinHeight = 240;
    /// <summary>How much of the window's top edge must be on a screen for the player to grab it.</summary>
    public const int GrabWidth = 64, GrabHeight = 32;

    /// <summary>
    /// The placement moved onto the screens that exist: a window whose top edge is off every screen (its
    /// monitor was unplugged, the desktop got smaller) is centred on the screen it overlaps most, else on
    /// the first; a window larger than its screen is made to fit it. A window the player left partly off
    /// a screen stays where it is as long as its top edge can still be grabbed. With no screens known,
    /// nothing changes.
    /// </summary>
    public WindowPlacement OntoScreens(IReadOnlyList<ScreenArea> screens)
    {
        if (screens.Count == 0) return this;
        var width = Math.Max(MinWidth, Width);
        var height = Math.Max(MinHeight, Height);
        var home = screens[0];
        long best = 0;
        foreach (var s in screens)
        {
            var overlap = s.Overlap(X, Y, width, height);
            if (overlap > best) { best = overlap; home = s; }
        }
        var fitted = this with
        {
            Width = Math.Clamp(width, Math.Min(MinWidth, home.Width), Math.Max(1, home.Width)),
            Height = Math.Clamp(height, Math.Min(MinHeight, home.Height), Math.Max(1, home.Height)),
        };
        return fitted.TopEdgeReachable(screens) ? fitted : fitted.CentredOn(home);
    }

    /// <summary>The same window in the middle of a screen.</summary>
    public WindowPlacement CentredOn(ScreenArea screen) =>
        this with { X = screen.X + (screen.Width - Width) / 2, Y = screen.Y + (screen.Height - Height) / 2 };

    private bool TopEdgeReachable(IReadOnlyList<ScreenArea> screens)
    {
        foreach (var s in screens)
        {
            var across = Math.Min(s.Right, X + Width) - Math.Max(s.X, X);
            var topInside = Y >= s.Y && Y <= s.Bottom - GrabHeight;
            if (across >= Math.Min(GrabWidth, Width) && topInside) return true;
        }
        return false;
    }
}
