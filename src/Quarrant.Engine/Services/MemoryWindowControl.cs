namespace Quarrant.Engine.Services;

/// <summary>The window settings of a run without a window: kept and read back, shown nowhere.</summary>
public sealed class MemoryWindowControl : IWindowControl
{
    public bool FullScreen { get; set; }
    public bool ShowFrameTime { get; set; }
}
