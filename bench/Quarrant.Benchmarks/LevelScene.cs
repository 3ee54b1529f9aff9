/*
 * Brings a headless session to a repeatable state for drawing, with level, seed and preferences
 * fixed and the start button pressed by an input script. Start steps the session, checks the board
 * and hands the session over; the caller disposes it and removes the data directory.
 */
using Quarrant.Engine;
using Quarrant.Engine.Physics;
using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;
using Quarrant.Game.Progress;
using Quarrant.Hosting;

namespace Quarrant.Benchmarks;

/// <summary>A started level 15 (seed 3) on its full 6 x 9 board, at rest: what the render benchmarks draw.</summary>
public static class LevelScene
{
    public const int Level = 15;
    public const int Seed = 3;

    /// <summary>Starts the level headless and lets the first cascades and messages run out.</summary>
    public static GameSession Start(string dataDir)
    {
        var script = Path.Combine(dataDir, "start.txt");
        File.WriteAllText(script, "0.3 press StartButton\n");
        var session = HeadlessHost.StartSession(new HostOptions
        {
            DataDir = dataDir,
            Seed = Seed,
            FirstScene = SceneNames.LevelScene,
            InputFile = script,
            Prefs = new[]
            {
                new KeyValuePair<string, PrefValue>(PrefKeys.TutorialMode, PrefValue.OfInt(0)),
                new KeyValuePair<string, PrefValue>(PrefKeys.CurrentLevel, PrefValue.OfInt(Level)),
            },
        }, new MemoryLog());
        // 300 steps of 1/60 s are five simulated seconds, run as fast as the machine allows.
        for (var i = 0; i < 300; i++) session.Step(1f / 60f);
        // Counts active objects with a box collider as blocks: 6 x 9 gives 54, and any other
        // number rejects the scene.
        var blocks = session.World.Objects.Count(o => o.ActiveInHierarchy && o.GetComponent<BoxCollider2D>() != null);
        if (blocks != 54 || session.World.ErrorCount != 0)
            throw new InvalidOperationException($"The level did not start on a full 6 x 9 board ({blocks} blocks, {session.World.ErrorCount} errors).");
        return session;
    }
}
