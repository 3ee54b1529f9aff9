using Quarrant.Engine.Audio;
using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;
using Quarrant.Engine.Timing;

namespace Quarrant.Engine;

/// <summary>
/// The services a run hands its world: saved keys, randomness, the clocks, the network, the window, the
/// web, the log, the sound device and the game's own packages. A service the host gave none of is
/// filled in here, once, with the stand-in a headless run uses.
/// </summary>
internal sealed record WorldServices
{
    public required IPrefsStore Prefs { get; init; }
    public required IRandomSource Random { get; init; }
    public required IClock Clock { get; init; }
    public required INetworkReachability Network { get; init; }
    public required IApplication Application { get; init; }
    public required IWindowControl Window { get; init; }
    public required IWebClient Web { get; init; }
    public required ILog Log { get; init; }
    public required IAudioDevice Audio { get; init; }
    /// <summary>Further services of the run (the game's platform packages), found by type.</summary>
    public required ServiceRegistry Packages { get; init; }

    /// <summary>The host's services; without a clock, a simulated one that runs on <paramref name="time"/>'s real time.</summary>
    public static WorldServices From(WorldOptions options, GameTime time) => new()
    {
        Prefs = options.Prefs ?? new MemoryPrefsStore(),
        Random = options.Random ?? new SeededRandom(0),
        Clock = options.Clock ?? new SimulatedClock(options.ClockStart ?? SimulatedClock.DefaultStart, () => time.RealtimeAsDouble),
        Network = options.Network ?? new FixedReachability(NetworkReachability.NotReachable),
        Application = options.Application ?? new BasicApplication("0.0.0"),
        Window = options.Window ?? new MemoryWindowControl(),
        Web = options.Web ?? new RecordingWebClient(),
        Log = options.Log ?? new ConsoleLog(),
        Audio = options.Audio ?? new SilentAudioDevice(),
        Packages = new ServiceRegistry(),
    };
}
