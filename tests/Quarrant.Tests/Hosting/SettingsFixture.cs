using Quarrant.Engine.Services;
using Quarrant.Game.Platform;
using Quarrant.Hosting;

namespace Quarrant.Tests.Hosting;

/// <summary>A settings file read as a run reads it: the host hands over its text, the game makes its settings of it.</summary>
internal static class SettingsFixture
{
    public static ReleaseSettings Load(string path, ILog log) =>
        ReleaseSettingsFile.Read(path, SettingsFile.Read(path, log)?.Text, log);
}
