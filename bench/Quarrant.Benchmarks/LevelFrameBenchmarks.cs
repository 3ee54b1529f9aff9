using BenchmarkDotNet.Attributes;
using Quarrant.Engine.Storage;
using Quarrant.Game.Level;
using Quarrant.Game.Progress;

namespace Quarrant.Benchmarks;

/// <summary>
/// One frame of a level with a full 6 x 9 board, headless: at rest (nothing moves, no message shows) and
/// while blocks fall and cascade after a hammer blow.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBenchmarks : HeadlessSceneBenchmark
{
    private const int CascadeFrames = 30;

    private MainLevel _level = null!;

    [GlobalSetup]
    public void Setup()
    {
        Start(SceneNames.LevelScene, Pref(PrefKeys.TutorialMode, PrefValue.OfInt(0)), Pref(PrefKeys.CurrentLevel, PrefValue.OfInt(7)));
        _level = Session.World.FindObjectOfType<MainLevel>()!;
        Session.Step(Step);
        _level.StartButton();
        _level.timeLeft = 1e7f; // the level must not end while we measure
        // Let the first cascades and messages run out.
        StepFrames(600);
        if (!_level.IsStarted || _level.gameOver || _level.GridWidth != 6 || _level.GridHeight != 9)
            throw new InvalidOperationException("The level did not start on a 6 x 9 board.");
        FrameDuringCascade();
        if (Session.World.ErrorCount != 0) throw new InvalidOperationException("The level reported errors.");
    }

    private Quarrant.Engine.GameObject? NumberBlockNearTheMiddle()
    {
        for (var y = 4; y < 9; y++)
            for (var x = 0; x < 6; x++)
                if (_level.BlockAt(x, y) is { Tag: BlockTags.Number } b) return b;
        return _level.BlockAt(0, 0);
    }

    [Benchmark(Description = "level frame at rest (6 x 9)")]
    public void FrameAtRest() => Session.Step(Step);

    [Benchmark(OperationsPerInvoke = CascadeFrames, Description = "level frame during a fall and cascade (6 x 9)")]
    public void FrameDuringCascade()
    {
        // A hammer blow in the middle of the board, then half a second of falling blocks.
        _level._ObjectSelected = NumberBlockNearTheMiddle();
        _level.DestroySingleBlock();
        if (!Session.World.Tweens.IsAnyRunning) throw new InvalidOperationException("The hammer started no fall.");
        StepFrames(CascadeFrames);
    }
}
