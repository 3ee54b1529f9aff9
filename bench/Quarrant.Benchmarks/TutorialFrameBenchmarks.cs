using BenchmarkDotNet.Attributes;
using Quarrant.Engine.Storage;
using Quarrant.Game.Progress;
using Quarrant.Game.Tutorials;

namespace Quarrant.Benchmarks;

/// <summary>
/// One frame of the tutorial level, headless, while its first step waits for the player: the step script
/// runs on every fixed step and re-applies its display, so this is its whole cost.
/// </summary>
[MemoryDiagnoser]
public class TutorialFrameBenchmarks : HeadlessSceneBenchmark
{
    [GlobalSetup]
    public void Setup()
    {
        Start(SceneNames.LevelScene, Pref(PrefKeys.TutorialMode, PrefValue.OfInt(1)));
        var tutorial = Session.World.FindObjectOfType<MainLevelTutorial>()!;
        Session.Step(Step);
        tutorial.StartButton();
        StepFrames(120);
        if (tutorial.StepKey != TutorialSteps.First || Session.World.ErrorCount != 0)
            throw new InvalidOperationException("The tutorial did not start on its first step.");
    }

    [Benchmark(Description = "tutorial frame while a step waits (3 x 3)")]
    public void FrameWhileAStepWaits() => Session.Step(Step);
}
