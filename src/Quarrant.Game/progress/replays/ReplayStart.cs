using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Input;
using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;

namespace Quarrant.Game.Progress;

/// <summary>
/// Everything a level run started from, taken as its scene was about to be built: the world's clocks and its
/// random sequence, the logical screen, the window's focus, the network, the input as it stood, the wall clock,
/// the saved keys and the items, and the few settings and services' states that change what a level does
/// (the opening video's length, whether videos are offered, whether the tracker draws its numbers). A world
/// built from it (<see cref="ReplayWorld"/>) plays the recorded frames exactly as the run did.
/// </summary>
public sealed record ReplayStart
{
    public WorldClocks Clocks { get; init; }
    /// <summary>The scene was built at the end of a frame (the run's first scene is built before any).</summary>
    public bool BuiltInFrame { get; init; }
    public RandomState Random { get; init; }
    public Vector2 Screen { get; init; } = new(540, 960);
    public bool Focused { get; init; } = true;
    public NetworkReachability Network { get; init; }
    public InputSnapshot Input { get; init; } = new();
    /// <summary>The wall clock (UTC) as the run started.</summary>
    public DateTime WallClockUtc { get; init; }
    public IReadOnlyList<KeyValuePair<string, PrefValue>> Prefs { get; init; } = [];
    public IReadOnlyList<KeyValuePair<string, int>> Items { get; init; } = [];
    public ReplayAds Ads { get; init; } = new(5f, false, true);
    /// <summary>The tracker was set up to report (it draws two of the run's numbers for each report).</summary>
    public bool TrackerLive { get; init; }
}
