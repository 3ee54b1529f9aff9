using BenchmarkDotNet.Attributes;
using Quarrant.Engine.Storage;
using Quarrant.Game.Progress;

namespace Quarrant.Benchmarks;

/// <summary>
/// One frame of the level map, headless, with seven levels won: at rest, and while the wheel scrolls the
/// map up and down (the land switches its bands on and off, the level buttons follow).
/// </summary>
[MemoryDiagnoser]
public class MapFrameBenchmarks : HeadlessSceneBenchmark
{
    private const int ScrollFrames = 60;

    private LevelMap _map = null!;
    private float _direction = 3f;

    [GlobalSetup]
    public void Setup()
    {
        Start(SceneNames.LevelSelection, Enumerable.Range(1, 7).Select(n => Pref(PrefKeys.LevelStars(n), PrefValue.OfInt(2))).ToArray());
        StepFrames(60);
        _map = Session.World.FindObjectOfType<LevelMap>() ?? throw new InvalidOperationException("The map did not open.");
        FrameWhileScrolling();
        if (Session.World.ErrorCount != 0) throw new InvalidOperationException("The map reported errors.");
    }

    [Benchmark(Description = "map frame at rest")]
    public void FrameAtRest() => Session.Step(Step);

    [Benchmark(OperationsPerInvoke = ScrollFrames, Description = "map frame while the wheel scrolls")]
    public void FrameWhileScrolling()
    {
        for (var i = 0; i < ScrollFrames; i++)
        {
            if (i % 10 == 0) Session.World.Input.QueueScroll(new System.Numerics.Vector2(0, _direction));
            Session.Step(Step);
        }
        if (_map.scroll >= _map.MaxScroll - 0.01f || _map.scroll <= _map.MinScroll + 0.01f) _direction = -_direction;
    }
}
