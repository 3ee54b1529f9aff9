using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Scenes;
using Quarrant.Engine.Services;
using Quarrant.Game.Services;

namespace Quarrant.Tests.Analytics;

/// <summary>A world with one scene, a fixed clock and screen, and (unless told otherwise) the run's tracker installed.</summary>
internal sealed class TrackerRig
{
    public const string SceneName = "Level Completed Scene";
    public const int Seed = 4242;
    public static readonly DateTime Moment = new(2026, 3, 14, 15, 9, 26);
    /// <summary>Seconds from 1970 to <see cref="Moment"/>, worked out by hand.</summary>
    public const long MomentEpoch = 1773500966;

    public TrackerRig(IWebClient web, string? endpoint = "http://tracker.test", NetworkReachability network = NetworkReachability.ReachableViaLocalAreaNetwork, bool install = true)
    {
        var scenes = new SceneRegistry().Add(SceneName, _ => { });
        Random = new SeededRandom(Seed);
        Network = new FixedReachability(network);
        World = new World(scenes, new WorldOptions
        {
            ScreenSize = new Vector2(720, 1280),
            Random = Random,
            Clock = Clock,
            Network = Network,
            Web = web,
            Log = Log,
        });
        World.Scenes.LoadNow(SceneName);
        Tracker = install ? GoogleAnalyticsHelper.Install(World, endpoint) : new GoogleAnalyticsHelper(World, endpoint);
    }

    public World World { get; }
    public SeededRandom Random { get; }
    public FixedReachability Network { get; }
    public FixedClock Clock { get; } = new(Moment);
    public MemoryLog Log { get; } = new();
    public GoogleAnalyticsHelper Tracker { get; }

    /// <summary>The numbers the next report should draw: A first, then R, from a generator with the run's seed.</summary>
    public static IEnumerable<(int a, int r)> ExpectedDraws()
    {
        var twin = new SeededRandom(Seed);
        while (true) yield return (twin.Range(10000000, 99999999), twin.Range(1000000000, 2000000000));
    }

    /// <summary>The query's pairs as sent, in order, without decoding anything.</summary>
    public static List<KeyValuePair<string, string>> QueryPairs(string url)
    {
        var q = url.IndexOf('?');
        Assert.True(q >= 0, $"No query in {url}");
        return url[(q + 1)..].Split('&').Select(pair =>
        {
            var eq = pair.IndexOf('=');
            Assert.True(eq > 0, $"Malformed pair '{pair}' in {url}");
            return new KeyValuePair<string, string>(pair[..eq], pair[(eq + 1)..]);
        }).ToList();
    }

    public static Dictionary<string, string> Query(string url)
    {
        var pairs = QueryPairs(url);
        var map = new Dictionary<string, string>();
        foreach (var (k, v) in pairs) Assert.True(map.TryAdd(k, v), $"'{k}' sent twice in {url}");
        return map;
    }
}
