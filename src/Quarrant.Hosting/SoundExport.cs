using Quarrant.Engine.Audio;
using Quarrant.Engine.Services;
using Quarrant.Game.Effects;

namespace Quarrant.Hosting;

/// <summary>
/// <c>--export-sounds DIR</c>: every sound and every tune of the game as a 16-bit WAV named after it
/// (<c>Match.wav</c>, <c>LevelMusic.wav</c> ...), at the level the game plays it at with the player's volumes
/// at full, so the mix can be heard and measured outside the game.
/// </summary>
public static class SoundExport
{
    /// <summary>Writes the files; 0 when all were written, 1 (with one line) when the directory could not take them.</summary>
    public static int Run(string directory, ILog log)
    {
        try
        {
            Directory.CreateDirectory(directory);
            // Each sound is made on its own thread: the tunes take the longest.
            var made = SoundBank.All.AsParallel().AsOrdered().Select(e => (e.Clip.Name, e.Clip.SampleRate, Samples: e.Clip.Samples)).ToList();
            foreach (var (name, rate, samples) in made)
                WavFile.Write(Path.Combine(directory, name + ".wav"), samples, rate);
            log.Line($"Wrote {made.Count} sounds to {Path.GetFullPath(directory)}.");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"quarrant: could not write the sounds to '{directory}': {e.Message}");
            return 1;
        }
    }
}
