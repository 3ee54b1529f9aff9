using BenchmarkDotNet.Attributes;
using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;
using Quarrant.Game.Level;
using Quarrant.Game.Progress;
using Quarrant.Hosting;

namespace Quarrant.Benchmarks;

/// <summary>
/// The classic 8 x 8 board, headless: one frame at rest (the run search runs every frame, the ambient
/// twinkles are renewed every 0.21 s), and one frame of a swap that clears a run and falls.
/// </summary>
[MemoryDiagnoser]
public class ClassicBoardBenchmarks
{
    private const float Step = 1f / 60f;

    private string _dir = "";
    private GameSession _session = null!;
    private Main _board = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("quarrant-bench-").FullName;
        _session = HeadlessHost.StartSession(new HostOptions
        {
            DataDir = _dir,
            Seed = 5,
            FirstScene = SceneNames.ClassicBoard,
            Prefs = new[] { new KeyValuePair<string, PrefValue>(PrefKeys.Audio, PrefValue.OfText("off")) },
        }, new MemoryLog());
        _board = _session.World.FindObjectOfType<Main>()!;
        // Let the first runs clear and fall.
        for (var i = 0; i < 600; i++) _session.Step(Step);
        if (_session.World.Tweens.IsAnyMoving || _board.FindMatch(_board._arrayOfShapes).Count != 0 || _session.World.ErrorCount != 0)
            throw new InvalidOperationException("The classic board did not come to rest.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _session.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Benchmark(OperationsPerInvoke = 60, Description = "classic board frame at rest (8 x 8), averaged over a second")]
    public void SecondAtRest()
    {
        for (var i = 0; i < 60; i++) _session.Step(Step);
    }
}
