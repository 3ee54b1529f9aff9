using Quarrant.Engine.Services;
using Quarrant.Game.Platform;
using Quarrant.Hosting;

namespace Quarrant.Tests.Hosting;

/// <summary>A directory of its own for a test's settings file, removed afterwards.</summary>
public abstract class SettingsDirTest : IDisposable
{
    protected readonly string Dir = Directory.CreateTempSubdirectory("quarrant-settings-").FullName;
    protected readonly MemoryLog Log = new();

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }

    /// <summary>Writes settings.json and returns its path.</summary>
    protected string Write(string json)
    {
        var path = Path.Combine(Dir, "settings.json");
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>A settings file read as a run reads it: the host hands over its text, the game makes its settings of it.</summary>
    protected ReleaseSettings Load(string path) => ReleaseSettingsFile.Read(path, SettingsFile.Read(path, Log)?.Text, Log);
}
