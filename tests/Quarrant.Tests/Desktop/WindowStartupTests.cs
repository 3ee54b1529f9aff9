using Quarrant.Desktop;
using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;
using Quarrant.Hosting;

namespace Quarrant.Tests.Desktop;

/// <summary>What a window run starts on workers before its window is shown, and what stops it first.</summary>
public sealed class WindowStartupTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quarrant-startup-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("scene", "--scene 'Nowhere': there is no scene of that name")]
    [InlineData("script", "line 1: 'jump' is not an event")]
    public void A_mistake_in_the_scene_or_the_script_stops_the_run_before_anything_is_started(string mistake, string message)
    {
        var script = Path.Combine(_dir, "input.txt");
        File.WriteAllText(script, "0.5 jump 1 2\n");
        var data = Path.Combine(_dir, "data");
        var options = new HostOptions { DataDir = data, FirstScene = mistake == "scene" ? "Nowhere" : "Main Scene", InputFile = mistake == "script" ? script : null };
        var startup = new WindowStartup(new MemoryLog());
        try
        {
            // Thrown on the thread that reads the options, while the window is still hidden.
            var error = Assert.Throws<OptionsError>(() => startup.Begin(options, null));
            Assert.Contains(message, error.Message);
            Assert.Null(startup.Session);
            Assert.False(File.Exists(Path.Combine(data, DataDirectoryLock.FileName)), "the data directory was taken");
        }
        finally
        {
            startup.Abandon();
        }
    }
}
