using BenchmarkDotNet.Attributes;
using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;
using Quarrant.Game.Progress;
using Quarrant.Game.Tutorials;
using Quarrant.Hosting;

namespace Quarrant.Benchmarks;

/// <summary>
/// One frame of the tutorial level, headless, while its first step waits for the player: the step script
/// runs on every fixed step and re-applies its display, so this is its whole cost.
/// </summary>
[MemoryDiagnoser]
public class TutorialFrameBenchmarks
{
    private const float Step = 1f / 60f;

    private string _dir = "";
    private GameSession _session = null!;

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
                new KeyValuePair<string, PrefValue>(PrefKeys.TutorialMode, PrefValue.OfInt(1)),
                new KeyValuePair<string, PrefValue>(PrefKeys.Audio, PrefValue.OfText("off")),
            },
        }, new MemoryLog());
        var tutorial = _session.World.FindObjectOfType<MainLevelTutorial>()!;
        _session.Step(Step);
        tutorial.StartButton();
        for (var i = 0; i < 120; i++) _session.Step(Step);
        if (tutorial.StepKey != TutorialSteps.First || _session.World.ErrorCount != 0)
            throw new InvalidOperationException("The tutorial did not start on its first step.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _session.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Benchmark(Description = "tutorial frame while a step waits (3 x 3)")]
    public void FrameWhileAStepWaits() => _session.Step(Step);
}
