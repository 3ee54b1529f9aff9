using BenchmarkDotNet.Attributes;
using Quarrant.Game.Level;
using Quarrant.Game.Progress;

namespace Quarrant.Benchmarks;

/// <summary>
/// The classic 8 x 8 board, headless, at rest: a second of frames, averaged (the run search runs every
/// frame, the ambient twinkles are renewed every 0.21 s).
/// </summary>
[MemoryDiagnoser]
public class ClassicBoardBenchmarks : HeadlessSceneBenchmark
{
    private Main _board = null!;

    [GlobalSetup]
    public void Setup()
    {
        Start(SceneNames.ClassicBoard);
        _board = Session.World.FindObjectOfType<Main>()!;
        // Let the first runs clear and fall.
        StepFrames(600);
        if (Session.World.Tweens.IsAnyMoving || _board.FindMatch(_board._arrayOfShapes).Count != 0 || Session.World.ErrorCount != 0)
            throw new InvalidOperationException("The classic board did not come to rest.");
    }

    [Benchmark(OperationsPerInvoke = 60, Description = "classic board frame at rest (8 x 8), averaged over a second")]
    public void SecondAtRest()
    {
        StepFrames(60);
    }
}
