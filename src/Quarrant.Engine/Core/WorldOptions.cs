using System.Numerics;
using Quarrant.Engine.Audio;
using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;

namespace Quarrant.Engine;

/// <summary>What a host hands to a world: the logical screen and the services of the run.</summary>
public sealed class WorldOptions
{
    public Vector2 ScreenSize { get; init; } = new(540, 960);
    public IPrefsStore? Prefs { get; init; }
    public IRandomSource? Random { get; init; }
    public IClock? Clock { get; init; }
    /// <summary>Without a <see cref="Clock"/>: where the world's simulated wall clock starts (UTC).</summary>
    public DateTime? ClockStart { get; init; }
    public INetworkReachability? Network { get; init; }
    public IApplication? Application { get; init; }
    /// <summary>The window the run is shown in; without one, settings kept in memory.</summary>
    public IWindowControl? Window { get; init; }
    public IWebClient? Web { get; init; }
    public ILog? Log { get; init; }
    public IAudioDevice? Audio { get; init; }
}
