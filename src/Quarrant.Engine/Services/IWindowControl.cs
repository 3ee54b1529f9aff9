namespace Quarrant.Engine.Services;

/// <summary>
/// What the game may change about the window it is shown in: whether it covers the whole monitor, and
/// whether the frame-time readout is shown. Without a window the settings are only kept
/// (<see cref="MemoryWindowControl"/>), so a run without one plays the same.
/// </summary>
public interface IWindowControl
{
    /// <summary>The window covers the monitor. A change may take effect at the end of the frame.</summary>
    bool FullScreen { get; set; }

    /// <summary>The frame-time readout is shown in the window's corner.</summary>
    bool ShowFrameTime { get; set; }
}
