/*
 * Plays two scenes without a window under a one-line input script and records how the renderer's
 * coverage and atlas entry count develop. Both cases end in text files under /tmp/scratch and
 * assert nothing about the figures. World and renderer advance in step: one frame of the game,
 * then one warm-up pass over it.
 */
using Quarrant.Desktop;
using Quarrant.Engine.Services;
using Quarrant.Hosting;

namespace Quarrant.Tests.Desktop;

public sealed class ScratchOverdraw
{
    [Theory]
    [InlineData("Bonus Game", 540, 960, "0.3 press PlayButton\n", 120)]
    [InlineData("Level Scene", 540, 960, "0.3 press StartButton\n", 300)]
    public void Dump(string scene, int w, int h, string? script, int frames)
    {
        using var hh = new Quarrant.Tests.Hosting.Headless(new HostOptions
        {
            FirstScene = scene, WindowWidth = w, WindowHeight = h, SizeGiven = true,
            Prefs = new[] { new KeyValuePair<string, Quarrant.Engine.Storage.PrefValue>("tutorialMode", Quarrant.Engine.Storage.PrefValue.OfInt(0)),
                new KeyValuePair<string, Quarrant.Engine.Storage.PrefValue>("currentLevel", Quarrant.Engine.Storage.PrefValue.OfInt(15)),
                new KeyValuePair<string, Quarrant.Engine.Storage.PrefValue>("fortunewheel", Quarrant.Engine.Storage.PrefValue.OfInt(1))},
            Items = new[] { new KeyValuePair<string, int>("coins", 500) },
        }, script);
        var log = new MemoryLog();
        var fonts = FontSet.PrepareTrueType(log)!;
        using var renderer = new WorldRenderer(new TextRenderer(fonts), log) { MeasureCoverage = true };
        var lines = new List<string>();
        // Every tenth frame is sampled, so 120 frames leave 12 lines, for frames 0 to 110.
        for (var i = 0; i < frames; i++)
        {
            hh.Frames(1);
            renderer.Warm(hh.World, h / 960f);
            if (i % 10 == 0) lines.Add($"{i} cov {renderer.LastCoverage:F2} bakes {renderer.Atlas.EntryCount}");
        }
        // QDUMP is process-wide, so it is set around one extra pass only and cleared straight
        // after.
        Environment.SetEnvironmentVariable("QDUMP", $"/tmp/scratch/{scene.Replace(' ', '_')}-items.txt");
        renderer.Warm(hh.World, h / 960f);
        Environment.SetEnvironmentVariable("QDUMP", null);
        // WriteAllLines creates the file but not its directory, which must already exist.
        File.WriteAllLines($"/tmp/scratch/{scene.Replace(' ', '_')}-{w}x{h}.txt", lines);
    }
}
