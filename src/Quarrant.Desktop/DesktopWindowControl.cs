using Quarrant.Engine.Services;

namespace Quarrant.Desktop;

/// <summary>
/// The window's full screen and frame-time readout as the game sees them, over the F11 switch and the F3
/// readout, so the keys and the game's options change the same thing. The game may ask for full screen
/// from any thread (the first frame is made on a worker): the wish is kept and the window's own thread
/// carries it out in <see cref="Apply"/>, once a frame.
/// </summary>
internal sealed class DesktopWindowControl(FullscreenToggle fullscreen, FrameTimeOverlay overlay) : IWindowControl
{
    private volatile bool _full;
    private int _wanted = -1; // -1 none, else 0 or 1

    /// <summary>The readout itself, which the frame draws.</summary>
    public FrameTimeOverlay Overlay => overlay;

    /// <summary>The F11 switch it works, for whatever else needs to know how the window was before full screen.</summary>
    public FullscreenToggle Switch => fullscreen;

    public bool FullScreen
    {
        get => _wanted is var w and >= 0 ? w == 1 : _full;
        set => Interlocked.Exchange(ref _wanted, value ? 1 : 0);
    }

    public bool ShowFrameTime
    {
        get => overlay.Visible;
        set => overlay.Visible = value;
    }

    /// <summary>F11: the other way from what the window is (or is about to be).</summary>
    public void ToggleFullScreen() => FullScreen = !FullScreen;

    /// <summary>F3.</summary>
    public void ToggleFrameTime() => ShowFrameTime = !ShowFrameTime;

    /// <summary>On the window's thread: carries out a wish for full screen and reads back what the window is.</summary>
    public void Apply()
    {
        var wanted = Interlocked.Exchange(ref _wanted, -1);
        if (wanted >= 0 && (wanted == 1) != FullscreenToggle.IsFullScreen) fullscreen.Toggle();
        _full = FullscreenToggle.IsFullScreen;
    }
}
