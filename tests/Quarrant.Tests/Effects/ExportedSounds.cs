/*
 * Runs the sound export once into a fresh temporary directory when constructed, then loads each
 * WAV found there into memory under its clip's name; disposing deletes the directory.
 */
using Quarrant.Game.Effects;
using Quarrant.Hosting;

namespace Quarrant.Tests.Effects;

/// <summary>Every sound of the game written out once with <c>--export-sounds</c>, and read back as a player's tools would.</summary>
public sealed class ExportedSounds : IDisposable
{
    public ExportedSounds()
    {
        Dir = Directory.CreateTempSubdirectory("quarrant-sounds-").FullName;
        var errors = new StringWriter();
        ExitCode = CommandLine.Run(["--export-sounds", Dir], _ => throw new InvalidOperationException("the game must not start"), errors);
        foreach (var entry in SoundBank.All)
        {
            var path = Path.Combine(Dir, entry.Clip.Name + ".wav");
            // A file that was not written is left out here, so the constructor still finishes and
            // the indexer throws KeyNotFoundException in the test that asks for that name.
            if (File.Exists(path)) Sounds[entry.Clip.Name] = SoundMeasure.ReadWav(path);
        }
    }

    public string Dir { get; }
    public int ExitCode { get; }
    public Dictionary<string, (float[] samples, int rate)> Sounds { get; } = new();

    public float[] this[string name] => Sounds[name].samples;

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
