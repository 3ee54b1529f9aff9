using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;

namespace Quarrant.Hosting;

/// <summary>Everything a run of the game is started with.</summary>
public sealed record HostOptions
{
    public const float DefaultFixedStep = 1f / 60f;
    public const int DefaultHeadlessFrames = 600;

    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public string FirstScene { get; init; } = "Main Scene";
    public IReadOnlyList<KeyValuePair<string, PrefValue>> Prefs { get; init; } = Array.Empty<KeyValuePair<string, PrefValue>>();
    public IReadOnlyList<KeyValuePair<string, int>> Items { get; init; } = Array.Empty<KeyValuePair<string, int>>();
    /// <summary>Forces the network reachability; otherwise the window reads the machine's and the headless run has none.</summary>
    public NetworkReachability? Network { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public float FixedStep { get; init; } = DefaultFixedStep;
    /// <summary>The step was asked for: a window then runs on it too, instead of on the clock.</summary>
    public bool StepGiven { get; init; }
    public string? InputFile { get; init; }
    public string? DumpFile { get; init; }
    public string? ScreenshotFile { get; init; }
    public string? SettingsFile { get; init; }
    /// <summary>Writes the replay of the run's level (the last one played) to this file.</summary>
    public string? RecordFile { get; init; }
    /// <summary>Plays this replay file, and ends when it ends.</summary>
    public string? ReplayFile { get; init; }
    /// <summary>Frames a second the window keeps to: 0 = as fast as it can, null = the monitor's rate.</summary>
    public int? MaxFps { get; init; }
    /// <summary>Runs the wall clock from this moment (UTC) on the run's own time, instead of the machine's clock.</summary>
    public DateTime? ClockStart { get; init; }
    /// <summary>The window's size; its shape gives the logical screen (<see cref="LogicalScreen"/>), headless too.</summary>
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    /// <summary>The size was asked for (--size): the window opens at it rather than at the one it had last time.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>The logical screen of the run: 960 high, as wide as the window's shape makes it.</summary>
    public System.Numerics.Vector2 LogicalScreen => ScreenShape.Logical(WindowWidth, WindowHeight);
}
