using BenchmarkDotNet.Attributes;
using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;
using Quarrant.Game.Progress;
using Quarrant.Hosting;

namespace Quarrant.Benchmarks;

/// <summary>
/// What the headless frame benchmarks share: a session of the game (seed 5, sound off) in a data directory
/// of its own, started on the scene a benchmark asks for and removed again after the run.
/// </summary>
public abstract class HeadlessSceneBenchmark
{
    protected const float Step = 1f / 60f;

    private string _dir = "";

    protected GameSession Session { get; private set; } = null!;

    /// <summary>Starts the session on <paramref name="scene"/> with these saved preferences besides sound off.</summary>
    protected void Start(string scene, params KeyValuePair<string, PrefValue>[] prefs)
    {
        _dir = Directory.CreateTempSubdirectory("quarrant-bench-").FullName;
        Session = HeadlessHost.StartSession(new HostOptions
        {
            DataDir = _dir,
            Seed = 5,
            FirstScene = scene,
            Prefs = [.. prefs, Pref(PrefKeys.Audio, PrefValue.OfText("off"))],
        }, new MemoryLog());
    }

    protected static KeyValuePair<string, PrefValue> Pref(string key, PrefValue value) => new(key, value);

    /// <summary>Runs the session on for this many fixed steps.</summary>
    protected void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Session.Step(Step);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Session.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
