using BenchmarkDotNet.Attributes;
using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;
using Quarrant.Game.Progress;
using Quarrant.Hosting;

namespace Quarrant.Benchmarks;

/// <summary>
/// One frame of the level map, headless, with seven levels won: at rest, and while the wheel scrolls the
/// map up and down (the land switches its bands on and off, the level buttons follow).
/// </summary>
[MemoryDiagnoser]
public class MapFrameBenchmarks
{
    private const float Step = 1f / 60f;
    private const int ScrollFrames = 60;

    private string _dir = "";
    private GameSession _session = null!;
    private LevelMap _map = null!;
    private float _direction = 3f;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("quarrant-bench-").FullName;
        var prefs = Enumerable.Range(1, 7).Select(n => new KeyValuePair<string, PrefValue>(PrefKeys.LevelStars(n), PrefValue.OfInt(2)))
            .Append(new KeyValuePair<string, PrefValue>(PrefKeys.Audio, PrefValue.OfText("off"))).ToArray();
        _session = HeadlessHost.StartSession(new HostOptions { DataDir = _dir, Seed = 5, FirstScene = SceneNames.LevelSelection, Prefs = prefs }, new MemoryLog());
        for (var i = 0; i < 60; i++) _session.Step(Step);
        _map = _session.World.FindObjectOfType<LevelMap>() ?? throw new InvalidOperationException("The map did not open.");
        FrameWhileScrolling();
        if (_session.World.ErrorCount != 0) throw new InvalidOperationException("The map reported errors.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _session.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Benchmark(Description = "map frame at rest")]
    public void FrameAtRest() => _session.Step(Step);

    [Benchmark(OperationsPerInvoke = ScrollFrames, Description = "map frame while the wheel scrolls")]
    public void FrameWhileScrolling()
    {
        for (var i = 0; i < ScrollFrames; i++)
        {
            if (i % 10 == 0) _session.World.Input.QueueScroll(new System.Numerics.Vector2(0, _direction));
            _session.Step(Step);
        }
        if (_map.scroll >= _map.MaxScroll - 0.01f || _map.scroll <= _map.MinScroll + 0.01f) _direction = -_direction;
    }
}
