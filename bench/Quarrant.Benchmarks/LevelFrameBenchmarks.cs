using BenchmarkDotNet.Attributes;
using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;
using Quarrant.Game.Level;
using Quarrant.Game.Progress;
using Quarrant.Hosting;

namespace Quarrant.Benchmarks;

/// <summary>
/// One frame of a level with a full 6 x 9 board, headless: at rest (nothing moves, no message shows) and
/// while blocks fall and cascade after a hammer blow.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBenchmarks
{
    private const float Step = 1f / 60f;
    private const int CascadeFrames = 30;

    private string _dir = "";
    private GameSession _session = null!;
    private MainLevel _level = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("quarrant-bench-").FullName;
        _session = HeadlessHost.StartSession(new HostOptions
        {
            DataDir = _dir,
            Seed = 5,
            FirstScene = SceneNames.LevelScene,
            Prefs = new[]
            {
                new KeyValuePair<string, PrefValue>(PrefKeys.TutorialMode, PrefValue.OfInt(0)),
                new KeyValuePair<string, PrefValue>(PrefKeys.CurrentLevel, PrefValue.OfInt(7)),
                new KeyValuePair<string, PrefValue>(PrefKeys.Audio, PrefValue.OfText("off")),
            },
        }, new MemoryLog());
        _level = _session.World.FindObjectOfType<MainLevel>()!;
        _session.Step(Step);
        _level.StartButton();
        _level.timeLeft = 1e7f; // the level must not end while we measure
        // Let the first cascades and messages run out.
        for (var i = 0; i < 600; i++) _session.Step(Step);
        if (!_level.IsStarted || _level.gameOver || _level.GridWidth != 6 || _level.GridHeight != 9)
            throw new InvalidOperationException("The level did not start on a 6 x 9 board.");
        FrameDuringCascade();
        if (_session.World.ErrorCount != 0) throw new InvalidOperationException("The level reported errors.");
    }

    private Quarrant.Engine.GameObject? NumberBlockNearTheMiddle()
    {
        for (var y = 4; y < 9; y++)
            for (var x = 0; x < 6; x++)
                if (_level.BlockAt(x, y) is { Tag: BlockTags.Number } b) return b;
        return _level.BlockAt(0, 0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _session.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Benchmark(Description = "level frame at rest (6 x 9)")]
    public void FrameAtRest() => _session.Step(Step);

    [Benchmark(OperationsPerInvoke = CascadeFrames, Description = "level frame during a fall and cascade (6 x 9)")]
    public void FrameDuringCascade()
    {
        // A hammer blow in the middle of the board, then half a second of falling blocks.
        _level._ObjectSelected = NumberBlockNearTheMiddle();
        _level.DestroySingleBlock();
        if (!_session.World.Tweens.IsAnyRunning) throw new InvalidOperationException("The hammer started no fall.");
        for (var i = 0; i < CascadeFrames; i++) _session.Step(Step);
    }
}
